using System.Numerics;
using Jitter2.Dynamics;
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
    readonly Predicate<long> involvesGone;
    int goneId;

    public ContactTracker(PhysicsWorld world)
    {
        this.world = world;
        // Made once: a lambda made at each call would allocate for every collider that leaves.
        involvesGone = k => (int)(k >> 32) == goneId || (int)k == goneId;
    }

    public void Update()
    {
        (previous, current) = (current, previous);
        current.Clear();
        var sim = world.sim;
        var contacts = sim.World.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint valid = TouchingSlots(ref cd);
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

    /// <summary>
    /// The contact slots that touch: valid now, or solved with a push during the step and broken by it. A fast
    /// swept body that bounces leaves within the step that struck, so only the solver saw that contact.
    /// </summary>
    static uint TouchingSlots(ref ContactData cd)
    {
        uint mask = cd.UsageMask;
        uint slots = mask & 0xF;
        uint solvedOnly = (mask >> 4) & 0xF & ~slots;
        if ((solvedOnly & 1) != 0 && cd.Contact0.Impulse > 0f) slots |= 1;
        if ((solvedOnly & 2) != 0 && cd.Contact1.Impulse > 0f) slots |= 2;
        if ((solvedOnly & 4) != 0 && cd.Contact2.Impulse > 0f) slots |= 4;
        if ((solvedOnly & 8) != 0 && cd.Contact3.Impulse > 0f) slots |= 8;
        return slots;
    }

    public void Forget(Collider gone)
    {
        // Pairs are keyed by ids that are never reused; dropping the whole memory of a leaving collider is enough.
        if (current.Count == 0) return;
        goneId = gone.id;
        current.RemoveWhere(involvesGone);
    }
}
