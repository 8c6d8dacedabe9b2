using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.UI;

/// <summary>
/// Draws icons and interface shapes into a texture with smooth edges: rectangles, rounded rectangles, discs, rings,
/// polygons and thick lines, blended over what is there. Coordinates are texture pixels with the origin at the
/// top-left (y down), as the pixels are stored. Build once at start-up, then <see cref="ToSprite"/>.
/// </summary>
public sealed class SpriteCanvas
{
    public Texture2D texture { get; }

    public SpriteCanvas(int width, int height, string name = "")
    {
        texture = new Texture2D(width, height) { name = name };
    }

    public int width => texture.width;
    public int height => texture.height;

    public void Clear(Color color) => texture.Fill(color);

    public void FillRect(Rect r, Color color) =>
        Paint(r, color, p =>
        {
            var d = Vector2.Abs(p - r.center) - r.size * 0.5f;
            return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
        });

    public void FillRoundedRect(Rect r, float radius, Color color)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.width, r.height) * 0.5f);
        Paint(r, color, p =>
        {
            var d = Vector2.Abs(p - r.center) - r.size * 0.5f + new Vector2(radius);
            return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
        });
    }

    public void FillCircle(Vector2 centre, float radius, Color color) =>
        Paint(Around(centre, radius), color, p => Vector2.Distance(p, centre) - radius);

    /// <summary>A ring whose middle line has the given radius.</summary>
    public void StrokeCircle(Vector2 centre, float radius, float thickness, Color color) =>
        Paint(Around(centre, radius + thickness), color, p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness * 0.5f);

    /// <summary>A line with round ends.</summary>
    public void StrokeLine(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var bounds = Rect.MinMax(MathF.Min(a.X, b.X) - thickness, MathF.Min(a.Y, b.Y) - thickness,
            MathF.Max(a.X, b.X) + thickness, MathF.Max(a.Y, b.Y) + thickness);
        Paint(bounds, color, p => SegmentDistance(p, a, b) - thickness * 0.5f);
    }

    /// <summary>A filled polygon (any winding; self-crossing shapes fill by the even-odd rule).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        var pts = points.ToArray();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        Paint(Rect.MinMax(x0, y0, x1, y1), color, p =>
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                best = MathF.Min(best, SegmentDistance(p, pts[j], pts[i]));
                if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                    p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                    inside = !inside;
            }
            return inside ? -best : best;
        });
    }

    /// <summary>Uploads the pixels (bumps the texture's version) and wraps them as a sprite.</summary>
    public Sprite ToSprite(Vector4 border = default)
    {
        texture.Apply();
        var s = Sprite.Create(texture, border);
        s.name = texture.name;
        return s;
    }

    static Rect Around(Vector2 c, float r) => new(c.X - r, c.Y - r, 2f * r, 2f * r);

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Blends <paramref name="color"/> over each pixel by how much of it lies inside the shape (distance ≤ 0).</summary>
    void Paint(Rect bounds, Color color, Func<Vector2, float> signedDistance)
    {
        int xa = Math.Max(0, (int)MathF.Floor(bounds.xMin) - 1), ya = Math.Max(0, (int)MathF.Floor(bounds.yMin) - 1);
        int xb = Math.Min(width - 1, (int)MathF.Ceiling(bounds.xMax) + 1), yb = Math.Min(height - 1, (int)MathF.Ceiling(bounds.yMax) + 1);
        for (int y = ya; y <= yb; y++)
            for (int x = xa; x <= xb; x++)
            {
                float coverage = Math.Clamp(0.5f - signedDistance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (coverage <= 0f) continue;
                Blend(x, y, color, coverage);
            }
    }

    void Blend(int x, int y, Color c, float coverage)
    {
        var dst = texture.GetPixel(x, y);
        float a = c.a * coverage;
        float outA = a + dst.a * (1f - a);
        if (outA <= 0f) return;
        texture.SetPixel(x, y, new Color(
            (c.r * a + dst.r * dst.a * (1f - a)) / outA,
            (c.g * a + dst.g * dst.a * (1f - a)) / outA,
            (c.b * a + dst.b * dst.a * (1f - a)) / outA,
            outA));
    }
}
