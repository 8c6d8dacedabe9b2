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
        // One read of the world matrix serves the centre, the scale and the box round it: bone hit boxes are
        // refreshed by the thousand a step, each from a transform fetched cold.
        var t = transform;
        var m = t.localToWorldMatrix;
        kind = PrimitiveKind.Box;
        wCenter = Vector3.Transform(localCenter, m);
        wRot = t.rotation;
        wHalf = Vector3.Abs(localSize * ScaleOf(m)) * 0.5f;
        // The matrix's rows are the box's axes already scaled, so the box round it needs no rotation built again.
        var h = localSize * 0.5f;
        var ext = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        aabbMin = wCenter - ext;
        aabbMax = wCenter + ext;
    }
}
