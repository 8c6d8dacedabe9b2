using System.Numerics;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// The ground outline of something on the map: a rectangle turned about the vertical axis. Positions are (x, z) on
/// the ground plane; <see cref="yaw"/> in degrees turns the rectangle's +Z towards +X.
/// </summary>
public readonly record struct Footprint(Vector2 center, Vector2 halfSize, float yaw)
{
    /// <summary>A square outline for round things; close enough for spacing and clearance.</summary>
    public static Footprint Circle(Vector2 center, float radius) => new(center, new Vector2(radius), 0f);

    public Footprint Grown(float margin) => this with { halfSize = halfSize + new Vector2(margin) };

    /// <summary>Radius of the circle round the outline.</summary>
    public float BoundingRadius => halfSize.Length();

    /// <summary>The outline's own right (x) and forward (z) directions on the ground plane.</summary>
    public (Vector2 right, Vector2 forward) Axes
    {
        get
        {
            float r = yaw * (MathF.PI / 180f);
            float s = MathF.Sin(r), c = MathF.Cos(r);
            return (new Vector2(c, -s), new Vector2(s, c));
        }
    }

    /// <summary>A point given in the outline's own frame, on the ground plane.</summary>
    public Vector2 ToWorld(float localX, float localZ)
    {
        var (right, forward) = Axes;
        return center + right * localX + forward * localZ;
    }

    /// <summary>Distance from the point to the outline; 0 inside it.</summary>
    public float DistanceTo(Vector2 point)
    {
        var (right, forward) = Axes;
        var d = point - center;
        float x = MathF.Max(MathF.Abs(Vector2.Dot(d, right)) - halfSize.X, 0f);
        float z = MathF.Max(MathF.Abs(Vector2.Dot(d, forward)) - halfSize.Y, 0f);
        return MathF.Sqrt(x * x + z * z);
    }

    /// <summary>The two outlines share ground (separating axes of two rectangles).</summary>
    public bool Overlaps(in Footprint other)
    {
        var (ar, af) = Axes;
        var (br, bf) = other.Axes;
        var d = other.center - center;
        return !Separated(ar, d, this, other, ar, af, br, bf) && !Separated(af, d, this, other, ar, af, br, bf)
            && !Separated(br, d, this, other, ar, af, br, bf) && !Separated(bf, d, this, other, ar, af, br, bf);
    }

    static bool Separated(Vector2 axis, Vector2 d, in Footprint a, in Footprint b, Vector2 ar, Vector2 af, Vector2 br, Vector2 bf)
    {
        float ra = a.halfSize.X * MathF.Abs(Vector2.Dot(ar, axis)) + a.halfSize.Y * MathF.Abs(Vector2.Dot(af, axis));
        float rb = b.halfSize.X * MathF.Abs(Vector2.Dot(br, axis)) + b.halfSize.Y * MathF.Abs(Vector2.Dot(bf, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb;
    }
}
