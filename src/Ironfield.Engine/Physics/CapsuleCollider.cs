using System.Numerics;

namespace Ironfield.Engine.Physics;

/// <summary>
/// A capsule of total <see cref="height"/> (end to end) and <see cref="radius"/> around <see cref="center"/>,
/// lying along the local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 localCenter;
    float localRadius = 0.5f;
    float localHeight = 2f;
    int axis = 1;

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

    public float height
    {
        get => localHeight;
        set { var v = Size(value, localHeight); if (localHeight == v) return; localHeight = v; ShapeChanged(); }
    }

    public int direction
    {
        get => axis;
        set { var v = Math.Clamp(value, 0, 2); if (axis == v) return; axis = v; ShapeChanged(); }
    }

    internal override float LocalReach => localCenter.Length() + MathF.Max(localHeight * 0.5f, localRadius);

    internal override void RefreshShape()
    {
        kind = PrimitiveKind.Capsule;
        CapsuleFrom(transform, localCenter, localRadius, localHeight, axis, false, out wP0, out wP1, out wRadius, out wCenter);
        wRot = transform.rotation;
        SetCapsuleBounds();
    }
}
