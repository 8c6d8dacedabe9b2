using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>The tints a widget's target graphic fades to in each state, and how fast.</summary>
public record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor,
    float colorMultiplier = 1f, float fadeDuration = 0.1f)
{
    public static ColorBlock defaultColorBlock => new(
        Color.white,
        new Color(0.9f, 0.9f, 0.9f),
        new Color(0.7f, 0.7f, 0.7f),
        Color.white,
        new Color(0.6f, 0.6f, 0.6f, 0.5f));
}
