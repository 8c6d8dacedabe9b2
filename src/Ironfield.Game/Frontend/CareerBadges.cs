/*
 * Paints a career's icon in white on a 64×64 canvas and hands it out as a sprite. Of looks in a
 * dictionary shared by its callers; on a miss it has Draw paint the shape for that career, turns
 * the canvas into a sprite and stores it. Shapes are given in canvas pixels round the middle at
 * (32, 32).
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Frontend;

/// <summary>
/// One white badge per career, drawn once and tinted where shown: a star for the captain, chevrons for assault, a
/// cross for the medic, a gear for the engineer, rounds for support and a reticle for recon.
/// </summary>
public static class CareerBadges
{
    const int Size = 64;
    static readonly Color W = Color.white;
    static readonly Dictionary<PlayerClass, Sprite> made = new();

    public static Sprite Of(PlayerClass career)
    {
        // The lock is held through the drawing too, so two threads asking for the same career
        // cannot both draw it.
        lock (made)
        {
            if (made.TryGetValue(career, out var sprite)) return sprite;
            var canvas = new SpriteCanvas(Size, Size, "badge " + career);
            Draw(canvas, career);
            made[career] = sprite = canvas.ToSprite();
            return sprite;
        }
    }

    static void Draw(SpriteCanvas c, PlayerClass career)
    {
        var middle = new Vector2(Size * 0.5f);
        switch (career)
        {
            case PlayerClass.Captain:
                Span<Vector2> star = stackalloc Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    // Ten corners 36° apart alternate between radius 28 and 11.5, starting at
                    // -90°: i = 0 lands on (32, 4), i = 5 on (32, 43.5).
                    float r = i % 2 == 0 ? 28f : 11.5f, a = MathF.PI * (i / 5f - 0.5f);
                    star[i] = middle + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                }
                c.FillPolygon(star, W);
                break;
            case PlayerClass.Assault:
                for (int i = 0; i < 2; i++)
                {
                    // Each chevron is 10 thick and the step is 20, which leaves a gap of 10
                    // between the two.
                    float y = 14f + i * 20f;
                    c.FillPolygon(new Vector2[] { new(6, y + 16), new(32, y), new(58, y + 16), new(58, y + 26), new(32, y + 10), new(6, y + 26) }, W);
                }
                break;
            case PlayerClass.Medic:
                c.FillRoundedRect(new Rect(23, 6, 18, 52), 3f, W);
                c.FillRoundedRect(new Rect(6, 23, 52, 18), 3f, W);
                break;
            case PlayerClass.Enginner:
                for (int i = 0; i < 8; i++)
                {
                    float a = MathF.PI * i / 4f;
                    var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Each tooth starts on the ring's own radius of 16, so the two strokes join.
                    c.StrokeLine(middle + along * 16f, middle + along * 27f, 9f, W);
                }
                c.StrokeCircle(middle, 16f, 9f, W);
                break;
            case PlayerClass.Support:
                for (int i = 0; i < 3; i++)
                {
                    // Rounds start at 9, 26 and 43, each 13 wide with 4 between them.
                    float x = 9f + i * 17f;
                    c.FillPolygon(new Vector2[] { new(x, 24), new(x + 6.5f, 8), new(x + 13, 24) }, W);
                    c.FillRect(new Rect(x, 26, 13, 30), W);
                }
                break;
            case PlayerClass.Recon:
                c.StrokeCircle(middle, 21f, 5f, W);
                c.StrokeLine(new(32, 2), new(32, 22), 4f, W);
                c.StrokeLine(new(32, 42), new(32, 62), 4f, W);
                c.StrokeLine(new(2, 32), new(22, 32), 4f, W);
                c.StrokeLine(new(42, 32), new(62, 32), 4f, W);
                c.FillCircle(middle, 3.5f, W);
                break;
        }
    }
}
