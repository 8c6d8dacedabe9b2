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
    // Emptied clusters wait here: every death's ragdoll splits a figure into limb clusters, and a battle has many.
    readonly Stack<ColliderCluster> spareClusters = new();
    readonly List<ColliderCluster> unbounded = new();
    readonly List<Collider> regrouping = new();
    // Colliders a rigid body takes up or lets go of; each call works on its own stretch at the end.
    readonly List<Collider> moving = new();
    Rigidbody? leaving; // the rigid body being unregistered, which its colliders must not take up again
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
        c.home = this;
        c.body = Rigidbody.FindFor(c, leaving);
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
        Classify(w);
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
        c.cluster?.LazyMembersChanged();
    }

    public void Register(Rigidbody rb)
    {
        if (rb.world is not null) return;
        rb.world = this;
        rb.home = this;
        var w = Watch(rb.transform);
        w.rigidbody = rb;
        Classify(w);
        sim.AddBody(rb);
        ReadyClusterFor(rb);
        Adopt(rb);
        // Joints made before their bodies were registered can be built now.
        for (int i = 0; i < rb.joints.Count; i++) rb.joints[i].Refresh();
    }

    public void Unregister(Rigidbody rb)
    {
        if (rb.world != this) return;
        int start = moving.Count;
        moving.AddRange(rb.colliders);
        sim.RemoveBody(rb);
        rb.world = null;
        if (watches.TryGetValue(rb.transform, out var w))
        {
            w.rigidbody = null;
            Unwatch(w);
        }
        // Its colliders fall back to a rigid body further up, or become static; ones going inactive with it
        // (a pooled object switched off) simply leave.
        var outer = leaving;
        leaving = rb;
        for (int i = start; i < moving.Count; i++)
        {
            var c = moving[i];
            if (c.enabled && c.gameObject.activeInHierarchy) Reregister(c);
            else Unregister(c);
        }
        leaving = outer;
        moving.RemoveRange(start, moving.Count - start);
        rb.colliders.Clear();
    }

    /// <summary>Colliders below a new rigid body that now belong to it.</summary>
    void Adopt(Rigidbody rb)
    {
        int start = moving.Count;
        rb.gameObject.CollectInChildren(moving, false);
        for (int i = start; i < moving.Count; i++)
        {
            var c = moving[i];
            if (c.world == this && c.body != rb && Rigidbody.FindFor(c) == rb) Reregister(c);
        }
        moving.RemoveRange(start, moving.Count - start);
    }

    /// <summary>A rigid body that is gone for good: what was kept for its return goes.</summary>
    public void Forget(Rigidbody rb)
    {
        sim.Forget(rb);
        Forget(rb.transform);
        if (rb.readiedCluster && spareClusters.Count > 0) spareClusters.Pop();
        rb.readiedCluster = false;
    }

    /// <summary>
    /// A body below another object that carries one (a limb of a soldier) is a cluster of its own once it comes loose:
    /// one is made ready for it the first time it comes in, with room in the tree, so the deaths of a battle find
    /// enough waiting.
    /// </summary>
    void ReadyClusterFor(Rigidbody rb)
    {
        if (rb.readiedCluster || ReferenceEquals(HighestCarrier(rb.transform), rb.transform)) return;
        rb.readiedCluster = true;
        spareClusters.Push(new ColliderCluster(rb.transform, this));
        tree.movers.Reserve(tree.movers.Count + spareClusters.Count);
    }

    /// <summary>A transform whose collider or rigid body is gone for good: its watch goes too once nothing else is on it.</summary>
    public void Forget(Transform t)
    {
        if (watches.TryGetValue(t, out var w) && w.idle) watches.Remove(t);
    }

    TransformWatch Watch(Transform t)
    {
        if (!watches.TryGetValue(t, out var w))
        {
            w = new TransformWatch(this, t);
            watches[t] = w;
        }
        else if (w.idle) w.Attach();
        return w;
    }

    /// <summary>
    /// A watch left with nothing on its transform stops listening but stays, for when its object is switched on again:
    /// a pooled object goes in and out all battle long. It goes for good with the components on its transform.
    /// </summary>
    void Unwatch(TransformWatch w)
    {
        if (!w.IsEmpty)
        {
            Classify(w);
            return;
        }
        w.Detach();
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
    static Transform ClusterKey(Collider c) => HighestCarrier(c.transform);

    static Transform HighestCarrier(Transform from)
    {
        var key = from;
        for (var t = from; t is not null; t = t.parent)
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
            if (spareClusters.TryPop(out var spare))
            {
                spare.Reuse(root);
                cluster = spare;
            }
            else cluster = new ColliderCluster(root, this);
            clusters[root] = cluster;
        }
        cluster.Add(c);
        c.cluster = cluster;
        cluster.RecomputeBounds();
        if (cluster.proxy < 0) cluster.proxy = tree.Insert(cluster, cluster.min, cluster.max, ClusterMargin);
        else tree.Move(cluster.proxy, cluster.min, cluster.max, ClusterMargin);
    }

    void LeaveCluster(Collider c)
    {
        var cluster = c.cluster!;
        cluster.Remove(c);
        c.cluster = null;
        if (c.lazyMember)
        {
            c.lazyMember = false;
            cluster.lazyCount--;
            cluster.LazyMembersChanged();
        }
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
        spareClusters.Push(cluster);
    }

    // ---- lazy members ---------------------------------------------------------------------------

    /// <summary>
    /// Decides whether a watch's colliders follow their transform lazily: shapes that can be bounded by their reach, on
    /// a kinematic body of their own (or none) within a moving object, such as a soldier's bone hit boxes. Everything
    /// the simulation drives, controllers and triggers stay exact. Every shape is made exact at a change of mind, so
    /// neither a reach box nor a queued refresh can miss one.
    /// </summary>
    void Classify(TransformWatch w)
    {
        var cluster = LazyClusterFor(w);
        if (ReferenceEquals(cluster, w.lazyCluster)) return;
        if (w.lazyCluster is { } old) SetLazy(w, old, false);
        if (cluster is not null) SetLazy(w, cluster, true);
        w.lazyCluster = cluster;
    }

    static ColliderCluster? LazyClusterFor(TransformWatch w)
    {
        if (w.colliders.Count == 0 || w.rigidbody is { isKinematic: false }) return null;
        ColliderCluster? cluster = null;
        for (int i = 0; i < w.colliders.Count; i++)
        {
            var c = w.colliders[i];
            if (c.cluster is null || c.isTrigger || c is CharacterController || c.LocalReach < 0f) return null;
            if (c.body is { } rb && (!rb.isKinematic || !ReferenceEquals(rb.transform, c.transform))) return null;
            if (cluster is null) cluster = c.cluster;
            else if (!ReferenceEquals(cluster, c.cluster)) return null;
        }
        return cluster;
    }

    void SetLazy(TransformWatch w, ColliderCluster cluster, bool lazy)
    {
        if (cluster.stale) RefreshLazy(cluster);
        for (int i = 0; i < w.colliders.Count; i++)
        {
            var c = w.colliders[i];
            if (c.lazyMember == lazy || !ReferenceEquals(c.cluster, cluster)) continue;
            c.lazyMember = lazy;
            cluster.lazyCount += lazy ? 1 : -1;
        }
        cluster.LazyMembersChanged();
    }

    /// <summary>A lazy member's transform moved: its cluster's bounds are worked out again by reach at the next sync.</summary>
    internal void Stale(ColliderCluster cluster)
    {
        cluster.stale = true;
        MarkDirty(cluster);
    }

    /// <summary>Brings every lazy member of the cluster up to its transform, for a query about to test them.</summary>
    internal void RefreshLazy(ColliderCluster cluster)
    {
        var members = cluster.members;
        for (int i = 0; i < members.Count; i++)
            if (members[i].lazyMember) members[i].RefreshShape();
        cluster.stale = false;
        cluster.RecomputeBounds();
        // Only once every shape is current: a body rebuilt from its shapes reads its other colliders too.
        if (stepping) return;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (m.lazyMember && !Simulation.HoldsOnOwnBody(m)) sim.ColliderMoved(m, false);
        }
    }

    /// <summary>Makes the collider's shape current if it is a lazy one behind its transform.</summary>
    internal void Freshen(Collider c)
    {
        if (c.lazyMember && c.cluster is { stale: true } cluster) RefreshLazy(cluster);
    }

    /// <summary>Brings the world up to date and this collider's own shape with it, for reads of a single collider.</summary>
    public void SyncCollider(Collider c)
    {
        SyncIfNeeded();
        Freshen(c);
    }

    /// <summary>A rigid body switched between kinematic and dynamic: its colliders' shapes are exact before the simulation rebuilds it.</summary>
    public void BodyModeChanged(Rigidbody rb)
    {
        if (watches.TryGetValue(rb.transform, out var w)) Classify(w);
        for (int i = 0; i < rb.colliders.Count; i++)
            if (rb.colliders[i].watch is { } cw) Classify(cw);
        sim.ModeChanged(rb);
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
            if (Uprooted(cluster) || cluster.stale && !cluster.BoundLazy()) unbounded.Add(cluster);
        }
        for (int i = 0; i < unbounded.Count; i++) RefreshEach(unbounded[i]);
        unbounded.Clear();
        for (int i = 0; i < dirtyClusters.Count; i++)
        {
            var cluster = dirtyClusters[i];
            cluster.dirty = false;
            cluster.RecomputeBounds();
            tree.Move(cluster.proxy, cluster.min, cluster.max, ClusterMargin);
        }
        dirtyClusters.Clear();
    }

    /// <summary>Whether the cluster's root has come to hang under another object that carries a body, since it was chosen.</summary>
    static bool Uprooted(ColliderCluster cluster)
    {
        if (cluster.AncestryHolds()) return false;
        cluster.NoteAncestry();
        cluster.uprooted = !ReferenceEquals(HighestCarrier(cluster.root), cluster.root);
        return cluster.uprooted;
    }

    /// <summary>
    /// Lazy members that no longer hang below their object's root cannot be bounded by reach: each is refreshed on its
    /// own, which also moves it into the cluster it now belongs to. Every member of an uprooted cluster moves.
    /// </summary>
    void RefreshEach(ColliderCluster cluster)
    {
        cluster.stale = false;
        // Read once: the cluster, emptied by its last member leaving, may be taken up for another root on the way.
        bool uprooted = cluster.uprooted;
        regrouping.AddRange(cluster.members);
        for (int i = 0; i < regrouping.Count; i++)
            if (uprooted || regrouping[i].lazyMember) UpdateCollider(regrouping[i], false);
        regrouping.Clear();
    }

    void UpdateCollider(Collider c, bool shapeChanged)
    {
        c.RefreshShape();
        if (c.cluster is { } cluster)
        {
            // Moved out from under its object, or the object now hangs under another: regroup, so one cluster never
            // spans unrelated things and one object is never spread over many.
            if (cluster.uprooted || !c.transform.IsChildOf(cluster.root))
            {
                LeaveCluster(c);
                JoinCluster(c);
                if (c.watch is { } w) Classify(w);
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
