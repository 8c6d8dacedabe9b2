using Ironfield.Engine.Core;

namespace Ironfield.Game.Combat;

/// <summary>
/// A colour over 0..1 through authored keys, blended linearly between neighbours and held beyond the ends. Keys are
/// in ascending position.
/// </summary>
public sealed class ColorGradient
{
    public readonly record struct Key(float time, Color color);

    public Key[] keys = Array.Empty<Key>();

    public ColorGradient() { }

    public ColorGradient(params Key[] keys) => this.keys = keys;

    /// <summary>White for a gradient without keys.</summary>
    public Color Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return Color.white;
        if (time <= k[0].time) return k[0].color;
        int last = k.Length - 1;
        if (time >= k[last].time) return k[last].color;
        int i = 0;
        while (time > k[i + 1].time) i++;
        float span = k[i + 1].time - k[i].time;
        return span <= 0f ? k[i + 1].color : Color.Lerp(k[i].color, k[i + 1].color, (time - k[i].time) / span);
    }
}
