using System.Numerics;
using System.Runtime.Intrinsics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>
/// The moving colliders under one root object (a soldier's capsule and hit boxes, a vehicle's parts) kept as one
/// leaf of the collider tree: they move together, so the tree changes once per object instead of once per bone.
/// The members' boxes are also kept four to a group, refreshed with the bounds, so a ray that reaches the cluster
/// meets four members at a time.
/// </summary>
internal sealed class ColliderCluster
{
    public readonly Transform root;
    public readonly List<Collider> members = new(4);
    public Vector3 min, max;
    public int proxy = -1;
    public bool dirty;
    BoxLanes[] memberBoxes = new BoxLanes[1];

    public ColliderCluster(Transform root) => this.root = root;

    public void RecomputeBounds()
    {
        int count = members.Count;
        if (memberBoxes.Length * 4 < count) memberBoxes = new BoxLanes[(count + 3) / 4];
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            var m = members[i];
            lo = Vector3.Min(lo, m.aabbMin);
            hi = Vector3.Max(hi, m.aabbMax);
            memberBoxes[i >> 2].Set(i & 3, m.aabbMin, m.aabbMax);
        }
        min = lo;
        max = hi;
    }

    /// <summary>Visits the members whose grown boxes the ray reaches within the limit; returns the last limit.</summary>
    public float Ray<T>(in SlabRay ray, float limit, ref T visitor) where T : struct, ITreeVisitor
    {
        // Members changed by a visit during this walk are not grouped yet: their own boxes are read instead.
        if (dirty) return RayByMember(ray, limit, ref visitor);
        int count = members.Count;
        for (int g = 0; g * 4 < count; g++)
        {
            ray.Enter(memberBoxes[g], BoxLanes.FirstLanes(count - g * 4), limit, out uint hits);
            for (; hits != 0; hits &= hits - 1)
            {
                int i = g * 4 + BitOperations.TrailingZeroCount(hits);
                if (i < members.Count) limit = visitor.Visit(members[i], limit);
            }
        }
        return limit;
    }

    float RayByMember<T>(in SlabRay ray, float limit, ref T visitor) where T : struct, ITreeVisitor
    {
        var one = default(BoxLanes);
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            one.Set(0, m.aabbMin, m.aabbMax);
            ray.Enter(one, BoxLanes.FirstLanes(1), limit, out uint hits);
            if (hits != 0) limit = visitor.Visit(m, limit);
        }
        return limit;
    }
}
