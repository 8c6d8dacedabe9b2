using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Weapons;

/// <summary>The bullet holes of one kind of surface: the looks to choose from and how much their size varies.</summary>
public sealed class SurfaceDecal
{
    /// <summary>The tag of the surfaces these holes are for.</summary>
    public string SurfaceTag = "";

    public Material[] DecalMaterials = Array.Empty<Material>();

    /// <summary>Smallest and largest scale factor of a hole.</summary>
    public Vector2 SizeRange = new(0.9f, 1.2f);

    /// <summary>One of the looks at random; none when there are none.</summary>
    public Material? GetMaterial() => DecalMaterials.Length == 0 ? null : DecalMaterials[Rand.Range(0, DecalMaterials.Length)];
}
