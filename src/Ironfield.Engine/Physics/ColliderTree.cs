using System.Numerics;

namespace Ironfield.Engine.Physics;

/// <summary>Receives the colliders whose boxes a traversal reaches; returns the new distance limit of a ray traversal.</summary>
internal interface ITreeVisitor
{
    /// <summary>Tests one collider; returns the (possibly shortened) distance beyond which nothing more is wanted.</summary>
    float Visit(Collider collider, float limit);

    /// <summary>
    /// Whether a visit could take the collider, judged before its shape is looked at (layer, trigger, owner): a lazy hit
    /// box is brought up to its bone's pose only for a visitor that wants it. A visit never takes what this refuses.
    /// </summary>
    bool Wants(Collider collider);

    /// <summary>Whether a visit could take any member of the cluster: false passes over it whole (a controller's own body).</summary>
    bool WantsCluster(ColliderCluster cluster);
}

/// <summary>
/// The colliders queries search, in two trees: scenery that stays put, and clusters of colliders that move
/// (soldiers, vehicles, loose bodies). Scenery is built once and rebuilt only when added to or thinned out by half;
/// movers refit their boxes as they walk and their tree, small as it is, is rebuilt once they have each moved out
/// of their box about once. A proxy names its tree by <see cref="MoverBit"/>.
/// </summary>
internal sealed class ColliderTree
{
    const int MoverBit = 1 << 30;

    public readonly BoundsTree scenery = new(rebuildShare: 0.5f, movesCount: false);
    public readonly BoundsTree movers = new(rebuildShare: 1f, movesCount: true);

    public int Count => scenery.Count + movers.Count;

    /// <summary>Adds a collider (scenery) or a cluster (a mover); returns its proxy.</summary>
    public int Insert(object item, in Vector3 min, in Vector3 max, float margin) =>
        item is ColliderCluster ? movers.Insert(item, min, max, margin) | MoverBit : scenery.Insert(item, min, max, margin);

    public void Remove(int proxy)
    {
        if ((proxy & MoverBit) != 0) movers.Remove(proxy & ~MoverBit);
        else scenery.Remove(proxy);
    }

    public void Move(int proxy, in Vector3 min, in Vector3 max, float margin)
    {
        if ((proxy & MoverBit) != 0) movers.Move(proxy & ~MoverBit, min, max, margin);
        else scenery.Move(proxy, min, max, margin);
    }

    /// <summary>
    /// Visits the colliders whose boxes, grown by <paramref name="inflate"/>, the ray reaches within the limit;
    /// within each tree nearer subtrees come first, and boxes beyond the limit the visitor returns are skipped.
    /// </summary>
    public void Ray<T>(in Vector3 origin, in Vector3 dir, float maxT, in Vector3 inflate, ref T visitor) where T : struct, ITreeVisitor
    {
        var ray = new SlabRay(origin, dir, inflate);
        float limit = scenery.Ray(ray, maxT, ref visitor);
        movers.Ray(ray, limit, ref visitor);
    }

    /// <summary>Visits every collider whose box overlaps the given box.</summary>
    public void Overlap<T>(in Vector3 min, in Vector3 max, ref T visitor) where T : struct, ITreeVisitor
    {
        scenery.Overlap(min, max, ref visitor);
        movers.Overlap(min, max, ref visitor);
    }
}
