/*
 * Decides overlap in one of two ways. Tests with a sphere or capsule compare a squared distance,
 * found through ClosestPoints, with the squared radius or sum of radii. The two box tests at the
 * end look for an axis that separates the shapes, return false at the first one found and true
 * when none is left. The methods keep no state, expect both shapes in the same space, and need
 * unit quaternions for rotations.
 */
using System.Numerics;

namespace Ironfield.Engine.Physics;

/// <summary>Yes/no overlap tests between the primitive shapes (touching counts as overlapping).</summary>
internal static class OverlapMath
{
    public static bool SphereSphere(in Vector3 a, float ra, in Vector3 b, float rb)
    {
        // Radii 1 and 2 with centres 3 apart give 9 <= 9, so touching spheres overlap.
        float r = ra + rb;
        return (a - b).LengthSquared() <= r * r;
    }

    public static bool SphereCapsule(in Vector3 c, float r, in Vector3 a, in Vector3 b, float rc)
    {
        float rr = r + rc;
        return (c - ClosestPoints.OnSegment(c, a, b)).LengthSquared() <= rr * rr;
    }

    public static bool SphereBox(in Vector3 c, float r, in Vector3 center, in Quaternion rot, in Vector3 half) =>
        (c - ClosestPoints.OnBox(c, center, rot, half)).LengthSquared() <= r * r;

    public static bool SphereTriangle(in Vector3 c, float r, in Vector3 v0, in Vector3 v1, in Vector3 v2) =>
        (c - ClosestPoints.OnTriangle(c, v0, v1, v2)).LengthSquared() <= r * r;

    public static bool CapsuleCapsule(in Vector3 a, in Vector3 b, float ra, in Vector3 c, in Vector3 d, float rc)
    {
        float r = ra + rc;
        // SegmentSegment's result is used as a squared distance, hence the squared radius; the
        // closest points themselves are not needed.
        return ClosestPoints.SegmentSegment(a, b, c, d, out _, out _, out _, out _) <= r * r;
    }

    /// <summary>
    /// The box's centre settles most pairs before the search for the closest points: a centre within the radius is
    /// inside, and one farther than the radius and the box's own reach together leaves the whole box outside. Only a
    /// box across the capsule's surface (a soldier at a zone's edge) needs the search.
    /// </summary>
    public static bool CapsuleBox(in Vector3 a, in Vector3 b, float r, in Vector3 center, in Quaternion rot, in Vector3 half)
    {
        float centre2 = (center - ClosestPoints.OnSegment(center, a, b)).LengthSquared();
        if (centre2 <= r * r) return true;
        // The half diagonal is the farthest any corner lies from the centre. With r 0.5 and half
        // (1, 2, 2), far is 3.5, so a centre 4 away from the segment gives 16 > 12.25 and skips
        // the search.
        float far = r + half.Length();
        if (centre2 > far * far) return false;
        return ClosestPoints.SegmentBox(a, b, center, rot, half, out _, out _) <= r * r;
    }

    public static bool CapsuleTriangle(in Vector3 a, in Vector3 b, float r, in Vector3 v0, in Vector3 v1, in Vector3 v2) =>
        ClosestPoints.SegmentTriangle(a, b, v0, v1, v2, out _, out _) <= r * r;

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxBox(in Vector3 ca, in Quaternion qa, in Vector3 ha, in Vector3 cb, in Quaternion qb, in Vector3 hb)
    {
        Span<Vector3> A = stackalloc Vector3[3];
        Span<Vector3> B = stackalloc Vector3[3];
        Axes(qa, A);
        Axes(qb, B);
        Span<float> R = stackalloc float[9];
        Span<float> AbsR = stackalloc float[9];
        const float eps = 1e-6f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // Row i, column j holds the dot product of A's axis i and B's axis j, so the later
                // tests can work in A's frame without building each axis.
                R[i * 3 + j] = Vector3.Dot(A[i], B[j]);
                // For nearly parallel edges the cross product is close to zero and both sides of
                // the edge test shrink to rounding noise. The small addition keeps that noise from
                // passing as a separation, at the price of counting a tiny gap as overlap.
                AbsR[i * 3 + j] = MathF.Abs(R[i * 3 + j]) + eps;
            }
        var tw = cb - ca;
        Span<float> t = stackalloc float[] { Vector3.Dot(tw, A[0]), Vector3.Dot(tw, A[1]), Vector3.Dot(tw, A[2]) };
        // A's face axes. For two unrotated boxes with half extents 1, centres 2.5 apart on X
        // exceed the joint reach of about 2, so they are separate.
        for (int i = 0; i < 3; i++)
        {
            float ra = ha[i];
            float rb = hb.X * AbsR[i * 3] + hb.Y * AbsR[i * 3 + 1] + hb.Z * AbsR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ha.X * AbsR[j] + ha.Y * AbsR[3 + j] + ha.Z * AbsR[6 + j];
            float rb = hb[j];
            // The offset t is kept in A's frame; column j of R projects it onto B's axis j.
            float tj = t[0] * R[j] + t[1] * R[3 + j] + t[2] * R[6 + j];
            if (MathF.Abs(tj) > ra + rb) return false;
        }
        // Cross products of one edge from each box, needed for boxes that pass edge to edge with
        // no face axis between them. The product is perpendicular to A's axis i and B's axis j, so
        // only the other two extents of each box add to its reach.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ha[i1] * AbsR[i2 * 3 + j] + ha[i2] * AbsR[i1 * 3 + j];
                float rb = hb[j1] * AbsR[i * 3 + j2] + hb[j2] * AbsR[i * 3 + j1];
                float tt = t[i2] * R[i1 * 3 + j] - t[i1] * R[i2 * 3 + j];
                if (MathF.Abs(tt) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>Separating-axis test of an oriented box and a triangle.</summary>
    public static bool BoxTriangle(in Vector3 center, in Quaternion rot, in Vector3 half, in Vector3 w0, in Vector3 w1, in Vector3 w2)
    {
        // The conjugate undoes a unit rotation. In the box's own frame the box is centred on the
        // origin and aligned with the axes, so each face test needs just one component.
        var inv = Quaternion.Conjugate(rot);
        var v0 = Vector3.Transform(w0 - center, inv);
        var v1 = Vector3.Transform(w1 - center, inv);
        var v2 = Vector3.Transform(w2 - center, inv);
        // Box face normals.
        for (int i = 0; i < 3; i++)
        {
            float mn = MathF.Min(v0[i], MathF.Min(v1[i], v2[i]));
            float mx = MathF.Max(v0[i], MathF.Max(v1[i], v2[i]));
            if (mn > half[i] || mx < -half[i]) return false;
        }
        var e0 = v1 - v0;
        var e1 = v2 - v1;
        var e2 = v0 - v2;
        // Left unnormalised, because triangle and box projections both scale with the axis length
        // and the comparison comes out the same.
        var n = Vector3.Cross(e0, e1);
        if (!AxisOverlaps(n, v0, v1, v2, half)) return false;
        Span<Vector3> edges = stackalloc Vector3[] { e0, e1, e2 };
        for (int i = 0; i < 3; i++)
        {
            var e = edges[i];
            // This and the next two axes are the cross products of the box's X, Y and Z axes with
            // the triangle edge, written out with their zero terms.
            if (!AxisOverlaps(new Vector3(0, -e.Z, e.Y), v0, v1, v2, half)) return false;
            if (!AxisOverlaps(new Vector3(e.Z, 0, -e.X), v0, v1, v2, half)) return false;
            if (!AxisOverlaps(new Vector3(-e.Y, e.X, 0), v0, v1, v2, half)) return false;
        }
        return true;

        static bool AxisOverlaps(in Vector3 axis, in Vector3 v0, in Vector3 v1, in Vector3 v2, in Vector3 half)
        {
            // An edge parallel to a box axis, or a triangle without area, gives a near-zero axis
            // that can separate nothing, so it is passed over as overlapping.
            if (axis.LengthSquared() < 1e-14f) return true;
            float p0 = Vector3.Dot(v0, axis), p1 = Vector3.Dot(v1, axis), p2 = Vector3.Dot(v2, axis);
            float r = half.X * MathF.Abs(axis.X) + half.Y * MathF.Abs(axis.Y) + half.Z * MathF.Abs(axis.Z);
            return !(MathF.Min(p0, MathF.Min(p1, p2)) > r || MathF.Max(p0, MathF.Max(p1, p2)) < -r);
        }
    }

    public static void Axes(in Quaternion q, Span<Vector3> axes)
    {
        // The span must have room for three entries.
        axes[0] = Vector3.Transform(Vector3.UnitX, q);
        axes[1] = Vector3.Transform(Vector3.UnitY, q);
        axes[2] = Vector3.Transform(Vector3.UnitZ, q);
    }

    /// <summary>World-space half extents of the axis-aligned box around an oriented box.</summary>
    public static Vector3 BoxAabbExtents(in Quaternion rot, in Vector3 half)
    {
        // Rows of this matrix are the box's rotated axes, so each world extent sums one column
        // weighted by the half extents. A quarter turn about Z takes half (2, 1, 1) to (1, 2, 1).
        var m = Matrix4x4.CreateFromQuaternion(rot);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }
}
