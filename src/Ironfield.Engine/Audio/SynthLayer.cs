namespace Ironfield.Engine.Audio;

/// <summary>
/// One voice of a recipe: a waveform with a pitch that glides from <see cref="frequency"/> towards
/// <see cref="endFrequency"/>, an optional filter whose cutoff glides the same way, and an envelope (linear attack,
/// hold, then exponential decay). Times are in seconds from the layer's <see cref="start"/>.
/// </summary>
public sealed class SynthLayer
{
    public Waveform wave { get; init; } = Waveform.Sine;
    public float start { get; init; }
    public float gain { get; init; } = 1f;

    public float attack { get; init; } = 0.002f;
    public float hold { get; init; }

    /// <summary>Time for the level to fall to 1/e after the hold; 0 holds it to the end of the sound.</summary>
    public float decay { get; init; } = 0.2f;

    public float frequency { get; init; } = 440f;

    /// <summary>Where the pitch glides to; NaN keeps it at <see cref="frequency"/>.</summary>
    public float endFrequency { get; init; } = float.NaN;

    /// <summary>Time constant of the pitch glide.</summary>
    public float glide { get; init; } = 0.05f;

    /// <summary>Pitch wobble: depth as a fraction of the frequency, and rate in hertz.</summary>
    public float vibratoDepth { get; init; }
    public float vibratoRate { get; init; } = 5f;

    /// <summary>Chance per sample of a click, for <see cref="Waveform.Crackle"/>.</summary>
    public float density { get; init; } = 0.002f;

    public SynthFilter filter { get; init; }
    public float cutoff { get; init; } = 1000f;

    /// <summary>Where the cutoff glides to; NaN keeps it at <see cref="cutoff"/>.</summary>
    public float endCutoff { get; init; } = float.NaN;
    public float cutoffGlide { get; init; } = 0.1f;

    /// <summary>Filter resonance (Q); 0.707 is flat.</summary>
    public float resonance { get; init; } = 0.707f;
}
