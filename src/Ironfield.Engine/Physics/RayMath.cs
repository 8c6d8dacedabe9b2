using System.Numerics;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Rays against convex primitives. Directions are unit length, so t is a distance. A ray that starts inside a
/// primitive does not hit it; sweeps test their start overlap before calling these.
/// </summary>
internal static class RayMath
{
    public static bool Sphere(in Vector3 o, in Vector3 d, in Vector3 c, float r, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0f || b > 0f) return false;
        // From the ray's miss distance rather than b² - cc: from hundreds of metres away that difference of two
        // large squares keeps no digits of a grazing hit.
        float disc = r * r - (m - d * b).LengthSquared();
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxT) return false;
        n = Vector3.Normalize(m + d * t);
        return true;
    }

    public static bool Capsule(in Vector3 o, in Vector3 d, in Vector3 a, in Vector3 b, float r, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        var ba = b - a;
        float baba = ba.LengthSquared();
        if (baba < 1e-12f) return Sphere(o, d, a, r, maxT, out t, out n);
        // The quadratic below cancels large terms when the origin is far away (a soldier grazed hundreds of metres
        // off would be hit or missed by centimetres), so it starts from the ray's point just short of the
        // capsule's bounding sphere (well short, so that it never starts on the surface), where nothing is hit yet.
        float shift = Vector3.Dot((a + b) * 0.5f - o, d) - 2f * (r + 0.5f * MathF.Sqrt(baba));
        if (shift > maxT) return false;
        if (shift <= 0f) return CapsuleNear(o, d, a, b, ba, baba, r, maxT, out t, out n);
        if (!CapsuleNear(o + d * shift, d, a, b, ba, baba, r, maxT - shift, out t, out n)) return false;
        t += shift;
        return true;
    }

    static bool CapsuleNear(in Vector3 o, in Vector3 d, in Vector3 a, in Vector3 b, in Vector3 ba, float baba, float r, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        var oa = o - a;
        float baoa = Vector3.Dot(ba, oa);
        // Inside: the origin is within r of the axis segment.
        float s0 = Math.Clamp(baoa / baba, 0f, 1f);
        if ((oa - ba * s0).LengthSquared() <= r * r) return false;
        float bard = Vector3.Dot(ba, d);
        float rdoa = Vector3.Dot(d, oa);
        float oaoa = oa.LengthSquared();
        float qa = baba - bard * bard;
        float qb = baba * rdoa - baoa * bard;
        float qc = baba * oaoa - baoa * baoa - r * r * baba;
        float h = qb * qb - qa * qc;
        if (h < 0f) return false;
        if (qa > 1e-9f * baba)
        {
            float tc = (-qb - MathF.Sqrt(h)) / qa;
            float y = baoa + tc * bard;
            if (y > 0f && y < baba && tc >= -1e-5f)
            {
                t = MathF.Max(0f, tc);
                if (t > maxT) return false;
                var p = oa + d * t;
                n = Vector3.Normalize(p - ba * (Vector3.Dot(p, ba) / baba));
                return true;
            }
        }
        // Caps: the nearer end sphere along the ray.
        bool hitA = Sphere(o, d, a, r, maxT, out float ta, out var na);
        bool hitB = Sphere(o, d, b, r, maxT, out float tb, out var nb);
        if (hitA && (!hitB || ta <= tb)) { t = ta; n = na; return true; }
        if (hitB) { t = tb; n = nb; return true; }
        return false;
    }

    /// <summary>Ray against an oriented box given by centre, rotation and half extents.</summary>
    public static bool Box(in Vector3 o, in Vector3 d, in Vector3 center, in Quaternion rotation, in Vector3 half, float maxT,
        out float t, out Vector3 n)
    {
        var inv = Quaternion.Conjugate(rotation);
        var lo = Vector3.Transform(o - center, inv);
        var ld = Vector3.Transform(d, inv);
        if (!LocalBox(lo, ld, half, maxT, out t, out var ln)) { n = default; return false; }
        n = Vector3.Transform(ln, rotation);
        return true;
    }

    /// <summary>Slab test against an axis-aligned box centred at the origin.</summary>
    public static bool LocalBox(in Vector3 lo, in Vector3 ld, in Vector3 half, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        if (MathF.Abs(lo.X) <= half.X && MathF.Abs(lo.Y) <= half.Y && MathF.Abs(lo.Z) <= half.Z) return false;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        // The entering face by axis, one axis at a time: every bullet that reaches a box runs this.
        var face = Vector3.Zero;
        if (!Slab(lo.X, ld.X, half.X, Vector3.UnitX, ref tNear, ref tFar, ref face)
            || !Slab(lo.Y, ld.Y, half.Y, Vector3.UnitY, ref tNear, ref tFar, ref face)
            || !Slab(lo.Z, ld.Z, half.Z, Vector3.UnitZ, ref tNear, ref tFar, ref face)) return false;
        if (face == Vector3.Zero || tNear > maxT) return false;
        t = MathF.Max(0f, tNear);
        n = face;
        return true;
    }

    /// <summary>One axis of <see cref="LocalBox"/>: narrows the span and notes the face entered last.</summary>
    static bool Slab(float oi, float di, float hi, in Vector3 axis, ref float tNear, ref float tFar, ref Vector3 face)
    {
        if (MathF.Abs(di) < 1e-12f) return oi >= -hi && oi <= hi;
        float inv = 1f / di;
        float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
        float s = -1f;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
            s = 1f;
        }
        if (t1 > tNear)
        {
            tNear = t1;
            face = axis * s;
        }
        if (t2 < tFar) tFar = t2;
        return tNear <= tFar && tFar >= 0f;
    }

    /// <summary>
    /// Ray against a box grown by radius r with rounded edges and corners: the path of a sphere centre against the box.
    /// </summary>
    public static bool RoundedBox(in Vector3 o, in Vector3 d, in Vector3 center, in Quaternion rotation, in Vector3 half, float r,
        float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        var inv = Quaternion.Conjugate(rotation);
        var lo = Vector3.Transform(o - center, inv);
        var outside = lo - Vector3.Clamp(lo, -half, half);
        if (outside.LengthSquared() <= r * r) return false;
        return RoundedBoxLocal(lo, Vector3.Transform(d, inv), rotation, half, r, maxT, out t, out n);
    }

    /// <summary>
    /// <see cref="RoundedBox"/> with the ray already in the box's frame and known to start outside the grown box; the
    /// normal comes back in the world, turned by <paramref name="rotation"/>.
    /// </summary>
    public static bool RoundedBoxLocal(in Vector3 lo, in Vector3 ld, in Quaternion rotation, in Vector3 half, float r,
        float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        if (!LocalBox(lo, ld, half + new Vector3(r), maxT, out float te, out var ne)) return false;
        var p = lo + ld * te;
        int outAxes = (MathF.Abs(p.X) > half.X ? 1 : 0) + (MathF.Abs(p.Y) > half.Y ? 1 : 0) + (MathF.Abs(p.Z) > half.Z ? 1 : 0);
        if (outAxes <= 1)
        {
            t = te;
            n = Vector3.Transform(ne, rotation);
            return true;
        }
        // Edge or corner region: the nearest corner's three edges, each a capsule of radius r.
        var corner = new Vector3(MathF.CopySign(half.X, p.X), MathF.CopySign(half.Y, p.Y), MathF.CopySign(half.Z, p.Z));
        bool any = false;
        float best = float.PositiveInfinity;
        var bestN = Vector3.Zero;
        for (int i = 0; i < 3; i++)
        {
            var other = corner;
            other[i] = -corner[i];
            if (Capsule(lo, ld, corner, other, r, maxT, out float tc, out var nc) && tc < best)
            {
                best = tc;
                bestN = nc;
                any = true;
            }
        }
        if (!any) return false;
        t = best;
        n = Vector3.Transform(bestN, rotation);
        return true;
    }

    /// <summary>Two-sided ray against a triangle; the normal faces the ray's origin.</summary>
    public static bool Triangle(in Vector3 o, in Vector3 d, in Vector3 v0, in Vector3 v1, in Vector3 v2, float maxT,
        out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        var e1 = v1 - v0;
        var e2 = v2 - v0;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-14f) return false;
        float inv = 1f / det;
        var tv = o - v0;
        float u = Vector3.Dot(tv, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        float tt = Vector3.Dot(e2, q) * inv;
        if (tt < 0f || tt > maxT) return false;
        t = tt;
        var nn = Vector3.Normalize(Vector3.Cross(e1, e2));
        n = Vector3.Dot(nn, d) > 0f ? -nn : nn;
        return true;
    }

    /// <summary>Ray against an axis-aligned box given by min and max; entry distance, 0 when the origin is inside.</summary>
    public static bool Aabb(in Vector3 o, in Vector3 invD, in Vector3 min, in Vector3 max, float maxT, out float tEnter)
    {
        float tx1 = (min.X - o.X) * invD.X, tx2 = (max.X - o.X) * invD.X;
        float tmin = MathF.Min(tx1, tx2), tmax = MathF.Max(tx1, tx2);
        float ty1 = (min.Y - o.Y) * invD.Y, ty2 = (max.Y - o.Y) * invD.Y;
        tmin = MathF.Max(tmin, MathF.Min(ty1, ty2));
        tmax = MathF.Min(tmax, MathF.Max(ty1, ty2));
        float tz1 = (min.Z - o.Z) * invD.Z, tz2 = (max.Z - o.Z) * invD.Z;
        tmin = MathF.Max(tmin, MathF.Min(tz1, tz2));
        tmax = MathF.Min(tmax, MathF.Max(tz1, tz2));
        tEnter = MathF.Max(tmin, 0f);
        return tmax >= tEnter && tEnter <= maxT;
    }

    /// <summary>Componentwise 1/d with huge values for zero components, for slab tests.</summary>
    public static Vector3 Inverse(in Vector3 d) => new(
        MathF.Abs(d.X) < 1e-20f ? MathF.CopySign(1e30f, d.X) : 1f / d.X,
        MathF.Abs(d.Y) < 1e-20f ? MathF.CopySign(1e30f, d.Y) : 1f / d.Y,
        MathF.Abs(d.Z) < 1e-20f ? MathF.CopySign(1e30f, d.Z) : 1f / d.Z);
}
