using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>
/// Shows a sprite tinted by <see cref="color"/>, or a plain (optionally rounded) rectangle without one.
/// <list type="bullet">
/// <item><see cref="ImageType.Simple"/>: the sprite stretched over the rectangle (or fitted with <see cref="preserveAspect"/>).</item>
/// <item><see cref="ImageType.Sliced"/>: the sprite's borders keep their size, the middle stretches.</item>
/// <item><see cref="ImageType.Filled"/>: only <see cref="fillAmount"/> of it, cut horizontally, vertically or as a pie
/// (<see cref="FillMethod.Radial360"/>) from <see cref="fillOrigin"/>.</item>
/// </list>
/// </summary>
public sealed class Image : Graphic
{
    public enum ImageType { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    float fillAmountValue = 1f;

    public Sprite? sprite { get; set; }
    public ImageType type { get; set; }
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Where filling starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    public bool fillCenter { get; set; } = true;
    public bool preserveAspect { get; set; }
    /// <summary>Sprite pixels per canvas unit for sliced borders (2 halves the borders).</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;
    /// <summary>Rounded corners, in canvas units, for an image without a sprite.</summary>
    public float cornerRadius { get; set; }

    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = float.IsNaN(value) ? 0f : MathEx.Clamp01(value);
    }

    public override float preferredWidth => sprite is null ? 0f : sprite.rect.width * 100f / sprite.pixelsPerUnit;
    public override float preferredHeight => sprite is null ? 0f : sprite.rect.height * 100f / sprite.pixelsPerUnit;

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        rectTransform.sizeDelta = new Vector2(preferredWidth, preferredHeight);
    }

    protected internal override void OnPaint(UiPainter painter)
    {
        var r = painter.rect;
        if (preserveAspect && sprite is not null && type != ImageType.Sliced && sprite.rect.height > 0f)
            r = FitAspect(r, sprite.rect.width / sprite.rect.height);
        switch (type)
        {
            case ImageType.Sliced when sprite is not null && sprite.border != Vector4.Zero:
                PaintSliced(painter, r, sprite);
                break;
            case ImageType.Filled:
                PaintFilled(painter, r);
                break;
            default:
                PaintPart(painter, r, 0f, 0f, 1f, 1f);
                break;
        }
    }

    static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    /// <summary>Draws the part (u0, v0)–(u1, v1) of the sprite (normalised, v up) into <paramref name="local"/>.</summary>
    void PaintPart(UiPainter painter, Rect local, float u0, float v0, float u1, float v1)
    {
        if (sprite is null)
        {
            bool whole = u0 == 0f && v0 == 0f && u1 == 1f && v1 == 1f;
            painter.FillRect(local, color, whole ? cornerRadius : 0f);
            return;
        }
        var s = sprite.rect;
        var source = new Rect(s.x + u0 * s.width, s.y + (1f - v1) * s.height, (u1 - u0) * s.width, (v1 - v0) * s.height);
        painter.DrawImage(local, sprite.texture, source, color);
    }

    void PaintFilled(UiPainter painter, Rect r)
    {
        float f = fillAmountValue;
        if (f <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                if (fillOrigin == (int)OriginHorizontal.Right)
                    PaintPart(painter, new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height), 1f - f, 0f, 1f, 1f);
                else
                    PaintPart(painter, new Rect(r.x, r.y, r.width * f, r.height), 0f, 0f, f, 1f);
                break;
            case FillMethod.Vertical:
                if (fillOrigin == (int)OriginVertical.Top)
                    PaintPart(painter, new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f), 0f, 1f - f, 1f, 1f);
                else
                    PaintPart(painter, new Rect(r.x, r.y, r.width, r.height * f), 0f, 0f, 1f, f);
                break;
            case FillMethod.Radial360:
                if (f >= 1f) PaintPart(painter, r, 0f, 0f, 1f, 1f);
                else PaintRadial(painter, r, f);
                break;
        }
    }

    /// <summary>A pie of <paramref name="f"/> of a full turn, as a fan of triangles from the centre to the rectangle's edge.</summary>
    void PaintRadial(UiPainter painter, Rect r, float f)
    {
        float start = (Origin360)fillOrigin switch
        {
            Origin360.Right => 0f,
            Origin360.Top => MathF.PI * 0.5f,
            Origin360.Left => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        float dir = fillClockwise ? -1f : 1f;
        float sweep = f * MathF.Tau;

        Span<float> cornerAt = stackalloc float[4];
        int corners = 0;
        for (int k = 0; k < 4; k++)
        {
            float angle = MathF.PI * 0.25f + k * MathF.PI * 0.5f;
            float rel = (angle - start) * dir;
            rel -= MathF.Floor(rel / MathF.Tau) * MathF.Tau;
            if (rel <= 0f || rel >= sweep) continue;
            int j = corners++;
            while (j > 0 && cornerAt[j - 1] > rel) { cornerAt[j] = cornerAt[j - 1]; j--; }
            cornerAt[j] = rel;
        }

        Span<Vector2> edge = stackalloc Vector2[6];
        int n = 0;
        edge[n++] = EdgePoint(start);
        for (int k = 0; k < corners; k++) edge[n++] = EdgePoint(start + dir * cornerAt[k]);
        edge[n++] = EdgePoint(start + dir * sweep);

        var centre = new Vector2(0.5f);
        for (int k = 0; k + 1 < n; k++) PaintTriangle(painter, r, centre, edge[k], edge[k + 1]);
    }

    /// <summary>Where a ray from the centre of the unit square at that angle leaves it.</summary>
    static Vector2 EdgePoint(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(Math.Clamp(0.5f + d.X * t, 0f, 1f), Math.Clamp(0.5f + d.Y * t, 0f, 1f));
    }

    void PaintTriangle(UiPainter painter, Rect r, Vector2 a, Vector2 b, Vector2 c)
    {
        Vector2 Local(Vector2 q) => new(r.x + q.X * r.width, r.y + q.Y * r.height);
        if (sprite is null)
        {
            painter.DrawTriangle(Local(a), Local(b), Local(c), color);
            return;
        }
        var s = sprite.rect;
        Vector2 Uv(Vector2 q) => new(s.x + q.X * s.width, s.y + (1f - q.Y) * s.height);
        painter.DrawTriangle(Local(a), Local(b), Local(c), color, sprite.texture, Uv(a), Uv(b), Uv(c));
    }

    void PaintSliced(UiPainter painter, Rect r, Sprite s)
    {
        float k = pixelsPerUnitMultiplier > 0f ? 1f / pixelsPerUnitMultiplier : 1f;
        var b = s.border * k;
        // Borders wider than the rectangle shrink together so the corners still meet.
        float sx = b.X + b.Z > r.width && b.X + b.Z > 0f ? r.width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > r.height && b.Y + b.W > 0f ? r.height / (b.Y + b.W) : 1f;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + b.X * sx, r.xMax - b.Z * sx, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + b.Y * sy, r.yMax - b.W * sy, r.yMax };
        var sr = s.rect;
        var bp = s.border;
        Span<float> us = stackalloc float[] { sr.xMin, sr.xMin + bp.X, sr.xMax - bp.Z, sr.xMax };
        // Texture rows run downwards: the bottom of the rectangle samples the bottom of the sprite.
        Span<float> vs = stackalloc float[] { sr.yMax, sr.yMax - bp.Y, sr.yMin + bp.W, sr.yMin };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                if (w <= 0f || h <= 0f) continue;
                var source = new Rect(us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]);
                painter.DrawImage(new Rect(xs[i], ys[j], w, h), s.texture, source, color);
            }
    }
}
