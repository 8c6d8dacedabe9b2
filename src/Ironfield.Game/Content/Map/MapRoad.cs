using System.Numerics;

namespace Ironfield.Game.Content.Map;

/// <summary>A straight stretch of dirt track between two ground points (x, z).</summary>
public readonly record struct MapRoad(Vector2 from, Vector2 to, float width)
{
    /// <summary>Distance from the point to the track's centre line.</summary>
    public float DistanceTo(Vector2 point)
    {
        var d = to - from;
        float lengthSq = d.LengthSquared();
        float t = lengthSq > 0f ? Math.Clamp(Vector2.Dot(point - from, d) / lengthSq, 0f, 1f) : 0f;
        return Vector2.Distance(point, from + d * t);
    }
}
