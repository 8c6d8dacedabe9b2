using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Physics;

/// <summary>
/// The physics of one engine run (the active scene and the objects kept across loads): the collider tree that
/// queries use, the Jitter2 simulation, trigger and contact tracking, and the settings behind <see cref="Physics"/>.
/// Made on first use and stepped in every fixed step of the run's loop.
/// </summary>
internal sealed class PhysicsWorld
{
    static PhysicsWorld? current;

    readonly EngineRuntime runtime;
    internal readonly ColliderTree tree = new();
    internal readonly List<TerrainCollider> terrains = new();
    internal readonly List<Collider> triggers = new();
    readonly Dictionary<Transform, TransformWatch> watches = new();
    readonly List<TransformWatch> dirty = new();
    readonly Dictionary<Transform, ColliderCluster> clusters = new();
    readonly List<ColliderCluster> dirtyClusters = new();
    readonly HashSet<long> ignoredPairs = new();
    readonly uint[] layerIgnores = new uint[32];
    internal readonly Simulation sim;
    internal readonly WorldQueries queries;
    internal readonly TriggerTracker triggerTracker;
    internal readonly ContactTracker contactTracker;
    internal readonly PhysicsEvents events = new();
    bool stepping;

    internal Vector3 gravity = new(0f, -9.81f, 0f);
    internal bool queriesHitTriggers = true;

    PhysicsWorld(EngineRuntime runtime)
    {
        this.runtime = runtime;
        sim = new Simulation(this);
        queries = new WorldQueries(this);
        triggerTracker = new TriggerTracker(this);
        contactTracker = new ContactTracker(this);
        EngineLoop.Current?.AddSystem(FrameStage.FixedStep, FixedStep);
    }

    /// <summary>The world of the current engine run, made (and hooked into its loop) on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var rt = EngineRuntime.Current;
            if (current is null || current.runtime != rt) current = new PhysicsWorld(rt);
            return current;
        }
    }

    /// <summary>Every watched transform with its registered colliders, for views that go over them all.</summary>
    internal Dictionary<Transform, TransformWatch>.ValueCollection Watched => watches.Values;

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // ---- collision rules ------------------------------------------------------------------------

    public void IgnoreLayers(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31)
        {
            Log.Warning($"IgnoreLayerCollision: layers must be 0–31, got {a} and {b}");
            return;
        }
        if (ignore)
        {
            layerIgnores[a] |= 1u << b;
            layerIgnores[b] |= 1u << a;
        }
        else
        {
            layerIgnores[a] &= ~(1u << b);
            layerIgnores[b] &= ~(1u << a);
        }
    }

    public bool LayersIgnored(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (layerIgnores[a] & (1u << b)) != 0;

    public void IgnorePair(Collider a, Collider b, bool ignore)
    {
        long key = PairKey(a.id, b.id);
        if (ignore) ignoredPairs.Add(key);
        else ignoredPairs.Remove(key);
    }

    public bool PairIgnored(Collider a, Collider b) => ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a.id, b.id));

    /// <summary>Whether two colliders may touch: layers not ignored against each other and the pair not ignored.</summary>
    public bool CanCollide(Collider a, Collider b) =>
        !LayersIgnored(a.gameObject.layer, b.gameObject.layer) && !PairIgnored(a, b);

    // ---- registration ---------------------------------------------------------------------------

    public void Register(Collider c)
    {
        if (c.world is not null) return;
        c.world = this;
        c.body = Rigidbody.FindFor(c);
        c.underController = c.transform.parent is { } parent && parent.gameObject.GetComponentInParent<CharacterController>() is not null;
        c.RefreshShape();
        if (c is TerrainCollider terrain) terrains.Add(terrain);
        else if (c.IsMover) JoinCluster(c);
        else c.proxy = tree.Insert(c, c.aabbMin, c.aabbMax, 0f);
        if (c.isTrigger) triggers.Add(c);
        var w = Watch(c.transform);
        w.colliders.Add(c);
        c.watch = w;
        c.body?.colliders.Add(c);
        sim.AddCollider(c);
    }

    public void Unregister(Collider c)
    {
        if (c.world != this) return;
        sim.RemoveCollider(c);
        triggerTracker.Forget(c);
        contactTracker.Forget(c);
        if (c is TerrainCollider terrain) terrains.Remove(terrain);
        else if (c.cluster is not null) LeaveCluster(c);
        else if (c.proxy >= 0) tree.Remove(c.proxy);
        if (c.isTrigger) triggers.Remove(c);
        if (c.watch is { } w)
        {
            w.colliders.Remove(c);
            Unwatch(w);
        }
        c.body?.colliders.Remove(c);
        c.watch = null;
        c.proxy = -1;
        c.body = null;
        c.world = null;
    }

    /// <summary>Takes a collider out and back in, for changes that move it between lists (trigger or not, new body).</summary>
    public void Reregister(Collider c)
    {
        if (c.world != this) return;
        Unregister(c);
        Register(c);
    }

    public void ShapeChanged(Collider c)
    {
        if (c.world != this) return;
        SyncIfNeeded();
        UpdateCollider(c, true);
    }

    public void Register(Rigidbody rb)
    {
        if (rb.world is not null) return;
        rb.world = this;
        Watch(rb.transform).rigidbody = rb;
        sim.AddBody(rb);
        Adopt(rb);
        // Joints made before their bodies were registered can be built now.
        foreach (var joint in rb.joints.ToArray()) joint.Refresh();
    }

    public void Unregister(Rigidbody rb)
    {
        if (rb.world != this) return;
        var moving = rb.colliders.ToArray();
        sim.RemoveBody(rb);
        rb.world = null;
        if (watches.TryGetValue(rb.transform, out var w))
        {
            w.rigidbody = null;
            Unwatch(w);
        }
        // Its colliders fall back to a rigid body further up, or become static; ones going inactive with it
        // (a pooled object switched off) simply leave.
        foreach (var c in moving)
        {
            if (c.enabled && c.gameObject.activeInHierarchy) Reregister(c);
            else Unregister(c);
        }
        rb.colliders.Clear();
    }

    /// <summary>Colliders below a new rigid body that now belong to it.</summary>
    void Adopt(Rigidbody rb)
    {
        foreach (var c in rb.GetComponentsInChildren<Collider>())
            if (c.world == this && c.body != rb && Rigidbody.FindFor(c) == rb) Reregister(c);
    }

    TransformWatch Watch(Transform t)
    {
        if (!watches.TryGetValue(t, out var w))
        {
            w = new TransformWatch(this, t);
            watches[t] = w;
        }
        return w;
    }

    void Unwatch(TransformWatch w)
    {
        if (!w.IsEmpty) return;
        w.Detach();
        watches.Remove(w.transform);
        if (w.queued)
        {
            dirty.Remove(w);
            w.queued = false;
        }
    }

    /// <summary>How far a cluster may move before its tree leaf is rebuilt.</summary>
    const float ClusterMargin = 0.3f;

    /// <summary>
    /// The highest ancestor that still carries a rigid body or controller: everything below it moves as one
    /// object. Plain parents above it (a scene folder holding every bot) are not part of any one object.
    /// </summary>
    static Transform ClusterKey(Collider c)
    {
        var key = c.transform;
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<Rigidbody>() is not null || go.GetComponent<CharacterController>() is not null) key = t;
        }
        return key;
    }

    void JoinCluster(Collider c)
    {
        var root = ClusterKey(c);
        if (!clusters.TryGetValue(root, out var cluster))
        {
            cluster = new ColliderCluster(root);
            clusters[root] = cluster;
        }
        cluster.members.Add(c);
        c.cluster = cluster;
        cluster.RecomputeBounds();
        if (cluster.proxy < 0) cluster.proxy = tree.Insert(cluster, cluster.min, cluster.max, ClusterMargin);
        else tree.Move(cluster.proxy, cluster.min, cluster.max, ClusterMargin);
    }

    void LeaveCluster(Collider c)
    {
        var cluster = c.cluster!;
        cluster.members.Remove(c);
        c.cluster = null;
        if (cluster.members.Count > 0)
        {
            MarkDirty(cluster);
            return;
        }
        tree.Remove(cluster.proxy);
        cluster.proxy = -1;
        clusters.Remove(cluster.root);
        if (cluster.dirty)
        {
            dirtyClusters.Remove(cluster);
            cluster.dirty = false;
        }
    }

    void MarkDirty(ColliderCluster cluster)
    {
        if (cluster.dirty) return;
        cluster.dirty = true;
        dirtyClusters.Add(cluster);
    }

    // ---- keeping in step with transforms --------------------------------------------------------

    internal void Queue(TransformWatch w) => dirty.Add(w);

    /// <summary>Brings every moved collider up to date; queries call this first, so they always see current poses.</summary>
    public void SyncIfNeeded()
    {
        if (dirty.Count == 0 && dirtyClusters.Count == 0) return;
        for (int i = 0; i < dirty.Count; i++)
        {
            var w = dirty[i];
            w.queued = false;
            if (w.rigidbody is { } rb && !stepping) sim.BodyMoved(rb);
            for (int k = 0; k < w.colliders.Count; k++) UpdateCollider(w.colliders[k], false);
        }
        dirty.Clear();
        for (int i = 0; i < dirtyClusters.Count; i++)
        {
            var cluster = dirtyClusters[i];
            cluster.dirty = false;
            cluster.RecomputeBounds();
            tree.Move(cluster.proxy, cluster.min, cluster.max, ClusterMargin);
        }
        dirtyClusters.Clear();
    }

    void UpdateCollider(Collider c, bool shapeChanged)
    {
        c.RefreshShape();
        if (c.cluster is { } cluster)
        {
            // Moved out from under its object: regroup, so one cluster never spans unrelated things.
            if (!c.transform.IsChildOf(cluster.root))
            {
                LeaveCluster(c);
                JoinCluster(c);
            }
            else MarkDirty(cluster);
        }
        else if (c.proxy >= 0) tree.Move(c.proxy, c.aabbMin, c.aabbMax, 0f);
        if (c is CharacterController cc)
        {
            if (shapeChanged) sim.ControllerShapeChanged(cc);
            return;
        }
        if (!stepping) sim.ColliderMoved(c, shapeChanged);
    }

    // ---- the fixed step -------------------------------------------------------------------------

    void FixedStep()
    {
        if (EngineRuntime.Current != runtime) return;
        SyncIfNeeded();
        sim.Advance(Time.fixedDeltaTime);
        stepping = true;
        try
        {
            sim.WriteBack();
            SyncIfNeeded();
        }
        finally { stepping = false; }
        contactTracker.Update();
        triggerTracker.Update();
        events.Dispatch();
    }
}
