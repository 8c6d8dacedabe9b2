using System.Numerics;

namespace Ironfield.Engine.UI;

/// <summary>
/// Measures plain text in pixels; the desktop installs one backed by its font atlas. It takes a span so layouts
/// can measure parts of a text without cutting strings out of it.
/// </summary>
public interface ITextMeasurer
{
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold);
}

/// <summary>Text metrics for layout. Headless runs use an estimate close to the desktop font's.</summary>
public static class UiText
{
    public static ITextMeasurer Measurer { get; set; } = new EstimatedTextMeasurer();

    public static Vector2 Measure(string text, float fontSize, bool bold = false) => Measurer.Measure(text, fontSize, bold);

    public static Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false) => Measurer.Measure(text, fontSize, bold);
}

/// <summary>Latin glyphs about 0.55 em wide, CJK glyphs one em; lines 1.2 em apart.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float widest = 0f, line = 0f;
        int lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }
            line += (ch >= 0x2E80 ? 1f : 0.55f) * fontSize * (bold ? 1.05f : 1f);
        }
        return new Vector2(MathF.Max(widest, line), lines * fontSize * 1.2f);
    }
}
