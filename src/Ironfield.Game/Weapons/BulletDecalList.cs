using Ironfield.Engine.Core;

namespace Ironfield.Game.Weapons;

/// <summary>The bullet holes per surface, with one entry that serves every surface not listed.</summary>
public sealed class BulletDecalList : DataAsset
{
    /// <summary>Index of the entry used for surfaces without one of their own.</summary>
    public int genericSurfaceId;

    public SurfaceDecal[] surfaceDecals = Array.Empty<SurfaceDecal>();

    /// <summary>The entry for the tag of <paramref name="surface"/>, else the generic one.</summary>
    public SurfaceDecal? GetDecalForTag(Transform surface)
    {
        foreach (var entry in surfaceDecals)
            if (surface.CompareTag(entry.SurfaceTag)) return entry;
        return Generic;
    }

    /// <summary>The entry whose tag is <paramref name="surfaceTag"/>, else the generic one.</summary>
    public SurfaceDecal? GetDecalForSurface(string surfaceTag)
    {
        foreach (var entry in surfaceDecals)
            if (entry.SurfaceTag == surfaceTag) return entry;
        return Generic;
    }

    SurfaceDecal? Generic =>
        genericSurfaceId >= 0 && genericSurfaceId < surfaceDecals.Length ? surfaceDecals[genericSurfaceId] : null;
}
