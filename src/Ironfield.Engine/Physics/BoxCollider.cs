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
        set { if (localCenter == value) return; localCenter = value; ShapeChanged(); }
    }

    public Vector3 size
    {
        get => localSize;
        set { var v = new Vector3(Size(value.X, localSize.X), Size(value.Y, localSize.Y), Size(value.Z, localSize.Z)); if (localSize == v) return; localSize = v; ShapeChanged(); }
    }

    internal override float LocalReach => localCenter.Length() + localSize.Length() * 0.5f;

    internal override void RefreshShape()
    {
        var t = transform;
        kind = PrimitiveKind.Box;
        wCenter = t.TransformPoint(localCenter);
        wRot = t.rotation;
        wHalf = Vector3.Abs(localSize * WorldScale(t)) * 0.5f;
        var ext = OverlapMath.BoxAabbExtents(wRot, wHalf);
        aabbMin = wCenter - ext;
        aabbMax = wCenter + ext;
    }
}
