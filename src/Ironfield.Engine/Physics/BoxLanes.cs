using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Four boxes side by side, one axis bound per vector, so that one ray or box test meets all four at once with no
/// per-box branches: a tree node's children, or four colliders of one cluster.
/// </summary>
internal struct BoxLanes
{
    public Vector128<float> MinX, MinY, MinZ, MaxX, MaxY, MaxZ;

    public void Set(int lane, in Vector3 min, in Vector3 max)
    {
        ref float f = ref Unsafe.As<Vector128<float>, float>(ref MinX);
        Unsafe.Add(ref f, lane) = min.X;
        Unsafe.Add(ref f, 4 + lane) = min.Y;
        Unsafe.Add(ref f, 8 + lane) = min.Z;
        Unsafe.Add(ref f, 12 + lane) = max.X;
        Unsafe.Add(ref f, 16 + lane) = max.Y;
        Unsafe.Add(ref f, 20 + lane) = max.Z;
    }

    public readonly Vector3 Min(int lane) => new(MinX.GetElement(lane), MinY.GetElement(lane), MinZ.GetElement(lane));

    public readonly Vector3 Max(int lane) => new(MaxX.GetElement(lane), MaxY.GetElement(lane), MaxZ.GetElement(lane));

    /// <summary>All bits set in the lanes whose box overlaps the given one.</summary>
    public readonly Vector128<int> Overlapping(in Vector128<float> minX, in Vector128<float> minY, in Vector128<float> minZ,
        in Vector128<float> maxX, in Vector128<float> maxY, in Vector128<float> maxZ)
    {
        var apart = Vector128.GreaterThan(MinX, maxX) | Vector128.LessThan(MaxX, minX) |
                    Vector128.GreaterThan(MinY, maxY) | Vector128.LessThan(MaxY, minY) |
                    Vector128.GreaterThan(MinZ, maxZ) | Vector128.LessThan(MaxZ, minZ);
        return ~apart.AsInt32();
    }

    /// <summary>All bits set in the first <paramref name="count"/> lanes (up to four).</summary>
    public static Vector128<int> FirstLanes(int count) =>
        Vector128.GreaterThan(Vector128.Create(count), Vector128.Create(0, 1, 2, 3));
}
