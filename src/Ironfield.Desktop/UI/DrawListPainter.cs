using System.Numerics;
using Ironfield.Desktop.Rendering;
using Ironfield.Desktop.Text;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironfield.Desktop.UI;

/// <summary>
/// Paints the frame's interface commands over the 3-D scene, in order, as the draw list defines them: rotations in
/// degrees about the rectangle's centre, clockwise on screen; corner radii in pixels; image sources in texture pixels,
/// repeating the texture where they reach past its edges; triangles in any winding; text runs through the same font
/// metrics the toolkit measured them with; scissor rectangles nested, each pop restoring the one before.
/// </summary>
internal sealed class DrawListPainter
{
    readonly FontAtlas font;
    readonly GpuTextureCache textures;
    readonly ScissorStack scissors = new();
    Vector2[] outline = new Vector2[64];
    // Untextured shapes sample Raylib's 1×1 white texture; id 0 would keep whatever texture was bound last.
    readonly uint white = Rlgl.GetTextureIdDefault();

    public DrawListPainter(FontAtlas font, GpuTextureCache textures)
    {
        this.font = font;
        this.textures = textures;
    }

    public void Paint(UiDrawList list)
    {
        // Shapes are filled whichever way round their corners run.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                ref var c = ref list[i];
                try { Paint(ref c); }
                catch (Exception e) { Log.Exception(e, $"Painting interface {c.kind}"); }
            }
        }
        finally
        {
            if (scissors.Depth > 0)
            {
                scissors.Clear();
                EndScissorMode();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    void Paint(ref UiCommand c)
    {
        switch (c.kind)
        {
            case UiCommandKind.Rect: PaintRect(ref c); break;
            case UiCommandKind.Image: PaintImage(ref c); break;
            case UiCommandKind.Triangle: PaintTriangle(ref c); break;
            case UiCommandKind.Text:
                if (c.text is not null) font.Draw(c.text, c.rect, c.fontSize, c.color, c.anchor, c.bold);
                break;
            case UiCommandKind.Line:
                if (c.color.a > 0f) DrawLineEx(c.from, c.to, MathF.Max(1f, c.thickness), RaylibConvert.ToRl(c.color));
                break;
            case UiCommandKind.Circle: PaintCircle(ref c); break;
            case UiCommandKind.ScissorPush:
                Apply(scissors.Push(c.rect));
                break;
            case UiCommandKind.ScissorPop:
                if (scissors.Pop() is { } outer) Apply(outer);
                else EndScissorMode();
                break;
        }
    }

    void PaintRect(ref UiCommand c)
    {
        var r = c.rect;
        if (r.width <= 0f || r.height <= 0f || c.color.a <= 0f) return;
        float radius = UiGeometry.ClampRadius(r, c.cornerRadius);
        if (radius < 0.5f) radius = 0f;
        int needed = UiGeometry.RoundedOutlineCount(radius);
        if (outline.Length < needed) outline = new Vector2[needed * 2];
        int n = UiGeometry.RoundedOutline(r, radius, c.rotation, outline);
        var color = RaylibConvert.ToRl(c.color);
        var centre = r.center;
        Rlgl.CheckRenderBatchLimit(n * 3);
        Rlgl.SetTexture(white);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Vertex2f(b.X, b.Y);
        }
        Rlgl.End();
    }

    void PaintImage(ref UiCommand c)
    {
        var texture = c.texture;
        var r = c.rect;
        if (texture is null || r.width <= 0f || r.height <= 0f || c.color.a <= 0f) return;
        var s = c.source.width != 0f && c.source.height != 0f ? c.source : new Engine.Core.Rect(0, 0, texture.width, texture.height);
        var tex = textures.Get(texture, UiGeometry.Repeats(s, texture.width, texture.height));
        Span<Vector2> corners = stackalloc Vector2[4];
        UiGeometry.Corners(r, c.rotation, corners);
        float w = texture.width, h = FlippedHeight(texture);
        var color = RaylibConvert.ToRl(c.color);
        // Quads, as Raylib's own texture drawing uses: beginning another mode would drop the texture just set.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Counter-clockwise on screen: top-left, bottom-left, bottom-right, top-right.
        Vertex(corners[0], s.xMin / w, V(s.yMin, h));
        Vertex(corners[3], s.xMin / w, V(s.yMax, h));
        Vertex(corners[2], s.xMax / w, V(s.yMax, h));
        Vertex(corners[1], s.xMax / w, V(s.yMin, h));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The texture's height, negative for a render texture: cameras draw those bottom row first, so the rows run
    /// the other way round from the top-left texture pixels the draw list speaks in.
    /// </summary>
    static float FlippedHeight(Engine.Rendering.Texture t) => t is Engine.Rendering.RenderTexture ? -t.height : t.height;

    /// <summary>A texture pixel row as a texture coordinate, for a height from <see cref="FlippedHeight"/>.</summary>
    static float V(float row, float height) => height < 0f ? 1f + row / height : row / height;

    static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void PaintTriangle(ref UiCommand c)
    {
        if (c.color.a <= 0f) return;
        var color = RaylibConvert.ToRl(c.color);
        var texture = c.texture;
        float w = 1f, h = 1f;
        uint id = white;
        if (texture is not null)
        {
            bool repeat = OutsideTexture(c.uvFrom, texture) || OutsideTexture(c.uvTo, texture) || OutsideTexture(c.uvThird, texture);
            id = textures.Get(texture, repeat).Id;
            w = texture.width;
            h = FlippedHeight(texture);
        }
        // A quad whose last corner repeats the third keeps the texture (see PaintImage).
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(c.from, c.uvFrom.X / w, V(c.uvFrom.Y, h));
        Vertex(c.to, c.uvTo.X / w, V(c.uvTo.Y, h));
        Vertex(c.third, c.uvThird.X / w, V(c.uvThird.Y, h));
        Vertex(c.third, c.uvThird.X / w, V(c.uvThird.Y, h));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static bool OutsideTexture(Vector2 uv, Engine.Rendering.Texture t) => uv.X < 0f || uv.Y < 0f || uv.X > t.width || uv.Y > t.height;

    static void PaintCircle(ref UiCommand c)
    {
        var centre = c.rect.center;
        float radius = c.rect.width * 0.5f;
        if (radius <= 0f || c.color.a <= 0f) return;
        var color = RaylibConvert.ToRl(c.color);
        int segments = Math.Clamp((int)(radius * 0.8f) + 12, 16, 96);
        if (c.thickness <= 0f) DrawCircleSector(centre, radius, 0f, 360f, segments, color);
        else DrawRing(centre, MathF.Max(0f, radius - c.thickness), radius, 0f, 360f, segments, color);
    }

    static void Apply(Engine.Core.Rect r)
    {
        var (x, y, w, h) = UiGeometry.ScissorPixels(r);
        BeginScissorMode(x, y, w, h);
    }
}
