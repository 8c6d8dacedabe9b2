using System.Numerics;

namespace Ironfield.Engine.Physics;

/// <summary>Receives the colliders whose boxes a traversal reaches; returns the new distance limit of a ray traversal.</summary>
internal interface ITreeVisitor
{
    /// <summary>Tests one collider; returns the (possibly shortened) distance beyond which nothing more is wanted.</summary>
    float Visit(Collider collider, float limit);
}

/// <summary>
/// A dynamic bounding-volume tree over collider boxes, for queries. A leaf holds a collider or a cluster of
/// colliders that move together (whose own boxes are tested when the leaf is reached). Leaves hold slightly
/// enlarged boxes so small moves need no tree change; inserts pick the sibling with the least growth and rotations
/// keep it balanced.
/// </summary>
internal sealed class ColliderTree
{
    struct Node
    {
        public Vector3 Min, Max;
        public int Parent, Left, Right, Height;
        public object? Item; // a Collider or a ColliderCluster
        public readonly bool IsLeaf => Left < 0;
    }

    Node[] nodes = new Node[64];
    int root = -1, free = -1, used;
    int[] stack = new int[128];
    float[] entry = new float[128];
    int stackDepth; // traversals may nest (a visitor can query again), each works above the one that called it

    public int Count { get; private set; }

    public ColliderTree()
    {
        ChainFree(0);
    }

    void ChainFree(int from)
    {
        for (int i = from; i < nodes.Length - 1; i++) nodes[i].Parent = i + 1;
        nodes[^1].Parent = free;
        free = from;
    }

    int Allocate()
    {
        if (free < 0)
        {
            int old = nodes.Length;
            Array.Resize(ref nodes, old * 2);
            free = -1;
            ChainFree(old);
        }
        int id = free;
        free = nodes[id].Parent;
        nodes[id] = new Node { Parent = -1, Left = -1, Right = -1, Height = 0 };
        used++;
        return id;
    }

    void Release(int id)
    {
        nodes[id].Item = null;
        nodes[id].Parent = free;
        nodes[id].Height = -1;
        free = id;
        used--;
    }

    public int Insert(object item, in Vector3 min, in Vector3 max, float margin)
    {
        int leaf = Allocate();
        var m = new Vector3(margin);
        nodes[leaf].Min = min - m;
        nodes[leaf].Max = max + m;
        nodes[leaf].Item = item;
        InsertLeaf(leaf);
        Count++;
        return leaf;
    }

    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        Release(leaf);
        Count--;
    }

    /// <summary>Updates a leaf's box; the tree changes only when the new box leaves the enlarged one.</summary>
    public void Move(int leaf, in Vector3 min, in Vector3 max, float margin)
    {
        ref var n = ref nodes[leaf];
        if (n.Min.X <= min.X && n.Min.Y <= min.Y && n.Min.Z <= min.Z && n.Max.X >= max.X && n.Max.Y >= max.Y && n.Max.Z >= max.Z)
        {
            // Shrink back when a static collider got much smaller, so queries stay tight.
            if (margin > 0f) return;
            if (n.Min == min && n.Max == max) return;
        }
        RemoveLeaf(leaf);
        var m = new Vector3(margin);
        nodes[leaf].Min = min - m;
        nodes[leaf].Max = max + m;
        InsertLeaf(leaf);
    }

    static float Area(in Vector3 min, in Vector3 max)
    {
        var d = max - min;
        return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
    }

    void InsertLeaf(int leaf)
    {
        if (root < 0)
        {
            root = leaf;
            nodes[leaf].Parent = -1;
            return;
        }
        var lmin = nodes[leaf].Min;
        var lmax = nodes[leaf].Max;
        int index = root;
        while (!nodes[index].IsLeaf)
        {
            ref var n = ref nodes[index];
            int left = n.Left, right = n.Right;
            float area = Area(n.Min, n.Max);
            float combined = Area(Vector3.Min(n.Min, lmin), Vector3.Max(n.Max, lmax));
            float cost = 2f * combined;
            float inherit = 2f * (combined - area);
            float costLeft = ChildCost(left, lmin, lmax) + inherit;
            float costRight = ChildCost(right, lmin, lmax) + inherit;
            if (cost < costLeft && cost < costRight) break;
            index = costLeft < costRight ? left : right;
        }
        int sibling = index;
        int oldParent = nodes[sibling].Parent;
        int newParent = Allocate();
        nodes[newParent].Parent = oldParent;
        nodes[newParent].Min = Vector3.Min(lmin, nodes[sibling].Min);
        nodes[newParent].Max = Vector3.Max(lmax, nodes[sibling].Max);
        nodes[newParent].Height = nodes[sibling].Height + 1;
        nodes[newParent].Left = sibling;
        nodes[newParent].Right = leaf;
        nodes[sibling].Parent = newParent;
        nodes[leaf].Parent = newParent;
        if (oldParent < 0) root = newParent;
        else if (nodes[oldParent].Left == sibling) nodes[oldParent].Left = newParent;
        else nodes[oldParent].Right = newParent;
        Refit(nodes[leaf].Parent);
    }

    float ChildCost(int child, in Vector3 lmin, in Vector3 lmax)
    {
        ref var c = ref nodes[child];
        float area = Area(Vector3.Min(c.Min, lmin), Vector3.Max(c.Max, lmax));
        return c.IsLeaf ? area : area - Area(c.Min, c.Max);
    }

    void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = -1;
            return;
        }
        int parent = nodes[leaf].Parent;
        int grand = nodes[parent].Parent;
        int sibling = nodes[parent].Left == leaf ? nodes[parent].Right : nodes[parent].Left;
        if (grand >= 0)
        {
            if (nodes[grand].Left == parent) nodes[grand].Left = sibling;
            else nodes[grand].Right = sibling;
            nodes[sibling].Parent = grand;
            Release(parent);
            Refit(grand);
        }
        else
        {
            root = sibling;
            nodes[sibling].Parent = -1;
            Release(parent);
        }
    }

    void Refit(int index)
    {
        while (index >= 0)
        {
            index = Balance(index);
            ref var n = ref nodes[index];
            ref var l = ref nodes[n.Left];
            ref var r = ref nodes[n.Right];
            n.Height = 1 + Math.Max(l.Height, r.Height);
            n.Min = Vector3.Min(l.Min, r.Min);
            n.Max = Vector3.Max(l.Max, r.Max);
            index = n.Parent;
        }
    }

    /// <summary>Rotates a lopsided subtree (AVL style); returns the index now at this position.</summary>
    int Balance(int a)
    {
        ref var A = ref nodes[a];
        if (A.IsLeaf || A.Height < 2) return a;
        int b = A.Left, c = A.Right;
        int balance = nodes[c].Height - nodes[b].Height;
        if (balance > 1) return Rotate(a, c, b, true);
        if (balance < -1) return Rotate(a, b, c, false);
        return a;
    }

    /// <summary>Lifts the taller child <paramref name="up"/> above <paramref name="a"/>.</summary>
    int Rotate(int a, int up, int other, bool upIsRight)
    {
        int f = nodes[up].Left, g = nodes[up].Right;
        nodes[up].Left = a;
        nodes[up].Parent = nodes[a].Parent;
        nodes[a].Parent = up;
        int upParent = nodes[up].Parent;
        if (upParent < 0) root = up;
        else if (nodes[upParent].Left == a) nodes[upParent].Left = up;
        else nodes[upParent].Right = up;

        int keep, move;
        if (nodes[f].Height > nodes[g].Height) { keep = f; move = g; }
        else { keep = g; move = f; }
        nodes[up].Right = keep;
        if (upIsRight) nodes[a].Right = move;
        else nodes[a].Left = move;
        nodes[move].Parent = a;
        ref var na = ref nodes[a];
        na.Min = Vector3.Min(nodes[other].Min, nodes[move].Min);
        na.Max = Vector3.Max(nodes[other].Max, nodes[move].Max);
        na.Height = 1 + Math.Max(nodes[other].Height, nodes[move].Height);
        ref var nu = ref nodes[up];
        nu.Min = Vector3.Min(na.Min, nodes[keep].Min);
        nu.Max = Vector3.Max(na.Max, nodes[keep].Max);
        nu.Height = 1 + Math.Max(na.Height, nodes[keep].Height);
        return up;
    }

    void Push(ref int top, int value)
    {
        if (top == stack.Length)
        {
            Array.Resize(ref stack, stack.Length * 2);
            Array.Resize(ref entry, stack.Length);
        }
        stack[top++] = value;
    }

    void Push(ref int top, int value, float enter)
    {
        if (top == stack.Length)
        {
            Array.Resize(ref stack, stack.Length * 2);
            Array.Resize(ref entry, stack.Length);
        }
        entry[top] = enter;
        stack[top++] = value;
    }

    /// <summary>
    /// Visits the colliders whose boxes, grown by <paramref name="inflate"/>, the ray reaches within the limit;
    /// nearer boxes first, and boxes beyond the limit the visitor returns are skipped.
    /// </summary>
    public void Ray<T>(in Vector3 origin, in Vector3 dir, float maxT, in Vector3 inflate, ref T visitor) where T : struct, ITreeVisitor
    {
        if (root < 0) return;
        var inv = RayMath.Inverse(dir);
        // Growing every box by the inflation is the same as testing plain boxes from two shifted origins.
        var fromMin = origin + inflate;
        var fromMax = origin - inflate;
        float limit = maxT;
        if (!Slab(nodes[root].Min, nodes[root].Max, fromMin, fromMax, inv, limit, out float rootEnter)) return;
        int start = stackDepth, top = start;
        Push(ref top, root, rootEnter);
        while (top > start)
        {
            top--;
            // Boxes were tested when pushed; one the visitor has since cut off is dropped unopened.
            if (entry[top] > limit) continue;
            int index = stack[top];
            ref var n = ref nodes[index];
            if (n.IsLeaf)
            {
                stackDepth = top;
                if (n.Item is Collider c) limit = visitor.Visit(c, limit);
                else
                {
                    var members = ((ColliderCluster)n.Item!).members;
                    for (int i = 0; i < members.Count; i++)
                    {
                        var m = members[i];
                        if (Slab(m.aabbMin, m.aabbMax, fromMin, fromMax, inv, limit, out _)) limit = visitor.Visit(m, limit);
                    }
                }
                continue;
            }
            int l = n.Left, r = n.Right;
            bool hl = Slab(nodes[l].Min, nodes[l].Max, fromMin, fromMax, inv, limit, out float tl);
            bool hr = Slab(nodes[r].Min, nodes[r].Max, fromMin, fromMax, inv, limit, out float tr);
            if (hl && hr)
            {
                // Far child first on the stack, so the near one is popped next.
                if (tl <= tr) { Push(ref top, r, tr); Push(ref top, l, tl); }
                else { Push(ref top, l, tl); Push(ref top, r, tr); }
            }
            else if (hl) Push(ref top, l, tl);
            else if (hr) Push(ref top, r, tr);
        }
        stackDepth = start;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static bool Slab(in Vector3 min, in Vector3 max, in Vector3 fromMin, in Vector3 fromMax, in Vector3 inv, float limit, out float enter)
    {
        var t1 = (min - fromMin) * inv;
        var t2 = (max - fromMax) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        enter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float exit = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        return exit >= enter && enter <= limit;
    }

    /// <summary>Visits every collider whose box overlaps the given box.</summary>
    public void Overlap<T>(in Vector3 min, in Vector3 max, ref T visitor) where T : struct, ITreeVisitor
    {
        if (root < 0) return;
        int start = stackDepth, top = start;
        Push(ref top, root);
        while (top > start)
        {
            int index = stack[--top];
            ref var n = ref nodes[index];
            if (n.Min.X > max.X || n.Max.X < min.X || n.Min.Y > max.Y || n.Max.Y < min.Y || n.Min.Z > max.Z || n.Max.Z < min.Z) continue;
            if (n.IsLeaf)
            {
                stackDepth = top;
                if (n.Item is Collider c) visitor.Visit(c, 0f);
                else
                {
                    var members = ((ColliderCluster)n.Item!).members;
                    for (int i = 0; i < members.Count; i++)
                    {
                        var m = members[i];
                        if (m.aabbMin.X > max.X || m.aabbMax.X < min.X || m.aabbMin.Y > max.Y || m.aabbMax.Y < min.Y || m.aabbMin.Z > max.Z || m.aabbMax.Z < min.Z) continue;
                        visitor.Visit(m, 0f);
                    }
                }
                continue;
            }
            Push(ref top, n.Left);
            Push(ref top, n.Right);
        }
        stackDepth = start;
    }
}
