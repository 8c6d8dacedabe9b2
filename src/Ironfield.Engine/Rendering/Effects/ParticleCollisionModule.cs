using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// Particles that meet the world: each step a particle's path is tested with <see cref="ParticleCollision.Query"/>;
/// at a hit it stops on the surface and bounces. Costs one query per particle per frame, so keep it to the few
/// systems that need it (rockets, debris, sparks).
/// </summary>
public sealed class ParticleCollisionModule
{
    public bool enabled { get; set; }

    /// <summary>Layers the particles hit.</summary>
    public LayerMask collidesWith { get; set; } = LayerMask.Everything;

    /// <summary>Share of the speed into the surface that comes back out of it: 0 sticks, 1 bounces fully.</summary>
    public float bounce { get; set; } = 0.5f;

    /// <summary>Share of the whole speed lost at each hit.</summary>
    public float dampen { get; set; }

    /// <summary>Share of its lifetime a particle loses at each hit: 1 ends it on the first hit.</summary>
    public float lifetimeLoss { get; set; }

    /// <summary>A particle slower than this after a hit dies.</summary>
    public float minKillSpeed { get; set; }

    /// <summary>
    /// Tells the behaviours on the system's object (<c>OnParticleCollision(hit object)</c>) and on the hit object
    /// (<c>OnParticleCollision(system's object)</c>), once per hit object per frame; the system's
    /// <see cref="ParticleSystem.GetCollisionEvents"/> then lists every particle that hit it.
    /// </summary>
    public bool sendCollisionMessages { get; set; }
}
