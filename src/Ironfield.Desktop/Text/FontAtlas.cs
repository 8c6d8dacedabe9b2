using System.Numerics;
using System.Text;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Ironfield.Engine.Core.Color;

namespace Ironfield.Desktop.Text;

/// <summary>
/// The interface font: one glyph atlas per pixel size, filled with the code points the game's texts use
/// (printable ASCII, the texts given at start-up, and anything drawn or measured later). Measuring and
/// drawing use the same glyph metrics, so layouts fit what is painted.
/// </summary>
internal sealed class FontAtlas : ITextMeasurer, IDisposable
{
    /// <summary>Lines of text sit this many font sizes apart.</summary>
    public const float LineSpacing = 1.2f;

    const int MaxAtlasSize = 96;
    /// <summary>Atlases up to this size are made at the font size rounded to whole pixels.</summary>
    const int ExactUpTo = 28;
    const int MaxAtlases = 16;

    readonly FontFile? latin, cjk;
    readonly HashSet<int> wanted = new();
    readonly Dictionary<int, GlyphAtlas> atlases = new();
    readonly List<int> fresh = new();
    readonly GlyphAtlas? fallback;
    int frame;

    public bool HasCjk => cjk is not null;

    FontAtlas(FontFile? latin, FontFile? cjk)
    {
        this.latin = latin;
        this.cjk = cjk;
        for (int cp = 32; cp < 127; cp++) wanted.Add(cp);
        if (latin is null && cjk is null) fallback = GlyphAtlas.FromDefaultFont();
    }

    /// <summary>Finds the fonts through fontconfig; warns once for what is missing.</summary>
    public static FontAtlas Create()
    {
        var latinPath = FontLocator.FindLatin();
        var cjkPath = FontLocator.FindCjk();
        var latin = latinPath is null ? null : FontFile.Load(latinPath);
        var cjk = cjkPath is null ? null : FontFile.Load(cjkPath);
        if (latin is null && cjk is null) Log.Warning("No .ttf or .otf font found; text uses Raylib's built-in font (ASCII only)");
        else if (cjk is null) Log.Warning("No Chinese font (.ttf/.otf) found; Chinese text will not show. Installing fonts-droid-fallback fixes this");
        else if (latin is null) Log.Warning("No Latin sans-serif font found; Latin text uses the Chinese font");
        if (latin is not null) Log.Info($"Latin font: {latin.Path}");
        if (cjk is not null) Log.Info($"CJK font: {cjk.Path}");
        return new FontAtlas(latin, cjk);
    }

    /// <summary>Makes sure the glyphs of these texts are ready before they are first drawn.</summary>
    public void Require(IEnumerable<string> texts)
    {
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 32) wanted.Add(rune.Value);
        foreach (var atlas in atlases.Values) atlas.Add(wanted);
    }

    /// <summary>Called once per frame; atlases unused for long are dropped when there are too many.</summary>
    public void BeginFrame()
    {
        frame++;
        if (atlases.Count <= MaxAtlases) return;
        int oldestKey = -1, oldestFrame = int.MaxValue;
        foreach (var (key, atlas) in atlases)
            if (atlas.LastUsedFrame < oldestFrame)
            {
                oldestFrame = atlas.LastUsedFrame;
                oldestKey = key;
            }
        if (oldestKey >= 0 && oldestFrame < frame - 1)
        {
            Rlgl.DrawRenderBatchActive();
            atlases[oldestKey].Dispose();
            atlases.Remove(oldestKey);
        }
    }

    /// <summary>The atlas size a font size is drawn from: exact for small text, coarser for big text.</summary>
    internal static int AtlasSize(float fontSize)
    {
        int s = (int)MathF.Round(Math.Clamp(fontSize, 6f, MaxAtlasSize));
        if (s > 56) return (s + 2) / 4 * 4;
        if (s > ExactUpTo) return (s + 1) / 2 * 2;
        return s;
    }

    GlyphAtlas AtlasFor(float fontSize, ReadOnlySpan<char> text)
    {
        GlyphAtlas atlas;
        if (fallback is not null) atlas = fallback;
        else
        {
            int size = AtlasSize(fontSize);
            if (!atlases.TryGetValue(size, out atlas!))
            {
                atlas = new GlyphAtlas(size, latin, cjk);
                atlas.Add(wanted);
                atlases.Add(size, atlas);
            }
        }
        atlas.LastUsedFrame = frame;
        fresh.Clear();
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && !atlas.Knows(rune.Value) && !fresh.Contains(rune.Value)) fresh.Add(rune.Value);
        if (fresh.Count > 0)
        {
            foreach (int cp in fresh) wanted.Add(cp);
            atlas.Add(fresh);
        }
        return atlas;
    }

    /// <summary>
    /// How much the atlas's glyphs are stretched to draw at a font size. Text within half a pixel of its atlas's size
    /// is drawn at that size instead: its advances are then whole pixels, so letters sit evenly (a stretch of a few
    /// per cent puts the rounding of each glyph's place at random and opens gaps inside words).
    /// </summary>
    float GlyphScale(float fontSize, GlyphAtlas atlas) =>
        atlas != fallback && MathF.Abs(fontSize - atlas.PixelSize) <= 0.5f ? 1f : fontSize / atlas.PixelSize;

    static float BoldOffset(float fontSize) => MathF.Max(1f, fontSize / 18f);

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty || fontSize <= 0f) return new Vector2(0f, text.IsEmpty ? 0f : fontSize * LineSpacing);
        var atlas = AtlasFor(fontSize, text);
        float scale = GlyphScale(fontSize, atlas);
        float widest = 0f;
        int lines = 0, start = 0;
        while (start <= text.Length)
        {
            int end = text[start..].IndexOf('\n');
            end = end < 0 ? text.Length : start + end;
            widest = MathF.Max(widest, LineAdvance(atlas, text[start..end], scale));
            lines++;
            start = end + 1;
        }
        if (bold && widest > 0f) widest += BoldOffset(fontSize);
        return new Vector2(widest, lines * fontSize * LineSpacing);
    }

    static float Advance(GlyphAtlas atlas, int cp)
    {
        if (cp == '\t') cp = ' ';
        return atlas.TryGet(cp, out var g) ? g.Advance : 0f;
    }

    /// <summary>One glyph as painted: where it samples the atlas and where it lands on screen.</summary>
    public readonly record struct GlyphQuad(Rectangle Source, Rectangle Destination);

    /// <summary>Where one line of a laid-out text starts and where its pen ends, in screen pixels.</summary>
    public readonly record struct LineSpan(float Start, float End, float Top);

    readonly List<GlyphQuad> quads = new();
    readonly List<LineSpan> lineSpans = new();

    /// <summary>
    /// Places text inside a rectangle (screen pixels, top-left origin), each line by the anchor, without drawing.
    /// The pen advances exactly as <see cref="Measure"/> counts, so a run painted into its measured box fills it;
    /// each glyph then snaps to whole pixels on its own, so neighbouring runs meet without drifting apart.
    /// </summary>
    internal void Layout(string text, Engine.Core.Rect rect, float fontSize, TextAnchor anchor, bool bold, List<GlyphQuad> glyphs, List<LineSpan> lines)
    {
        glyphs.Clear();
        lines.Clear();
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return;
        var atlas = AtlasFor(fontSize, text);
        // Packing moves glyphs within the atlas, so it comes before reading where they are.
        atlas.PackIfStale();
        float scale = GlyphScale(fontSize, atlas);
        float lineHeight = fontSize * LineSpacing;

        int lineCount = 1;
        foreach (char ch in text)
            if (ch == '\n') lineCount++;
        float block = lineCount * lineHeight;
        float top = anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => rect.y + (rect.height - block) * 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.y + rect.height - block,
            _ => rect.y,
        };
        int column = anchor switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 1,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 2,
            _ => 0,
        };

        float boldOffset = bold ? BoldOffset(fontSize) : 0f;
        float pad = atlas.Pad;
        int start = 0;
        for (int lineIndex = 0; lineIndex < lineCount; lineIndex++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var line = text.AsSpan(start, end - start);
            float width = LineAdvance(atlas, line, scale) + boldOffset;
            float x = column switch
            {
                1 => rect.x + (rect.width - width) * 0.5f,
                2 => rect.x + rect.width - width,
                _ => rect.x,
            };
            float glyphTop = MathF.Round(top + lineIndex * lineHeight + (lineHeight - fontSize) * 0.5f);
            lines.Add(new LineSpan(x, x + width, glyphTop));
            float pen = x;
            foreach (var rune in line.EnumerateRunes())
            {
                int cp = rune.Value == '\t' ? ' ' : rune.Value;
                if (!atlas.TryGet(cp, out var g)) continue;
                if (g.Visible && g.Source.Width > 0)
                {
                    var src = new Rectangle(g.Source.X - pad, g.Source.Y - pad, g.Source.Width + 2 * pad, g.Source.Height + 2 * pad);
                    // Whole pixels keep glyphs drawn at their own size crisp.
                    float left = MathF.Round(pen + (g.OffsetX - pad) * scale);
                    glyphs.Add(new GlyphQuad(src, new Rectangle(left, glyphTop + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale)));
                }
                pen += g.Advance * scale;
            }
            start = end + 1;
        }
    }

    /// <summary>Paints text inside a rectangle (screen pixels, top-left origin), each line placed by the anchor.</summary>
    public void Draw(string text, Engine.Core.Rect rect, float fontSize, EngineColor color, TextAnchor anchor, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f || color.a <= 0f) return;
        Layout(text, rect, fontSize, anchor, bold, quads, lineSpans);
        if (quads.Count == 0) return;
        var tex = AtlasFor(fontSize, text).Texture;
        if (tex.Id == 0) return;
        var tint = Rendering.RaylibConvert.ToRl(color);
        DrawQuads(tex, 0f, tint);
        // Bold is the same glyphs again, a little to the right.
        if (bold) DrawQuads(tex, BoldOffset(fontSize), tint);
    }

    void DrawQuads(Texture2D tex, float shift, Raylib_cs.Color tint)
    {
        foreach (var q in quads)
        {
            var d = q.Destination;
            DrawTexturePro(tex, q.Source, new Rectangle(d.X + shift, d.Y, d.Width, d.Height), Vector2.Zero, 0f, tint);
        }
    }

    /// <summary>The pen's travel over one line, in pixels at the atlas's scale.</summary>
    static float LineAdvance(GlyphAtlas atlas, ReadOnlySpan<char> line, float scale)
    {
        float w = 0f;
        foreach (var rune in line.EnumerateRunes()) w += Advance(atlas, rune.Value) * scale;
        return w;
    }

    public void Dispose()
    {
        foreach (var atlas in atlases.Values) atlas.Dispose();
        atlases.Clear();
        fallback?.Dispose();
    }
}
