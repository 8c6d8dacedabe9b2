using System.Numerics;

namespace Ironfield.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 localCenter;
    Vector3 localSize = Vector3.One;

    public Vector3 center
    {
        get => localCenter;
        set { localCenter = value; ShapeChanged(); }
    }

    public Vector3 size
    {
        get => localSize;
        set { localSize = Vector3.Max(value, Vector3.Zero); ShapeChanged(); }
    }

    internal override void RefreshShape()
    {
        var t = transform;
        kind = PrimitiveKind.Box;
        wCenter = t.TransformPoint(localCenter);
        wRot = t.rotation;
        wHalf = Vector3.Abs(localSize * t.lossyScale) * 0.5f;
        var ext = OverlapMath.BoxAabbExtents(wRot, wHalf);
        aabbMin = wCenter - ext;
        aabbMax = wCenter + ext;
    }
}
