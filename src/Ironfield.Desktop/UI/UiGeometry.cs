using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Desktop.UI;

/// <summary>
/// The outlines the painter fills, in window pixels with y down. A rotation is in degrees about the rectangle's
/// centre, clockwise on screen for positive angles: the draw list's convention.
/// </summary>
internal static class UiGeometry
{
    /// <summary>Corner arcs get one segment per this many pixels of radius, within the limits below.</summary>
    const float PixelsPerArcSegment = 2f;
    const int MinArcSegments = 2, MaxArcSegments = 12;

    /// <summary>A point turned clockwise on screen about <paramref name="centre"/>.</summary>
    public static Vector2 Rotate(Vector2 p, Vector2 centre, float degreesClockwise)
    {
        if (degreesClockwise == 0f) return p;
        var (sin, cos) = MathF.SinCos(degreesClockwise * MathEx.Deg2Rad);
        var d = p - centre;
        // With y pointing down this turns +x towards +y, which looks clockwise.
        return centre + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    /// <summary>The corners top-left, top-right, bottom-right, bottom-left of the rectangle after the rotation.</summary>
    public static void Corners(Rect r, float degreesClockwise, Span<Vector2> corners)
    {
        var c = r.center;
        corners[0] = Rotate(new Vector2(r.xMin, r.yMin), c, degreesClockwise);
        corners[1] = Rotate(new Vector2(r.xMax, r.yMin), c, degreesClockwise);
        corners[2] = Rotate(new Vector2(r.xMax, r.yMax), c, degreesClockwise);
        corners[3] = Rotate(new Vector2(r.xMin, r.yMax), c, degreesClockwise);
    }

    /// <summary>A corner radius as drawn: never more than half the shorter side.</summary>
    public static float ClampRadius(Rect r, float radius) => Math.Clamp(radius, 0f, MathF.Min(r.width, r.height) * 0.5f);

    /// <summary>Segments per quarter circle for a corner of that radius.</summary>
    public static int ArcSegments(float radius) => Math.Clamp((int)MathF.Ceiling(radius / PixelsPerArcSegment), MinArcSegments, MaxArcSegments);

    /// <summary>Points needed by <see cref="RoundedOutline"/> for that radius.</summary>
    public static int RoundedOutlineCount(float radius) => radius <= 0f ? 4 : 4 * (ArcSegments(radius) + 1);

    /// <summary>
    /// The outline of a rounded rectangle, clockwise on screen from the top-left corner's arc, after the rotation.
    /// Every point is on the edge of the rectangle shrunk by the radius, grown back by the radius. Returns the count.
    /// </summary>
    public static int RoundedOutline(Rect r, float radius, float degreesClockwise, Span<Vector2> points)
    {
        radius = ClampRadius(r, radius);
        if (radius <= 0f)
        {
            Corners(r, degreesClockwise, points);
            return 4;
        }
        int segments = ArcSegments(radius);
        var centre = r.center;
        Span<Vector2> arcCentres = stackalloc Vector2[]
        {
            new(r.xMin + radius, r.yMin + radius),
            new(r.xMax - radius, r.yMin + radius),
            new(r.xMax - radius, r.yMax - radius),
            new(r.xMin + radius, r.yMax - radius),
        };
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Screen angles with y down: 180° points left, 270° up; each corner sweeps a further 90°.
            float start = MathF.PI + corner * MathF.PI * 0.5f;
            for (int i = 0; i <= segments; i++)
            {
                float a = start + MathF.PI * 0.5f * i / segments;
                var p = arcCentres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                points[n++] = Rotate(p, centre, degreesClockwise);
            }
        }
        return n;
    }

    /// <summary>
    /// The pixel rectangle a scissor covers: every pixel the rectangle touches, so a clip at a fractional edge never
    /// eats a pixel row of what it frames. Returns x, y (top-left) and a size of zero or more.
    /// </summary>
    public static (int x, int y, int width, int height) ScissorPixels(Rect r)
    {
        int x0 = (int)MathF.Floor(r.xMin), y0 = (int)MathF.Floor(r.yMin);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The overlap of two rectangles; empty (zero size at the overlap's corner) when they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>Whether a source rectangle reaches outside its texture, which then repeats.</summary>
    public static bool Repeats(Rect source, int textureWidth, int textureHeight) =>
        source.xMin < 0f || source.yMin < 0f || source.xMax > textureWidth || source.yMax > textureHeight;
}
