/*
 * Answers nearest-point and distance queries between points, segments, triangles and oriented
 * boxes, keeping no state between calls. The segment-triangle query is built from the others: a
 * crossing test first, then the triangle query for each segment end and the segment-segment query
 * for each triangle edge. The segment-box query instead searches numerically along the segment in
 * the box's own frame. Distances come back squared, so a caller needing a length takes the root
 * itself.
 */
using System.Numerics;

namespace Ironfield.Engine.Physics;

/// <summary>Closest-point helpers between points, segments, triangles and oriented boxes.</summary>
internal static class ClosestPoints
{
    /// <summary>
    /// Projects p onto the line through a and b, then clamps the parameter to the ends. With a =
    /// (0,0,0), b = (4,0,0) and p = (5,1,0), 20 / 16 = 1.25 clamps to 1 and b is returned. A
    /// segment shorter than about 1e-6 counts as a point: s is 0, which avoids dividing by almost
    /// nothing.
    /// </summary>
    public static Vector3 OnSegment(in Vector3 p, in Vector3 a, in Vector3 b, out float s)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        s = len2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * s;
    }

    public static Vector3 OnSegment(in Vector3 p, in Vector3 a, in Vector3 b) => OnSegment(p, a, b, out _);

    /// <summary>Closest points of segments p1-q1 and p2-q2 (parameters s, t in [0, 1]); returns the squared distance.</summary>
    public static float SegmentSegment(in Vector3 p1, in Vector3 q1, in Vector3 p2, in Vector3 q2,
        out float s, out float t, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        const float eps = 1e-12f;
        // Near-zero lengths are sorted out first because the general case divides by both a and e.
        if (a <= eps && e <= eps)
        {
            s = t = 0f;
            c1 = p1;
            c2 = p2;
            return (c1 - c2).LengthSquared();
        }
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom equals a * e times the squared sine of the angle between the segments, so
                // scaling eps by a * e makes this a test of angle, not of length. Parallel
                // segments have no single best s, so s starts at 0 and the steps below settle the
                // pair.
                s = denom > eps * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped, the earlier s no longer matches it, so s is solved again for
                // that end of the second segment. For (0,0,0)-(4,0,0) against (1,1,0)-(3,1,0), s =
                // 0 gives t = -0.5; t becomes 0 and s becomes 4 / 16 = 0.25, the point (1,0,0).
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>The point of triangle abc nearest to p.</summary>
    public static Vector3 OnTriangle(in Vector3 p, in Vector3 a, in Vector3 b, in Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // The corner and edge regions are ruled out in turn, and each later test relies on the
        // earlier ones having failed, so their order matters.
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // d1 - d3 is the squared length of ab, so the quotient is p's projection parameter along
        // that edge.
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // Only the face region is left: va, vb and vc are unnormalised barycentric weights, and
        // dividing by their sum projects p onto the plane.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>The point of an oriented box nearest to p (p itself when inside).</summary>
    public static Vector3 OnBox(in Vector3 p, in Vector3 center, in Quaternion rotation, in Vector3 half)
    {
        // The conjugate undoes the rotation only for a unit quaternion, so rotation must be
        // normalised.
        var local = Vector3.Transform(p - center, Quaternion.Conjugate(rotation));
        local = Vector3.Clamp(local, -half, half);
        return center + Vector3.Transform(local, rotation);
    }

    /// <summary>Whether segment a-b crosses triangle v0 v1 v2, and where (segment parameter).</summary>
    public static bool SegmentCrossesTriangle(in Vector3 a, in Vector3 b, in Vector3 v0, in Vector3 v1, in Vector3 v2, out float s)
    {
        s = 0f;
        var d = b - a;
        var e1 = v1 - v0;
        var e2 = v2 - v0;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // The determinant vanishes when the segment lies parallel to the plane, so a segment lying
        // in the triangle's plane reports no crossing. Taking the absolute value accepts crossings
        // from either side.
        if (MathF.Abs(det) < 1e-14f) return false;
        float inv = 1f / det;
        var tv = a - v0;
        float u = Vector3.Dot(tv, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        // s is written before its range is checked, so it means something only when the method
        // returns true.
        s = Vector3.Dot(e2, q) * inv;
        return s >= 0f && s <= 1f;
    }

    /// <summary>Closest points between segment a-b and a triangle; returns the squared distance.</summary>
    public static float SegmentTriangle(in Vector3 a, in Vector3 b, in Vector3 v0, in Vector3 v1, in Vector3 v2,
        out Vector3 onSegment, out Vector3 onTriangle)
    {
        if (SegmentCrossesTriangle(a, b, v0, v1, v2, out float s))
        {
            onSegment = onTriangle = a + (b - a) * s;
            return 0f;
        }
        // Without a crossing, the nearest pair involves either an end of the segment or an edge of
        // the triangle, so these two ends and three edges cover the cases.
        onTriangle = OnTriangle(a, v0, v1, v2);
        onSegment = a;
        float best = (a - onTriangle).LengthSquared();
        var q = OnTriangle(b, v0, v1, v2);
        float d = (b - q).LengthSquared();
        if (d < best) { best = d; onSegment = b; onTriangle = q; }
        Edge(a, b, v0, v1, ref best, ref onSegment, ref onTriangle);
        Edge(a, b, v1, v2, ref best, ref onSegment, ref onTriangle);
        Edge(a, b, v2, v0, ref best, ref onSegment, ref onTriangle);
        return best;

        // Replaces the best pair only when strictly closer, so a tie keeps the earlier candidate.
        static void Edge(in Vector3 a, in Vector3 b, in Vector3 e0, in Vector3 e1, ref float best, ref Vector3 onSeg, ref Vector3 onTri)
        {
            float d = SegmentSegment(a, b, e0, e1, out _, out _, out var c1, out var c2);
            if (d < best)
            {
                best = d;
                onSeg = c1;
                onTri = c2;
            }
        }
    }

    /// <summary>
    /// Closest points between segment a-b and an oriented box; returns the squared distance (0 when the segment
    /// enters the box). The distance to a convex set is convex along the segment, so a golden-section search finds it.
    /// </summary>
    public static float SegmentBox(in Vector3 a, in Vector3 b, in Vector3 center, in Quaternion rotation, in Vector3 half,
        out Vector3 onSegment, out Vector3 onBox)
    {
        var inv = Quaternion.Conjugate(rotation);
        var la = Vector3.Transform(a - center, inv);
        var lb = Vector3.Transform(b - center, inv);
        var d = lb - la;
        float lo = 0f, hi = 1f;
        // g squared equals 1 - g, which lets one probe of each step serve again in the next, at
        // the cost of a single new distance evaluation.
        const float g = 0.6180339887f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = BoxDist2(la + d * x1, half), f2 = BoxDist2(la + d * x2, half);
        // Each pass keeps 0.618 of the interval, so 28 passes narrow it to about 1.4e-6 of the
        // segment. In the first, probes sit at 0.382 and 0.618; if the lower wins, hi becomes
        // 0.618, 0.382 becomes x2 and the new x1 is 0.236.
        for (int i = 0; i < 28; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = BoxDist2(la + d * x1, half);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = BoxDist2(la + d * x2, half);
            }
        }
        float sBest = (lo + hi) * 0.5f;
        float fBest = BoxDist2(la + d * sBest, half);
        // The midpoint only approaches the ends of the segment, so both are tested to return them
        // exactly when they are nearer.
        float fa = BoxDist2(la, half), fb = BoxDist2(lb, half);
        if (fa < fBest) { fBest = fa; sBest = 0f; }
        if (fb < fBest) { fBest = fb; sBest = 1f; }
        var ls = la + d * sBest;
        var lbx = Vector3.Clamp(ls, -half, half);
        onSegment = center + Vector3.Transform(ls, rotation);
        onBox = center + Vector3.Transform(lbx, rotation);
        return fBest;

        static float BoxDist2(in Vector3 p, in Vector3 half) => (p - Vector3.Clamp(p, -half, half)).LengthSquared();
    }
}
