using System.Numerics;
using Ironfield.Engine.Core;
using Jitter2.Dynamics.Constraints;
using static Ironfield.Engine.Physics.JitterConvert;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Ties the rigid body on this object to <see cref="connectedBody"/> (or to the world when there is none) at
/// <see cref="anchor"/>. The constraint is switched on only while one of the two bodies is dynamic, so a ragdoll held
/// kinematic by its animation costs the solver nothing until it goes limp. It is made, switched off, as soon as both
/// bodies are in the world, and switched off again rather than removed when both turn kinematic again (a fallen body
/// held where it lies): making, removing and remaking constraints splits and remakes the solver's islands, which
/// allocates. Each time it is switched on it is measured afresh at the pose the bodies are in then. Joined bodies do not collide with each
/// other unless <see cref="enableCollision"/> is set.
/// </summary>
public abstract class Joint : Behaviour
{
    Rigidbody? connected;
    Rigidbody? linkedOwn, linkedOther;
    Vector3 localAnchor;
    Vector3 localAxis = Vector3.UnitX;
    bool collide, dormant;
    readonly List<Constraint> constraints = new(3);

    /// <summary>The other body, or null to hold this one to the world.</summary>
    public Rigidbody? connectedBody
    {
        get => connected;
        set
        {
            if (ReferenceEquals(connected, value)) return;
            Unlink();
            connected = value;
            if (isActiveAndEnabled) Link();
        }
    }

    /// <summary>Joint point in this object's local space.</summary>
    public Vector3 anchor
    {
        get => localAnchor;
        set { localAnchor = value; Rebuild(); }
    }

    /// <summary>Main axis in this object's local space (the twist axis, or the hinge axis).</summary>
    public Vector3 axis
    {
        get => localAxis;
        set { localAxis = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitX; Rebuild(); }
    }

    public bool enableCollision
    {
        get => collide;
        set { collide = value; Rebuild(); }
    }

    internal bool IsLive => constraints.Count > 0 && !dormant;

    protected internal override void OnEnable() => Link();

    protected internal override void OnDisable() => Unlink();

    void Link()
    {
        linkedOwn = GetComponent<Rigidbody>();
        if (linkedOwn is null)
        {
            Log.Warning($"{GetType().Name} on {name} needs a Rigidbody on the same object");
            return;
        }
        linkedOther = connected;
        linkedOwn.joints.Add(this);
        if (linkedOther is not null)
        {
            linkedOther.joints.Add(this);
            linkedOwn.figureLinks++;
            linkedOther.figureLinks++;
        }
        Refresh();
    }

    void Unlink()
    {
        Release();
        if (linkedOwn is null) return;
        linkedOwn.joints.Remove(this);
        if (linkedOther is not null)
        {
            linkedOther.joints.Remove(this);
            linkedOwn.figureLinks--;
            linkedOther.figureLinks--;
        }
        linkedOwn = linkedOther = null;
    }

    /// <summary>Rebuilds a live constraint after a setting changed.</summary>
    private protected void Rebuild()
    {
        if (constraints.Count == 0) return;
        Release();
        Refresh();
    }

    /// <summary>Creates the constraint when it matters (a dynamic body is involved) and removes it when it does not.</summary>
    internal void Refresh()
    {
        var own = linkedOwn;
        var other = linkedOther;
        if (own is null || !isActiveAndEnabled) return;
        var world = own.world;
        bool ready = world is not null && (other is null || other.world == world);
        bool matters = ready && (!own.isKinematic || (other is not null && !other.isKinematic));
        if (!matters)
        {
            if (!ready)
            {
                Release();
                return;
            }
            if (constraints.Count == 0) Prepare(world!.sim, own, other);
            Suspend();
            return;
        }
        if (constraints.Count > 0 && !dormant) return;
        foreach (var c in constraints)
            if (!c.IsValid)
            {
                Release();
                break;
            }
        var sim = world!.sim;
        sim.EnsureBody(own);
        if (other is not null) sim.EnsureBody(other);
        var b1 = own.jbody!;
        var b2 = other is not null ? other.jbody! : sim.World.NullBody;
        sim.SnapToTransform(own);
        if (other is not null) sim.SnapToTransform(other);
        var worldAnchor = transform.TransformPoint(localAnchor);
        var worldAxis = Vector3.Normalize(transform.TransformDirection(localAxis));
        try
        {
            if (constraints.Count == 0) Create(sim.World, b1, b2, constraints);
            Aim(worldAnchor, worldAxis, constraints);
            foreach (var c in constraints)
            {
                c.ResetWarmStart();
                c.IsEnabled = true;
            }
            dormant = false;
        }
        catch (Exception e)
        {
            Log.Warning($"{GetType().Name} on {name} could not be built: {e.Message}");
            Release();
            return;
        }
        if (other is not null && !collide) sim.SetJointed(own, other, true);
    }

    /// <summary>
    /// Makes the constraints while both bodies are still kinematic, to lie switched off until one turns dynamic: every
    /// soldier of a battle carries a ragdoll, and making its constraints at his first death would allocate in mid-play.
    /// They are aimed only when switched on, at the pose of that moment.
    /// </summary>
    void Prepare(Simulation sim, Rigidbody own, Rigidbody? other)
    {
        var b1 = own.jbody;
        var b2 = other is not null ? other.jbody : sim.World.NullBody;
        if (b1 is null || b2 is null) return;
        try { Create(sim.World, b1, b2, constraints); }
        catch (Exception e)
        {
            Log.Warning($"{GetType().Name} on {name} could not be built: {e.Message}");
            Release();
            return;
        }
        if (other is not null && !collide) sim.SetJointed(own, other, true);
    }

    void Suspend()
    {
        if (dormant || constraints.Count == 0) return;
        foreach (var c in constraints)
            if (c.IsValid) c.IsEnabled = false;
        dormant = true;
    }

    internal void Release()
    {
        dormant = false;
        if (constraints.Count == 0) return;
        foreach (var c in constraints)
            if (c.IsValid) c.Body1.World.Remove(c);
        constraints.Clear();
        if (linkedOwn is not null && linkedOther is not null && linkedOwn.world is { } w) w.sim.SetJointed(linkedOwn, linkedOther, false);
    }

    /// <summary>Makes the Jitter2 constraints between the two bodies, for <see cref="Aim"/> to set.</summary>
    private protected abstract void Create(Jitter2.World world, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, List<Constraint> into);

    /// <summary>Sets the constraints made by <see cref="Create"/> to hold the bodies as they are posed now.</summary>
    private protected abstract void Aim(Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> made);

    private protected static void AimSocket(Constraint made, Vector3 anchor) => ((BallSocket)made).Initialize(J(anchor));
}
