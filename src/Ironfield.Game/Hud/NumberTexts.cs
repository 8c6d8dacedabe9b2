using System.Globalization;

namespace Ironfield.Game.Hud;

/// <summary>
/// The texts of small whole numbers, made once and shared, so counters that change every few frames (ammunition,
/// health, headings, the frame rate) put no new string on the heap.
/// </summary>
public static class NumberTexts
{
    const int Cached = 10000;
    static readonly string?[] texts = new string?[Cached];
    static readonly string?[] percents = new string?[101];

    /// <summary>The number as invariant text; only values outside 0–9999 make a new string.</summary>
    public static string Of(int value)
    {
        if (value < 0 || value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A whole percentage as "N%"; only values outside 0–100 make a new string.</summary>
    public static string PercentOf(int value)
    {
        if (value < 0 || value > 100) return Of(value) + "%";
        return percents[value] ??= Of(value) + "%";
    }
}
