/*
 * Decides whether a box or sphere may be in a camera's view, so that what lies outside can be
 * culled. FromCamera derives six world-space planes from the camera's pose, and both Intersects
 * overloads try them in turn, stopping at the first that rejects. The planes are a snapshot: a
 * camera that moves needs a new Frustum.
 */
using Ironfield.Engine.Core;
using System.Numerics;

namespace Ironfield.Engine.Rendering;

/// <summary>Six planes with inward normals: near, far, left, right, bottom, top.</summary>
public readonly struct Frustum
{
    readonly Plane near, far, left, right, bottom, top;

    /// <summary>
    /// Normals must be unit length, because the sphere test adds its radius straight to the plane
    /// distance.
    /// </summary>
    public Frustum(Plane near, Plane far, Plane left, Plane right, Plane bottom, Plane top)
    {
        this.near = near;
        this.far = far;
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
    }

    public static Frustum FromCamera(Camera camera)
    {
        var t = camera.transform;
        var pos = t.position;
        var rot = t.rotation;
        var r = Vector3.Transform(Vector3.UnitX, rot);
        var u = Vector3.Transform(Vector3.UnitY, rot);
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        float hy = camera.tanHalfFov;
        float hx = hy * camera.aspect;
        // Side planes pass through the camera position, their normals tilted forward by the view's
        // half-size at depth 1. With hx = 1, a point 10 ahead passes the left plane while its
        // offset along r is at least -10.
        return new Frustum(
            Through(f, pos + f * camera.nearClipPlane),
            Through(-f, pos + f * camera.farClipPlane),
            Through(r + f * hx, pos),
            Through(-r + f * hx, pos),
            Through(u + f * hy, pos),
            Through(-u + f * hy, pos));
    }

    static Plane Through(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>False only when the box is wholly outside one of the planes.</summary>
    public bool Intersects(in Bounds b) =>
        Inside(near, b) && Inside(far, b) && Inside(left, b) && Inside(right, b) && Inside(bottom, b) && Inside(top, b);

    /// <summary>False only when the sphere is wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Inside(near, centre, radius) && Inside(far, centre, radius) && Inside(left, centre, radius)
        && Inside(right, centre, radius) && Inside(bottom, centre, radius) && Inside(top, centre, radius);

    static bool Inside(in Plane p, Vector3 centre, float radius) => Vector3.Dot(p.Normal, centre) + p.D + radius >= 0f;

    static bool Inside(in Plane p, in Bounds b)
    {
        // The box corner farthest along the normal decides.
        var n = p.Normal;
        var e = b.extents;
        // With normal (0.6, 0, 0.8) and extents (1, 2, 3), reach is 3: the box fails once its
        // centre is more than 3 behind the plane.
        float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
        return Vector3.Dot(n, b.center) + p.D + reach >= 0f;
    }
}
