using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>One flat textured quad lying on a surface, in world space, alpha-blended.</summary>
public struct EffectDecal
{
    public Vector3 centre;
    /// <summary>Unit normal of the visible face (out of the surface).</summary>
    public Vector3 normal;
    /// <summary>Unit vector along the quad's width; the texture's left-to-right.</summary>
    public Vector3 right;
    /// <summary>Unit vector along the quad's height; the texture's bottom-to-top.</summary>
    public Vector3 up;
    /// <summary>Width (along <see cref="right"/>) and height (along <see cref="up"/>) in metres.</summary>
    public Vector2 size;
    /// <summary>Straight colour multiplied with the texture; its alpha already carries the decal's fade.</summary>
    public Color color;
    public int layer;
    public Texture2D texture;
}
