/*
 * Picks which state-variable filter output Synth keeps for a layer.
 */
namespace Ironfield.Engine.Audio;

public enum SynthFilter
{
    /// <summary>
    /// Layer default; cutoff and resonance then have no effect.
    /// </summary>
    None,
    LowPass,
    HighPass,
    BandPass,
}
