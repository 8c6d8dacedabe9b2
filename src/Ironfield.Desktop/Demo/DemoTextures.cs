using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Desktop.Demo;

/// <summary>Images the demo draws, made in code like all of the game's.</summary>
internal static class DemoTextures
{
    /// <summary>A ribbed container wall with a pale band near the top, so a wrong way up shows at once.</summary>
    public static Texture2D Ribs()
    {
        var tex = new Texture2D(64, 64) { name = "Ribs" };
        var baseColor = Color.Hex("#B3862E");
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
            {
                var c = x % 8 < 2 ? baseColor.Scaled(0.75f) : baseColor;
                if (y is >= 6 and < 12) c = Color.Hex("#E8E8E8");
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>A round badge: a ring with a dot, smooth-edged.</summary>
    public static Texture2D Badge(Color color)
    {
        const int size = 48;
        var tex = new Texture2D(size, size) { name = "Badge" };
        var centre = new Vector2(size / 2f - 0.5f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x, y), centre);
                float ring = Coverage(MathF.Abs(d - 19f), 3f);
                float dot = Coverage(d, 7f);
                tex.SetPixel(x, y, color.WithAlpha(MathF.Max(ring, dot)));
            }
        tex.Apply();
        return tex;
    }

    // How much of a pixel at distance d lies inside a shape of half-width w (one pixel of soft edge).
    static float Coverage(float d, float w) => MathEx.Clamp01(w + 0.5f - d);
}
