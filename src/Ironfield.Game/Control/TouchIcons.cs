/*
 * Draws the button pictures in code and keeps each finished sprite. Every picture goes through
 * Make, which looks its name up in a shared dictionary and runs the drawing only when the name is
 * new. The drawings use pixel coordinates from the top left with y downwards, so the up arrow has
 * its tip at y 14 and its base at y 74. They are white so that the image showing them decides the
 * colour.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Control;

/// <summary>
/// The white pictures on the touch buttons, drawn once in code on a 96-pixel grid and tinted by the images that
/// show them.
/// </summary>
public static class TouchIcons
{
    /// <summary>
    /// All coordinates below are written for this size; changing it alone would crop or shift the
    /// pictures, not scale them.
    /// </summary>
    const int Size = 96;
    const float Stroke = 7f;
    static readonly Color W = Color.white;
    /// <summary>
    /// Finished sprites by name. Nothing removes them, so callers asking for the same picture share
    /// one sprite.
    /// </summary>
    static readonly Dictionary<string, Sprite> made = new();

    public static Sprite Fire => Make("fire", c =>
    {
        // The ring spans 22 to 74, and the four ticks from 8 to 30 and from 66 to 88 cross it on
        // each side.
        c.StrokeCircle(new Vector2(48), 26f, Stroke, W);
        c.StrokeLine(new(48, 8), new(48, 30), Stroke, W);
        c.StrokeLine(new(48, 66), new(48, 88), Stroke, W);
        c.StrokeLine(new(8, 48), new(30, 48), Stroke, W);
        c.StrokeLine(new(66, 48), new(88, 48), Stroke, W);
        c.FillCircle(new Vector2(48), 6f, W);
    });

    public static Sprite Aim => Make("aim", DrawScope);

    public static Sprite CancelAim => Make("cancelAim", c =>
    {
        // The same scope as the aim picture, crossed out by a diagonal from bottom left to top
        // right.
        DrawScope(c);
        c.StrokeLine(new(16, 80), new(80, 16), Stroke, W);
    });

    public static Sprite Reload => Make("reload", c =>
    {
        // Three quarters of a circle and an arrow head where it ends.
        var centre = new Vector2(48);
        const float r = 28f;
        // With y downwards the angle runs clockwise: 0 is right, 90 bottom, 180 left and 270 top.
        Vector2 Point(float degrees) => centre + new Vector2(MathF.Cos(degrees * MathEx.Deg2Rad), MathF.Sin(degrees * MathEx.Deg2Rad)) * r;
        // Eighteen chords of 15 degrees stand in for the arc; the last one starts at 255 and ends
        // at 270.
        for (int a = 0; a < 270; a += 15) c.StrokeLine(Point(a), Point(a + 15), Stroke, W);
        var tip = Point(270);
        // The arc ends at (48, 20) while moving right, so the head points right: corners (44, 6)
        // and (44, 34), tip (64, 20).
        c.FillPolygon(stackalloc Vector2[] { tip + new Vector2(-4, -14), tip + new Vector2(-4, 14), tip + new Vector2(16, 0) }, W);
    });

    public static Sprite Grenade => Make("grenade", c =>
    {
        c.FillCircle(new Vector2(46, 56), 26f, W);
        c.FillRect(new Rect(36, 18, 22, 14), W);
        c.StrokeCircle(new Vector2(68, 22), 9f, 5f, W);
    });

    public static Sprite Jump => Make("jump", c =>
    {
        c.StrokeLine(new(22, 52), new(48, 24), Stroke, W);
        c.StrokeLine(new(48, 24), new(74, 52), Stroke, W);
        c.StrokeLine(new(22, 78), new(74, 78), Stroke, W);
    });

    public static Sprite Crouch => Make("crouch", c =>
    {
        c.FillCircle(new Vector2(52, 22), 10f, W);
        c.StrokeLine(new(50, 36), new(42, 58), Stroke, W);
        c.StrokeLine(new(42, 58), new(64, 66), Stroke, W);
        c.StrokeLine(new(64, 66), new(58, 84), Stroke, W);
        c.StrokeLine(new(48, 42), new(70, 48), Stroke, W);
    });

    public static Sprite Prone => Make("prone", c =>
    {
        c.FillCircle(new Vector2(20, 58), 10f, W);
        c.StrokeLine(new(32, 62), new(62, 66), Stroke, W);
        c.StrokeLine(new(62, 66), new(86, 72), Stroke, W);
        c.StrokeLine(new(36, 66), new(30, 78), Stroke, W);
        c.StrokeLine(new(10, 82), new(88, 82), 4f, W);
    });

    public static Sprite Skill => Make("skill", c =>
    {
        Span<Vector2> star = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Even points lie on the outer radius and odd ones on the inner, which gives five
            // spikes from ten points.
            float r = i % 2 == 0 ? 36f : 15f;
            // Starts at -90 degrees, straight up, and steps 36 degrees, a tenth of a turn. Point 0
            // is therefore (48, 50 - 36) = (48, 14).
            float a = (-90f + i * 36f) * MathEx.Deg2Rad;
            star[i] = new Vector2(48, 50) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        c.FillPolygon(star, W);
    });

    public static Sprite Vehicle => Make("vehicle", c =>
    {
        c.FillPolygon(stackalloc Vector2[] { new(10, 64), new(14, 46), new(30, 44), new(40, 28), new(68, 28), new(78, 44), new(88, 48), new(88, 64) }, W);
        // The wheels reach y 79, below the floor of the body at 64, so they stand out although all
        // is one colour.
        c.FillCircle(new Vector2(28, 68), 11f, W);
        c.FillCircle(new Vector2(70, 68), 11f, W);
    });

    public static Sprite ExitVehicle => Make("exitVehicle", c =>
    {
        c.StrokeLine(new(18, 14), new(18, 82), Stroke, W);
        c.StrokeLine(new(18, 14), new(50, 14), Stroke, W);
        c.StrokeLine(new(18, 82), new(50, 82), Stroke, W);
        c.StrokeLine(new(36, 48), new(74, 48), Stroke, W);
        // The head starts at x 70 and the shaft ends at 74, so the two overlap without a gap.
        c.FillPolygon(stackalloc Vector2[] { new(70, 32), new(70, 64), new(90, 48) }, W);
    });

    public static Sprite ArrowUp => Make("up", c => c.FillPolygon(stackalloc Vector2[] { new(48, 14), new(84, 74), new(12, 74) }, W));
    public static Sprite ArrowDown => Make("down", c => c.FillPolygon(stackalloc Vector2[] { new(12, 22), new(84, 22), new(48, 82) }, W));
    public static Sprite ArrowLeft => Make("left", c => c.FillPolygon(stackalloc Vector2[] { new(14, 48), new(74, 12), new(74, 84) }, W));
    public static Sprite ArrowRight => Make("right", c => c.FillPolygon(stackalloc Vector2[] { new(82, 48), new(22, 84), new(22, 12) }, W));

    public static Sprite Handbrake => Make("handbrake", c =>
    {
        c.StrokeCircle(new Vector2(48), 30f, Stroke, W);
        c.StrokeLine(new(48, 28), new(48, 56), Stroke, W);
        c.FillCircle(new Vector2(48, 70), 5f, W);
    });

    public static Sprite SwitchView => Make("view", c =>
    {
        c.FillPolygon(stackalloc Vector2[] { new(8, 48), new(28, 30), new(48, 24), new(68, 30), new(88, 48), new(68, 66), new(48, 72), new(28, 66) }, W);
        // The only dark part of the pictures: the pupil has to stand out from the white eye around
        // it.
        c.FillCircle(new Vector2(48), 13f, new Color(0.12f, 0.12f, 0.12f));
    });

    /// <summary>The fire-mode pictures: one round for single shots, two for bursts, three for automatic fire.</summary>
    public static Sprite FireMode(FireType type) => type switch
    {
        FireType.Auto => Make("auto", c => DrawRounds(c, 3)),
        FireType.Semi => Make("semi", c => DrawRounds(c, 2)),
        _ => Make("single", c => DrawRounds(c, 1)),
    };

    static void DrawScope(SpriteCanvas c)
    {
        // Shared by the aim and cancel pictures. The four lines stop 10 pixels short of the centre
        // and leave it open.
        c.StrokeCircle(new Vector2(48), 32f, 6f, W);
        c.StrokeLine(new(48, 20), new(48, 38), 4f, W);
        c.StrokeLine(new(48, 58), new(48, 76), 4f, W);
        c.StrokeLine(new(20, 48), new(38, 48), 4f, W);
        c.StrokeLine(new(58, 48), new(76, 48), 4f, W);
    }

    static void DrawRounds(SpriteCanvas c, int rounds)
    {
        const float width = 16f, gap = 8f;
        // Centres the row on x 48. Three rounds take 3 * 16 + 2 * 8 = 64 and start at 16; a single
        // one starts at 40.
        float x = 48f - (rounds * width + (rounds - 1) * gap) * 0.5f;
        // Allocated once before the loop, because stack memory taken inside it would be held until
        // the method returns.
        Span<Vector2> tip = stackalloc Vector2[3];
        for (int i = 0; i < rounds; i++, x += width + gap)
        {
            c.FillRoundedRect(new Rect(x, 36, width, 46), 3f, W);
            tip[0] = new(x, 36);
            tip[1] = new(x + width, 36);
            // The point rises from the top of the body at y 36 to y 14, halfway across its width.
            tip[2] = new(x + width * 0.5f, 14);
            c.FillPolygon(tip, W);
        }
    }

    delegate void Draw(SpriteCanvas canvas);

    /// <summary>
    /// Returns the stored sprite or draws it. The name is the whole key, so two pictures under one
    /// name would both show whichever was asked for first.
    /// </summary>
    static Sprite Make(string name, Draw draw)
    {
        // Held through the drawing as well, so two threads asking for a new name cannot both draw
        // it.
        lock (made)
        {
            if (made.TryGetValue(name, out var sprite)) return sprite;
            var canvas = new SpriteCanvas(Size, Size, "touch " + name);
            draw(canvas);
            // Stored only once finished: if the drawing throws, the name stays free and the next
            // request tries again.
            made[name] = sprite = canvas.ToSprite();
            return sprite;
        }
    }
}
