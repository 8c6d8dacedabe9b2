using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>One particle's hit in the last step of its system, in world space.</summary>
public readonly struct ParticleCollisionEvent
{
    public ParticleCollisionEvent(Vector3 intersection, Vector3 normal, Vector3 velocity, GameObject colliderObject)
    {
        this.intersection = intersection;
        this.normal = normal;
        this.velocity = velocity;
        this.colliderObject = colliderObject;
    }

    public Vector3 intersection { get; }
    public Vector3 normal { get; }
    /// <summary>The particle's velocity as it arrived.</summary>
    public Vector3 velocity { get; }
    public GameObject colliderObject { get; }
}
