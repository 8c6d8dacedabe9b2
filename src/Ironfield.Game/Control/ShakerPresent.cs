using Ironfield.Engine.Core;

namespace Ironfield.Game.Control;

/// <summary>
/// A camera-shake preset: its envelope (full strength at the start, fading out linearly over the part of
/// <see cref="Duration"/> after <see cref="fadeInTime"/>) and its noise. The play state lives in the preset itself,
/// so one preset started under two keys shares one envelope.
/// </summary>
public class ShakerPresent : DataAsset
{
    public ShakeMethod shakeMethod = ShakeMethod.PerlinNoise;

    /// <summary>Seconds.</summary>
    public float Duration = 0.4f;

    /// <summary>Degrees per 10 of strength, roughly.</summary>
    public float amplitude = 1f;

    public float frequency = 0.98f;
    public int octaves = 2;
    public float persistance = 0.2f;
    public float lacunarity = 20f;
    public float burstFrequency = 0.5f;
    public int burstContrast = 2;

    /// <summary>The share of <see cref="Duration"/> that a shake takes to come in, when it does; keep it below 1.</summary>
    public float fadeInTime = 0.2f;

    /// <summary>Keep full strength until removed.</summary>
    public bool Loop;

    /// <summary>Play state: the envelope, 1 at full strength.</summary>
    public float currentTime = 1f;

    /// <summary>Play state: the strength it was started with.</summary>
    public float influence = 1f;

    /// <summary>Play state: still coming in.</summary>
    public bool starting;
}
