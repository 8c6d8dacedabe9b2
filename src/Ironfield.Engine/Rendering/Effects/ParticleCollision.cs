using System.Numerics;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// How particles ask the world what they hit. The effects know nothing of colliders: whoever owns the world plugs
/// a query in. The physics integration plugs <c>Physics.Linecast</c> (ignoring triggers, mapping the hit's point,
/// normal and collider object), for example:
/// <code>
/// ParticleCollision.Query = (Vector3 a, Vector3 b, int mask, out ParticleCollisionHit hit) =>
/// {
///     bool found = Physics.Linecast(a, b, out var h, mask, QueryTriggerInteraction.Ignore);
///     hit = found ? new ParticleCollisionHit { point = h.point, normal = h.normal, gameObject = h.collider.gameObject } : default;
///     return found;
/// };
/// </code>
/// With nothing plugged in, particles meet a ground plane at y = 0 (coming from above), which names no object, so
/// it bounces particles but sends no collision messages.
/// </summary>
public static class ParticleCollision
{
    /// <summary>The world query; null falls back to <see cref="GroundPlane"/>.</summary>
    public static ParticleCollisionQuery? Query { get; set; }

    /// <summary>The fallback world: an endless floor at y = 0, hit only from above.</summary>
    public static bool GroundPlane(Vector3 from, Vector3 to, int layerMask, out ParticleCollisionHit hit)
    {
        hit = default;
        if (!(from.Y >= 0f && to.Y < 0f)) return false;
        float t = from.Y / (from.Y - to.Y);
        hit.point = Vector3.Lerp(from, to, t);
        hit.point.Y = 0f;
        hit.normal = Vector3.UnitY;
        return true;
    }

    internal static bool Cast(Vector3 from, Vector3 to, int layerMask, out ParticleCollisionHit hit)
    {
        var query = Query;
        return query is null ? GroundPlane(from, to, layerMask, out hit) : query(from, to, layerMask, out hit);
    }
}
