using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>
/// The moving colliders under one root object (a soldier's capsule and hit boxes, a vehicle's parts) kept as one
/// leaf of the collider tree: they move together, so the tree changes once per object instead of once per bone.
/// </summary>
internal sealed class ColliderCluster
{
    public readonly Transform root;
    public readonly List<Collider> members = new(4);
    public Vector3 min, max;
    public int proxy = -1;
    public bool dirty;

    public ColliderCluster(Transform root) => this.root = root;

    public void RecomputeBounds()
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < members.Count; i++)
        {
            lo = Vector3.Min(lo, members[i].aabbMin);
            hi = Vector3.Max(hi, members[i].aabbMax);
        }
        min = lo;
        max = hi;
    }
}
