using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>Where a particle's path met the world, in world space.</summary>
public struct ParticleCollisionHit
{
    public Vector3 point;
    /// <summary>Unit normal of the surface, facing back along the path.</summary>
    public Vector3 normal;
    /// <summary>The object hit (the collider's object); null for surfaces that are no object, like the fallback ground.</summary>
    public GameObject? gameObject;
}
