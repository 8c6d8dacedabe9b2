using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Ironfield.Engine.Physics;

/// <summary>
/// A ray set up for slab tests against boxes grown by a cast's half extents, made once per query and shared by
/// every tree it walks. Growing a box by the inflation is the same as testing the plain box from two shifted
/// origins; with those pre-multiplied by the inverse direction each plane costs one multiply-add, four boxes at a
/// time.
/// </summary>
internal readonly struct SlabRay
{
    readonly Vector128<float> invX, invY, invZ, loX, loY, loZ, hiX, hiY, hiZ;

    public SlabRay(in Vector3 origin, in Vector3 dir, in Vector3 inflate)
    {
        var inv = RayMath.Inverse(dir);
        var fromMin = (origin + inflate) * inv;
        var fromMax = (origin - inflate) * inv;
        invX = Vector128.Create(inv.X);
        invY = Vector128.Create(inv.Y);
        invZ = Vector128.Create(inv.Z);
        loX = Vector128.Create(-fromMin.X);
        loY = Vector128.Create(-fromMin.Y);
        loZ = Vector128.Create(-fromMin.Z);
        hiX = Vector128.Create(-fromMax.X);
        hiY = Vector128.Create(-fromMax.Y);
        hiZ = Vector128.Create(-fromMax.Z);
    }

    /// <summary>
    /// Entry distances of the ray into four grown boxes; <paramref name="hits"/> has a bit for each lane of
    /// <paramref name="used"/> whose box the ray meets within the limit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector128<float> Enter(in BoxLanes b, Vector128<int> used, float limit, out uint hits)
    {
        var x1 = Vector128.MultiplyAddEstimate(b.MinX, invX, loX);
        var x2 = Vector128.MultiplyAddEstimate(b.MaxX, invX, hiX);
        var y1 = Vector128.MultiplyAddEstimate(b.MinY, invY, loY);
        var y2 = Vector128.MultiplyAddEstimate(b.MaxY, invY, hiY);
        var z1 = Vector128.MultiplyAddEstimate(b.MinZ, invZ, loZ);
        var z2 = Vector128.MultiplyAddEstimate(b.MaxZ, invZ, hiZ);
        var enter = Vector128.MaxNative(
            Vector128.MaxNative(Vector128.MinNative(x1, x2), Vector128.MinNative(y1, y2)),
            Vector128.MaxNative(Vector128.MinNative(z1, z2), Vector128<float>.Zero));
        var exit = Vector128.MinNative(
            Vector128.MinNative(Vector128.MaxNative(x1, x2), Vector128.MaxNative(y1, y2)),
            Vector128.MinNative(Vector128.MaxNative(z1, z2), Vector128.Create(limit)));
        hits = (Vector128.LessThanOrEqual(enter, exit).AsInt32() & used).ExtractMostSignificantBits();
        return enter;
    }
}
