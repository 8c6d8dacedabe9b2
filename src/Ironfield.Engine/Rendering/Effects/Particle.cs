using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// One live particle. Position and velocity are in the system's simulation space: world space, or the system
/// object's local space when it simulates locally.
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color startColor;
    public float startSize;
    /// <summary>Seconds since it was emitted.</summary>
    public float age;
    /// <summary>Seconds it lives in all.</summary>
    public float lifetime;
    /// <summary>Degrees about the view axis.</summary>
    public float rotation;
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed;
    /// <summary>The frame it was emitted in from outside the effects step; it does not move until the next one.</summary>
    internal int bornFrame;

    public readonly float remainingLifetime => lifetime - age;

    /// <summary>Share of its life gone, 0–1.</summary>
    public readonly float normalizedAge => lifetime > 0f ? MathEx.Clamp01(age / lifetime) : 1f;
}
