using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.UI;

/// <summary>
/// What a graphic draws with: shapes in the graphic's own rectangle units (y up, relative to its pivot), turned
/// into draw-list commands in window pixels (y down). Every colour is multiplied by <see cref="tint"/>
/// (the graphic's renderer colour with the canvas groups' alpha); graphics pass their own <c>color</c> in.
/// Fully transparent shapes are skipped.
/// </summary>
public sealed class UiPainter
{
    internal UiDrawList list = null!;
    internal Matrix3x2 matrix;
    internal float screenHeight;

    /// <summary>The graphic's rectangle in its own units.</summary>
    public Rect rect { get; internal set; }

    /// <summary>The graphic's renderer colour with the groups' alpha folded in.</summary>
    public Color tint { get; internal set; }

    /// <summary>Pixels per unit along the rectangle's height (for sizing text and hairlines).</summary>
    public float pixelsPerUnit => new Vector2(matrix.M21, matrix.M22).Length();

    public float pixelsPerUnitX => new Vector2(matrix.M11, matrix.M12).Length();

    /// <summary>A point in rectangle units as window pixels (origin top-left).</summary>
    public Vector2 ToPixels(Vector2 local)
    {
        var p = Vector2.Transform(local, matrix);
        return new Vector2(p.X, screenHeight - p.Y);
    }

    /// <summary>A rectangle in local units as an unrotated pixel rectangle plus its clockwise rotation in degrees.</summary>
    public (Rect pixels, float rotation) ToPixels(Rect local)
    {
        var c = ToPixels(local.center);
        float w = local.width * pixelsPerUnitX, h = local.height * pixelsPerUnit;
        float angle = MathF.Atan2(matrix.M12, matrix.M11);
        float rotation = MathF.Abs(angle) < 1e-5f ? 0f : -angle * (180f / MathF.PI);
        return (new Rect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h), rotation);
    }

    Color Tinted(Color c) => c * tint;

    public void FillRect(Rect local, Color color, float cornerRadius = 0f)
    {
        var c = Tinted(color);
        if (c.a <= 0f || local.width <= 0f || local.height <= 0f) return;
        var (r, rot) = ToPixels(local);
        ref var cmd = ref list.Add(UiCommandKind.Rect);
        cmd.rect = r;
        cmd.color = c;
        cmd.cornerRadius = cornerRadius * pixelsPerUnit;
        cmd.rotation = rot;
    }

    /// <summary>Draws <paramref name="source"/> (texture pixels, origin top-left; may exceed the texture to repeat it).</summary>
    public void DrawImage(Rect local, Texture texture, Rect source, Color color)
    {
        var c = Tinted(color);
        if (c.a <= 0f || local.width <= 0f || local.height <= 0f) return;
        var (r, rot) = ToPixels(local);
        list.Image(r, texture, source, c, rot);
    }

    /// <summary>A triangle in local units; with a texture, the corners sample it at the given texture pixels.</summary>
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color, Texture2D? texture = null,
        Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        var col = Tinted(color);
        if (col.a <= 0f) return;
        list.Triangle(ToPixels(a), ToPixels(b), ToPixels(c), col, texture, uvA, uvB, uvC);
    }

    /// <summary>One run of plain text at <paramref name="fontSize"/> units, placed in <paramref name="local"/> by <paramref name="anchor"/>.</summary>
    public void DrawText(Rect local, string text, float fontSize, Color color, TextAnchor anchor = TextAnchor.UpperLeft, bool bold = false)
    {
        var c = Tinted(color);
        if (c.a <= 0f || text.Length == 0) return;
        var topLeft = ToPixels(new Vector2(local.xMin, local.yMax));
        float sx = pixelsPerUnitX, sy = pixelsPerUnit;
        list.Text(new Rect(topLeft.X, topLeft.Y, local.width * sx, local.height * sy), text, fontSize * sy, c, anchor, bold);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        var c = Tinted(color);
        if (c.a <= 0f) return;
        list.Line(ToPixels(from), ToPixels(to), thickness * pixelsPerUnit, c);
    }

    /// <summary>A disc, or a ring of the given thickness.</summary>
    public void DrawCircle(Vector2 centre, float radius, Color color, float ringThickness = 0f)
    {
        var c = Tinted(color);
        if (c.a <= 0f || radius <= 0f) return;
        float s = pixelsPerUnit;
        list.Circle(ToPixels(centre), radius * s, c, ringThickness * s);
    }
}
