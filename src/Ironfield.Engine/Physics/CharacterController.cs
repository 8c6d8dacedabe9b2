using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Physics;

/// <summary>
/// An upright capsule moved only by <see cref="Move"/>: it slides along what it meets, walks up slopes no steeper
/// than <see cref="slopeLimit"/> and slides back down steeper ones, steps onto ledges up to <see cref="stepOffset"/>,
/// keeps <see cref="skinWidth"/> away from surfaces, and pushes nothing. It is a collider on its object's layer, so
/// queries find it and it sets off triggers; colliders below it in the hierarchy (its own body parts) never block it.
/// </summary>
public sealed class CharacterController : Collider
{
    const int MaxSlides = 4;

    Vector3 localCenter;
    float ccHeight = 2f, ccRadius = 0.5f;
    float skin = 0.08f, slope = 45f, step = 0.3f;
    float fallSpeed;
    bool touchedAtStart; // a sweep this move began in contact: the skin needs restoring
    bool warnedDisabled;
    readonly List<Collider> overlapScratch = new();

    internal Jitter2.Dynamics.RigidBody? simBody;
    internal int mirrorNeeded;
    internal bool parked;

    /// <summary>Capsule centre relative to the object's position (not rotated).</summary>
    public Vector3 center
    {
        get => localCenter;
        set { if (localCenter == value) return; localCenter = value; ShapeChanged(); }
    }

    /// <summary>Total height, end to end (at least twice the radius).</summary>
    public float height
    {
        get => ccHeight;
        set { var v = Size(value, ccHeight); if (ccHeight == v) return; ccHeight = v; ShapeChanged(); }
    }

    public float radius
    {
        get => ccRadius;
        set { var v = Size(value, ccRadius); if (ccRadius == v) return; ccRadius = v; ShapeChanged(); }
    }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float skinWidth
    {
        get => skin;
        set => skin = Math.Clamp(value, 0.0001f, 1f);
    }

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float slopeLimit
    {
        get => slope;
        set => slope = Math.Clamp(value, 0f, 90f);
    }

    /// <summary>Highest ledge the controller steps onto while walking.</summary>
    public float stepOffset
    {
        get => step;
        set => step = MathF.Max(0f, value);
    }

    /// <summary>Moves shorter than this are ignored.</summary>
    public float minMoveDistance { get; set; } = 0.001f;

    /// <summary>Whether rigid bodies collide with the capsule (queries and triggers see it either way).</summary>
    public bool detectCollisions { get; set; } = true;

    /// <summary>Touched the ground during the last move.</summary>
    public bool isGrounded { get; private set; }

    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>Actual speed of the last move (distance moved over the frame time).</summary>
    public Vector3 velocity { get; private set; }

    internal override void RefreshShape()
    {
        kind = PrimitiveKind.Capsule;
        CapsuleFrom(transform, localCenter, ccRadius, MathF.Max(ccHeight, 2f * ccRadius), 1, true, out wP0, out wP1, out wRadius, out wCenter);
        wRot = Quaternion.Identity;
        SetCapsuleBounds();
    }

    /// <summary>Moves by <paramref name="motion"/> (metres, world space) as far as the world lets it; says where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var w = world;
        if (w is null || !isActiveAndEnabled)
        {
            if (!warnedDisabled) Log.Warning($"CharacterController.Move on {name} while it is disabled; moves are skipped until it is enabled");
            warnedDisabled = true;
            return CollisionFlags.None;
        }
        warnedDisabled = false;
        if (!(motion.LengthSquared() < float.MaxValue) || float.IsNaN(motion.X + motion.Y + motion.Z)) return CollisionFlags.None;
        w.SyncIfNeeded();
        var start = transform.position;
        var flags = CollisionFlags.None;
        touchedAtStart = false;
        if (motion.Length() >= minMoveDistance)
        {
            var pos = start;
            var horizontal = new Vector3(motion.X, 0f, motion.Z);
            if (horizontal.LengthSquared() > 1e-12f)
            {
                var plain = pos;
                bool blocked = Slide(ref plain, horizontal, false, ref flags);
                pos = plain;
                if (blocked && step > 0f && motion.Y <= 0f) TryStep(start, horizontal, ref pos, plain, ref flags);
            }
            if (MathF.Abs(motion.Y) > 1e-9f) Slide(ref pos, new Vector3(0f, motion.Y, 0f), true, ref flags);
            if (touchedAtStart) Depenetrate(ref pos);
            if (pos != start) transform.position = pos;
        }
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (transform.position - start) / dt : Vector3.Zero;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>Moves at a speed (y ignored) with gravity added; returns whether it is grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        fallSpeed = isGrounded ? 0f : fallSpeed + Physics.gravity.Y * dt;
        Move(new Vector3(speed.X, fallSpeed, speed.Z) * dt);
        return isGrounded;
    }

    // ---- collide and slide ----------------------------------------------------------------------

    void Capsule(in Vector3 pos, out Vector3 bottom, out Vector3 top)
    {
        var offset = pos - transform.position;
        bottom = wP0 + offset;
        top = wP1 + offset;
    }

    float WalkableCos => MathF.Cos(slope * MathEx.Deg2Rad) - 1e-4f;

    /// <summary>Collide-and-slide along one motion; true when a wall (or too steep a slope) stopped part of it.</summary>
    bool Slide(ref Vector3 pos, Vector3 motion, bool vertical, ref CollisionFlags flags)
    {
        bool blocked = false;
        var remaining = motion;
        for (int i = 0; i < MaxSlides; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            if (!Sweep(pos, dir, dist + skin * 1.5f, out var hit))
            {
                pos += remaining;
                break;
            }
            var n = hit.Normal;
            // Stop a skin short of the surface along its normal, not along the motion.
            float backOff = skin / MathF.Max(-Vector3.Dot(dir, n), 0.5f);
            float travel = Math.Clamp(hit.T - backOff, -skin, dist); // closer than the skin: back off a little
            pos += dir * travel;
            remaining = dir * (dist - travel);
            flags |= Classify(pos, hit.Point, dir);
            // The rim of a step low enough to climb counts as walkable, so the round bottom rolls up over it.
            bool walkable = n.Y >= WalkableCos || (vertical ? dir.Y < 0f && IsLedge(pos, hit.Point) : IsStepRim(pos, hit.Point));
            if (vertical)
            {
                if (dir.Y < 0f && walkable) break; // landed
                if (dir.Y > 0f) break; // head against a ceiling
                // Too steep to stand on: slide down along it, never back up.
                remaining -= n * Vector3.Dot(remaining, n);
                if (remaining.Y > 0f) remaining.Y = 0f;
                continue;
            }
            if (walkable)
            {
                remaining -= n * Vector3.Dot(remaining, n);
                continue;
            }
            // A wall or a slope too steep to climb: only the part along it is kept, and it never lifts.
            blocked = true;
            var flat = new Vector3(n.X, 0f, n.Z);
            if (flat.LengthSquared() < 1e-10f) break;
            flat = Vector3.Normalize(flat);
            remaining -= flat * Vector3.Dot(remaining, flat);
            if (remaining.Y > 0f) remaining.Y = 0f;
        }
        return blocked;
    }

    /// <summary>Retries a blocked walk raised by the step height; kept only if it lands on walkable ground and gets further.</summary>
    void TryStep(in Vector3 start, in Vector3 horizontal, ref Vector3 pos, in Vector3 plain, ref CollisionFlags flags)
    {
        // Only from the ground: a falling controller does not climb ledges.
        if (!Sweep(start, -Vector3.UnitY, step + 2f * skin, out var ground) || ground.Normal.Y < WalkableCos) return;
        var trial = start;
        float up = step;
        if (Sweep(trial, Vector3.UnitY, up + skin, out var ceiling)) up = MathF.Max(0f, ceiling.T - skin);
        if (up < 1e-4f) return;
        trial.Y += up;
        var stepFlags = CollisionFlags.None;
        Slide(ref trial, horizontal, false, ref stepFlags);
        if (!Sweep(trial, -Vector3.UnitY, up + 2f * skin, out var land)) return;
        Capsule(start, out var startBottom, out _);
        float rise = land.Point.Y - (startBottom.Y - wRadius);
        if (rise > step + skin) return; // higher than a step
        if (rise < 0.5f * skin) return; // came back down to the same level: nothing was climbed
        if (land.Normal.Y < WalkableCos && !IsLedge(trial, land.Point)) return;
        trial.Y -= MathF.Max(0f, land.T - skin);
        var gained = new Vector2(trial.X - start.X, trial.Z - start.Z).Length();
        var plainGained = new Vector2(plain.X - start.X, plain.Z - start.Z).Length();
        if (gained <= plainGained + 1e-4f) return;
        pos = trial;
        flags = (flags & ~CollisionFlags.Sides) | (stepFlags & CollisionFlags.Sides) | CollisionFlags.Below;
    }

    /// <summary>
    /// Whether a steep-looking contact under the capsule is the rim of walkable ground (a step's edge): just past
    /// the contact, away from the capsule, the surface is flat enough and at the same height. A steep slope fails this.
    /// </summary>
    bool IsLedge(in Vector3 pos, in Vector3 contact)
    {
        Capsule(pos, out var bottom, out _);
        var away = new Vector3(contact.X - bottom.X, 0f, contact.Z - bottom.Z);
        if (away.LengthSquared() < 1e-8f) return false;
        away = Vector3.Normalize(away);
        var from = contact + away * 0.02f + new Vector3(0f, 0.05f, 0f);
        var filter = new QueryFilter { Mask = -1, IgnoreCollider = this };
        if (!world!.queries.Raycast(from, -Vector3.UnitY, 0.1f, filter, out var probe)) return false;
        return probe.normal.Y >= WalkableCos && MathF.Abs(probe.point.Y - contact.Y) < 0.03f;
    }

    bool IsStepRim(in Vector3 pos, in Vector3 contact)
    {
        if (step <= 0f) return false;
        Capsule(pos, out var bottom, out _);
        float rise = contact.Y - (bottom.Y - wRadius);
        return rise > 0f && rise <= step && IsLedge(pos, contact);
    }

    CollisionFlags Classify(in Vector3 pos, in Vector3 contact, in Vector3 dir)
    {
        // Contacts on the round ends count as below or above; on the straight side (the ends' equators included), as sides.
        Capsule(pos, out var bottom, out var top);
        float margin = 0.02f * wRadius;
        if (contact.Y < bottom.Y - margin && dir.Y <= 1e-6f) return CollisionFlags.Below;
        if (contact.Y > top.Y + margin && dir.Y >= -1e-6f) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }

    /// <summary>First obstacle along dir within maxDist; start overlaps count only when moving into them.</summary>
    bool Sweep(in Vector3 pos, in Vector3 dir, float maxDist, out SweepResult hit)
    {
        Capsule(pos, out var a, out var b);
        var v = new SweepVisitor { Self = this, A = a, B = b, R = wRadius, D = dir };
        var mid = (a + b) * 0.5f;
        var inflate = Vector3.Abs(b - a) * 0.5f + new Vector3(wRadius);
        float limit = maxDist;
        var terrains = world!.terrains;
        for (int i = 0; i < terrains.Count; i++) limit = v.Visit(terrains[i], limit);
        world.tree.Ray(mid, dir, limit, inflate, ref v);
        hit = v.Hit;
        if (v.Found && hit.Initial) touchedAtStart = true;
        return v.Found;
    }

    bool Blocks(Collider c)
    {
        if (ReferenceEquals(c, this) || c.isTrigger) return false;
        if (!world!.CanCollide(this, c)) return false;
        return !c.transform.IsChildOf(transform);
    }

    struct SweepVisitor : ITreeVisitor
    {
        public CharacterController Self;
        public Vector3 A, B, D;
        public float R;
        public SweepResult Hit;
        public bool Found;

        public readonly bool Wants(Collider c) => Self.Blocks(c);

        // Every member of a cluster hangs below its root, so one rooted at the controller is all its own body.
        public readonly bool WantsCluster(ColliderCluster cluster) => !ReferenceEquals(cluster.root, Self.transform);

        public float Visit(Collider c, float limit)
        {
            if (!Self.Blocks(c)) return limit;
            if (!ColliderGeometry.CapsuleSweep(c, A, B, R, D, limit, out var h, out _)) return limit;
            if (h.Initial && Vector3.Dot(h.Normal, D) >= 0f) return limit; // already touching, moving away
            if (h.T > limit) return limit;
            Hit = h;
            Found = true;
            return h.T;
        }
    }

    /// <summary>Pushes the capsule back to a skin's distance from anything it touches or overlaps (moved obstacles, rounding).</summary>
    void Depenetrate(ref Vector3 pos)
    {
        float reach = wRadius + skin;
        for (int iter = 0; iter < 3; iter++)
        {
            Capsule(pos, out var a, out var b);
            overlapScratch.Clear();
            world!.queries.OverlapList(WorldQueries.Capsule(a, b, reach), new QueryFilter { Mask = -1 }, overlapScratch);
            var total = Vector3.Zero;
            bool any = false;
            foreach (var c in overlapScratch)
            {
                if (!Blocks(c)) continue;
                if (!ColliderGeometry.CapsulePenetration(c, a, b, reach, out var push)) continue;
                total += push;
                any = true;
            }
            if (!any) break;
            pos += total;
        }
        overlapScratch.Clear();
    }
}
