using System.Numerics;
using static Ironfield.Engine.Physics.JitterConvert;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Reads the simulation's contacts after each step and queues a collision enter for every collider pair that
/// touches now and did not before (a mesh or terrain touched through several triangles is one pair).
/// </summary>
internal sealed class ContactTracker
{
    readonly PhysicsWorld world;
    HashSet<long> previous = new(), current = new();

    public ContactTracker(PhysicsWorld world) => this.world = world;

    public void Update()
    {
        (previous, current) = (current, previous);
        current.Clear();
        var sim = world.sim;
        var contacts = sim.World.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint valid = cd.UsageMask & 0xF;
            if (valid == 0) continue;
            var a = sim.OwnerOf(cd.Key.Key1);
            var b = sim.OwnerOf(cd.Key.Key2);
            if (a is null || b is null) continue;
            long key = PhysicsWorld.PairKey(a.id, b.id);
            if (!current.Add(key) || previous.Contains(key)) continue;
            var contact = (valid & 1) != 0 ? cd.Contact0 : (valid & 2) != 0 ? cd.Contact1 : (valid & 4) != 0 ? cd.Contact2 : cd.Contact3;
            var point = N(cd.Body1.Data.Position) + N(contact.RelativePosition1);
            // Jitter's normal points from the first body towards the second; a points at its own side.
            var normalTowardsA = -N(contact.Normal);
            var relative = Simulation.PreStepVelocity(a) - Simulation.PreStepVelocity(b);
            world.events.CollisionEnter(a, b, point, normalTowardsA, relative);
        }
    }

    public void Forget(Collider gone)
    {
        // Pairs are keyed by ids that are never reused; dropping the whole memory of a leaving collider is enough.
        if (current.Count == 0) return;
        current.RemoveWhere(k => (int)(k >> 32) == gone.id || (int)k == gone.id);
    }
}
