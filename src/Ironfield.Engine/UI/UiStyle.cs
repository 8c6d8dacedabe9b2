/*
 * Holds the sizes and colours that UiFactory applies when it creates a widget; a widget keeps the
 * values it was built with.
 */
using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>The interface's look in one place (reference 1920×1080 canvas units); <see cref="UiFactory"/> builds with it.</summary>
public static class UiStyle
{
    public const float Margin = 24f;
    public const float CornerRadius = 6f;
    /// <summary>
    /// Has to stay a const, because CreateText uses it as a default parameter value.
    /// </summary>
    public const int BodySize = 20;
    public const int NumberSize = 32;
    public const int TitleSize = 48;
    public const float ControlHeight = 48f;

    /// <summary>
    /// Black at 45% opacity: a white backdrop shows through at 0.55 brightness.
    /// </summary>
    public static readonly Color Panel = new(0f, 0f, 0f, 0.45f);
    public static readonly Color Text = Color.white;
    public static readonly Color TextDim = new(1f, 1f, 1f, 0.55f);
    public static readonly Color Control = new(0.16f, 0.18f, 0.2f, 0.92f);
    public static readonly Color ControlLight = new(0.32f, 0.35f, 0.38f, 1f);
    public static readonly Color Accent = Color.Hex("#3A66C4");
    public static readonly Color Enemy = Color.Hex("#E0393B");
    public static readonly Color You = Color.Hex("#FFD23F");
}
