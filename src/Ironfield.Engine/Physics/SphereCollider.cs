/*
 * Places a sphere in the world for physics: the setters call ShapeChanged only when a value really
 * changes, and RefreshShape works out world centre, radius and bounding box from the transform.
 */
using System.Numerics;

namespace Ironfield.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/> (local space; the largest scale axis scales the radius).</summary>
public sealed class SphereCollider : Collider
{
    Vector3 localCenter;
    float localRadius = 0.5f;

    public Vector3 center
    {
        get => localCenter;
        set { if (localCenter == value) return; localCenter = value; ShapeChanged(); }
    }

    public float radius
    {
        get => localRadius;
        set { var v = Size(value, localRadius); if (localRadius == v) return; localRadius = v; ShapeChanged(); }
    }

    internal override float LocalReach => localCenter.Length() + localRadius;

    internal override void RefreshShape()
    {
        var t = transform;
        var s = WorldScale(t);
        kind = PrimitiveKind.Sphere;
        wCenter = t.TransformPoint(localCenter);
        // One radius must serve all three axes: 0.5 under a scale of (1, 2, 3) becomes 1.5.
        wRadius = localRadius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var r = new Vector3(wRadius);
        aabbMin = wCenter - r;
        aabbMax = wCenter + r;
    }
}
