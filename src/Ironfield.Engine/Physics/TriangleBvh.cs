/*
 * Sorts a mesh's triangles into a binary tree of boxes, so that rays, box overlaps and
 * nearest-point searches can skip whole groups of them. The constructor splits the triangles by
 * centroid, then copies the vertex indices into the sorted order, then computes the boxes; each
 * stage needs the one before. Moving the mesh rewrites the world vertices and the boxes but leaves
 * the tree as built. Queries walk from node 0 with a small stack and pass on triangle numbers in
 * sorted order, which OriginalIndex turns back into the mesh's own numbering.
 */
using System.Numerics;

namespace Ironfield.Engine.Physics;

/// <summary>
/// A static mesh's triangles in world space under a bounding-volume hierarchy. Built once from the mesh; when the
/// mesh object moves, the vertices are transformed again and the boxes refitted.
/// </summary>
internal sealed class TriangleBvh
{
    struct Node
    {
        public Vector3 Min, Max;
        /// <summary>
        /// Left alone tells the two kinds of node apart: a negative value means a leaf.
        /// </summary>
        public int Left, Right; // children, or -1
        public int Start, Count; // triangle range for leaves
    }

    const int LeafSize = 4;
    readonly Vector3[] local;
    readonly Vector3[] world;
    readonly int[] tris; // 3 indices per triangle, in leaf order
    readonly int[] triId; // original triangle index of each triangle in leaf order
    readonly Node[] nodes;
    /// <summary>
    /// Nodes in use; it stays 0 for a mesh without triangles, though the array still has one slot,
    /// so queries test it before reading the root.
    /// </summary>
    int nodeCount;

    public int TriangleCount => triId.Length;
    public Vector3 Min => nodeCount > 0 ? nodes[0].Min : Vector3.Zero;
    public Vector3 Max => nodeCount > 0 ? nodes[0].Max : Vector3.Zero;

    public TriangleBvh(Vector3[] vertices, int[] indices)
    {
        local = (Vector3[])vertices.Clone();
        world = (Vector3[])vertices.Clone();
        // One or two indices left over at the end are dropped by the integer division.
        int count = indices.Length / 3;
        triId = new int[count];
        var centroids = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            triId[i] = i;
            centroids[i] = (local[indices[i * 3]] + local[indices[i * 3 + 1]] + local[indices[i * 3 + 2]]) / 3f;
        }
        // Every leaf holds at least one triangle, so a tree over count triangles has at most 2 *
        // count - 1 nodes.
        nodes = new Node[Math.Max(1, 2 * count)];
        var keys = new float[count];
        if (count > 0) Build(0, count, centroids, keys);
        // Filled only after Build, which permutes triId; from here on, a leaf's Start and Count
        // address this array directly.
        tris = new int[count * 3];
        for (int i = 0; i < count; i++)
            for (int k = 0; k < 3; k++) tris[i * 3 + k] = indices[triId[i] * 3 + k];
        Refit();
    }

    public void SetTransform(in Matrix4x4 m)
    {
        // Starts from the local vertices each time, so m is the whole local-to-world matrix, not a
        // step from the last pose, and rounding errors don't pile up.
        for (int i = 0; i < local.Length; i++) world[i] = Vector3.Transform(local[i], m);
        Refit();
    }

    public void Triangle(int reordered, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = world[tris[reordered * 3]];
        b = world[tris[reordered * 3 + 1]];
        c = world[tris[reordered * 3 + 2]];
    }

    /// <summary>Original index of a triangle (as given by the mesh's index array).</summary>
    public int OriginalIndex(int reordered) => triId[reordered];

    /// <summary>Median splits along the widest axis of the centroids keep the depth logarithmic.</summary>
    int Build(int start, int count, Vector3[] centroids, float[] keys)
    {
        // The id is taken before the recursion, so a parent's id is lower than its children's,
        // which Refit depends on. Ten triangles give root 0, its left child 1 with leaves 2 and 3,
        // and its right child 4 with leaves 5 and 6.
        int id = nodeCount++;
        if (count <= LeafSize)
        {
            nodes[id] = new Node { Left = -1, Right = -1, Start = start, Count = count };
            return id;
        }
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            var c = centroids[triId[i]];
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }
        var ext = cmax - cmin;
        // Ties go to the earlier axis: extents (2, 5, 5) choose Y.
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        for (int i = start; i < start + count; i++) keys[i] = centroids[triId[i]][axis];
        // Reorders triId along with the keys, within this node's range only. The children
        // overwrite their own parts of keys, so one scratch array serves the whole recursion.
        Array.Sort(keys, triId, start, count);
        // Splitting by count rather than position leaves neither side empty, even when all
        // centroids coincide: 5 triangles become 2 and 3.
        int half = count / 2;
        int left = Build(start, half, centroids, keys);
        int right = Build(start + half, count - half, centroids, keys);
        nodes[id] = new Node { Left = left, Right = right };
        return id;
    }

    void Refit()
    {
        // Runs backwards so that both children have their new boxes before the parent merges them.
        for (int id = nodeCount - 1; id >= 0; id--)
        {
            ref var n = ref nodes[id];
            if (n.Left < 0)
            {
                var mn = new Vector3(float.MaxValue);
                var mx = new Vector3(float.MinValue);
                for (int i = n.Start; i < n.Start + n.Count; i++)
                    for (int k = 0; k < 3; k++)
                    {
                        var v = world[tris[i * 3 + k]];
                        mn = Vector3.Min(mn, v);
                        mx = Vector3.Max(mx, v);
                    }
                n.Min = mn;
                n.Max = mx;
            }
            else
            {
                n.Min = Vector3.Min(nodes[n.Left].Min, nodes[n.Right].Min);
                n.Max = Vector3.Max(nodes[n.Left].Max, nodes[n.Right].Max);
            }
        }
    }

    /// <summary>What a traversal does with each triangle it reaches; returns the new distance limit.</summary>
    public interface ITriangleVisitor
    {
        /// <summary>
        /// The triangle number is in leaf order. Overlap passes a limit of 0 and looks only at the
        /// sign of the result.
        /// </summary>
        float Visit(int triangle, in Vector3 a, in Vector3 b, in Vector3 c, float limit);
    }

    /// <summary>Nearest-first walk of the triangles whose boxes (grown by inflate) the ray reaches within the limit.</summary>
    public void Ray<T>(in Vector3 o, in Vector3 d, float maxT, in Vector3 inflate, ref T visitor) where T : struct, ITriangleVisitor
    {
        if (nodeCount == 0 || triId.Length == 0) return;
        var inv = RayMath.Inverse(d);
        float limit = maxT;
        // Each level adds at most one waiting node, and halving keeps the depth far below 64 for
        // any int count.
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref var n = ref nodes[stack[--top]];
            // Tested when popped, not when pushed, so a limit shortened by triangles visited
            // meanwhile also prunes nodes already waiting.
            if (!RayMath.Aabb(o, inv, n.Min - inflate, n.Max + inflate, limit, out _)) continue;
            if (n.Left < 0)
            {
                for (int i = n.Start; i < n.Start + n.Count; i++)
                {
                    Triangle(i, out var a, out var b, out var c);
                    limit = visitor.Visit(i, a, b, c, limit);
                }
                continue;
            }
            stack[top++] = n.Right;
            stack[top++] = n.Left;
        }
    }

    /// <summary>Walk of the triangles whose boxes overlap the given box; stops when the visitor returns a negative limit.</summary>
    public void Overlap<T>(in Vector3 min, in Vector3 max, ref T visitor) where T : struct, ITriangleVisitor
    {
        if (nodeCount == 0 || triId.Length == 0) return;
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref var n = ref nodes[stack[--top]];
            // Strict comparisons let boxes that merely touch count as overlapping.
            if (n.Min.X > max.X || n.Max.X < min.X || n.Min.Y > max.Y || n.Max.Y < min.Y || n.Min.Z > max.Z || n.Max.Z < min.Z) continue;
            if (n.Left < 0)
            {
                for (int i = n.Start; i < n.Start + n.Count; i++)
                {
                    Triangle(i, out var a, out var b, out var c);
                    if (visitor.Visit(i, a, b, c, 0f) < 0f) return;
                }
                continue;
            }
            stack[top++] = n.Right;
            stack[top++] = n.Left;
        }
    }

    /// <summary>The nearest point of the mesh surface to p, and the triangle it lies on.</summary>
    public Vector3 ClosestPoint(in Vector3 p, out int triangle)
    {
        // Stays -1 for an empty mesh, where p itself is returned.
        triangle = -1;
        var best = p;
        float bestD = float.PositiveInfinity;
        if (nodeCount == 0 || triId.Length == 0) return p;
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref var n = ref nodes[stack[--top]];
            var q = Vector3.Clamp(p, n.Min, n.Max);
            // The clamped point is the box's nearest to p, so nothing inside can be closer. For a
            // box from 0 to 1 on each axis and p = (3, 0.5, 0.5), the squared distance is 4, and
            // the node is skipped once bestD is 4 or less.
            if ((q - p).LengthSquared() >= bestD) continue;
            if (n.Left < 0)
            {
                for (int i = n.Start; i < n.Start + n.Count; i++)
                {
                    Triangle(i, out var a, out var b, out var c);
                    var cp = ClosestPoints.OnTriangle(p, a, b, c);
                    float dd = (cp - p).LengthSquared();
                    if (dd < bestD)
                    {
                        bestD = dd;
                        best = cp;
                        // Leaf-order number; pass it to OriginalIndex for the mesh's own.
                        triangle = i;
                    }
                }
                continue;
            }
            stack[top++] = n.Right;
            stack[top++] = n.Left;
        }
        return best;
    }
}
