using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour (multiplied with the texture and the mesh's vertex colours), light it gives off,
/// and whether it is lit and see-through. Renderers sharing one material are drawn together, so share them.
/// </summary>
public sealed class Material
{
    static int nextId;

    public int id { get; } = Interlocked.Increment(ref nextId);
    public string name { get; set; } = "";
    public Color color { get; set; } = Color.white;

    /// <summary>Added after lighting; black gives off nothing.</summary>
    public Color emissive { get; set; } = Color.black;

    public Texture2D? texture { get; set; }

    /// <summary>Blended over what is behind and drawn after solid surfaces, far to near.</summary>
    public bool transparent { get; set; }

    /// <summary>Shown in its own colour, without sun or ambient light (fog still applies).</summary>
    public bool unlit { get; set; }

    public Material() { }

    public Material(Color color, string name = "")
    {
        this.color = color;
        this.name = name;
    }

    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        emissive = source.emissive;
        texture = source.texture;
        transparent = source.transparent;
        unlit = source.unlit;
    }

    /// <summary>True when the material must be blended: marked transparent or not fully opaque.</summary>
    public bool isBlended => transparent || color.a < 0.999f;

    public override string ToString() => string.IsNullOrEmpty(name) ? $"Material {id}" : name;
}
