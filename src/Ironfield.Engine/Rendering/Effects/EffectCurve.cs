using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// A value over a normalised time 0–1 (a particle's or a trail point's share of its life), straight lines between
/// keys and flat beyond the first and last key. Evaluating it allocates nothing.
/// </summary>
public sealed class EffectCurve
{
    float[] times = { 0f };
    float[] values = { 1f };

    /// <summary>Keys as (time, value) pairs in any order; times are clamped to 0–1.</summary>
    public EffectCurve(params (float time, float value)[] keys) => SetKeys(keys);

    public static EffectCurve Constant(float value) => new((0f, value));

    /// <summary>From <paramref name="start"/> at time 0 to <paramref name="end"/> at time 1.</summary>
    public static EffectCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public int keyCount => times.Length;

    public void SetKeys(params (float time, float value)[] keys)
    {
        if (keys is null || keys.Length == 0)
        {
            Log.Warning("An effect curve needs at least one key; it stays at 1");
            keys = new[] { (0f, 1f) };
        }
        var sorted = (((float time, float value)[])keys.Clone());
        Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
        times = new float[sorted.Length];
        values = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            times[i] = MathEx.Clamp01(sorted[i].time);
            values[i] = sorted[i].value;
        }
    }

    public float Evaluate(float t)
    {
        var ts = times;
        if (t <= ts[0]) return values[0];
        int last = ts.Length - 1;
        if (t >= ts[last]) return values[last];
        int i = 1;
        while (ts[i] < t) i++;
        float span = ts[i] - ts[i - 1];
        float f = span > 0f ? (t - ts[i - 1]) / span : 1f;
        return values[i - 1] + (values[i] - values[i - 1]) * f;
    }
}
