using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// Swaps detailed renderers for simpler ones as an object gets small on screen, and hides it once it is smaller
/// than its last level. Levels go from most to least detailed; each camera picks its own. The group's
/// <see cref="size"/> (metres, at scale 1) and <see cref="localReferencePoint"/> say how big it is and where; the
/// sphere they make (<see cref="BoundingRadiusPerSize"/> × size about the point) must hold all its renderers,
/// because a group outside a camera's view is culled whole. While the group is disabled, all its renderers draw.
/// </summary>
public sealed class LODGroup : Behaviour
{
    /// <summary>The most levels a group has; a renderer may belong to several of them.</summary>
    public const int MaxLevels = 8;

    /// <summary>A cube of side <see cref="size"/> round the reference point fits in a sphere this many sizes across its radius.</summary>
    public const float BoundingRadiusPerSize = 0.8661f;

    LOD[] lods = Array.Empty<LOD>();
    internal int registryIndex = -1;

    /// <summary>The level the renderer is drawing right now (set per camera), or -1 when the object is hidden.</summary>
    internal int shownLevel;

    /// <summary>The object's largest dimension in its own units.</summary>
    public float size { get; set; } = 1f;

    /// <summary>The middle of the object, in its own space: distances are measured from here.</summary>
    public Vector3 localReferencePoint { get; set; }

    public int lodCount => lods.Length;

    public LOD[] GetLODs() => (LOD[])lods.Clone();

    /// <summary>Sets the levels, most detailed first; their transition heights should fall from level to level.</summary>
    public void SetLODs(LOD[] levels)
    {
        foreach (var lod in lods)
            foreach (var r in lod.renderers)
                if (r is not null) Leave(r);
        if (levels.Length > MaxLevels)
        {
            Log.Warning($"LOD group on {gameObject.name} has {levels.Length} levels; only the first {MaxLevels} are used");
            levels = levels[..MaxLevels];
        }
        lods = new LOD[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            var renderers = levels[i].renderers ?? Array.Empty<MeshRenderer>();
            lods[i] = new LOD(levels[i].screenRelativeTransitionHeight, (MeshRenderer[])renderers.Clone());
            foreach (var r in renderers)
            {
                if (r is null) continue;
                if (r.lodGroup is { } other && !ReferenceEquals(other, this)) other.Leave(r);
                r.lodGroup = this;
            }
        }
        RenderRegistry.Current.GroupMembershipChanged();
    }

    void Leave(MeshRenderer r)
    {
        if (!ReferenceEquals(r.lodGroup, this)) return;
        r.lodGroup = null;
        RenderRegistry.Current.GroupMembershipChanged();
    }

    /// <summary>The renderers of one level, as set (entries may be null or have moved to another group since).</summary>
    internal MeshRenderer[] RenderersAt(int level) => lods[level].renderers;

    /// <summary>Sizes the group to the box around all its renderers, centred on it.</summary>
    public void RecalculateBounds()
    {
        bool any = false;
        Bounds box = default;
        foreach (var lod in lods)
            foreach (var r in lod.renderers)
            {
                if (r is null || r.mesh is null) continue;
                var b = r.bounds;
                if (!any) box = b;
                else box.Encapsulate(b);
                any = true;
            }
        if (!any) return;
        var toLocal = transform.worldToLocalMatrix;
        var local = box.Transformed(toLocal);
        localReferencePoint = local.center;
        var s = local.size;
        size = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    /// <summary>How tall the object stands on a camera's screen, as a fraction of the view's height.</summary>
    public float ScreenRelativeHeight(Camera camera)
    {
        var (centre, worldSize) = WorldSphere();
        return RelativeHeight(centre, worldSize, camera);
    }

    /// <summary>The level a camera shows, or -1 when the object is too small for any.</summary>
    public int LevelFor(Camera camera)
    {
        var (centre, worldSize) = WorldSphere();
        return LevelAt(RelativeHeight(centre, worldSize, camera));
    }

    /// <summary>The level a camera shows, or -1 when the object is too small or wholly outside the view.</summary>
    internal int LevelFor(Camera camera, in Frustum frustum)
    {
        if (lods.Length == 0) return -1;
        var (centre, worldSize) = WorldSphere();
        if (!frustum.Intersects(centre, worldSize * BoundingRadiusPerSize)) return -1;
        return LevelAt(RelativeHeight(centre, worldSize, camera));
    }

    (Vector3 centre, float worldSize) WorldSphere()
    {
        var t = transform;
        var scale = t.lossyScale;
        float worldSize = size * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return (t.TransformPoint(localReferencePoint), worldSize);
    }

    static float RelativeHeight(Vector3 centre, float worldSize, Camera camera)
    {
        float distance = Vector3.Distance(centre, camera.transform.position);
        if (distance < 1e-4f) return float.PositiveInfinity;
        return worldSize / (2f * distance * camera.tanHalfFov);
    }

    int LevelAt(float height)
    {
        for (int i = 0; i < lods.Length; i++)
            if (height >= lods[i].screenRelativeTransitionHeight) return i;
        return -1;
    }

    /// <summary>Whether a renderer of this group draws at the level now shown.</summary>
    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);

    protected internal override void OnDestroy()
    {
        foreach (var lod in lods)
            foreach (var r in lod.renderers)
                if (r is not null) Leave(r);
    }
}
