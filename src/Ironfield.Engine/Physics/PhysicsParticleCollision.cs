using System.Numerics;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Physics;

/// <summary>Lets particles collide with the physics world's colliders (terrain included) instead of the fallback floor.</summary>
public static class PhysicsParticleCollision
{
    static readonly ParticleCollisionQuery query = Cast;

    /// <summary>Plugs the physics world into particle collisions; scenes with colliders call it once when built.</summary>
    public static void Install() => ParticleCollision.Query = query;

    static bool Cast(Vector3 from, Vector3 to, int layerMask, out ParticleCollisionHit hit)
    {
        if (!Physics.Linecast(from, to, out var h, layerMask, QueryTriggerInteraction.Ignore))
        {
            hit = default;
            return false;
        }
        hit = new ParticleCollisionHit { point = h.point, normal = h.normal, gameObject = h.collider.gameObject };
        return true;
    }
}
