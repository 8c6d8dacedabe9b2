using System.Numerics;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Works out, after each step, which colliders overlap which triggers, and queues an enter or exit for each pair
/// that changed. As with rigid bodies, a pair counts only when one side moves (has a rigid body or is a
/// character controller) and the collision rules let the two touch.
/// </summary>
internal sealed class TriggerTracker
{
    readonly PhysicsWorld world;
    HashSet<long> previous = new(), current = new();
    List<(Collider trigger, Collider other)> previousPairs = new(), currentPairs = new();

    public TriggerTracker(PhysicsWorld world) => this.world = world;

    struct Visitor : ITreeVisitor
    {
        public PhysicsWorld World;
        public Collider Trigger;
        public HashSet<long> Set;
        public List<(Collider, Collider)> Pairs;
        ColliderCluster? seen;
        bool seenInside;

        public void Begin(Collider trigger)
        {
            Trigger = trigger;
            seen = null;
        }

        public float Visit(Collider c, float limit)
        {
            var t = Trigger;
            if (ReferenceEquals(c, t)) return limit;
            if (c.isTrigger && c.id < t.id) return limit; // two triggers: the pair is visited from the lower id
            if (!t.IsMover && !c.IsMover) return limit;
            if (!World.CanCollide(t, c) || (!InsideWithItsCluster(c) && !ColliderGeometry.Overlaps(t, c))) return limit;
            if (Set.Add(PhysicsWorld.PairKey(t.id, c.id))) Pairs.Add((t, c));
            return limit;
        }

        // A soldier (capsule and hit boxes) mostly stands well inside a capture zone or well outside it: one test of
        // its cluster's box settles every member at once. The walk hands a cluster's members over one after another.
        bool InsideWithItsCluster(Collider c)
        {
            var cluster = c.cluster;
            if (cluster is null || cluster.dirty) return false;
            if (!ReferenceEquals(cluster, seen))
            {
                seen = cluster;
                seenInside = Contains(Trigger, cluster.min, cluster.max);
            }
            return seenInside;
        }
    }

    /// <summary>Whether the whole box lies inside the trigger's shape: its corners do, as every primitive is convex.</summary>
    static bool Contains(Collider trigger, in Vector3 min, in Vector3 max)
    {
        if (trigger.kind is not (PrimitiveKind.Sphere or PrimitiveKind.Capsule or PrimitiveKind.Box)) return false;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            if (!ContainsPoint(trigger, corner)) return false;
        }
        return true;
    }

    static bool ContainsPoint(Collider t, in Vector3 p)
    {
        switch (t.kind)
        {
            case PrimitiveKind.Sphere:
                return Vector3.DistanceSquared(p, t.wCenter) <= t.wRadius * t.wRadius;
            case PrimitiveKind.Capsule:
            {
                var axis = t.wP1 - t.wP0;
                float len2 = axis.LengthSquared();
                float s = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - t.wP0, axis) / len2, 0f, 1f) : 0f;
                return Vector3.DistanceSquared(p, t.wP0 + axis * s) <= t.wRadius * t.wRadius;
            }
            default:
            {
                var local = Vector3.Abs(Vector3.Transform(p - t.wCenter, Quaternion.Conjugate(t.wRot)));
                return local.X <= t.wHalf.X && local.Y <= t.wHalf.Y && local.Z <= t.wHalf.Z;
            }
        }
    }

    public void Update()
    {
        (previous, current) = (current, previous);
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        current.Clear();
        currentPairs.Clear();
        var triggers = world.triggers;
        var v = new Visitor { World = world, Set = current, Pairs = currentPairs };
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            v.Begin(t);
            world.tree.Overlap(t.aabbMin, t.aabbMax, ref v);
        }
        var events = world.events;
        for (int i = 0; i < previousPairs.Count; i++)
        {
            var (t, c) = previousPairs[i];
            if (!current.Contains(PhysicsWorld.PairKey(t.id, c.id))) events.TriggerExit(t, c);
        }
        for (int i = 0; i < currentPairs.Count; i++)
        {
            var (t, c) = currentPairs[i];
            if (!previous.Contains(PhysicsWorld.PairKey(t.id, c.id))) events.TriggerEnter(t, c);
        }
    }

    /// <summary>A collider left the world: its open pairs end now, told to the side still there.</summary>
    public void Forget(Collider gone)
    {
        for (int i = currentPairs.Count - 1; i >= 0; i--)
        {
            var (t, c) = currentPairs[i];
            if (!ReferenceEquals(t, gone) && !ReferenceEquals(c, gone)) continue;
            current.Remove(PhysicsWorld.PairKey(t.id, c.id));
            currentPairs.RemoveAt(i);
            world.events.TriggerExit(t, c);
        }
    }
}
