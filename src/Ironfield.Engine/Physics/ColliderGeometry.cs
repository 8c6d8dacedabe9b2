/*
 * Answers exact shape questions about one collider at a time: rays, sphere and capsule sweeps,
 * overlaps, containment, the closest point and the push that ends an overlap. Each entry point
 * switches on the collider's kind and passes its world-space fields (those starting with w) to the
 * matching maths routine, so those fields must be current before the call. Meshes are walked
 * through their triangle tree with one of the visitor structs at the end, which gathers the result
 * while its return value steers the walk. Terrain goes to the height field queries. A mesh without
 * a tree or a terrain without data counts as not touched.
 */
using System.Numerics;

namespace Ironfield.Engine.Physics;

/// <summary>Narrow-phase tests of one collider's world primitive against rays, sweeps and shapes.</summary>
internal static class ColliderGeometry
{
    /// <summary>
    /// Returns true with the distance and normal of the hit. On a miss in the mesh or terrain case
    /// both are zero, so the return value must be checked before they are read. Only a mesh hit
    /// sets tri; it stays -1 for the other kinds.
    /// </summary>
    public static bool Ray(Collider c, in Vector3 o, in Vector3 d, float maxT, out float t, out Vector3 n, out int tri)
    {
        tri = -1;
        switch (c.kind)
        {
            case PrimitiveKind.Sphere: return RayMath.Sphere(o, d, c.wCenter, c.wRadius, maxT, out t, out n);
            case PrimitiveKind.Capsule: return RayMath.Capsule(o, d, c.wP0, c.wP1, c.wRadius, maxT, out t, out n);
            case PrimitiveKind.Box: return RayMath.Box(o, d, c.wCenter, c.wRot, c.wHalf, maxT, out t, out n);
            case PrimitiveKind.Mesh:
            {
                // Tri has to start at -1, because 0 is a valid triangle index and a walk that hits
                // nothing, or a missing tree, leaves the field as it was.
                var v = new MeshRay { O = o, D = d, Tri = -1 };
                ((MeshCollider)c).bvh?.Ray(o, d, maxT, Vector3.Zero, ref v);
                t = v.T;
                n = v.N;
                // The visitor records the index the tree uses, which is mapped back to the mesh's
                // own numbering for the caller. A recorded triangle proves the tree exists, hence
                // the null-forgiving access.
                tri = v.Tri < 0 ? -1 : ((MeshCollider)c).bvh!.OriginalIndex(v.Tri);
                return v.Tri >= 0;
            }
            case PrimitiveKind.Terrain:
            {
                var data = ((TerrainCollider)c).terrainData;
                // A radius of 0 makes the height field's sphere cast serve as a plain ray.
                if (data is not null && TerrainQueries.Cast(data, o, d, maxT, 0f, out t, out n, out _, out _)) return true;
                t = 0f;
                n = default;
                return false;
            }
        }
        t = 0f;
        n = default;
        return false;
    }

    /// <summary>
    /// Sweeps a sphere of radius r from o along d. Results follow the same pattern as Ray, but a
    /// hit also tells whether the sphere already overlapped at the start.
    /// </summary>
    public static bool SphereSweep(Collider c, in Vector3 o, float r, in Vector3 d, float maxT, out SweepResult hit, out int tri)
    {
        tri = -1;
        switch (c.kind)
        {
            case PrimitiveKind.Sphere: return SweepMath.SphereSphere(o, r, d, maxT, c.wCenter, c.wRadius, out hit);
            case PrimitiveKind.Capsule: return SweepMath.SphereCapsule(o, r, d, maxT, c.wP0, c.wP1, c.wRadius, out hit);
            case PrimitiveKind.Box: return SweepMath.SphereBox(o, r, d, maxT, c.wCenter, c.wRot, c.wHalf, out hit);
            case PrimitiveKind.Mesh:
            {
                // Giving A and B the same point is what makes the visitor choose its sphere test.
                // The tree is walked with the ray of the centre alone, so r goes along as the
                // extent on each axis; without it, triangles the sphere only grazes would be
                // passed over.
                var v = new MeshSweep { A = o, B = o, R = r, D = d, Tri = -1 };
                ((MeshCollider)c).bvh?.Ray(o, d, maxT, new Vector3(r), ref v);
                hit = v.Hit;
                tri = v.Tri < 0 ? -1 : ((MeshCollider)c).bvh!.OriginalIndex(v.Tri);
                return v.Tri >= 0;
            }
            case PrimitiveKind.Terrain:
            {
                hit = default;
                var data = ((TerrainCollider)c).terrainData;
                if (data is null || !TerrainQueries.Cast(data, o, d, maxT, r, out float t, out var n, out var p, out bool initial)) return false;
                // A sphere that starts in contact has no travel distance, so t is left out and the
                // hit is marked as initial.
                if (initial) hit.SetInitial(n, p);
                else hit.Set(t, n, p);
                return true;
            }
        }
        hit = default;
        return false;
    }

    public static bool CapsuleSweep(Collider c, in Vector3 a, in Vector3 b, float r, in Vector3 d, float maxT, out SweepResult hit, out int tri)
    {
        tri = -1;
        switch (c.kind)
        {
            case PrimitiveKind.Sphere: return SweepMath.CapsuleSphere(a, b, r, d, maxT, c.wCenter, c.wRadius, out hit);
            case PrimitiveKind.Capsule: return SweepMath.CapsuleCapsule(a, b, r, d, maxT, c.wP0, c.wP1, c.wRadius, out hit);
            case PrimitiveKind.Box: return SweepMath.CapsuleBox(a, b, r, d, maxT, c.wCenter, c.wRot, c.wHalf, out hit);
            case PrimitiveKind.Mesh:
            {
                // The tree is walked with the ray of the capsule's midpoint, widened by half the
                // axis on each world axis plus the radius. For a = (0,0,0), b = (0,2,0) and r =
                // 0.5 the ray starts at (0,1,0) and the widening is (0.5, 1.5, 0.5), which covers
                // the whole capsule.
                var half = (b - a) * 0.5f;
                var mid = a + half;
                var v = new MeshSweep { A = a, B = b, R = r, D = d, Tri = -1 };
                ((MeshCollider)c).bvh?.Ray(mid, d, maxT, Vector3.Abs(half) + new Vector3(r), ref v);
                hit = v.Hit;
                tri = v.Tri < 0 ? -1 : ((MeshCollider)c).bvh!.OriginalIndex(v.Tri);
                return v.Tri >= 0;
            }
            case PrimitiveKind.Terrain:
                return TerrainCapsule(c, a, b, r, d, maxT, out hit);
        }
        hit = default;
        return false;
    }

    /// <summary>
    /// A capsule against the height field as spheres along its axis, no farther apart than the radius. For an
    /// upright capsule on a slope the lowest sphere always touches first, so this is exact there.
    /// </summary>
    static bool TerrainCapsule(Collider c, in Vector3 a, in Vector3 b, float r, in Vector3 d, float maxT, out SweepResult hit)
    {
        hit = default;
        var data = ((TerrainCollider)c).terrainData;
        if (data is null) return false;
        var axis = b - a;
        float len = axis.Length();
        // A height field has no overhangs: an upright capsule always meets it first with its lowest sphere.
        if (len < 1e-6f || MathF.Abs(axis.Y) > 0.95f * len)
        {
            // The 0.95 above lets in axes within about 18 degrees of vertical. An axis of almost
            // no length comes here too, as its two ends are practically one sphere. Equal heights
            // pick a.
            var low = a.Y <= b.Y ? a : b;
            if (!TerrainQueries.Cast(data, low, d, maxT, r, out float t0, out var n0, out var p0, out bool initial0)) return false;
            if (initial0) hit.SetInitial(n0, p0);
            else hit.Set(t0, n0, p0);
            return true;
        }
        // Counts the gaps, so n + 1 spheres are cast, both ends included. With a length of 1.8 and
        // a radius of 0.5, 3.6 rounds up to 4 gaps, giving 5 spheres 0.45 apart. The floor of 1e-3
        // keeps a zero radius from dividing by zero.
        int n = Math.Max(1, (int)MathF.Ceiling(len / MathF.Max(r, 1e-3f)));
        bool any = false;
        // Shrinks to the nearest hit so far, so later spheres are cast no farther than that.
        float best = maxT;
        for (int i = 0; i <= n; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)n);
            if (!TerrainQueries.Cast(data, p, d, best, r, out float t, out var nn, out var point, out bool initial)) continue;
            if (initial)
            {
                // No hit can come earlier than a start overlap, so the remaining spheres are not
                // cast.
                hit.SetInitial(nn, point);
                return true;
            }
            // The first hit is taken even when it lies exactly at maxT, which the comparison with
            // best alone would refuse.
            if (!any || t < best)
            {
                best = t;
                hit.Set(t, nn, point);
                any = true;
            }
        }
        return any;
    }

    public static bool OverlapSphere(Collider c, in Vector3 center, float r)
    {
        switch (c.kind)
        {
            case PrimitiveKind.Sphere: return OverlapMath.SphereSphere(center, r, c.wCenter, c.wRadius);
            case PrimitiveKind.Capsule: return OverlapMath.SphereCapsule(center, r, c.wP0, c.wP1, c.wRadius);
            case PrimitiveKind.Box: return OverlapMath.SphereBox(center, r, c.wCenter, c.wRot, c.wHalf);
            case PrimitiveKind.Mesh:
            {
                // Only Kind, A and R matter to the sphere test; the box round the sphere merely
                // selects which triangles the visitor is shown.
                var v = new MeshOverlap { Kind = PrimitiveKind.Sphere, A = center, B = center, R = r };
                var rr = new Vector3(r);
                ((MeshCollider)c).bvh?.Overlap(center - rr, center + rr, ref v);
                return v.Found;
            }
            case PrimitiveKind.Terrain:
            {
                var data = ((TerrainCollider)c).terrainData;
                return data is not null && TerrainQueries.OverlapSphere(data, center, r);
            }
        }
        return false;
    }

    public static bool OverlapCapsule(Collider c, in Vector3 a, in Vector3 b, float r)
    {
        switch (c.kind)
        {
            // Overlap is symmetric, so the collider takes the sphere's place and the query the
            // capsule's, and one routine serves both directions. OverlapBox swaps roles in the
            // same way.
            case PrimitiveKind.Sphere: return OverlapMath.SphereCapsule(c.wCenter, c.wRadius, a, b, r);
            case PrimitiveKind.Capsule: return OverlapMath.CapsuleCapsule(a, b, r, c.wP0, c.wP1, c.wRadius);
            case PrimitiveKind.Box: return OverlapMath.CapsuleBox(a, b, r, c.wCenter, c.wRot, c.wHalf);
            case PrimitiveKind.Mesh:
            {
                var v = new MeshOverlap { Kind = PrimitiveKind.Capsule, A = a, B = b, R = r };
                var rr = new Vector3(r);
                ((MeshCollider)c).bvh?.Overlap(Vector3.Min(a, b) - rr, Vector3.Max(a, b) + rr, ref v);
                return v.Found;
            }
            case PrimitiveKind.Terrain:
            {
                var data = ((TerrainCollider)c).terrainData;
                return data is not null && TerrainQueries.OverlapCapsule(data, a, b, r);
            }
        }
        return false;
    }

    public static bool OverlapBox(Collider c, in Vector3 center, in Quaternion rot, in Vector3 half)
    {
        switch (c.kind)
        {
            case PrimitiveKind.Sphere: return OverlapMath.SphereBox(c.wCenter, c.wRadius, center, rot, half);
            case PrimitiveKind.Capsule: return OverlapMath.CapsuleBox(c.wP0, c.wP1, c.wRadius, center, rot, half);
            case PrimitiveKind.Box: return OverlapMath.BoxBox(center, rot, half, c.wCenter, c.wRot, c.wHalf);
            case PrimitiveKind.Mesh:
            {
                var v = new MeshOverlap { Kind = PrimitiveKind.Box, A = center, Q = rot, H = half };
                // The tree is searched with an axis-aligned box, so a turned query box is first
                // replaced by the extents of the upright box around it. The visitor then tests the
                // triangles against the real, turned box.
                var ext = OverlapMath.BoxAabbExtents(rot, half);
                ((MeshCollider)c).bvh?.Overlap(center - ext, center + ext, ref v);
                return v.Found;
            }
            case PrimitiveKind.Terrain:
            {
                var data = ((TerrainCollider)c).terrainData;
                return data is not null && TerrainQueries.OverlapBox(data, center, rot, half);
            }
        }
        return false;
    }

    /// <summary>Whether two colliders' shapes overlap (mesh against mesh or terrain never does).</summary>
    /// <summary>
    /// Whether the box lies wholly inside the collider's shape (a sphere, capsule or box; never for meshes and terrain):
    /// the shapes are convex, so it is enough that every corner does.
    /// </summary>
    public static bool Contains(Collider c, in Vector3 min, in Vector3 max)
    {
        if (c.kind is not (PrimitiveKind.Sphere or PrimitiveKind.Capsule or PrimitiveKind.Box)) return false;
        // For a unit quaternion the conjugate is the inverse. It takes a corner into the box's own
        // axes, where the test is a plain comparison with the half sizes; the sphere and capsule
        // cases do not use it.
        var inverse = Quaternion.Conjugate(c.wRot);
        for (int corner = 0; corner < 8; corner++)
        {
            // The three low bits of the counter choose min or max for X, Y and Z. Corner 5 (binary
            // 101) is max.X, min.Y, max.Z.
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            bool inside = c.kind switch
            {
                PrimitiveKind.Sphere => Vector3.DistanceSquared(p, c.wCenter) <= c.wRadius * c.wRadius,
                PrimitiveKind.Capsule => Vector3.DistanceSquared(p, ClosestPoints.OnSegment(p, c.wP0, c.wP1)) <= c.wRadius * c.wRadius,
                _ => Vector3.Abs(Vector3.Transform(p - c.wCenter, inverse)) is var local
                    && local.X <= c.wHalf.X && local.Y <= c.wHalf.Y && local.Z <= c.wHalf.Z,
            };
            // One corner outside settles the answer. A corner exactly on the surface counts as
            // inside.
            if (!inside) return false;
        }
        return true;
    }

    /// <summary>
    /// Uses b as the query shape against a, so b has to be a sphere, capsule or box. A mesh or
    /// terrain given as b is swapped into a's place, and a pair made only of those kinds is
    /// reported as not overlapping.
    /// </summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        if (b.kind is PrimitiveKind.Mesh or PrimitiveKind.Terrain)
        {
            if (a.kind is PrimitiveKind.Mesh or PrimitiveKind.Terrain) return false;
            (a, b) = (b, a);
        }
        return b.kind switch
        {
            PrimitiveKind.Sphere => OverlapSphere(a, b.wCenter, b.wRadius),
            PrimitiveKind.Capsule => OverlapCapsule(a, b.wP0, b.wP1, b.wRadius),
            PrimitiveKind.Box => OverlapBox(a, b.wCenter, b.wRot, b.wHalf),
            _ => false,
        };
    }

    /// <summary>
    /// A point inside a sphere or capsule is its own closest point. The same p comes back when a
    /// mesh has no tree or a terrain no data, so getting p back does not prove that the point is
    /// inside.
    /// </summary>
    public static Vector3 ClosestPoint(Collider c, in Vector3 p)
    {
        switch (c.kind)
        {
            case PrimitiveKind.Sphere:
            {
                var v = p - c.wCenter;
                float l = v.Length();
                // Scales the offset down to the radius: with radius 2 and p 5 away the factor is
                // 0.4. The division is reached only when l exceeds the radius, so a point at the
                // centre does not divide by zero.
                return l <= c.wRadius ? p : c.wCenter + v * (c.wRadius / l);
            }
            case PrimitiveKind.Capsule:
            {
                var q = ClosestPoints.OnSegment(p, c.wP0, c.wP1);
                var v = p - q;
                float l = v.Length();
                return l <= c.wRadius ? p : q + v * (c.wRadius / l);
            }
            case PrimitiveKind.Box: return ClosestPoints.OnBox(p, c.wCenter, c.wRot, c.wHalf);
            case PrimitiveKind.Mesh:
            {
                var bvh = ((MeshCollider)c).bvh;
                return bvh is null ? p : bvh.ClosestPoint(p, out _);
            }
            case PrimitiveKind.Terrain:
            {
                var data = ((TerrainCollider)c).terrainData;
                return data is null ? p : TerrainQueries.ClosestPoint(data, p);
            }
        }
        return p;
    }

    /// <summary>
    /// How far and which way a capsule (a below b for upright ones) must move to stop overlapping the collider;
    /// false when it does not overlap. The terrain pushes straight up.
    /// </summary>
    public static bool CapsulePenetration(Collider c, in Vector3 a, in Vector3 b, float r, out Vector3 push)
    {
        // Each path that returns false leaves push at zero.
        push = Vector3.Zero;
        switch (c.kind)
        {
            case PrimitiveKind.Sphere:
            {
                // Rounded shapes reduce to two points: the nearest points of the two cores, held
                // apart by the sum of the radii.
                var q = ClosestPoints.OnSegment(c.wCenter, a, b);
                return Separate(q, c.wCenter, r + c.wRadius, out push);
            }
            case PrimitiveKind.Capsule:
            {
                ClosestPoints.SegmentSegment(a, b, c.wP0, c.wP1, out _, out _, out var mine, out var theirs);
                return Separate(mine, theirs, r + c.wRadius, out push);
            }
            case PrimitiveKind.Box:
            {
                ClosestPoints.SegmentBox(a, b, c.wCenter, c.wRot, c.wHalf, out var onSeg, out var onBox);
                // The limit is a squared distance, so it means 1e-5 units. Closer than that, the
                // axis touches or enters the box and the two points no longer give a usable
                // direction, so the way out is taken from the box's faces instead.
                if ((onSeg - onBox).LengthSquared() > 1e-10f) return Separate(onSeg, onBox, r, out push);
                push = OutOfBox(onSeg, c.wCenter, c.wRot, c.wHalf, r);
                return true;
            }
            case PrimitiveKind.Mesh:
            {
                // The visitor keeps the single longest push rather than a sum, so after moving by
                // it the capsule may still overlap another triangle.
                var v = new MeshPenetration { A = a, B = b, R = r };
                var rr = new Vector3(r);
                ((MeshCollider)c).bvh?.Overlap(Vector3.Min(a, b) - rr, Vector3.Max(a, b) + rr, ref v);
                push = v.Push;
                return v.Found;
            }
            case PrimitiveKind.Terrain:
            {
                var data = ((TerrainCollider)c).terrainData;
                if (data is null) return false;
                var low = a.Y <= b.Y ? a : b;
                // Beyond the terrain's rectangle there is no ground to stand on, so nothing is
                // pushed.
                if (low.X < data.position.X || low.Z < data.position.Z || low.X > data.position.X + data.size.X || low.Z > data.position.Z + data.size.Z) return false;
                var n = data.SampleNormal(low);
                // On a slope, a sphere resting on the surface has its centre r / n.Y straight
                // above the ground below it: with r = 0.5 and n.Y = 0.5 (60 degrees) that is 1.0.
                // The floor of 0.2 caps this at five radii, so a near-vertical normal cannot throw
                // the capsule far up.
                float need = data.position.Y + data.SampleHeight(low) + r / MathF.Max(n.Y, 0.2f);
                if (low.Y >= need) return false;
                push = new Vector3(0f, need - low.Y, 0f);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Pushes mine away from theirs until they are reach apart: points 0.5 apart with a reach of
    /// 0.8 give a push of 0.3. Shapes that just touch, at exactly reach, do not count as
    /// overlapping.
    /// </summary>
    static bool Separate(in Vector3 mine, in Vector3 theirs, float reach, out Vector3 push)
    {
        push = Vector3.Zero;
        var d = mine - theirs;
        float l2 = d.LengthSquared();
        if (l2 >= reach * reach) return false;
        float l = MathF.Sqrt(l2);
        // Points that coincide give no direction, so the push goes straight up.
        var n = l > 1e-6f ? d / l : Vector3.UnitY;
        push = n * (reach - l);
        return true;
    }

    /// <summary>A point inside a box leaves through the nearest face, then by the radius.</summary>
    static Vector3 OutOfBox(in Vector3 p, in Vector3 center, in Quaternion rot, in Vector3 half, float r)
    {
        // Measured in the box's own axes, where the distance to each pair of faces is the half
        // size less the absolute coordinate. With half sizes (1, 2, 1) and a local point (0.8,
        // 0.5, 0) the depths are 0.2, 1.5 and 1, so X wins, and a radius of 0.3 makes the push 0.5
        // along +X.
        var l = Vector3.Transform(p - center, Quaternion.Conjugate(rot));
        int axis = 0;
        float best = float.MaxValue, sign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float depth = half[i] - MathF.Abs(l[i]);
            // The strict comparison leaves a tie with the earlier axis.
            if (depth < best)
            {
                best = depth;
                axis = i;
                sign = l[i] >= 0f ? 1f : -1f;
            }
        }
        var local = Vector3.Zero;
        local[axis] = sign * (best + r);
        // Only turned, not shifted by the centre, since the result is a movement and not a
        // position.
        return Vector3.Transform(local, rot);
    }

    /// <summary>
    /// Finds the longest push any visited triangle asks of the capsule from A to B. Push starts at
    /// zero, so the first real overlap replaces it.
    /// </summary>
    struct MeshPenetration : TriangleBvh.ITriangleVisitor
    {
        public Vector3 A, B, Push;
        public float R;
        public bool Found;

        public float Visit(int triangle, in Vector3 a, in Vector3 b, in Vector3 c, float limit)
        {
            float d2 = ClosestPoints.SegmentTriangle(A, B, a, b, c, out var onSeg, out var onTri);
            if (d2 >= R * R) return limit;
            var d = onSeg - onTri;
            float l = MathF.Sqrt(d2);
            Vector3 n;
            if (l > 1e-6f) n = d / l;
            else
            {
                // The axis meets the triangle itself, so the direction comes from the face. The
                // normal is turned to point upwards whatever the winding, so a capsule sunk into a
                // floor comes out on top.
                n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                if (n.Y < 0f) n = -n;
            }
            var push = n * (R - l);
            if (push.LengthSquared() > Push.LengthSquared()) Push = push;
            Found = true;
            // The limit goes back unchanged even after an overlap, because a later triangle may
            // need a longer push.
            return limit;
        }
    }

    /// <summary>
    /// Keeps the nearest triangle hit by the ray. Each hit returns its own distance as the new
    /// limit, so a later triangle replaces it only by passing the test within that shorter reach.
    /// </summary>
    struct MeshRay : TriangleBvh.ITriangleVisitor
    {
        public Vector3 O, D, N;
        public float T;
        public int Tri;

        public float Visit(int triangle, in Vector3 a, in Vector3 b, in Vector3 c, float limit)
        {
            if (!RayMath.Triangle(O, D, a, b, c, limit, out float t, out var n)) return limit;
            T = t;
            N = n;
            Tri = triangle;
            return t;
        }
    }

    /// <summary>A sphere (A = B) or capsule swept against the triangles; a start overlap ends the walk at distance 0.</summary>
    struct MeshSweep : TriangleBvh.ITriangleVisitor
    {
        public Vector3 A, B, D;
        public float R;
        public SweepResult Hit;
        public int Tri;

        public float Visit(int triangle, in Vector3 a, in Vector3 b, in Vector3 c, float limit)
        {
            // Once a start overlap is recorded, any triangle still handed over is turned away, so
            // it cannot overwrite that hit. Tri is checked first because Hit means nothing before
            // a triangle has been recorded.
            if (Tri >= 0 && Hit.Initial) return -1f;
            SweepResult h;
            // Exact equality is enough here: SphereSweep stores the same point twice. A capsule
            // whose ends coincide takes the sphere test too.
            bool ok = A == B
                ? SweepMath.SphereTriangle(A, R, D, limit, a, b, c, out h)
                : SweepMath.CapsuleTriangle(A, B, R, D, limit, a, b, c, out h);
            if (!ok || h.T > limit) return limit;
            Hit = h;
            Tri = triangle;
            // A negative limit leaves no distance to search, which ends the walk; an ordinary hit
            // only shortens it.
            return h.Initial ? -1f : h.T;
        }
    }

    /// <summary>
    /// Answers whether any triangle touches the query shape. Kind decides which fields count: A and
    /// R for a sphere, A, B and R for a capsule, and A as centre with Q and H for a box.
    /// </summary>
    struct MeshOverlap : TriangleBvh.ITriangleVisitor
    {
        public PrimitiveKind Kind;
        public Vector3 A, B, H;
        public Quaternion Q;
        public float R;
        public bool Found;

        public float Visit(int triangle, in Vector3 a, in Vector3 b, in Vector3 c, float limit)
        {
            Found = Kind switch
            {
                PrimitiveKind.Sphere => OverlapMath.SphereTriangle(A, R, a, b, c),
                PrimitiveKind.Capsule => OverlapMath.CapsuleTriangle(A, B, R, a, b, c),
                _ => OverlapMath.BoxTriangle(A, Q, H, a, b, c),
            };
            // Found is set anew by each triangle, so the answer depends on the walk stopping at
            // the first overlap, which the negative value asks for.
            return Found ? -1f : 0f;
        }
    }
}
