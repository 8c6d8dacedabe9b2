using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Watches one transform that carries colliders or a rigid body: when its pose goes stale it queues itself once,
/// and the world refreshes what hangs on it before the next query or step. A watch whose colliders are all lazy
/// members of one cluster only marks that cluster stale instead.
/// </summary>
internal sealed class TransformWatch
{
    public readonly Transform transform;
    public readonly List<Collider> colliders = new(1);
    public Rigidbody? rigidbody;
    public bool queued;
    /// <summary>The cluster whose lazy members are all this watch's colliders, or null for a watch refreshed at once.</summary>
    public ColliderCluster? lazyCluster;
    readonly Action<Transform> handler;

    public TransformWatch(PhysicsWorld world, Transform transform)
    {
        this.transform = transform;
        handler = _ =>
        {
            if (lazyCluster is { } cluster)
            {
                world.Stale(cluster);
                return;
            }
            if (queued) return;
            queued = true;
            world.Queue(this);
        };
        transform.poseChanged += handler;
    }

    public bool IsEmpty => colliders.Count == 0 && rigidbody is null;

    public void Detach() => transform.poseChanged -= handler;
}
