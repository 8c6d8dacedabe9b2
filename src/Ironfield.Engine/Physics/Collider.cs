using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>The world-space primitive a collider stands for.</summary>
internal enum PrimitiveKind { Sphere, Capsule, Box, Mesh, Terrain }

/// <summary>
/// A shape on a game object that queries see and rigid bodies collide with. It takes its layer and tag from its
/// object, belongs to the nearest <see cref="Rigidbody"/> on itself or a parent (if any), and follows its
/// transform; scale stretches the shape (spheres and capsule radii take the largest axis).
/// </summary>
public abstract class Collider : Behaviour
{
    static int nextId;
    internal readonly int id = Interlocked.Increment(ref nextId);
    bool trigger;

    // Registration with the physics world (while enabled on an active object).
    internal PhysicsWorld? world;
    internal PhysicsWorld? home; // the world it was last in, which keeps its transform's watch while it is off
    internal int proxy = -1;
    internal ColliderCluster? cluster;
    internal Rigidbody? body;
    internal bool underController; // a part of a controller-moved object (an aim point, a weapon)
    internal TransformWatch? watch;
    internal bool lazyMember; // a hit box on a bone, brought up to date only when a query wants it

    // World-space primitive, refreshed from the transform.
    internal PrimitiveKind kind;
    internal Vector3 wCenter, wP0, wP1, wHalf;
    internal Quaternion wRot = Quaternion.Identity;
    internal float wRadius;
    internal Vector3 aabbMin, aabbMax;

    // Simulation side (Jitter2): the shape this collider adds to its body, or its own static body.
    internal Jitter2.Collision.Shapes.RigidBodyShape? simShape;
    // The last shapes made for it on a body (the bare primitive, and that primitive placed off the body's centre), taken
    // up again while they still fit: a pooled object switched off and on makes no new ones.
    internal Jitter2.Collision.Shapes.RigidBodyShape? keptRaw;
    internal Jitter2.Collision.Shapes.TransformedShape? keptPlaced;
    internal Jitter2.Dynamics.RigidBody? simStatic;
    internal Matrix4x4 simLocalPose;
    internal Vector3 simScale; // the object's world scale when its place on its body was last worked out

    /// <summary>A trigger reports overlaps (<see cref="Behaviour.OnTriggerEnter"/>) instead of colliding.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            world?.Reregister(this);
        }
    }

    /// <summary>The object's layer (0–31).</summary>
    public int layer => gameObject.layer;

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? attachedRigidbody => world is not null ? body : Rigidbody.FindFor(this);

    /// <summary>World-space box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            if (world is null) RefreshShape();
            else world.SyncCollider(this);
            return Bounds.FromMinMax(aabbMin, aabbMax);
        }
    }

    /// <summary>The point on the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (world is null) RefreshShape();
        else world.SyncCollider(this);
        return ColliderGeometry.ClosestPoint(this, position);
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var dir = MathEx.NormalizeSafe(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f)) return false;
        if (world is null) RefreshShape();
        else world.SyncCollider(this);
        if (!ColliderGeometry.Ray(this, origin, dir, maxDistance, out float t, out var n, out int tri)) return false;
        hit = new RaycastHit(this, origin + dir * t, n, t, tri);
        return true;
    }

    public bool Raycast(Ironfield.Engine.Rendering.Ray ray, out RaycastHit hit, float maxDistance) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance);

    protected internal override void OnEnable() => PhysicsWorld.Current.Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    protected internal override void OnDestroy()
    {
        home?.Forget(transform);
        home = null;
    }

    /// <summary>Call after changing a shape parameter, so queries and bodies see the new shape.</summary>
    protected void ShapeChanged()
    {
        if (world is not null) world.ShapeChanged(this);
    }

    /// <summary>A size from game code: negative becomes 0, and a non-finite value keeps the current one.</summary>
    private protected float Size(float value, float current)
    {
        if (float.IsFinite(value)) return MathF.Max(0f, value);
        Log.Warning($"{GetType().Name} on {name}: size {value} is not a number; keeping {current}");
        return current;
    }

    /// <summary>Recomputes the world primitive and box from the transform.</summary>
    internal abstract void RefreshShape();

    /// <summary>
    /// How far from its object's origin the shape reaches, in the object's own (unscaled) units, whichever way the
    /// object is turned; negative for shapes that cannot be bounded that way, which are always kept up to date.
    /// </summary>
    internal virtual float LocalReach => -1f;

    /// <summary>Moves under physics or game control (a rigid body or a controller); triggers fire only when one side does.</summary>
    internal bool IsMover => body is not null || underController || this is CharacterController;

    internal static void CapsuleFrom(Transform t, Vector3 center, float radius, float height, int direction, bool upright,
        out Vector3 p0, out Vector3 p1, out float r, out Vector3 c)
    {
        var s = WorldScale(t);
        direction = Math.Clamp(direction, 0, 2);
        float axisScale = s[direction];
        float radial = direction switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        r = MathF.Max(0f, radius) * radial;
        float half = MathF.Max(0f, height * axisScale * 0.5f - r);
        Vector3 axis;
        if (upright)
        {
            c = t.position + center * s;
            axis = Vector3.UnitY;
        }
        else
        {
            c = t.TransformPoint(center);
            var unit = Vector3.Zero;
            unit[direction] = 1f;
            axis = Vector3.Transform(unit, t.rotation);
        }
        p0 = c - axis * half;
        p1 = c + axis * half;
    }

    /// <summary>Scale along the object's own axes, read off its (cached) world matrix.</summary>
    internal static Vector3 WorldScale(Transform t) => ScaleOf(t.localToWorldMatrix);

    /// <summary>The lengths of a world matrix's axes.</summary>
    internal static Vector3 ScaleOf(in Matrix4x4 m) =>
        new Vector3(
            MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13),
            MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
            MathF.Sqrt(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));

    internal void SetCapsuleBounds()
    {
        var rr = new Vector3(wRadius);
        aabbMin = Vector3.Min(wP0, wP1) - rr;
        aabbMax = Vector3.Max(wP0, wP1) + rr;
    }
}
