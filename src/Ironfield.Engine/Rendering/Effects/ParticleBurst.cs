namespace Ironfield.Engine.Rendering;

/// <summary>
/// A number of particles emitted at once at a time of each cycle, repeated <paramref name="cycles"/> times
/// <paramref name="interval"/> seconds apart (0 cycles: for as long as the cycle lasts).
/// </summary>
public readonly record struct ParticleBurst(float time, FloatRange count, int cycles = 1, float interval = 0.01f);
