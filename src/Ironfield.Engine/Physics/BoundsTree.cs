using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Ironfield.Engine.Physics;

/// <summary>
/// A four-wide bounding-volume tree over boxes, each leaf a collider or a cluster of colliders that move together
/// (whose own boxes are tested when the leaf is reached). A node keeps its four children's boxes side by side, one
/// axis bound per vector, so a ray or box meets all four in one go with no per-child branches. The tree is built
/// top-down by surface area. Between builds it is patched: a new leaf goes down the children whose boxes it grows
/// least into a free slot (or pairs up with a leaf in a new node), a leaf that moves out of its slightly enlarged
/// box only refits the boxes above it, and removals just empty their slot. Once enough has changed since the last
/// build the next query rebuilds it: a build is a few microseconds per hundred leaves, far cheaper than the slow
/// rays a tree patched for long gives, and rebuilding only after changes in proportion to its size keeps scenes
/// that add colliders between queries from rebuilding at every one.
/// </summary>
internal sealed class BoundsTree
{
    struct Node
    {
        public BoxLanes Box;
        /// <summary>Per lane: an inner node's index, or the complement of a leaf's id.</summary>
        public Vector128<int> Child;
        /// <summary>All bits set in lanes that hold a child.</summary>
        public Vector128<int> Used;
        public int Parent, ParentLane;
    }

    Node[] nodes = new Node[16];
    int nodeCount, root = -1, depth;

    // Leaves by id (the proxy handed out): enlarged box, what it holds, and where it sits.
    Vector3[] leafMin = new Vector3[16], leafMax = new Vector3[16];
    Collider?[] colliders = new Collider?[16];
    ColliderCluster?[] clusters = new ColliderCluster?[16];
    int[] leafNode = new int[16], leafLane = new int[16];
    bool[] live = new bool[16];
    int leafSlots, freeLeaf = -1;

    readonly float rebuildShare;
    readonly bool movesCount;
    int changesSinceBuild;
    int traversals; // a visitor may query again; the tree is only rebuilt outside every traversal
    int[] pending = new int[4]; // leaves added during a traversal, still to be placed
    int pendingCount;

    // Scratch for building, kept between builds.
    int[] buildLeaves = new int[16];
    Vector3[] buildCentroids = new Vector3[16];
    const int Bins = 12;
    readonly Vector3[] binMin = new Vector3[Bins], binMax = new Vector3[Bins];
    readonly int[] binCount = new int[Bins];
    readonly float[] rightCost = new float[Bins];

    public int Count { get; private set; }

    /// <param name="rebuildShare">Changes since the last build, as a share of the leaves, that call for a rebuild.</param>
    /// <param name="movesCount">Whether leaves that moved out of their box count as changes, or only removals do.</param>
    public BoundsTree(float rebuildShare, bool movesCount)
    {
        this.rebuildShare = rebuildShare;
        this.movesCount = movesCount;
    }

    // ---- leaves ---------------------------------------------------------------------------------

    /// <summary>Makes room for <paramref name="leaves"/> leaves in all, and for building over them, ahead of their coming.</summary>
    public void Reserve(int leaves)
    {
        while (live.Length < leaves) GrowLeaves();
        if (nodes.Length < leaves) Array.Resize(ref nodes, leaves);
        if (buildLeaves.Length >= leaves) return;
        buildLeaves = new int[leaves];
        buildCentroids = new Vector3[leaves];
    }

    public int Insert(object item, in Vector3 min, in Vector3 max, float margin)
    {
        int id;
        if (freeLeaf >= 0)
        {
            id = freeLeaf;
            freeLeaf = leafNode[id];
        }
        else
        {
            if (leafSlots == live.Length) GrowLeaves();
            id = leafSlots++;
        }
        var m = new Vector3(margin);
        leafMin[id] = min - m;
        leafMax[id] = max + m;
        if (item is ColliderCluster cluster) clusters[id] = cluster;
        else colliders[id] = (Collider)item;
        leafNode[id] = -1;
        live[id] = true;
        Count++;
        changesSinceBuild++;
        if (traversals == 0) InsertLeaf(id);
        else
        {
            // A walk is reading the nodes just now; the next query outside every walk places it.
            if (pendingCount == pending.Length) Array.Resize(ref pending, pendingCount * 2);
            pending[pendingCount++] = id;
        }
        return id;
    }

    /// <summary>Puts a leaf into the built tree: down the children it grows least, into a free slot or beside a leaf.</summary>
    void InsertLeaf(int leaf)
    {
        if (root < 0) return; // the next query builds the tree
        var min = leafMin[leaf];
        var max = leafMax[leaf];
        int node = root, level = 1;
        while (true)
        {
            ref var n = ref nodes[node];
            uint free = ~n.Used.ExtractMostSignificantBits() & 0xF;
            if (free != 0)
            {
                int lane = BitOperations.TrailingZeroCount(free);
                Place(ref n, node, lane, leaf);
                Refit(node);
                return;
            }
            int best = 0;
            float bestGrowth = float.MaxValue;
            for (int lane = 0; lane < 4; lane++)
            {
                var lmin = n.Box.Min(lane);
                var lmax = n.Box.Max(lane);
                float growth = Area(Vector3.Min(lmin, min), Vector3.Max(lmax, max)) - Area(lmin, lmax);
                if (growth < bestGrowth)
                {
                    bestGrowth = growth;
                    best = lane;
                }
            }
            int child = n.Child.GetElement(best);
            level++;
            if (child >= 0)
            {
                node = child;
                continue;
            }
            // A leaf there: it and the new one share a new node in its slot.
            int pair = NewNode();
            ref var p = ref nodes[pair];
            p.Parent = node;
            p.ParentLane = best;
            Place(ref p, pair, 0, ~child);
            Place(ref p, pair, 1, leaf);
            ref var up = ref nodes[node];
            up.Child = up.Child.WithElement(best, pair);
            depth = Math.Max(depth, level);
            Refit(pair);
            return;
        }
    }

    void Place(ref Node n, int node, int lane, int leaf)
    {
        n.Box.Set(lane, leafMin[leaf], leafMax[leaf]);
        n.Child = n.Child.WithElement(lane, ~leaf);
        n.Used = n.Used.WithElement(lane, -1);
        leafNode[leaf] = node;
        leafLane[leaf] = lane;
    }

    int NewNode()
    {
        if (nodeCount == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
        nodes[nodeCount] = default;
        return nodeCount++;
    }

    void GrowLeaves()
    {
        int n = live.Length * 2;
        Array.Resize(ref leafMin, n);
        Array.Resize(ref leafMax, n);
        Array.Resize(ref colliders, n);
        Array.Resize(ref clusters, n);
        Array.Resize(ref leafNode, n);
        Array.Resize(ref leafLane, n);
        Array.Resize(ref live, n);
    }

    public void Remove(int leaf)
    {
        int node = leafNode[leaf];
        if (node >= 0)
        {
            ref var n = ref nodes[node];
            n.Used = n.Used.WithElement(leafLane[leaf], 0);
            Refit(node);
            changesSinceBuild++;
        }
        colliders[leaf] = null;
        clusters[leaf] = null;
        live[leaf] = false;
        leafNode[leaf] = freeLeaf;
        freeLeaf = leaf;
        Count--;
    }

    /// <summary>Updates a leaf's box; the tree changes only when the new box leaves the enlarged one.</summary>
    public void Move(int leaf, in Vector3 min, in Vector3 max, float margin)
    {
        ref var lo = ref leafMin[leaf];
        ref var hi = ref leafMax[leaf];
        if (lo.X <= min.X && lo.Y <= min.Y && lo.Z <= min.Z && hi.X >= max.X && hi.Y >= max.Y && hi.Z >= max.Z)
        {
            // Shrink back when a static collider got much smaller, so queries stay tight.
            if (margin > 0f) return;
            if (lo == min && hi == max) return;
        }
        var m = new Vector3(margin);
        lo = min - m;
        hi = max + m;
        int node = leafNode[leaf];
        if (node < 0) return;
        nodes[node].Box.Set(leafLane[leaf], lo, hi);
        Refit(node);
        if (movesCount) changesSinceBuild++;
    }

    /// <summary>Carries a node's new bounds up to the root, stopping where a parent's box no longer changes.</summary>
    void Refit(int index)
    {
        while (index >= 0)
        {
            ref var n = ref nodes[index];
            int parent = n.Parent;
            if (parent < 0) return;
            ref var p = ref nodes[parent];
            int lane = n.ParentLane;
            if (n.Used == Vector128<int>.Zero)
            {
                // Nothing left below: the parent's slot empties too.
                if (p.Used.GetElement(lane) == 0) return;
                p.Used = p.Used.WithElement(lane, 0);
            }
            else
            {
                ref readonly var b = ref n.Box;
                var min = new Vector3(MinOf(b.MinX, n.Used), MinOf(b.MinY, n.Used), MinOf(b.MinZ, n.Used));
                var max = new Vector3(MaxOf(b.MaxX, n.Used), MaxOf(b.MaxY, n.Used), MaxOf(b.MaxZ, n.Used));
                if (p.Box.Min(lane) == min && p.Box.Max(lane) == max) return;
                p.Box.Set(lane, min, max);
            }
            index = parent;
        }
    }

    static float MinOf(Vector128<float> v, Vector128<int> used)
    {
        v = Vector128.ConditionalSelect(used.AsSingle(), v, Vector128.Create(float.PositiveInfinity));
        v = Vector128.MinNative(v, Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2)));
        return MathF.Min(v.GetElement(0), v.GetElement(2));
    }

    static float MaxOf(Vector128<float> v, Vector128<int> used)
    {
        v = Vector128.ConditionalSelect(used.AsSingle(), v, Vector128.Create(float.NegativeInfinity));
        v = Vector128.MaxNative(v, Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2)));
        return MathF.Max(v.GetElement(0), v.GetElement(2));
    }

    // ---- building -------------------------------------------------------------------------------

    void RebuildIfWorthIt()
    {
        if (traversals > 0) return;
        for (int i = 0; i < pendingCount; i++)
        {
            int leaf = pending[i];
            if (live[leaf] && leafNode[leaf] < 0) InsertLeaf(leaf);
        }
        pendingCount = 0;
        bool unbuilt = root < 0 && Count > 0;
        if (unbuilt || (changesSinceBuild >= 16 && changesSinceBuild >= rebuildShare * Count)) Rebuild();
    }

    /// <summary>Builds every node anew from the live leaves, splitting each range where the parts' surface area costs least.</summary>
    void Rebuild()
    {
        changesSinceBuild = 0;
        nodeCount = 0;
        depth = 0;
        root = -1;
        if (Count == 0) return;
        if (buildLeaves.Length < Count)
        {
            buildLeaves = new int[Count * 2];
            buildCentroids = new Vector3[Count * 2];
        }
        int n = 0;
        for (int i = 0; i < leafSlots; i++)
        {
            if (!live[i]) continue;
            buildLeaves[n] = i;
            buildCentroids[n] = (leafMin[i] + leafMax[i]) * 0.5f;
            n++;
        }
        root = Build(0, n, -1, 0, 1);
    }

    int Build(int start, int count, int parent, int parentLane, int level)
    {
        int node = NewNode();
        depth = Math.Max(depth, level);
        // Split the range in two, then the larger parts again, into up to four children.
        Span<int> starts = stackalloc int[4];
        Span<int> counts = stackalloc int[4];
        starts[0] = start;
        counts[0] = count;
        int parts = 1;
        while (parts < 4)
        {
            int pick = -1;
            for (int i = 0; i < parts; i++)
                if (counts[i] > 1 && (pick < 0 || counts[i] > counts[pick])) pick = i;
            if (pick < 0) break;
            int left = Split(starts[pick], counts[pick]);
            starts[parts] = starts[pick] + left;
            counts[parts] = counts[pick] - left;
            counts[pick] = left;
            parts++;
        }
        var child = Vector128<int>.Zero;
        var used = Vector128<int>.Zero;
        Span<Vector3> mins = stackalloc Vector3[4];
        Span<Vector3> maxs = stackalloc Vector3[4];
        for (int i = 0; i < parts; i++)
        {
            Bounds(starts[i], counts[i], out mins[i], out maxs[i]);
            used = used.WithElement(i, -1);
            if (counts[i] == 1)
            {
                int leaf = buildLeaves[starts[i]];
                leafNode[leaf] = node;
                leafLane[leaf] = i;
                child = child.WithElement(i, ~leaf);
            }
            else child = child.WithElement(i, Build(starts[i], counts[i], node, i, level + 1));
        }
        ref var n = ref nodes[node];
        n = default;
        for (int i = 0; i < parts; i++) n.Box.Set(i, mins[i], maxs[i]);
        n.Child = child;
        n.Used = used;
        n.Parent = parent;
        n.ParentLane = parentLane;
        return node;
    }

    void Bounds(int start, int count, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            int leaf = buildLeaves[i];
            min = Vector3.Min(min, leafMin[leaf]);
            max = Vector3.Max(max, leafMax[leaf]);
        }
    }

    static float Area(in Vector3 min, in Vector3 max)
    {
        var d = max - min;
        return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
    }

    /// <summary>Reorders the range into two parts by binned surface-area cost; returns the size of the first.</summary>
    int Split(int start, int count)
    {
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            cmin = Vector3.Min(cmin, buildCentroids[i]);
            cmax = Vector3.Max(cmax, buildCentroids[i]);
        }
        var ext = cmax - cmin;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        float lo = cmin[axis], span = ext[axis];
        // All centres in one spot: any halving is as good as another.
        if (!(span > 1e-6f)) return count / 2;
        float scale = Bins / span * 0.9999f;
        Array.Clear(binCount);
        for (int b = 0; b < Bins; b++)
        {
            binMin[b] = new Vector3(float.MaxValue);
            binMax[b] = new Vector3(float.MinValue);
        }
        for (int i = start; i < start + count; i++)
        {
            int b = (int)((buildCentroids[i][axis] - lo) * scale);
            int leaf = buildLeaves[i];
            binCount[b]++;
            binMin[b] = Vector3.Min(binMin[b], leafMin[leaf]);
            binMax[b] = Vector3.Max(binMax[b], leafMax[leaf]);
        }
        // Cost of everything right of each boundary, then a sweep from the left for the cheapest boundary.
        var rmin = new Vector3(float.MaxValue);
        var rmax = new Vector3(float.MinValue);
        int rcount = 0;
        for (int b = Bins - 1; b > 0; b--)
        {
            rcount += binCount[b];
            if (binCount[b] > 0)
            {
                rmin = Vector3.Min(rmin, binMin[b]);
                rmax = Vector3.Max(rmax, binMax[b]);
            }
            rightCost[b] = rcount == 0 ? 0f : Area(rmin, rmax) * rcount;
        }
        var lmin = new Vector3(float.MaxValue);
        var lmax = new Vector3(float.MinValue);
        int lcount = 0, boundary = -1;
        float best = float.MaxValue;
        for (int b = 1; b < Bins; b++)
        {
            lcount += binCount[b - 1];
            if (binCount[b - 1] > 0)
            {
                lmin = Vector3.Min(lmin, binMin[b - 1]);
                lmax = Vector3.Max(lmax, binMax[b - 1]);
            }
            if (lcount == 0 || lcount == count) continue;
            float cost = Area(lmin, lmax) * lcount + rightCost[b];
            if (cost < best)
            {
                best = cost;
                boundary = b;
            }
        }
        if (boundary < 0) return count / 2;
        // Leaves in bins below the boundary first.
        int i0 = start, j = start + count - 1;
        while (i0 <= j)
        {
            if ((int)((buildCentroids[i0][axis] - lo) * scale) < boundary) i0++;
            else
            {
                (buildLeaves[i0], buildLeaves[j]) = (buildLeaves[j], buildLeaves[i0]);
                (buildCentroids[i0], buildCentroids[j]) = (buildCentroids[j], buildCentroids[i0]);
                j--;
            }
        }
        return i0 - start;
    }

    // ---- traversals -----------------------------------------------------------------------------

    /// <summary>A walk pushes at most three more entries per level than it pops.</summary>
    int StackNeed => 3 * depth + 2;

    /// <summary>
    /// Visits the colliders whose boxes, grown by <paramref name="inflate"/>, the ray reaches within the limit;
    /// nearer subtrees first, and boxes beyond the limit the visitor returns are skipped. Returns the last limit.
    /// </summary>
    public float Ray<T>(in Vector3 origin, in Vector3 dir, float maxT, in Vector3 inflate, ref T visitor) where T : struct, ITreeVisitor =>
        Ray(new SlabRay(origin, dir, inflate), maxT, ref visitor);

    /// <summary>The same for a ray already set up, so that a query walking several trees sets it up once.</summary>
    public float Ray<T>(in SlabRay ray, float maxT, ref T visitor) where T : struct, ITreeVisitor
    {
        RebuildIfWorthIt();
        if (root < 0) return maxT;
        traversals++;
        // Kept out of the walk itself, which then compiles without an exception frame.
        try { return WalkRay(ray, maxT, ref visitor); }
        finally { traversals--; }
    }

    /// <summary>
    /// The node in hand is opened at once: leaves it meets are visited there and then, its inner children wait on
    /// the stack with their entry distances, nearest on top. Short casts (bullets) mostly end at the first few
    /// nodes, so the walk keeps its per-node work to the one four-box test and a push per child met.
    /// </summary>
    [SkipLocalsInit]
    float WalkRay<T>(in SlabRay ray, float maxT, ref T visitor) where T : struct, ITreeVisitor
    {
        float limit = maxT;
        int need = StackNeed;
        Span<int> stackSpan = need <= 96 ? stackalloc int[96] : new int[need];
        Span<float> entrySpan = need <= 96 ? stackalloc float[96] : new float[need];
        ref int stack = ref MemoryMarshal.GetReference(stackSpan);
        ref float entry = ref MemoryMarshal.GetReference(entrySpan);
        ref var all = ref MemoryMarshal.GetArrayDataReference(nodes);
        int top = 0, index = root;
        while (true)
        {
            ref var n = ref Unsafe.Add(ref all, index);
            var enter = ray.Enter(n.Box, n.Used, limit, out uint hits);
            ref int children = ref Unsafe.As<Vector128<int>, int>(ref n.Child);
            int first = top;
            for (; hits != 0; hits &= hits - 1)
            {
                int lane = BitOperations.TrailingZeroCount(hits);
                int c = Unsafe.Add(ref children, lane);
                float e = enter.GetElement(lane);
                if (c < 0)
                {
                    // A visit may have cut the limit since the node was tested.
                    if (e <= limit) limit = VisitLeaf(~c, ray, limit, ref visitor);
                    continue;
                }
                int j = top++;
                while (j > first && Unsafe.Add(ref entry, j - 1) < e)
                {
                    Unsafe.Add(ref entry, j) = Unsafe.Add(ref entry, j - 1);
                    Unsafe.Add(ref stack, j) = Unsafe.Add(ref stack, j - 1);
                    j--;
                }
                Unsafe.Add(ref entry, j) = e;
                Unsafe.Add(ref stack, j) = c;
            }
            // Boxes were tested when pushed; one the visitor has since cut off is dropped unopened.
            do
            {
                if (top == 0) return limit;
                top--;
            } while (Unsafe.Add(ref entry, top) > limit);
            index = Unsafe.Add(ref stack, top);
        }
    }

    float VisitLeaf<T>(int leaf, in SlabRay ray, float limit, ref T visitor) where T : struct, ITreeVisitor
    {
        var c = colliders[leaf];
        return c is not null ? visitor.Visit(c, limit) : clusters[leaf]!.Ray(ray, limit, ref visitor);
    }

    /// <summary>Visits every collider whose box overlaps the given box.</summary>
    public void Overlap<T>(in Vector3 min, in Vector3 max, ref T visitor) where T : struct, ITreeVisitor
    {
        RebuildIfWorthIt();
        if (root < 0) return;
        traversals++;
        try { WalkOverlap(min, max, ref visitor); }
        finally { traversals--; }
    }

    [SkipLocalsInit]
    void WalkOverlap<T>(in Vector3 min, in Vector3 max, ref T visitor) where T : struct, ITreeVisitor
    {
        var minX = Vector128.Create(min.X);
        var minY = Vector128.Create(min.Y);
        var minZ = Vector128.Create(min.Z);
        var maxX = Vector128.Create(max.X);
        var maxY = Vector128.Create(max.Y);
        var maxZ = Vector128.Create(max.Z);
        int need = StackNeed;
        Span<int> stack = need <= 96 ? stackalloc int[96] : new int[need];
        int top = 0;
        stack[top++] = root;
        var all = nodes;
        while (top > 0)
        {
            ref var n = ref all[stack[--top]];
            uint hits = (n.Box.Overlapping(minX, minY, minZ, maxX, maxY, maxZ) & n.Used).ExtractMostSignificantBits();
            ref int children = ref Unsafe.As<Vector128<int>, int>(ref n.Child);
            for (; hits != 0; hits &= hits - 1)
            {
                int c = Unsafe.Add(ref children, BitOperations.TrailingZeroCount(hits));
                if (c >= 0)
                {
                    stack[top++] = c;
                    continue;
                }
                var collider = colliders[~c];
                if (collider is not null)
                {
                    visitor.Visit(collider, 0f);
                    continue;
                }
                clusters[~c]!.Overlap(min, max, ref visitor);
            }
        }
    }
}
