using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>
/// White interface shapes made once and shared: tint them with an image's colour. A ring works as a filled
/// (<see cref="Image.FillMethod.Radial360"/>) progress ring; a rounded rectangle is 9-sliced so any panel size keeps
/// its corners.
/// </summary>
public static class ProceduralSprites
{
    static readonly Dictionary<string, Sprite> made = new();

    /// <summary>A ring <paramref name="size"/> pixels across with a band <paramref name="thickness"/> pixels wide.</summary>
    public static Sprite Ring(int size = 128, float thickness = 12f) =>
        Cached($"ring {size} {thickness}", () =>
        {
            var c = new SpriteCanvas(size, size, "ring");
            float r = size * 0.5f;
            c.StrokeCircle(new Vector2(r), r - thickness * 0.5f - 1f, thickness, Color.white);
            return c.ToSprite();
        });

    public static Sprite Disc(int size = 64) =>
        Cached($"disc {size}", () =>
        {
            var c = new SpriteCanvas(size, size, "disc");
            c.FillCircle(new Vector2(size * 0.5f), size * 0.5f - 1f, Color.white);
            return c.ToSprite();
        });

    /// <summary>A rounded square to use with <see cref="Image.ImageType.Sliced"/>; its borders are the corner radius.</summary>
    public static Sprite RoundedRect(int radius = 6) =>
        Cached($"rounded {radius}", () =>
        {
            int size = radius * 2 + 4;
            var c = new SpriteCanvas(size, size, "rounded");
            c.FillRoundedRect(new Rect(0, 0, size, size), radius, Color.white);
            float b = radius + 1;
            return c.ToSprite(new Vector4(b, b, b, b));
        });

    static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (made)
        {
            if (!made.TryGetValue(key, out var s)) made[key] = s = make();
            return s;
        }
    }
}
