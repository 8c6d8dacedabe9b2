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
        /// <summary>
        /// The cluster whose members were settled by a box round them: found inside the trigger and paired already, or
        /// found clear of it. Only its lazy members when the box was their reach, which leaves the others out.
        /// </summary>
        ColliderCluster? settled;
        bool settledAll;

        readonly bool MayPair(Collider c)
        {
            var t = Trigger;
            if (ReferenceEquals(c, t)) return false;
            if (c.isTrigger && c.id < t.id) return false; // two triggers: the pair is visited from the lower id
            if (!t.IsMover && !c.IsMover) return false;
            return World.CanCollide(t, c);
        }

        public readonly bool Wants(Collider c) => !(ReferenceEquals(c.cluster, settled) && (settledAll || c.lazyMember)) && MayPair(c);

        // A soldier standing well inside a flag zone overlaps it with every hit box, however its bones are turned, and
        // one passing by its bounding box but clear of the zone itself with none: those pairs need neither the boxes
        // brought up to date nor a test each. Boxes already up to date are settled by the box round them all.
        public bool WantsCluster(ColliderCluster cluster)
        {
            settled = null;
            bool all = false;
            if (!cluster.HeldByReach(out var min, out var max))
            {
                if (cluster.stale || cluster.dirty) return true;
                min = cluster.min;
                max = cluster.max;
                all = true;
            }
            if (ColliderGeometry.Contains(Trigger, min, max))
            {
                var members = cluster.members;
                for (int i = 0; i < members.Count; i++)
                    if ((all || members[i].lazyMember) && MayPair(members[i])) Add(members[i]);
            }
            else if (ColliderGeometry.OverlapBox(Trigger, (min + max) * 0.5f, Quaternion.Identity, (max - min) * 0.5f)) return true;
            else if (all) return false;
            settled = cluster;
            settledAll = all;
            return true;
        }

        public float Visit(Collider c, float limit)
        {
            if (Wants(c) && ColliderGeometry.Overlaps(Trigger, c)) Add(c);
            return limit;
        }

        readonly void Add(Collider c)
        {
            var t = Trigger;
            if (Set.Add(PhysicsWorld.PairKey(t.id, c.id))) Pairs.Add((t, c));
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
            v.Trigger = t;
            // Scenery pairs only with a trigger that moves.
            if (t.IsMover) world.tree.Overlap(t.aabbMin, t.aabbMax, ref v);
            else world.tree.movers.Overlap(t.aabbMin, t.aabbMax, ref v);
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
