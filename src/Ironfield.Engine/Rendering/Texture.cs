namespace Ironfield.Engine.Rendering;

/// <summary>
/// An image the renderer and the interface can draw: one made in code (<see cref="Texture2D"/>) or one a camera
/// draws into (<see cref="RenderTexture"/>, shown through a raw image, for a scope's magnified view).
/// </summary>
public abstract class Texture
{
    static int nextId;

    /// <summary>Unique across both kinds, so the host can key its copies on the card by it.</summary>
    public int id { get; } = Interlocked.Increment(ref nextId);
    public string name { get; set; } = "";
    public int width { get; }
    public int height { get; }

    private protected Texture(int width, int height, string sizeError)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), sizeError);
        this.width = width;
        this.height = height;
    }
}
