namespace Ironfield.Engine.Rendering;

/// <summary>How many particles a playing system emits: a steady rate, a rate per metre moved, and timed bursts.</summary>
public sealed class ParticleEmissionModule
{
    ParticleBurst[] burstList = Array.Empty<ParticleBurst>();

    public bool enabled { get; set; } = true;

    /// <summary>Particles per second.</summary>
    public float rateOverTime { get; set; } = 10f;

    /// <summary>Particles per metre the object moves (world space): a smoke trail that does not thin out at speed.</summary>
    public float rateOverDistance { get; set; }

    public int burstCount => burstList.Length;

    public ParticleBurst GetBurst(int index) => burstList[index];

    /// <summary>Replaces the bursts.</summary>
    public ParticleEmissionModule SetBursts(params ParticleBurst[] bursts)
    {
        burstList = bursts is null ? Array.Empty<ParticleBurst>() : (ParticleBurst[])bursts.Clone();
        return this;
    }

    /// <summary>A system that only bursts: no steady rate, one burst of <paramref name="count"/> at <paramref name="time"/>.</summary>
    public ParticleEmissionModule SetBurstOnly(FloatRange count, float time = 0f)
    {
        rateOverTime = 0f;
        rateOverDistance = 0f;
        return SetBursts(new ParticleBurst(time, count));
    }
}
