using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// An RGBA image made in code (icons, splats, scope rings). Change the pixels, then call <see cref="Apply"/>:
/// the desktop re-uploads a texture whose <see cref="version"/> moved.
/// </summary>
public sealed class Texture2D : Texture
{

    /// <summary>Pixels row by row from the top, 4 bytes each (R, G, B, A).</summary>
    public byte[] pixels { get; }

    public int version { get; private set; }

    /// <summary>Linear filtering when true; nearest-pixel for crisp icons when false.</summary>
    public bool smooth { get; set; } = true;

    public Texture2D(int width, int height) : base(width, height, "A texture needs a positive size.")
    {
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * width + x) * 4;
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) SetPixel(x, y, c);
    }

    /// <summary>Marks the pixels as changed so the host uploads them again.</summary>
    public void Apply() => version++;
}
