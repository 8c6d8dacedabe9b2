using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Hud;

/// <summary>
/// The HUD's white shapes, drawn once in code and tinted by the images that show them: the crosshair bar, the hit
/// marker, the damage arrow, the name-plate indicator, the map arrow, the flag disc, the avatar, the damage vignette
/// and the segmented health bar.
/// </summary>
public static class HudSprites
{
    static readonly Color W = Color.white;
    static readonly Dictionary<string, Sprite> made = new();
    static readonly Dictionary<string, Texture2D> textures = new();

    /// <summary>A short bar with soft ends: one arm of the crosshair.</summary>
    public static Sprite Bar => Make("bar", 8, 32, c => c.FillRoundedRect(new Rect(1, 1, 6, 30), 3f, W));

    /// <summary>A small dot for the middle of the crosshair.</summary>
    public static Sprite Dot => Make("dot", 16, 16, c => c.FillCircle(new Vector2(8), 6.5f, W));

    /// <summary>Four diagonal strokes round an empty middle.</summary>
    public static Sprite HitMarker => Make("hit", 64, 64, c =>
    {
        const float stroke = 6f;
        c.StrokeLine(new(6, 6), new(22, 22), stroke, W);
        c.StrokeLine(new(58, 6), new(42, 22), stroke, W);
        c.StrokeLine(new(6, 58), new(22, 42), stroke, W);
        c.StrokeLine(new(58, 58), new(42, 42), stroke, W);
    });

    /// <summary>A wide chevron pointing up, for the damage-direction indicator.</summary>
    public static Sprite DamageArrow => Make("damage", 128, 48, c =>
    {
        c.FillPolygon(stackalloc Vector2[] { new(4, 44), new(64, 6), new(124, 44), new(64, 26) }, W);
    });

    /// <summary>A small downward triangle hovering over a mate.</summary>
    public static Sprite Indicator => Make("indicator", 32, 32, c =>
    {
        c.FillPolygon(stackalloc Vector2[] { new(3, 6), new(29, 6), new(16, 28) }, W);
    });

    /// <summary>An arrow head pointing up: the local player on the map.</summary>
    public static Sprite MapArrow => Make("arrow", 32, 32, c =>
    {
        c.FillPolygon(stackalloc Vector2[] { new(16, 2), new(29, 29), new(16, 22), new(3, 29) }, W);
    });

    /// <summary>A disc with a dark rim, behind a flag's letter.</summary>
    public static Sprite FlagDisc => Make("flag", 64, 64, c =>
    {
        c.FillCircle(new Vector2(32), 30f, new Color(0f, 0f, 0f, 0.55f));
        c.FillCircle(new Vector2(32), 25f, W);
    });

    /// <summary>A round head and shoulders, tinted per avatar.</summary>
    public static Sprite Avatar => Make("avatar", 48, 48, c =>
    {
        c.FillCircle(new Vector2(24), 23f, new Color(1f, 1f, 1f, 0.35f));
        c.FillCircle(new Vector2(24, 18), 9f, W);
        c.FillRoundedRect(new Rect(9, 29, 30, 16), 8f, W);
    });

    /// <summary>A head in a crosshair: the head-shot mark of the kill feed.</summary>
    public static Sprite HeadShot => Make("headshot", 48, 48, c =>
    {
        c.FillCircle(new Vector2(24, 22), 11f, W);
        c.FillRoundedRect(new Rect(15, 30, 18, 8), 3f, W);
        c.StrokeCircle(new Vector2(24, 24), 19f, 3f, W);
        c.StrokeLine(new(24, 1), new(24, 8), 3f, W);
        c.StrokeLine(new(24, 40), new(24, 47), 3f, W);
        c.StrokeLine(new(1, 24), new(8, 24), 3f, W);
        c.StrokeLine(new(40, 24), new(47, 24), 3f, W);
    });

    /// <summary>A white square with round corners, for slot frames and bars.</summary>
    public static Sprite Rounded => ProceduralSprites.RoundedRect((int)UiStyle.CornerRadius);

    public static Sprite Ring => ProceduralSprites.Ring(64, 7f);

    /// <summary>
    /// The damage overlay: clear in the middle, thickening towards the edges. White, so the overlay's tint decides
    /// whether it reads as blood or as shade.
    /// </summary>
    public static Texture2D Vignette => MakeTexture("vignette", () =>
    {
        const int size = 128;
        var t = new Texture2D(size, size) { name = "hud vignette" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v) / MathF.Sqrt(2f);
                float a = Math.Clamp((r - 0.45f) / 0.55f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * 0.9f));
            }
        t.Apply();
        return t;
    });

    /// <summary>One segment of a health bar with a gap on its right; repeated along the bar.</summary>
    public static Texture2D HealthSegment => MakeTexture("segment", () =>
    {
        var t = new Texture2D(8, 4) { name = "hud health segment", smooth = false };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, x < 7 ? Color.white : Color.clear);
        t.Apply();
        return t;
    });

    static Sprite Make(string name, int width, int height, Action<SpriteCanvas> draw)
    {
        lock (made)
        {
            if (made.TryGetValue(name, out var sprite)) return sprite;
            var canvas = new SpriteCanvas(width, height, "hud " + name);
            draw(canvas);
            made[name] = sprite = canvas.ToSprite();
            return sprite;
        }
    }

    static Texture2D MakeTexture(string name, Func<Texture2D> make)
    {
        lock (textures)
        {
            if (!textures.TryGetValue(name, out var t)) textures[name] = t = make();
            return t;
        }
    }
}
