using System.Numerics;
using System.Runtime.Intrinsics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>
/// The moving colliders under one root object (a soldier's capsule and hit boxes, a vehicle's parts) kept as one
/// leaf of the collider tree: they move together, so the tree changes once per object instead of once per bone.
/// The members' boxes are also kept four to a group, refreshed with the bounds, so a ray that reaches the cluster
/// meets four members at a time. Lazy members (bone hit boxes) are not followed as their bones move: while they are
/// stale the leaf holds them by <see cref="ClusterReach"/>, and the first query that reaches the leaf and wants one
/// of them brings them all up to date before anything is tested, so a hit always lands on the bone where it is.
/// </summary>
internal sealed class ColliderCluster
{
    public Transform root;
    readonly PhysicsWorld world;
    public readonly List<Collider> members = new(4);
    // Which members are lazy, by place, so the bounds and walks of a stale cluster never touch its lazy members.
    bool[] lazyAt = new bool[4];
    bool lazyAtStale;
    public Vector3 min, max;
    public int proxy = -1;
    public bool dirty;
    /// <summary>The lazy members' shapes may be behind their transforms; the bounds hold them by their reach.</summary>
    public bool stale;
    public int lazyCount;
    BoxLanes[] memberBoxes = new BoxLanes[1];
    ClusterReach? reach;
    Vector3 lazyMin, lazyMax;
    // While it has lazy members, any move under the root (the object itself or a bone) makes them stale.
    readonly Action<Transform> moved;
    bool listening;

    // The transforms above the root when it was chosen: only while they stay the same is it still the highest
    // carrier of a body above its members (a limb put back on its figure after lying loose must rejoin the figure).
    Transform[] above = new Transform[4];
    int aboveCount;
    /// <summary>Its root hangs under another object now: every member moves to that object's cluster at the next sync.</summary>
    public bool uprooted;

    public ColliderCluster(Transform root, PhysicsWorld world)
    {
        this.root = root;
        this.world = world;
        moved = _ => world.Stale(this);
        NoteAncestry();
    }

    /// <summary>Takes an emptied cluster up again for another root, as it stood when new.</summary>
    public void Reuse(Transform newRoot)
    {
        if (listening)
        {
            root.subtreeChanged -= moved;
            listening = false;
        }
        root = newRoot;
        stale = false;
        uprooted = false;
        lazyCount = 0;
        lazyAtStale = true;
        reach?.Invalidate();
        NoteAncestry();
    }

    public void NoteAncestry()
    {
        aboveCount = 0;
        for (var t = root.parent; t is not null; t = t.parent)
        {
            if (aboveCount == above.Length) Array.Resize(ref above, aboveCount * 2);
            above[aboveCount++] = t;
        }
    }

    public bool AncestryHolds()
    {
        var t = root.parent;
        for (int i = 0; i < aboveCount; i++, t = t.parent)
            if (!ReferenceEquals(t, above[i])) return false;
        return t is null;
    }

    public void Add(Collider c)
    {
        members.Add(c);
        lazyAtStale = true;
    }

    public void Remove(Collider c)
    {
        members.Remove(c);
        lazyAtStale = true;
    }

    /// <summary>Lazy members came or went, or one's shape changed.</summary>
    public void LazyMembersChanged()
    {
        reach?.Invalidate();
        lazyAtStale = true;
        bool listen = lazyCount > 0;
        if (listen == listening) return;
        if (listen) root.subtreeChanged += moved;
        else root.subtreeChanged -= moved;
        listening = listen;
    }

    bool[] LazyAt()
    {
        if (!lazyAtStale) return lazyAt;
        if (lazyAt.Length < members.Count) lazyAt = new bool[members.Capacity];
        for (int i = 0; i < members.Count; i++) lazyAt[i] = members[i].lazyMember;
        lazyAtStale = false;
        return lazyAt;
    }

    /// <summary>Works out the box round the stale lazy members; false when they cannot be bounded and need refreshing.</summary>
    public bool BoundLazy() => (reach ??= new ClusterReach()).Bound(this, out lazyMin, out lazyMax);

    /// <summary>The box the stale lazy members are held by, while it is still the one the tree has; false otherwise.</summary>
    public bool HeldByReach(out Vector3 min, out Vector3 max)
    {
        min = lazyMin;
        max = lazyMax;
        return stale && !dirty && lazyCount > 0;
    }

    public void RecomputeBounds()
    {
        int count = members.Count;
        if (memberBoxes.Length * 4 < count) memberBoxes = new BoxLanes[(count + 3) / 4];
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        bool byReach = stale && lazyCount > 0;
        var lazy = LazyAt();
        if (byReach)
        {
            lo = lazyMin;
            hi = lazyMax;
        }
        for (int i = 0; i < count; i++)
        {
            if (byReach && lazy[i])
            {
                memberBoxes[i >> 2].Set(i & 3, lazyMin, lazyMax);
                continue;
            }
            var m = members[i];
            lo = Vector3.Min(lo, m.aabbMin);
            hi = Vector3.Max(hi, m.aabbMax);
            memberBoxes[i >> 2].Set(i & 3, m.aabbMin, m.aabbMax);
        }
        min = lo;
        max = hi;
    }

    /// <summary>Brings the lazy members up to date when the visitor wants any of them; until then none is visited.</summary>
    void Freshen<T>(ref T visitor) where T : struct, ITreeVisitor
    {
        var lazy = LazyAt();
        for (int i = 0; i < members.Count; i++)
        {
            if (!lazy[i]) continue;
            var m = members[i];
            if (!visitor.Wants(m)) continue;
            world.RefreshLazy(this);
            return;
        }
    }

    /// <summary>Visits the members whose grown boxes the ray reaches within the limit; returns the last limit.</summary>
    public float Ray<T>(in SlabRay ray, float limit, ref T visitor) where T : struct, ITreeVisitor
    {
        if (!visitor.WantsCluster(this)) return limit;
        // The leaf's box is grown by the tree's margin and holds the body too: a ray that passes the box the bones are
        // held by meets no bone, and need not pose any. That box is only current while no visit has moved them since.
        if (stale && (dirty || Reaches(ray, lazyMin, lazyMax, limit))) Freshen(ref visitor);
        // Members changed by a visit during this walk are not grouped yet: their own boxes are read instead.
        if (dirty) return RayByMember(ray, limit, ref visitor);
        // The tree's box is grown by its margin and by the room left for moving: many rays that enter it pass the
        // members' own bounds, and one test of those spares the tests of every group.
        if (!Reaches(ray, min, max, limit)) return limit;
        int count = members.Count;
        var lazy = LazyAt();
        for (int g = 0; g * 4 < count; g++)
        {
            ray.Enter(memberBoxes[g], BoxLanes.FirstLanes(count - g * 4), limit, out uint hits);
            for (; hits != 0; hits &= hits - 1)
            {
                int i = g * 4 + BitOperations.TrailingZeroCount(hits);
                if (i >= members.Count || stale && lazy[i]) continue;
                limit = visitor.Visit(members[i], limit);
            }
        }
        return limit;
    }

    static bool Reaches(in SlabRay ray, in Vector3 min, in Vector3 max, float limit)
    {
        var one = default(BoxLanes);
        one.Set(0, min, max);
        ray.Enter(one, BoxLanes.FirstLanes(1), limit, out uint hits);
        return hits != 0;
    }

    float RayByMember<T>(in SlabRay ray, float limit, ref T visitor) where T : struct, ITreeVisitor
    {
        var one = default(BoxLanes);
        var lazy = LazyAt();
        for (int i = 0; i < members.Count; i++)
        {
            if (stale && lazy[i]) continue;
            var m = members[i];
            one.Set(0, m.aabbMin, m.aabbMax);
            ray.Enter(one, BoxLanes.FirstLanes(1), limit, out uint hits);
            if (hits != 0) limit = visitor.Visit(m, limit);
        }
        return limit;
    }

    /// <summary>Visits the members whose boxes overlap the given box.</summary>
    public void Overlap<T>(in Vector3 min, in Vector3 max, ref T visitor) where T : struct, ITreeVisitor
    {
        if (!visitor.WantsCluster(this)) return;
        if (stale) Freshen(ref visitor);
        var lazy = LazyAt();
        for (int i = 0; i < members.Count; i++)
        {
            if (stale && lazy[i]) continue;
            var m = members[i];
            if (m.aabbMin.X > max.X || m.aabbMax.X < min.X || m.aabbMin.Y > max.Y || m.aabbMax.Y < min.Y || m.aabbMin.Z > max.Z || m.aabbMax.Z < min.Z) continue;
            visitor.Visit(m, 0f);
        }
    }
}
