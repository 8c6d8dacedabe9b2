namespace Ironfield.Engine.Rendering;

/// <summary>An off-screen image a camera can draw into instead of the window.</summary>
public sealed class RenderTexture
{
    static int nextId;

    public int id { get; } = Interlocked.Increment(ref nextId);
    public string name { get; set; } = "";
    public int width { get; }
    public int height { get; }

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        this.width = width;
        this.height = height;
    }
}
