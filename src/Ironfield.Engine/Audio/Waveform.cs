namespace Ironfield.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    /// <summary>White noise.</summary>
    Noise,
    /// <summary>Integrated noise: a deep rumble.</summary>
    Rumble,
    /// <summary>Sparse random clicks (grit, debris, bubbles); <see cref="SynthLayer.density"/> sets how many.</summary>
    Crackle,
}
