using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Weapons;

/// <summary>
/// What the eye sees around a telescopic sight: black all round a round lens with fine cross-hairs, thicker posts
/// towards the rim and a soft dark edge inside the rim. The lens is a centred square of the screen.
/// </summary>
public static class ScopeOverlay
{
    /// <summary>The lens's diameter as a share of the screen height.</summary>
    public const float LensShareOfHeight = 0.92f;

    const int Size = 512;

    static Texture2D? texture;

    /// <summary>The lens square on a screen, in pixels from the top-left.</summary>
    public static Rect LensRect(float screenWidth, float screenHeight)
    {
        float side = screenHeight * LensShareOfHeight;
        return new Rect((screenWidth - side) * 0.5f, (screenHeight - side) * 0.5f, side, side);
    }

    /// <summary>The lens square as a camera's viewport (0 to 1, from the bottom-left).</summary>
    public static Rect LensViewport(float screenWidth, float screenHeight)
    {
        var lens = LensRect(screenWidth, screenHeight);
        return new Rect(lens.x / screenWidth, lens.y / screenHeight, lens.width / screenWidth, lens.height / screenHeight);
    }

    /// <summary>Draws the ring, the cross-hairs and the black beside the lens over the whole screen.</summary>
    public static void Draw(float screenWidth, float screenHeight)
    {
        var lens = LensRect(screenWidth, screenHeight);
        var black = Color.black;
        var draw = UiDrawList.Current;
        draw.Rect(new Rect(0f, 0f, lens.x + 1f, screenHeight), black);
        draw.Rect(new Rect(lens.xMax - 1f, 0f, screenWidth - lens.xMax + 1f, screenHeight), black);
        draw.Rect(new Rect(lens.x, 0f, lens.width, lens.y + 1f), black);
        draw.Rect(new Rect(lens.x, lens.yMax - 1f, lens.width, screenHeight - lens.yMax + 1f), black);
        Gui.DrawTexture(lens, Texture);
    }

    /// <summary>The ring and the cross-hairs, made once.</summary>
    public static Texture2D Texture => texture ??= Make();

    static Texture2D Make()
    {
        var t = new Texture2D(Size, Size) { name = "Scope overlay" };
        float half = Size * 0.5f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - half, dy = y + 0.5f - half;
                float r = MathF.Sqrt(dx * dx + dy * dy) / half;
                float alpha = Ring(r);
                alpha = MathF.Max(alpha, CrossHairs(MathF.Abs(dx), MathF.Abs(dy), r, dy > 0f));
                t.SetPixel(x, y, new Color(0f, 0f, 0f, alpha));
            }
        }
        t.Apply();
        return t;
    }

    // Clear glass in the middle, shading darker just inside the rim, solid black from the rim out.
    static float Ring(float r)
    {
        const float rim = 0.985f, shade = 0.8f;
        if (r >= rim) return 1f;
        if (r <= shade) return 0f;
        float k = (r - shade) / (rim - shade);
        return 0.55f * k * k;
    }

    // Hair-thin lines through the centre; from 55 % of the radius out, thick posts left, right and below.
    static float CrossHairs(float ax, float ay, float r, bool below)
    {
        const float hair = 0.9f, post = 5f;
        float line = 0f;
        if (ay < hair) line = 1f - ay / hair;
        if (ax < hair) line = MathF.Max(line, 1f - ax / hair);
        bool inPostZone = r > 0.55f;
        if (inPostZone && ay < post && ax > ay) line = 1f;
        if (inPostZone && below && ax < post && ay > ax) line = 1f;
        return line * 0.95f;
    }
}
