using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// A colour over a normalised time 0–1: colour keys and alpha keys, each interpolated in straight lines and flat
/// beyond their ends. A fireball that turns to smoke is a few colour keys; a fade-out is two alpha keys.
/// </summary>
public sealed class ColorGradient
{
    float[] colorTimes = { 0f };
    Color[] colors = { Color.white };
    float[] alphaTimes = { 0f };
    float[] alphas = { 1f };

    /// <summary>Opaque white throughout.</summary>
    public ColorGradient() { }

    /// <summary>From one colour (alpha included) to another.</summary>
    public ColorGradient(Color start, Color end)
    {
        SetColorKeys((0f, start), (1f, end));
        SetAlphaKeys((0f, start.a), (1f, end.a));
    }

    /// <summary>The colour held, its alpha fading from full to nothing.</summary>
    public static ColorGradient FadeOut(Color color) => new(color.WithAlpha(1f), color.WithAlpha(0f));

    /// <summary>Colour keys as (time, colour); their alpha is ignored.</summary>
    public ColorGradient SetColorKeys(params (float time, Color color)[] keys)
    {
        if (keys is null || keys.Length == 0)
        {
            Log.Warning("A colour gradient needs at least one colour key; it stays white");
            keys = new[] { (0f, Color.white) };
        }
        var sorted = (((float time, Color color)[])keys.Clone());
        Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
        colorTimes = new float[sorted.Length];
        colors = new Color[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            colorTimes[i] = MathEx.Clamp01(sorted[i].time);
            colors[i] = sorted[i].color;
        }
        return this;
    }

    /// <summary>Alpha keys as (time, alpha).</summary>
    public ColorGradient SetAlphaKeys(params (float time, float alpha)[] keys)
    {
        if (keys is null || keys.Length == 0)
        {
            Log.Warning("A colour gradient needs at least one alpha key; it stays opaque");
            keys = new[] { (0f, 1f) };
        }
        var sorted = (((float time, float alpha)[])keys.Clone());
        Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
        alphaTimes = new float[sorted.Length];
        alphas = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            alphaTimes[i] = MathEx.Clamp01(sorted[i].time);
            alphas[i] = MathEx.Clamp01(sorted[i].alpha);
        }
        return this;
    }

    public Color Evaluate(float t)
    {
        Segment(colorTimes, t, out int ci, out float cf);
        Segment(alphaTimes, t, out int ai, out float af);
        var c = cf <= 0f ? colors[ci] : Color.Lerp(colors[ci], colors[ci + 1], cf);
        float a = af <= 0f ? alphas[ai] : alphas[ai] + (alphas[ai + 1] - alphas[ai]) * af;
        return c.WithAlpha(a);
    }

    /// <summary>The key at or before <paramref name="t"/> and how far towards the next one it lies (0 when there is none).</summary>
    static void Segment(float[] ts, float t, out int index, out float fraction)
    {
        int last = ts.Length - 1;
        fraction = 0f;
        if (t <= ts[0]) { index = 0; return; }
        if (t >= ts[last]) { index = last; return; }
        int i = 1;
        while (ts[i] < t) i++;
        index = i - 1;
        float span = ts[i] - ts[i - 1];
        fraction = span > 0f ? (t - ts[i - 1]) / span : 1f;
    }
}
