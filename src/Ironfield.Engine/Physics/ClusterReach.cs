using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>
/// A box sure to hold the lazy members of a cluster (a soldier's bone hit boxes) however the bones between them are
/// turned, worked out without posing any of them: from the members' nearest common ancestor (the hips), each member
/// lies no farther than the lengths of the bone offsets down to it plus its shape's own reach. Only offsets and scales
/// are read, never a world matrix below the anchor, so a figure nobody queries costs one short walk a frame.
/// </summary>
internal sealed class ClusterReach
{
    Transform? anchor;
    Transform[] chain = Array.Empty<Transform>();
    int[] chainParent = Array.Empty<int>();
    float[] reach = Array.Empty<float>(), scale = Array.Empty<float>();
    int chainCount;
    // Per lazy member: its bone's place in the chain (-1 for the anchor itself) and its shape's reach from that bone.
    int[] memberBone = Array.Empty<int>();
    float[] memberReach = Array.Empty<float>();
    int memberCount;
    bool built;

    /// <summary>Members or their shapes changed: the walk is worked out again before the next bound.</summary>
    public void Invalidate() => built = false;

    /// <summary>
    /// The box round the cluster's lazy members; false when they cannot be bounded this way (one is no longer under
    /// the cluster's root), and they must be brought up to date one by one instead.
    /// </summary>
    public bool Bound(ColliderCluster cluster, out Vector3 min, out Vector3 max)
    {
        min = max = default;
        if (!built || !StillHolds(cluster.root))
        {
            if (!Build(cluster)) return false;
        }
        var a = anchor!;
        float s0 = ScaleBound(a);
        float far = 0f;
        for (int i = 0; i < chainCount; i++)
        {
            var t = chain[i];
            int p = chainParent[i];
            float sp = p < 0 ? s0 : scale[p];
            reach[i] = (p < 0 ? 0f : reach[p]) + t.localPosition.Length() * sp;
            scale[i] = sp * MaxAbs(t.localScale);
        }
        for (int k = 0; k < memberCount; k++)
        {
            int b = memberBone[k];
            float r = b < 0 ? memberReach[k] * s0 : reach[b] + memberReach[k] * scale[b];
            if (r > far) far = r;
        }
        var centre = a.position;
        min = centre - new Vector3(far);
        max = centre + new Vector3(far);
        return true;
    }

    /// <summary>The chain still hangs the way it did when built, below an anchor still under the root.</summary>
    bool StillHolds(Transform root)
    {
        var a = anchor!;
        for (int i = 0; i < chainCount; i++)
        {
            int p = chainParent[i];
            if (!ReferenceEquals(chain[i].parent, p < 0 ? a : chain[p])) return false;
        }
        for (var t = a; t is not null; t = t.parent)
            if (ReferenceEquals(t, root)) return true;
        return false;
    }

    bool Build(ColliderCluster cluster)
    {
        var root = cluster.root;
        var members = cluster.members;
        Transform? common = null;
        memberCount = 0;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (!m.lazyMember) continue;
            if (!m.transform.IsChildOf(root)) return false;
            common = common is null ? m.transform : CommonAncestor(common, m.transform);
            memberCount++;
        }
        if (common is null) return false;
        anchor = common;
        if (memberBone.Length < memberCount)
        {
            memberBone = new int[memberCount];
            memberReach = new float[memberCount];
        }
        chainCount = 0;
        int k = 0;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (!m.lazyMember) continue;
            memberBone[k] = Place(m.transform);
            memberReach[k] = m.LocalReach;
            k++;
        }
        built = true;
        return true;
    }

    /// <summary>The bone's index in the chain, adding it and the bones above it (below the anchor) first.</summary>
    int Place(Transform t)
    {
        if (ReferenceEquals(t, anchor)) return -1;
        for (int i = 0; i < chainCount; i++)
            if (ReferenceEquals(chain[i], t)) return i;
        int parent = Place(t.parent!);
        if (chainCount == chain.Length)
        {
            int n = Math.Max(8, chainCount * 2);
            Array.Resize(ref chain, n);
            Array.Resize(ref chainParent, n);
            Array.Resize(ref reach, n);
            Array.Resize(ref scale, n);
        }
        chain[chainCount] = t;
        chainParent[chainCount] = parent;
        return chainCount++;
    }

    static Transform CommonAncestor(Transform a, Transform b)
    {
        for (var x = a; x is not null; x = x.parent)
            if (b.IsChildOf(x)) return x;
        return a.root;
    }

    /// <summary>At least the world scale along any direction: the product of the largest local scale up the hierarchy.</summary>
    static float ScaleBound(Transform t)
    {
        float s = 1f;
        for (var x = t; x is not null; x = x.parent) s *= MaxAbs(x.localScale);
        return s;
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
