using System.Numerics;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Casts and overlaps against a terrain's bilinear height field, answered analytically: a ray walks the grid
/// (whole blocks are skipped while the ray stays above their highest sample) and solves, per cell, the quadratic
/// where it meets the surface. A sphere is cast as its centre against the surface raised by the radius over the
/// local normal, then refined at the hit. The terrain is solid below its surface and is hit from above only.
/// The walks take the processor's own min and max: their values are finite once the cast is set up, and the library's
/// forms, which keep NaN and order the zeros, cost several instructions each in loops every bullet runs.
/// </summary>
internal static class TerrainQueries
{
    /// <summary>Lowest normal.y considered when raising the surface for spheres (about 78°).</summary>
    const float MinNormalY = 0.2f;

    /// <summary>
    /// First contact of a ray (radius 0) or sphere centre path with the surface. The direction is unit length.
    /// A sphere that already touches the surface at the start reports <paramref name="initial"/>; a ray that
    /// starts below the surface only hits where it comes back down after leaving.
    /// </summary>
    public static bool Cast(TerrainData t, in Vector3 o, in Vector3 d, float maxT, float radius,
        out float hitT, out Vector3 normal, out Vector3 point, out bool initial)
    {
        hitT = 0f;
        normal = Vector3.UnitY;
        point = default;
        initial = false;
        if (ClearsBlocks(t, o, d, maxT, radius)) return false;
        int res = t.Resolution;
        var p0 = t.position;
        float liftMax = radius / MinNormalY;
        // Clip to the terrain's box, raised by the largest lift.
        var bmin = new Vector3(p0.X, float.NegativeInfinity, p0.Z);
        // The top is raised a little so a ray never enters exactly at a flat surface it should hit.
        var bmax = new Vector3(p0.X + t.size.X, p0.Y + t.MaxHeight + liftMax + 1f, p0.Z + t.size.Z);
        if (!ClipXZ(o, d, bmin, bmax, maxT, out float t0, out float t1)) return false;

        // One walk over the cells in grid units that, wherever the path stays above a whole block or group of
        // cells, leaps to where it leaves that block or group.
        const int B = TerrainData.BlockShift, M = TerrainData.MidShift;
        float gox = (o.X - p0.X) * t.InvCellX, goz = (o.Z - p0.Z) * t.InvCellZ;
        float gdx = d.X * t.InvCellX, gdz = d.Z * t.InvCellZ;
        int cells = res - 1;
        float ta = t0;
        // Truncation floors here: a start a hair outside clamps to the edge cell either way.
        int x = Math.Clamp((int)(gox + gdx * ta), 0, cells - 1);
        int z = Math.Clamp((int)(goz + gdz * ta), 0, cells - 1);
        float y0 = o.Y - p0.Y;

        // A start well above its block's bound is above the surface there: most casts (bullets flying at head
        // height) learn that from the block bounds alone, without reading the heights.
        var start = o + d * t0;
        int sbx = x >> B, sbz = z >> B;
        bool startClears = t.BlockBound(sbx, sbz).Clears(start.Y - p0.Y, 0f, gox + gdx * t0, 0f, goz + gdz * t0, 0f, 0f, 0f, radius * t.BlockLift(sbx, sbz));
        if (radius > 0f && t0 <= 0f && !startClears && InsideRaised(t, start, radius, out var n0))
        {
            initial = true;
            normal = n0;
            point = Surface(t, start);
            return true;
        }
        int stepX = gdx > 1e-12f ? 1 : gdx < -1e-12f ? -1 : 0;
        int stepZ = gdz > 1e-12f ? 1 : gdz < -1e-12f ? -1 : 0;
        float ix = stepX != 0 ? 1f / gdx : 0f, iz = stepZ != 0 ? 1f / gdz : 0f;
        bool above = radius > 0f || startClears || !Below(t, start, 0f);
        while (true)
        {
            int bx = x >> B, bz = z >> B;
            float lift = radius * t.BlockLift(bx, bz);
            int shift = B;
            bool alongX = Exit(x, z, B, gox, goz, stepX, stepZ, ix, iz, out float tb);
            tb = float.MinNative(tb, t1);
            if (!above || !t.BlockBound(bx, bz).Clears(y0, d.Y, gox, gdx, goz, gdz, ta, tb, lift))
            {
                shift = M;
                alongX = Exit(x, z, M, gox, goz, stepX, stepZ, ix, iz, out tb);
                tb = float.MinNative(tb, t1);
                if (!above || !t.MidBound(x >> M, z >> M).Clears(y0, d.Y, gox, gdx, goz, gdz, ta, tb, lift))
                {
                    shift = 0;
                    alongX = Exit(x, z, 0, gox, goz, stepX, stepZ, ix, iz, out tb);
                    tb = float.MinNative(tb, t1);
                    if (CellCast(t, o, d, x, z, ta, tb, radius, ref above, out hitT))
                    {
                        Finish(t, o, d, radius, maxT, ref hitT, out normal, out point);
                        return true;
                    }
                }
            }
            if (tb >= t1) return false;
            // Into the next cell past the boundary crossed; the other axis follows the path, never going back.
            if (alongX)
            {
                x = stepX > 0 ? ((x >> shift) + 1) << shift : ((x >> shift) << shift) - 1;
                int nz = (int)(goz + gdz * tb);
                z = stepZ > 0 ? Math.Max(z, nz) : stepZ < 0 ? Math.Min(z, nz) : z;
            }
            else
            {
                z = stepZ > 0 ? ((z >> shift) + 1) << shift : ((z >> shift) << shift) - 1;
                int nx = (int)(gox + gdx * tb);
                x = stepX > 0 ? Math.Max(x, nx) : stepX < 0 ? Math.Min(x, nx) : x;
            }
            if ((uint)x >= (uint)cells || (uint)z >= (uint)cells) return false;
            ta = tb;
        }
    }

    /// <summary>
    /// Whether a short path stays clear of the surface by the bounds under it alone: every block its footprint
    /// covers, or else every group of that block under the footprint, lies below the whole path by more than the
    /// lift there. Each point of the path is over one of those, so clearing them all clears the surface, and the
    /// start does not touch it either. Most bullet sweeps, short and at head height, end here without reading a height.
    /// </summary>
    static bool ClearsBlocks(TerrainData t, in Vector3 o, in Vector3 d, float maxT, float radius)
    {
        const int B = TerrainData.BlockShift, M = TerrainData.MidShift, MaxBlocks = 4;
        var p0 = t.position;
        var e = o + d * maxT;
        float gx0 = (o.X - p0.X) * t.InvCellX, gz0 = (o.Z - p0.Z) * t.InvCellZ;
        float gx1 = (e.X - p0.X) * t.InvCellX, gz1 = (e.Z - p0.Z) * t.InvCellZ;
        int cells = t.Resolution - 1;
        // Not finite: the walk decides.
        if (!float.IsFinite(gx0 + gx1 + gz0 + gz1)) return false;
        float minX = float.MinNative(gx0, gx1), maxX = float.MaxNative(gx0, gx1), minZ = float.MinNative(gz0, gz1), maxZ = float.MaxNative(gz0, gz1);
        // Partly off the terrain: the walk decides.
        if (!(minX >= 0f && minZ >= 0f && maxX <= cells && maxZ <= cells)) return false;
        int bx0 = (int)minX >> B, bx1 = Math.Min((int)maxX, cells - 1) >> B;
        int bz0 = (int)minZ >> B, bz1 = Math.Min((int)maxZ, cells - 1) >> B;
        if ((bx1 - bx0 + 1) * (bz1 - bz0 + 1) > MaxBlocks) return false;
        float y0 = o.Y - p0.Y, gdx = d.X * t.InvCellX, gdz = d.Z * t.InvCellZ;
        // Blocks the path does not clear may still be cleared by their groups under it: a path at chest height
        // over rolling ground often passes below a block's bound but above the groups of cells it flies over.
        const int GroupsPerBlock = 1 << (B - M);
        int mx0 = (int)minX >> M, mx1 = Math.Min((int)maxX, cells - 1) >> M;
        int mz0 = (int)minZ >> M, mz1 = Math.Min((int)maxZ, cells - 1) >> M;
        for (int bz = bz0; bz <= bz1; bz++)
            for (int bx = bx0; bx <= bx1; bx++)
            {
                float lift = radius * t.BlockLift(bx, bz);
                if (t.BlockBound(bx, bz).Clears(y0, d.Y, gx0, gdx, gz0, gdz, 0f, maxT, lift)) continue;
                int lastX = Math.Min(mx1, (bx + 1) * GroupsPerBlock - 1), lastZ = Math.Min(mz1, (bz + 1) * GroupsPerBlock - 1);
                for (int mz = Math.Max(mz0, bz * GroupsPerBlock); mz <= lastZ; mz++)
                    for (int mx = Math.Max(mx0, bx * GroupsPerBlock); mx <= lastX; mx++)
                        if (!t.MidBound(mx, mz).Clears(y0, d.Y, gx0, gdx, gz0, gdz, 0f, maxT, lift)) return false;
            }
        return true;
    }

    /// <summary>Where the path leaves the square of 2^<paramref name="shift"/> cells holding cell (x, z); whether through an x side.</summary>
    static bool Exit(int x, int z, int shift, float gox, float goz, int stepX, int stepZ, float ix, float iz, out float exit)
    {
        float tx = stepX > 0 ? ((((x >> shift) + 1) << shift) - gox) * ix : stepX < 0 ? (((x >> shift) << shift) - gox) * ix : float.PositiveInfinity;
        float tz = stepZ > 0 ? ((((z >> shift) + 1) << shift) - goz) * iz : stepZ < 0 ? (((z >> shift) << shift) - goz) * iz : float.PositiveInfinity;
        exit = float.MinNative(tx, tz);
        return tx <= tz;
    }

    /// <summary>Solves the surface crossing inside one cell over [ta, tb]; tracks whether the path is above the surface.</summary>
    static bool CellCast(TerrainData t, in Vector3 o, in Vector3 d, int x, int z, float ta, float tb, float radius, ref bool above, out float hitT)
    {
        hitT = 0f;
        float h00 = t.H(x, z), h10 = t.H(x + 1, z), h01 = t.H(x, z + 1), h11 = t.H(x + 1, z + 1);
        float lift = radius > 0f ? radius * CellLift(t, h00, h10, h01, h11) : 0f;
        float baseY = t.position.Y + lift;
        float top = baseY + float.MaxNative(float.MaxNative(h00, h10), float.MaxNative(h01, h11));
        if (above && float.MinNative(o.Y + d.Y * ta, o.Y + d.Y * tb) > top) return false;
        Coefficients(t, o, d, x, z, ta, h00, h10, h01, h11, baseY, out float A, out float Bq, out float C);
        float len = tb - ta;
        float tau = 0f;
        if (!above)
        {
            // Path is under the surface: find where it comes out, then look for the next way in.
            if (C > 0f) above = true;
            else
            {
                if (!NextRoot(A, Bq, C, 0f, len, out tau)) return false;
                above = true;
                float ahead = Eval(A, Bq, C, MathF.Min(len, tau + 1e-4f));
                if (ahead <= 0f) return false;
            }
        }
        if (C <= 0f && tau == 0f)
        {
            hitT = ta;
            return true;
        }
        // Just after coming out from below, look strictly beyond that point for the way back in.
        if (!NextRoot(A, Bq, C, tau > 0f ? tau + 1e-6f : 0f, len, out float root)) return false;
        hitT = ta + root;
        return true;
    }

    static float Eval(float A, float B, float C, float x) => (A * x + B) * x + C;

    /// <summary>Smallest root of A x² + B x + C in [from, len].</summary>
    static bool NextRoot(float A, float B, float C, float from, float len, out float root)
    {
        root = 0f;
        if (MathF.Abs(A) < 1e-9f)
        {
            if (MathF.Abs(B) < 1e-12f) return false;
            float r = -C / B;
            if (r >= from && r <= len) { root = r; return true; }
            return false;
        }
        float disc = B * B - 4f * A * C;
        if (disc < 0f) return false;
        float sq = MathF.Sqrt(disc);
        // Numerically stable pair.
        float q = -0.5f * (B + MathF.CopySign(sq, B));
        float r1 = q / A, r2 = MathF.Abs(q) > 1e-20f ? C / q : r1;
        if (r1 > r2) (r1, r2) = (r2, r1);
        if (r1 >= from && r1 <= len) { root = r1; return true; }
        if (r2 >= from && r2 <= len) { root = r2; return true; }
        return false;
    }

    static void Coefficients(TerrainData t, in Vector3 o, in Vector3 d, int x, int z, float ta,
        float h00, float h10, float h01, float h11, float baseY, out float A, out float B, out float C)
    {
        float ix = t.InvCellX, iz = t.InvCellZ;
        var p = o + d * ta;
        float u0 = (p.X - t.position.X) * ix - x, v0 = (p.Z - t.position.Z) * iz - z;
        float du = d.X * ix, dv = d.Z * iz;
        float b = h10 - h00, c = h01 - h00, e = h00 - h10 - h01 + h11;
        C = p.Y - baseY - h00 - b * u0 - c * v0 - e * u0 * v0;
        B = d.Y - b * du - c * dv - e * (u0 * dv + v0 * du);
        A = -e * du * dv;
    }

    static float CellLift(TerrainData t, float h00, float h10, float h01, float h11)
    {
        float gx = ((h10 - h00) + (h11 - h01)) * 0.5f * t.InvCellX;
        float gz = ((h01 - h00) + (h11 - h10)) * 0.5f * t.InvCellZ;
        return float.MinNative(MathF.Sqrt(1f + gx * gx + gz * gz), 1f / MinNormalY);
    }

    /// <summary>Normal and contact point at a hit; spheres are nudged to the exact local normal.</summary>
    static void Finish(TerrainData t, in Vector3 o, in Vector3 d, float radius, float maxT, ref float hitT, out Vector3 normal, out Vector3 point)
    {
        var c = o + d * hitT;
        normal = t.SampleNormal(c);
        if (radius > 0f)
        {
            // Two fixed-point passes: raise by r / n.y with the normal found at the contact.
            for (int i = 0; i < 2; i++)
            {
                float lift = radius / MathF.Max(normal.Y, MinNormalY);
                float gap = c.Y - (t.position.Y + t.SampleHeight(c) + lift);
                float slopeAlong = d.Y - Vector3.Dot(new Vector3(-normal.X, 0f, -normal.Z) / MathF.Max(normal.Y, MinNormalY), d);
                if (MathF.Abs(slopeAlong) < 1e-4f) break;
                float step = -gap / slopeAlong;
                if (MathF.Abs(step) > t.CellX) break;
                hitT = Math.Clamp(hitT + step, 0f, maxT);
                c = o + d * hitT;
                normal = t.SampleNormal(c - normal * radius);
            }
            point = Surface(t, c - normal * radius);
            return;
        }
        point = c;
    }

    /// <summary>Whether a point lies below the surface raised by lift.</summary>
    static bool Below(TerrainData t, in Vector3 p, float lift) => p.Y < t.position.Y + t.SampleHeight(p) + lift;

    static Vector3 Surface(TerrainData t, in Vector3 p) => new(p.X, t.position.Y + t.SampleHeight(p), p.Z);

    static bool InsideRaised(TerrainData t, in Vector3 c, float r, out Vector3 normal)
    {
        normal = t.SampleNormal(c);
        float gap = c.Y - (t.position.Y + t.SampleHeight(c));
        return gap * MathF.Max(normal.Y, MinNormalY) <= r;
    }

    static bool ClipXZ(in Vector3 o, in Vector3 d, in Vector3 bmin, in Vector3 bmax, float maxT, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = maxT;
        return Slab(o.X, d.X, bmin.X, bmax.X, ref t0, ref t1)
            && Slab(o.Y, d.Y, bmin.Y, bmax.Y, ref t0, ref t1)
            && Slab(o.Z, d.Z, bmin.Z, bmax.Z, ref t0, ref t1);
    }

    static bool Slab(float oa, float da, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(da) < 1e-12f) return oa >= lo && oa <= hi;
        float inv = 1f / da;
        float a = (lo - oa) * inv, b = (hi - oa) * inv;
        if (a > b) (a, b) = (b, a);
        t0 = float.MaxNative(t0, a);
        t1 = float.MinNative(t1, b);
        return t0 <= t1;
    }

    // ---- overlaps -------------------------------------------------------------------------------

    /// <summary>A sphere touches the terrain when part of it is below the surface; large spheres sample their footprint.</summary>
    public static bool OverlapSphere(TerrainData t, in Vector3 c, float r)
    {
        if (!InFootprint(t, c, r)) return false;
        if (c.Y - r > t.position.Y + t.MaxHeight) return false;
        if (InsideRaised(t, c, r, out _)) return true;
        // Sample the disc under the sphere: at each (x, z) the sphere reaches down to c.y - sqrt(r² - d²).
        float step = MathF.Max(MathF.Min(t.CellX, t.CellZ), r / 16f);
        int n = (int)MathF.Ceiling(r / step);
        for (int j = -n; j <= n; j++)
            for (int i = -n; i <= n; i++)
            {
                float dx = i * step, dz = j * step;
                float d2 = dx * dx + dz * dz;
                if (d2 > r * r) continue;
                var p = new Vector3(c.X + dx, 0f, c.Z + dz);
                if (!InsideXZ(t, p)) continue;
                float bottom = c.Y - MathF.Sqrt(r * r - d2);
                if (bottom <= t.position.Y + t.SampleHeight(p)) return true;
            }
        return false;
    }

    /// <summary>Spheres along the capsule axis, no farther apart than the radius.</summary>
    public static bool OverlapCapsule(TerrainData t, in Vector3 a, in Vector3 b, float r)
    {
        float len = Vector3.Distance(a, b);
        int n = Math.Max(1, (int)MathF.Ceiling(len / MathF.Max(r, 1e-3f)));
        for (int i = 0; i <= n; i++)
            if (OverlapSphere(t, Vector3.Lerp(a, b, i / (float)n), r)) return true;
        return false;
    }

    /// <summary>A box touches the terrain when a point of its lower faces is below the surface, or a sample pokes into it.</summary>
    public static bool OverlapBox(TerrainData t, in Vector3 center, in Quaternion rot, in Vector3 half)
    {
        var ext = OverlapMath.BoxAabbExtents(rot, half);
        if (!InFootprint(t, center, MathF.Max(ext.X, ext.Z))) return false;
        if (center.Y - ext.Y > t.position.Y + t.MaxHeight) return false;
        // Points over the box's faces.
        const int N = 4;
        for (int face = 0; face < 3; face++)
            for (int s = -1; s <= 1; s += 2)
                for (int j = 0; j <= N; j++)
                    for (int i = 0; i <= N; i++)
                    {
                        var local = Vector3.Zero;
                        int a1 = (face + 1) % 3, a2 = (face + 2) % 3;
                        local[face] = s * half[face];
                        local[a1] = (i / (float)N * 2f - 1f) * half[a1];
                        local[a2] = (j / (float)N * 2f - 1f) * half[a2];
                        var p = center + Vector3.Transform(local, rot);
                        if (InsideXZ(t, p) && Below(t, p, 0f)) return true;
                    }
        // Height samples inside the box's footprint that reach into it.
        float cx = t.CellX, cz = t.CellZ;
        var inv = Quaternion.Conjugate(rot);
        int x0 = Math.Max(0, (int)((center.X - ext.X - t.position.X) / cx)), x1 = Math.Min(t.Resolution - 1, (int)((center.X + ext.X - t.position.X) / cx) + 1);
        int z0 = Math.Max(0, (int)((center.Z - ext.Z - t.position.Z) / cz)), z1 = Math.Min(t.Resolution - 1, (int)((center.Z + ext.Z - t.position.Z) / cz) + 1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 4096) return false;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector3(t.position.X + x * cx, t.position.Y + t.H(x, z), t.position.Z + z * cz);
                var l = Vector3.Transform(p - center, inv);
                if (MathF.Abs(l.X) <= half.X && MathF.Abs(l.Y) <= half.Y && MathF.Abs(l.Z) <= half.Z) return true;
            }
        return false;
    }

    /// <summary>The surface point straight above or below p (clamped to the terrain).</summary>
    public static Vector3 ClosestPoint(TerrainData t, in Vector3 p)
    {
        var q = new Vector3(Math.Clamp(p.X, t.position.X, t.position.X + t.size.X), p.Y, Math.Clamp(p.Z, t.position.Z, t.position.Z + t.size.Z));
        float h = t.position.Y + t.SampleHeight(q);
        if (q.X == p.X && q.Z == p.Z && p.Y <= h) return p;
        q.Y = h;
        return q;
    }

    static bool InFootprint(TerrainData t, in Vector3 c, float r) =>
        c.X + r >= t.position.X && c.X - r <= t.position.X + t.size.X && c.Z + r >= t.position.Z && c.Z - r <= t.position.Z + t.size.Z;

    static bool InsideXZ(TerrainData t, in Vector3 p) =>
        p.X >= t.position.X && p.X <= t.position.X + t.size.X && p.Z >= t.position.Z && p.Z <= t.position.Z + t.size.Z;
}
