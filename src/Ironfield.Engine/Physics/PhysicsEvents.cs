/*
 * Queues trigger and collision changes while the trackers run and delivers them when
 * PhysicsWorld.FixedStep calls Dispatch at its end, so callbacks run after the simulation and both
 * trackers are done. Each entry is told to both colliders, first to A about B and then to B about
 * A.
 */
using System.Numerics;

namespace Ironfield.Engine.Physics;

/// <summary>Trigger and collision changes found in a step, delivered together once the step is over.</summary>
internal sealed class PhysicsEvents
{
    enum Kind { TriggerEnter, TriggerExit, CollisionEnter }

    struct Entry
    {
        public Kind Kind;
        public Collider A, B;
        public Vector3 Point, NormalTowardsA, RelativeVelocity;
    }

    readonly List<Entry> pending = new();
    /// <summary>
    /// One instance is refilled for each message, so its contents last only until the next one.
    /// </summary>
    readonly Collision collision = new();
    bool dispatching;

    public void TriggerEnter(Collider trigger, Collider other) => pending.Add(new Entry { Kind = Kind.TriggerEnter, A = trigger, B = other });

    public void TriggerExit(Collider trigger, Collider other) => pending.Add(new Entry { Kind = Kind.TriggerExit, A = trigger, B = other });

    public void CollisionEnter(Collider a, Collider b, in Vector3 point, in Vector3 normalTowardsA, in Vector3 relative) =>
        pending.Add(new Entry { Kind = Kind.CollisionEnter, A = a, B = b, Point = point, NormalTowardsA = normalTowardsA, RelativeVelocity = relative });

    /// <summary>Delivers everything queued, including what the callbacks themselves cause.</summary>
    public void Dispatch()
    {
        // A callback that leads back here returns at once; the outer loop delivers whatever it
        // queued.
        if (dispatching) return;
        dispatching = true;
        try
        {
            // Count is read again on each pass, so entries added by callbacks are reached too. A
            // foreach would throw once the list changed.
            for (int i = 0; i < pending.Count; i++)
            {
                var e = pending[i];
                switch (e.Kind)
                {
                    case Kind.TriggerEnter:
                        ContactMessages.TriggerEnter(e.A, e.B);
                        ContactMessages.TriggerEnter(e.B, e.A);
                        break;
                    case Kind.TriggerExit:
                        ContactMessages.TriggerExit(e.A, e.B);
                        ContactMessages.TriggerExit(e.B, e.A);
                        break;
                    case Kind.CollisionEnter:
                        collision.Set(e.B, e.RelativeVelocity);
                        collision.AddContact(new ContactPoint(e.Point, e.NormalTowardsA, e.A, e.B, 0f));
                        ContactMessages.CollisionEnter(e.A, collision);
                        // B gets the mirrored view: a normal of (0, 1, 0) towards A becomes (0,
                        // -1, 0), and the relative velocity changes sign likewise.
                        collision.Set(e.A, -e.RelativeVelocity);
                        collision.AddContact(new ContactPoint(e.Point, -e.NormalTowardsA, e.B, e.A, 0f));
                        ContactMessages.CollisionEnter(e.B, collision);
                        break;
                }
            }
        }
        finally
        {
            // Runs even if a callback throws: the undelivered rest is dropped, and later steps can
            // dispatch again.
            pending.Clear();
            dispatching = false;
        }
    }
}
