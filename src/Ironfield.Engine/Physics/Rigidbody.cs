using System.Numerics;
using Ironfield.Engine.Core;
using Jitter2.LinearMath;
using static Ironfield.Engine.Physics.JitterConvert;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Puts an object under physics: its colliders (on it and on children without a rigid body of their own) become
/// one body. A dynamic body falls, collides and is written back to the transform after each step; a kinematic
/// body follows its transform and pushes dynamic bodies it meets. Setting the transform of a dynamic body
/// teleports it. Forces take effect at once as a change of velocity (a force counts over one fixed step).
/// </summary>
public sealed class Rigidbody : Behaviour
{
    static int nextId;
    internal readonly int id = Interlocked.Increment(ref nextId);

    internal PhysicsWorld? world;
    internal Jitter2.Dynamics.RigidBody? jbody;
    internal Jitter2.Dynamics.RigidBody? keptBody; // its simulation body while it is out of the world, for its return
    internal PhysicsWorld? home; // the world it was last in, which keeps its simulation body and watch while it is off
    internal bool readiedCluster; // its world keeps a spare collider cluster for the day it comes loose
    internal readonly List<Collider> colliders = new();
    internal readonly List<Joint> joints = new();
    internal Vector3 comOffset;
    internal Vector3 explicitCenterOfMass;
    internal bool hasExplicitCenterOfMass;
    internal Vector3 preStepVelocity;
    internal int mirrorNeeded;
    internal bool parked; // its simulation body waits far away until something needs it again
    /// <summary>Joints that tie the body to another body: while there are any it is a limb of a figure (a ragdoll).</summary>
    internal int figureLinks;

    float bodyMass = 1f;
    float linearDrag, rotationalDrag = 0.05f;
    bool gravity = true, kinematic;
    RigidbodyConstraints locks;
    CollisionDetectionMode detection;
    float surfaceFriction = 0.6f, surfaceBounce;
    Vector3 storedVelocity, storedAngular;

    public float mass
    {
        get => bodyMass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"Rigidbody {name}: mass {value} is invalid; keeping {bodyMass}");
                return;
            }
            bodyMass = value;
            world?.sim.ApplyMass(this);
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float drag
    {
        get => linearDrag;
        set { linearDrag = MathF.Max(0f, value); world?.sim.ApplySettings(this); }
    }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag
    {
        get => rotationalDrag;
        set { rotationalDrag = MathF.Max(0f, value); world?.sim.ApplySettings(this); }
    }

    public bool useGravity
    {
        get => gravity;
        set { gravity = value; world?.sim.ApplySettings(this); }
    }

    /// <summary>A kinematic body is moved by its transform (or <see cref="MovePosition"/>) and ignores forces.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            world?.BodyModeChanged(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => locks;
        set { locks = value; world?.sim.ApplySettings(this); }
    }

    /// <summary>Shortcut for freezing all three rotation axes.</summary>
    public bool freezeRotation
    {
        get => (locks & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? locks | RigidbodyConstraints.FreezeRotation : locks & ~RigidbodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => detection;
        set { detection = value; world?.sim.ApplySettings(this); }
    }

    /// <summary>Friction of this body's surfaces (0 = ice); 0.6 by default.</summary>
    public float friction
    {
        get => surfaceFriction;
        set { surfaceFriction = MathF.Max(0f, value); world?.sim.ApplySettings(this); }
    }

    /// <summary>Bounciness of this body's surfaces, 0 (none) to 1.</summary>
    public float bounciness
    {
        get => surfaceBounce;
        set { surfaceBounce = Math.Clamp(value, 0f, 1f); world?.sim.ApplySettings(this); }
    }

    /// <summary>Centre of mass in the object's local space; by default the middle of its colliders' volume.</summary>
    public Vector3 centerOfMass
    {
        get
        {
            var s = Vector3.Abs(transform.lossyScale);
            return new Vector3(Div(comOffset.X, s.X), Div(comOffset.Y, s.Y), Div(comOffset.Z, s.Z));
        }
        set
        {
            explicitCenterOfMass = value;
            hasExplicitCenterOfMass = true;
            world?.sim.RebuildShapes(this);
        }
    }

    static float Div(float a, float b) => b < 1e-8f ? a : a / b;

    /// <summary>Forgets a centre of mass set by hand and goes back to the colliders' middle.</summary>
    public void ResetCenterOfMass()
    {
        hasExplicitCenterOfMass = false;
        world?.sim.RebuildShapes(this);
    }

    public Vector3 worldCenterOfMass => transform.position + Vector3.Transform(comOffset, transform.rotation);

    public Vector3 velocity
    {
        get => jbody is not null ? N(jbody.Velocity) : storedVelocity;
        set
        {
            storedVelocity = value;
            if (jbody is not null && !kinematic)
            {
                jbody.Velocity = J(value);
                if (value != Vector3.Zero) jbody.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 angularVelocity
    {
        get => jbody is not null ? N(jbody.AngularVelocity) : storedAngular;
        set
        {
            storedAngular = value;
            if (jbody is not null && !kinematic)
            {
                jbody.AngularVelocity = J(value);
                if (value != Vector3.Zero) jbody.SetActivationState(true);
            }
        }
    }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Moves the body to a position; a kinematic body sweeps there over the next step, pushing what it meets.</summary>
    public void MovePosition(Vector3 target) => transform.position = target;

    public void MoveRotation(Quaternion target) => transform.rotation = target;

    // ---- forces ---------------------------------------------------------------------------------

    bool CanBePushed => jbody is not null && !kinematic;

    static float Dt => Ironfield.Engine.Timing.Time.fixedDeltaTime;

    Vector3 ToImpulse(in Vector3 value, ForceMode mode) => mode switch
    {
        ForceMode.Force => value * Dt,
        ForceMode.Acceleration => value * (Dt * bodyMass),
        ForceMode.Impulse => value,
        ForceMode.VelocityChange => value * bodyMass,
        _ => value * Dt,
    };

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed || !IsFinite(force)) return;
        world!.SyncIfNeeded();
        var impulse = J(ToImpulse(force, mode));
        jbody!.ApplyImpulse(impulse, true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, transform.rotation), mode);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed || !IsFinite(force) || !IsFinite(worldPoint)) return;
        world!.SyncIfNeeded();
        var impulse = J(ToImpulse(force, mode));
        var at = J(worldPoint);
        jbody!.ApplyImpulse(impulse, at, true);
    }

    /// <summary>Torque about world axes (N·m for Force, N·m·s for Impulse, rad/s for VelocityChange).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed || !IsFinite(torque)) return;
        var body = jbody!;
        Vector3 dw;
        if (mode is ForceMode.VelocityChange or ForceMode.Acceleration)
            dw = mode == ForceMode.Acceleration ? torque * Dt : torque;
        else
        {
            var angularImpulse = J(mode == ForceMode.Impulse ? torque : torque * Dt);
            ref var data = ref body.Data;
            dw = N(JVector.Transform(angularImpulse, data.InverseInertiaWorld));
        }
        body.AngularVelocity = J(N(body.AngularVelocity) + dw);
        body.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, transform.rotation), mode);

    /// <summary>
    /// Pushes the body away from an explosion: the force falls off linearly to zero at <paramref name="radius"/>
    /// (no fall-off when the radius is 0) and acts at the point of the body's colliders nearest the explosion.
    /// A positive <paramref name="upwardsModifier"/> lifts the push as if the explosion were that far lower.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed) return;
        world!.SyncIfNeeded();
        var target = worldCenterOfMass;
        float best = float.PositiveInfinity;
        foreach (var c in colliders)
        {
            if (c.isTrigger) continue;
            var p = ColliderGeometry.ClosestPoint(c, explosionPosition);
            float d = Vector3.DistanceSquared(p, explosionPosition);
            if (d < best)
            {
                best = d;
                target = p;
            }
        }
        float dist = Vector3.Distance(target, explosionPosition);
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float strength = explosionRadius > 0f ? explosionForce * (1f - dist / explosionRadius) : explosionForce;
        var source = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = target - source;
        if (dir.LengthSquared() < 1e-10f) dir = worldCenterOfMass - source;
        dir = dir.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForceAtPosition(dir * strength, target, mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>
    /// Puts the body to sleep at once, with whatever it is joined to or touching: asked to sleep at the next step
    /// instead, it would move through one more step first, and something it touches that is not asked too would keep
    /// it awake.
    /// </summary>
    public void Sleep()
    {
        if (jbody is null) return;
        if (kinematic || world is null)
        {
            jbody.SetActivationState(false);
            return;
        }
        world.sim.World.ForceSleepIsland(jbody.Island);
    }

    public void WakeUp() => jbody?.SetActivationState(true);

    public bool IsSleeping() => jbody is null || !jbody.IsActive;

    static bool IsFinite(in Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- lifecycle ------------------------------------------------------------------------------

    protected internal override void OnEnable() => PhysicsWorld.Current.Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    protected internal override void OnDestroy()
    {
        home?.Forget(this);
        home = null;
    }

    /// <summary>Held by a joint whose other body is dynamic, so the body must stay in the simulation.</summary>
    internal bool PinnedByJoint
    {
        get
        {
            foreach (var j in joints)
                if (j.IsLive) return true;
            return false;
        }
    }

    /// <summary>
    /// The nearest rigid body on the collider's object or above it that is registered, or about to be: an object
    /// switched on tells its components in turn, and a collider told before its body would otherwise be made a static
    /// body first, only to be moved onto the rigid body a moment later. <paramref name="leaving"/> is one on its way out.
    /// </summary>
    internal static Rigidbody? FindFor(Collider c, Rigidbody? leaving = null)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is null || ReferenceEquals(rb, leaving)) continue;
            if (rb.world is not null || rb.enabled && rb.gameObject.activeInHierarchy) return rb;
        }
        return null;
    }
}
