using System.Numerics;
using Ironfield.Desktop.Rendering;
using Ironfield.Desktop.Text;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironfield.Desktop.UI;

/// <summary>
/// Paints the frame's interface commands over the 3-D scene, in order. Rotations are in degrees,
/// counter-clockwise on screen for positive angles, about the rectangle's centre.
/// </summary>
internal sealed class DrawListPainter
{
    readonly FontAtlas font;
    readonly GpuTextureCache textures;
    readonly Stack<Engine.Core.Rect> scissors = new();

    public DrawListPainter(FontAtlas font, GpuTextureCache textures)
    {
        this.font = font;
        this.textures = textures;
    }

    public void Paint(UiDrawList list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            try { Paint(ref c); }
            catch (Exception e) { Log.Exception(e, $"Painting interface {c.kind}"); }
        }
        if (scissors.Count > 0)
        {
            scissors.Clear();
            EndScissorMode();
        }
    }

    void Paint(ref UiCommand c)
    {
        switch (c.kind)
        {
            case UiCommandKind.Rect: PaintRect(ref c); break;
            case UiCommandKind.Image: PaintImage(ref c); break;
            case UiCommandKind.Text:
                if (c.text is not null) font.Draw(c.text, c.rect, c.fontSize, c.color, c.anchor, c.bold);
                break;
            case UiCommandKind.Line:
                DrawLineEx(c.from, c.to, MathF.Max(1f, c.thickness), RaylibConvert.ToRl(c.color));
                break;
            case UiCommandKind.Circle: PaintCircle(ref c); break;
            case UiCommandKind.ScissorPush:
            {
                var r = scissors.Count > 0 ? Intersect(scissors.Peek(), c.rect) : c.rect;
                scissors.Push(r);
                ApplyScissor(r);
                break;
            }
            case UiCommandKind.ScissorPop:
                if (scissors.Count == 0) break;
                scissors.Pop();
                if (scissors.Count > 0) ApplyScissor(scissors.Peek());
                else EndScissorMode();
                break;
        }
    }

    static void PaintRect(ref UiCommand c)
    {
        var color = RaylibConvert.ToRl(c.color);
        var r = c.rect;
        if (r.width <= 0f || r.height <= 0f || c.color.a <= 0f) return;
        if (c.rotation != 0f)
        {
            var centred = new Rectangle(r.x + r.width * 0.5f, r.y + r.height * 0.5f, r.width, r.height);
            DrawRectanglePro(centred, new Vector2(r.width * 0.5f, r.height * 0.5f), -c.rotation, color);
            return;
        }
        var rec = new Rectangle(r.x, r.y, r.width, r.height);
        if (c.cornerRadius > 0.5f)
        {
            float roundness = Math.Clamp(c.cornerRadius * 2f / MathF.Min(r.width, r.height), 0f, 1f);
            int segments = Math.Clamp((int)(c.cornerRadius / 2f) + 4, 4, 16);
            DrawRectangleRounded(rec, roundness, segments, color);
        }
        else DrawRectangleRec(rec, color);
    }

    void PaintImage(ref UiCommand c)
    {
        if (c.texture is null || c.rect.width <= 0f || c.rect.height <= 0f) return;
        var tex = textures.Get(c.texture);
        var s = c.source.width > 0f && c.source.height > 0f ? c.source : new Engine.Core.Rect(0, 0, c.texture.width, c.texture.height);
        var r = c.rect;
        var dst = new Rectangle(r.x + r.width * 0.5f, r.y + r.height * 0.5f, r.width, r.height);
        DrawTexturePro(tex, new Rectangle(s.x, s.y, s.width, s.height), dst, new Vector2(r.width * 0.5f, r.height * 0.5f), -c.rotation, RaylibConvert.ToRl(c.color));
    }

    static void PaintCircle(ref UiCommand c)
    {
        var centre = c.rect.center;
        float radius = c.rect.width * 0.5f;
        if (radius <= 0f) return;
        var color = RaylibConvert.ToRl(c.color);
        int segments = Math.Clamp((int)(radius * 0.8f) + 12, 16, 96);
        if (c.thickness <= 0f) DrawCircleSector(centre, radius, 0f, 360f, segments, color);
        else DrawRing(centre, MathF.Max(0f, radius - c.thickness), radius, 0f, 360f, segments, color);
    }

    static void ApplyScissor(Engine.Core.Rect r) =>
        BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));

    static Engine.Core.Rect Intersect(Engine.Core.Rect a, Engine.Core.Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Engine.Core.Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
