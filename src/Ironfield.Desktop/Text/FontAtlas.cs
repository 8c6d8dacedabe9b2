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
        if (s > 28) return (s + 1) / 2 * 2;
        return s;
    }

    GlyphAtlas AtlasFor(float fontSize, string text)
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

    static float BoldOffset(float fontSize) => MathF.Max(1f, fontSize / 18f);

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return new Vector2(0f, string.IsNullOrEmpty(text) ? 0f : fontSize * LineSpacing);
        var atlas = AtlasFor(fontSize, text);
        float scale = fontSize / atlas.PixelSize;
        float widest = 0f, line = 0f;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }
            line += Advance(atlas, rune.Value) * scale;
        }
        widest = MathF.Max(widest, line);
        if (bold && widest > 0f) widest += BoldOffset(fontSize);
        return new Vector2(widest, lines * fontSize * LineSpacing);
    }

    static float Advance(GlyphAtlas atlas, int cp)
    {
        if (cp == '\t') cp = ' ';
        return atlas.TryGet(cp, out var g) ? g.Advance : 0f;
    }

    /// <summary>Paints text inside a rectangle (screen pixels, top-left origin), each line placed by the anchor.</summary>
    public void Draw(string text, Engine.Core.Rect rect, float fontSize, EngineColor color, TextAnchor anchor, bool bold)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f || color.a <= 0f) return;
        var atlas = AtlasFor(fontSize, text);
        var tex = atlas.Texture;
        if (tex.Id == 0) return;
        float scale = fontSize / atlas.PixelSize;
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

        var tint = Rendering.RaylibConvert.ToRl(color);
        float boldOffset = bold ? BoldOffset(fontSize) : 0f;
        int start = 0;
        for (int lineIndex = 0; lineIndex < lineCount; lineIndex++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var line = text.AsSpan(start, end - start);
            float width = LineWidth(atlas, line) * scale + boldOffset;
            float x = column switch
            {
                1 => rect.x + (rect.width - width) * 0.5f,
                2 => rect.x + rect.width - width,
                _ => rect.x,
            };
            // Whole pixels keep glyphs drawn at their own size crisp.
            x = MathF.Round(x);
            float glyphTop = MathF.Round(top + lineIndex * lineHeight + (lineHeight - fontSize) * 0.5f);
            DrawLine(atlas, tex, line, x, glyphTop, scale, tint);
            if (bold) DrawLine(atlas, tex, line, x + boldOffset, glyphTop, scale, tint);
            start = end + 1;
        }
    }

    static float LineWidth(GlyphAtlas atlas, ReadOnlySpan<char> line)
    {
        float w = 0f;
        foreach (var rune in line.EnumerateRunes()) w += Advance(atlas, rune.Value);
        return w;
    }

    static void DrawLine(GlyphAtlas atlas, Texture2D tex, ReadOnlySpan<char> line, float x, float top, float scale, Raylib_cs.Color tint)
    {
        float pad = atlas.Pad;
        foreach (var rune in line.EnumerateRunes())
        {
            int cp = rune.Value == '\t' ? ' ' : rune.Value;
            if (!atlas.TryGet(cp, out var g)) continue;
            if (g.Visible && g.Source.Width > 0)
            {
                var src = new Rectangle(g.Source.X - pad, g.Source.Y - pad, g.Source.Width + 2 * pad, g.Source.Height + 2 * pad);
                var dst = new Rectangle(x + (g.OffsetX - pad) * scale, top + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
                DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
            }
            x += g.Advance * scale;
        }
    }

    public void Dispose()
    {
        foreach (var atlas in atlases.Values) atlas.Dispose();
        atlases.Clear();
        fallback?.Dispose();
    }
}
