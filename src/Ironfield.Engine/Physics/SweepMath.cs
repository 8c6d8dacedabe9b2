/*
 * Finds when and where a sphere or capsule moving in a straight line first touches an obstacle,
 * with one public method for each pair of shapes. Each measures the distance at the start and, on
 * overlap, answers at once with T = 0 and a separating normal. Otherwise the moving radius is
 * added to the obstacle, so that a sphere's centre can be cast as a ray through RayMath; for a
 * capsule's body, obstacle points are cast backwards along -d instead. Where several features
 * compete, the nearest distance so far limits the next test. A result means something only when
 * the method returns true.
 */
using System.Numerics;

namespace Ironfield.Engine.Physics;

/// <summary>The first contact of a moving sphere or capsule: distance along the unit direction, obstacle normal, contact point.</summary>
internal struct SweepResult
{
    public float T;
    /// <summary>Surface normal of the obstacle, pointing towards the moving shape.</summary>
    public Vector3 Normal;
    public Vector3 Point;
    /// <summary>The shapes already overlapped at the start (T is 0).</summary>
    public bool Initial;

    public void Set(float t, in Vector3 normal, in Vector3 point)
    {
        T = t;
        Normal = normal;
        Point = point;
        Initial = false;
    }

    public void SetInitial(in Vector3 normal, in Vector3 point)
    {
        T = 0f;
        Normal = normal;
        Point = point;
        Initial = true;
    }
}

/// <summary>
/// Exact sweeps of spheres and capsules against spheres, capsules, boxes and triangles. A capsule's first contact is
/// always at one of its end spheres, at a vertex of the obstacle against its body, or edge against axis; each case
/// reduces to a ray test.
/// </summary>
internal static class SweepMath
{
    /// <summary>
    /// Serves two scales: it is compared with the squared length of a cross product of two
    /// segments, and with the speed of approach along a normal, where it also keeps the divisions
    /// by -dn away from zero.
    /// </summary>
    const float ParallelEps = 1e-10f;

    /// <summary>
    /// Unit vector from the obstacle's point to the moving shape's. Points within 1e-6 of each
    /// other give no usable direction, so the normal then faces straight back against the motion.
    /// </summary>
    static Vector3 SeparationNormal(in Vector3 from, in Vector3 to, in Vector3 dir)
    {
        var v = to - from;
        float l2 = v.LengthSquared();
        return l2 > 1e-12f ? v / MathF.Sqrt(l2) : -dir;
    }

    // ---- sphere ---------------------------------------------------------------------------------

    public static bool SphereSphere(in Vector3 o, float r, in Vector3 d, float maxT, in Vector3 c, float rc, out SweepResult hit)
    {
        hit = default;
        // Two spheres touch when their centres are r + rc apart, so the sweep becomes a ray
        // against one sphere of that radius. With radii 1 and 2 and centres 10 apart along d,
        // contact comes at t = 7.
        float rr = r + rc;
        if ((o - c).LengthSquared() <= rr * rr)
        {
            var n = SeparationNormal(c, o, d);
            hit.SetInitial(n, c + n * rc);
            return true;
        }
        if (!RayMath.Sphere(o, d, c, rr, maxT, out float t, out var nn)) return false;
        hit.Set(t, nn, c + nn * rc);
        return true;
    }

    public static bool SphereCapsule(in Vector3 o, float r, in Vector3 d, float maxT, in Vector3 a, in Vector3 b, float rc, out SweepResult hit)
    {
        hit = default;
        float rr = r + rc;
        var q = ClosestPoints.OnSegment(o, a, b);
        if ((o - q).LengthSquared() <= rr * rr)
        {
            var n = SeparationNormal(q, o, d);
            hit.SetInitial(n, q + n * rc);
            return true;
        }
        if (!RayMath.Capsule(o, d, a, b, rr, maxT, out float t, out var nn)) return false;
        // The ray does not tell where along the capsule it struck, so the contact is found from
        // the moving side: its centre at t, then r back along the normal.
        hit.Set(t, nn, o + d * t - nn * r);
        return true;
    }

    /// <summary>The start overlap and the sweep both in the box's own frame, turned into it once: bullets meet hit boxes all the time.</summary>
    public static bool SphereBox(in Vector3 o, float r, in Vector3 d, float maxT, in Vector3 center, in Quaternion rot, in Vector3 half, out SweepResult hit)
    {
        hit = default;
        var inv = Quaternion.Conjugate(rot);
        var lo = Vector3.Transform(o - center, inv);
        // Clamping gives the box point nearest to the centre. A centre inside the box clamps to
        // itself, so the distance is 0, the overlap test passes for any radius, the contact is the
        // centre itself and the normal falls back to -d.
        var onBox = Vector3.Clamp(lo, -half, half);
        if ((lo - onBox).LengthSquared() <= r * r)
        {
            var cp = center + Vector3.Transform(onBox, rot);
            hit.SetInitial(SeparationNormal(cp, o, d), cp);
            return true;
        }
        // Turning the ray into the box's frame keeps lengths, so t holds in world space too and
        // can be used with the world o and d below.
        if (!RayMath.RoundedBoxLocal(lo, Vector3.Transform(d, inv), rot, half, r, maxT, out float t, out var n)) return false;
        hit.Set(t, n, o + d * t - n * r);
        return true;
    }

    public static bool SphereTriangle(in Vector3 o, float r, in Vector3 d, float maxT, in Vector3 v0, in Vector3 v1, in Vector3 v2, out SweepResult hit)
    {
        hit = default;
        var cp = ClosestPoints.OnTriangle(o, v0, v1, v2);
        if ((o - cp).LengthSquared() <= r * r)
        {
            var sep = o - cp;
            Vector3 n;
            if (sep.LengthSquared() > 1e-12f) n = Vector3.Normalize(sep);
            else
            {
                // The centre lies on the triangle itself, so there is no separation to take a
                // direction from; the face normal stands in, turned to oppose the motion.
                n = Vector3.Normalize(Vector3.Cross(v1 - v0, v2 - v0));
                if (Vector3.Dot(n, d) > 0f) n = -n;
            }
            hit.SetInitial(n, cp);
            return true;
        }
        // Only reached with a clear start, which the moving test relies on, as it never reports an
        // initial overlap.
        return MovingSphereTriangle(o, r, d, maxT, v0, v1, v2, out hit);
    }

    /// <summary>Sphere (known to start clear) against a triangle: face first, else the edge capsules.</summary>
    static bool MovingSphereTriangle(in Vector3 o, float r, in Vector3 d, float maxT, in Vector3 v0, in Vector3 v1, in Vector3 v2, out SweepResult hit)
    {
        hit = default;
        var normal = Vector3.Cross(v1 - v0, v2 - v0);
        float nl = normal.Length();
        // The length is twice the triangle's area; a triangle this thin has no dependable normal
        // and counts as a miss, its edges included.
        if (nl < 1e-12f) return false;
        normal /= nl;
        float s0 = Vector3.Dot(o - v0, normal);
        if (s0 < 0f)
        {
            normal = -normal;
            s0 = -s0;
        }
        float dn = Vector3.Dot(d, normal);
        if (dn < -ParallelEps)
        {
            // The centre's distance to the plane shrinks from s0 to r at the rate -dn: s0 = 5, r =
            // 1 and dn = -0.5 give t = 8.
            float t = (s0 - r) / -dn;
            // Until the sphere reaches the plane it cannot touch the edges either, since they lie
            // in it, so the whole test can end here.
            if (t > maxT) return false;
            // A negative t means the sphere already cuts the plane. Having started clear, it must
            // be beside the triangle, which leaves the contact to the edges.
            if (t < 0f) t = 0f;
            var p = o + d * t - normal * r;
            if (InsideTriangle(p, v0, v1, v2, normal))
            {
                hit.Set(t, normal, p);
                return true;
            }
        }
        bool any = false;
        float best = maxT;
        // Each edge grown by r is a capsule for the centre's ray, and its round ends cover the
        // vertices. Since best shrinks with every hit, the order of the edges does not affect
        // which distance wins.
        EdgeCapsule(o, r, d, v0, v1, ref best, ref any, ref hit);
        EdgeCapsule(o, r, d, v1, v2, ref best, ref any, ref hit);
        EdgeCapsule(o, r, d, v2, v0, ref best, ref any, ref hit);
        return any;

        static void EdgeCapsule(in Vector3 o, float r, in Vector3 d, in Vector3 a, in Vector3 b, ref float best, ref bool any, ref SweepResult hit)
        {
            if (!RayMath.Capsule(o, d, a, b, r, best, out float t, out var n)) return;
            best = t;
            any = true;
            hit.Set(t, n, o + d * t - n * r);
        }
    }

    static bool InsideTriangle(in Vector3 p, in Vector3 a, in Vector3 b, in Vector3 c, in Vector3 n)
    {
        // Slightly below zero, so that rounding does not drop a point lying right on an edge.
        const float eps = -1e-6f;
        return Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= eps
            && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= eps
            && Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= eps;
    }

    // ---- capsule --------------------------------------------------------------------------------

    public static bool CapsuleSphere(in Vector3 a, in Vector3 b, float r, in Vector3 d, float maxT, in Vector3 c, float rc, out SweepResult hit)
    {
        hit = default;
        float rr = r + rc;
        var q = ClosestPoints.OnSegment(c, a, b);
        if ((c - q).LengthSquared() <= rr * rr)
        {
            var n = SeparationNormal(c, q, d);
            hit.SetInitial(n, c + n * rc);
            return true;
        }
        // Seen from the capsule, the sphere moves along -d, so its centre is the ray and a-b,
        // grown to rr, the target. The normal m points from the capsule to the sphere and is
        // negated to become the obstacle's.
        if (!RayMath.Capsule(c, -d, a, b, rr, maxT, out float t, out var m)) return false;
        hit.Set(t, -m, c - m * rc);
        return true;
    }

    public static bool CapsuleCapsule(in Vector3 a, in Vector3 b, float r, in Vector3 d, float maxT, in Vector3 c, in Vector3 e, float rc, out SweepResult hit)
    {
        hit = default;
        float rr = r + rc;
        float dist2 = ClosestPoints.SegmentSegment(a, b, c, e, out _, out _, out var onMoving, out var onStill);
        if (dist2 <= rr * rr)
        {
            var n = SeparationNormal(onStill, onMoving, d);
            hit.SetInitial(n, onStill + n * rc);
            return true;
        }
        bool any = false;
        // Carried through all five tests as their limit, so a later feature replaces the hit only
        // if it is met no later than the ones before.
        float best = maxT;
        // Ends of the moving capsule against the still one.
        if (RayMath.Capsule(a, d, c, e, rr, best, out float t, out var n1)) { best = t; any = true; hit.Set(t, n1, a + d * t - n1 * r); }
        if (RayMath.Capsule(b, d, c, e, rr, best, out t, out n1)) { best = t; any = true; hit.Set(t, n1, b + d * t - n1 * r); }
        // Ends of the still capsule against the moving one.
        if (RayMath.Capsule(c, -d, a, b, rr, best, out t, out var m)) { best = t; any = true; hit.Set(t, -m, c - m * rc); }
        if (RayMath.Capsule(e, -d, a, b, rr, best, out t, out m)) { best = t; any = true; hit.Set(t, -m, e - m * rc); }
        // Covers capsules that cross each other midway, where no end takes part. The edge point
        // lies on the still axis, so rc along the normal brings it to the surface.
        if (AxisAgainstEdge(a, b, d, best, c, e, rr, out t, out var ne, out var onEdge))
        {
            any = true;
            hit.Set(t, ne, onEdge + ne * rc);
        }
        return any;
    }

    public static bool CapsuleBox(in Vector3 a, in Vector3 b, float r, in Vector3 d, float maxT, in Vector3 center, in Quaternion rot, in Vector3 half, out SweepResult hit)
    {
        hit = default;
        float dist2 = ClosestPoints.SegmentBox(a, b, center, rot, half, out var onSeg, out var onBox);
        if (dist2 <= r * r)
        {
            hit.SetInitial(SeparationNormal(onBox, onSeg, d), onBox);
            return true;
        }
        bool any = false;
        float best = maxT;
        // The two end spheres come first, each as a ray against the box rounded by r. They miss a
        // corner or edge that meets the capsule between its ends, which the two loops below look
        // for.
        if (RayMath.RoundedBox(a, d, center, rot, half, r, best, out float t, out var n)) { best = t; any = true; hit.Set(t, n, a + d * t - n * r); }
        if (RayMath.RoundedBox(b, d, center, rot, half, r, best, out t, out n)) { best = t; any = true; hit.Set(t, n, b + d * t - n * r); }
        Span<Vector3> corners = stackalloc Vector3[8];
        BoxCorners(center, rot, half, corners);
        for (int i = 0; i < 8; i++)
            if (RayMath.Capsule(corners[i], -d, a, b, r, best, out t, out var m)) { best = t; any = true; hit.Set(t, -m, corners[i]); }
        // Twelve edges, each a pair of corner indices in BoxEdges.
        for (int i = 0; i < 12; i++)
        {
            ref readonly var e0 = ref corners[BoxEdges[i * 2]];
            ref readonly var e1 = ref corners[BoxEdges[i * 2 + 1]];
            if (AxisAgainstEdge(a, b, d, best, e0, e1, r, out t, out var ne, out var onEdge))
            {
                best = t;
                any = true;
                hit.Set(t, ne, onEdge);
            }
        }
        return any;
    }

    public static bool CapsuleTriangle(in Vector3 a, in Vector3 b, float r, in Vector3 d, float maxT, in Vector3 v0, in Vector3 v1, in Vector3 v2, out SweepResult hit)
    {
        hit = default;
        float dist2 = ClosestPoints.SegmentTriangle(a, b, v0, v1, v2, out var onSeg, out var onTri);
        if (dist2 <= r * r)
        {
            var sep = onSeg - onTri;
            Vector3 n;
            if (sep.LengthSquared() > 1e-12f) n = Vector3.Normalize(sep);
            else
            {
                // The capsule's axis passes through or touches the triangle, so the two closest
                // points coincide and the face normal, turned against the motion, is used.
                n = Vector3.Normalize(Vector3.Cross(v1 - v0, v2 - v0));
                if (Vector3.Dot(n, d) > 0f) n = -n;
            }
            hit.SetInitial(n, onTri);
            return true;
        }
        bool any = false;
        float best = maxT;
        // The result goes into h first, because the callee clears its out argument even on a miss
        // and would wipe out an earlier hit.
        if (MovingSphereTriangle(a, r, d, best, v0, v1, v2, out var h) && h.T <= best) { best = h.T; any = true; hit = h; }
        if (MovingSphereTriangle(b, r, d, best, v0, v1, v2, out h) && h.T <= best) { best = h.T; any = true; hit = h; }
        // A vertex has no radius of its own, so it is cast back against the capsule and is itself
        // the contact point.
        Vertex(v0, a, b, r, d, ref best, ref any, ref hit);
        Vertex(v1, a, b, r, d, ref best, ref any, ref hit);
        Vertex(v2, a, b, r, d, ref best, ref any, ref hit);
        Edge(a, b, d, v0, v1, r, ref best, ref any, ref hit);
        Edge(a, b, d, v1, v2, r, ref best, ref any, ref hit);
        Edge(a, b, d, v2, v0, r, ref best, ref any, ref hit);
        return any;

        static void Vertex(in Vector3 v, in Vector3 a, in Vector3 b, float r, in Vector3 d, ref float best, ref bool any, ref SweepResult hit)
        {
            if (!RayMath.Capsule(v, -d, a, b, r, best, out float t, out var m)) return;
            best = t;
            any = true;
            hit.Set(t, -m, v);
        }

        static void Edge(in Vector3 a, in Vector3 b, in Vector3 d, in Vector3 e0, in Vector3 e1, float r, ref float best, ref bool any, ref SweepResult hit)
        {
            if (!AxisAgainstEdge(a, b, d, best, e0, e1, r, out float t, out var n, out var onEdge)) return;
            best = t;
            any = true;
            hit.Set(t, n, onEdge);
        }
    }

    /// <summary>
    /// The moving segment a-b (swept along d) reaching distance <paramref name="reach"/> of the still segment c-e with
    /// both closest points strictly inside their segments; the end cases are covered by the ray tests.
    /// </summary>
    static bool AxisAgainstEdge(in Vector3 a, in Vector3 b, in Vector3 d, float maxT, in Vector3 c, in Vector3 e, float reach,
        out float t, out Vector3 normal, out Vector3 onEdge)
    {
        t = 0f;
        normal = default;
        onEdge = default;
        var cross = Vector3.Cross(b - a, e - c);
        float cl2 = cross.LengthSquared();
        // Parallel or zero-length segments have no single common perpendicular. Their first
        // contact also involves an end, which the callers' ray tests find.
        if (cl2 < ParallelEps) return false;
        var nn = cross / MathF.Sqrt(cl2);
        // Distance between the two infinite lines along their common perpendicular, which is then
        // turned to point from the still segment to the moving one.
        float s0 = Vector3.Dot(a - c, nn);
        if (s0 < 0f)
        {
            nn = -nn;
            s0 = -s0;
        }
        float dn = Vector3.Dot(d, nn);
        if (dn >= -ParallelEps) return false;
        float tt = (s0 - reach) / -dn;
        // Below zero the lines are already nearer than reach, though the segments are not, so any
        // contact must come at an end. With s0 = 3, reach = 1 and dn = -1, tt is 2.
        if (tt < 0f || tt > maxT) return false;
        var off = d * tt;
        // So far only the infinite lines are known to come within reach. Moving a-b to the time of
        // contact and asking for the closest points shows whether the segments themselves meet
        // there.
        ClosestPoints.SegmentSegment(a + off, b + off, c, e, out float s, out float u, out _, out var onStill);
        const float inner = 1e-5f;
        // The parameters run from 0 to 1 along each segment; a value at either limit is an end
        // contact and is left to the ray tests.
        if (s <= inner || s >= 1f - inner || u <= inner || u >= 1f - inner) return false;
        t = tt;
        normal = nn;
        onEdge = onStill;
        return true;
    }

    // ---- boxes ----------------------------------------------------------------------------------

    /// <summary>Corner i has bit 0 = +x, bit 1 = +y, bit 2 = +z.</summary>
    public static void BoxCorners(in Vector3 center, in Quaternion rot, in Vector3 half, Span<Vector3> corners)
    {
        // The rotated half axes are shared by all eight corners, which differ only in signs:
        // corner 5, binary 101, is +x, -y, +z.
        var ax = Vector3.Transform(new Vector3(half.X, 0, 0), rot);
        var ay = Vector3.Transform(new Vector3(0, half.Y, 0), rot);
        var az = Vector3.Transform(new Vector3(0, 0, half.Z), rot);
        for (int i = 0; i < 8; i++)
            corners[i] = center + ((i & 1) != 0 ? ax : -ax) + ((i & 2) != 0 ? ay : -ay) + ((i & 4) != 0 ? az : -az);
    }

    /// <summary>
    /// Pairs of corner numbers that differ in one bit, the bit of the axis the edge runs along: 4
    /// and 6 differ in bit 1, so they span an edge along y. The pairs depend on the corner order of
    /// BoxCorners and must change with it.
    /// </summary>
    static ReadOnlySpan<byte> BoxEdges => new byte[]
    {
        0, 1, 2, 3, 4, 5, 6, 7, // along x
        0, 2, 1, 3, 4, 6, 5, 7, // along y
        0, 4, 1, 5, 2, 6, 3, 7, // along z
    };
}
