namespace Ironfield.Engine.Audio;

/// <summary>
/// How to make a sound: layers mixed over <see cref="length"/> seconds, optionally saturated, then scaled so the
/// loudest sample reaches <see cref="peak"/>. The same recipe always renders the same samples.
/// </summary>
public sealed class SynthRecipe
{
    readonly List<SynthLayer> layerList = new();

    public string name { get; }
    public float length { get; }
    public int seed { get; }

    /// <summary>Loudest sample after rendering (0..1).</summary>
    public float peak { get; init; } = 0.9f;

    /// <summary>Soft saturation before scaling: 0 is clean, 2 is gritty.</summary>
    public float drive { get; init; }

    /// <summary>Renders a seamless loop: the tail is folded over the head.</summary>
    public bool loop { get; init; }

    /// <summary>Concurrent voices allowed for the clip made from it.</summary>
    public int maxVoices { get; init; } = 6;

    public IReadOnlyList<SynthLayer> layers => layerList;

    public SynthRecipe(string name, float length, int seed)
    {
        this.name = name;
        this.length = Math.Max(0.01f, length);
        this.seed = seed;
    }

    public SynthRecipe Add(SynthLayer layer)
    {
        layerList.Add(layer);
        return this;
    }
}
