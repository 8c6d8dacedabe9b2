using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Watches one transform that carries colliders or a rigid body: when its pose goes stale it queues itself once,
/// and the world refreshes what hangs on it before the next query or step. A watch whose colliders are all lazy
/// members of one cluster listens to nothing itself: its cluster hears of every move under the object's root.
/// </summary>
internal sealed class TransformWatch
{
    public readonly Transform transform;
    public readonly List<Collider> colliders = new(1);
    public Rigidbody? rigidbody;
    public bool queued;
    ColliderCluster? lazy;
    readonly Action<Transform> handler;

    public TransformWatch(PhysicsWorld world, Transform transform)
    {
        this.transform = transform;
        handler = _ =>
        {
            if (queued) return;
            queued = true;
            world.Queue(this);
        };
        transform.poseChanged += handler;
    }

    /// <summary>The cluster whose lazy members are all this watch's colliders, or null for a watch refreshed at once.</summary>
    public ColliderCluster? lazyCluster
    {
        get => lazy;
        set
        {
            if (ReferenceEquals(lazy, value)) return;
            if (lazy is null) transform.poseChanged -= handler;
            else if (value is null) transform.poseChanged += handler;
            lazy = value;
        }
    }

    public bool IsEmpty => colliders.Count == 0 && rigidbody is null;

    /// <summary>Emptied, it hears nothing until something on its transform registers again.</summary>
    public bool idle { get; private set; }

    public void Detach()
    {
        if (lazy is null) transform.poseChanged -= handler;
        lazy = null;
        idle = true;
    }

    public void Attach()
    {
        idle = false;
        transform.poseChanged += handler;
    }
}
