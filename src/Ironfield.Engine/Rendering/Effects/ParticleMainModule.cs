using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>How long a system plays and what its particles start with.</summary>
public sealed class ParticleMainModule
{
    float durationValue = 5f;
    int maxParticlesValue = 1000;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration
    {
        get => durationValue;
        set
        {
            if (value > 0f && float.IsFinite(value)) durationValue = value;
            else Log.Warning($"A particle system's duration must be positive, not {value}; keeping {durationValue}");
        }
    }

    /// <summary>Starts the cycle again when it ends; otherwise emission ends after one cycle.</summary>
    public bool loop { get; set; } = true;

    /// <summary>Seconds between Play and the first emission.</summary>
    public FloatRange startDelay { get; set; } = 0f;

    public FloatRange startLifetime { get; set; } = 5f;

    /// <summary>Metres per second along the shape's direction.</summary>
    public FloatRange startSpeed { get; set; } = 5f;

    /// <summary>Width of a particle in metres.</summary>
    public FloatRange startSize { get; set; } = 1f;

    /// <summary>Degrees about the view axis.</summary>
    public FloatRange startRotation { get; set; } = 0f;

    /// <summary>Degrees per second about the view axis.</summary>
    public FloatRange rotationSpeed { get; set; } = 0f;

    public ColorRange startColor { get; set; } = Color.white;

    /// <summary>Share of <see cref="ParticleSystem.gravity"/> that pulls the particles (negative rises, like warm smoke).</summary>
    public float gravityModifier { get; set; }

    /// <summary>Share of velocity lost per second to air, as exponential decay: 0 keeps speed, 3 stops a spark in about a second.</summary>
    public float drag { get; set; }

    public ParticleSimulationSpace simulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Particles beyond this many are not emitted.</summary>
    public int maxParticles
    {
        get => maxParticlesValue;
        set
        {
            if (value >= 0) maxParticlesValue = value;
            else Log.Warning($"A particle system's particle limit cannot be {value}; keeping {maxParticlesValue}");
        }
    }

    /// <summary>Plays (with the child systems) each time the object becomes active: how a pooled effect replays.</summary>
    public bool playOnAwake { get; set; } = true;

    public ParticleStopAction stopAction { get; set; } = ParticleStopAction.None;
}
