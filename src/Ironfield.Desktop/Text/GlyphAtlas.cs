using System.Runtime.InteropServices;
using System.Text;
using Ironfield.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironfield.Desktop.Text;

/// <summary>
/// The glyphs of one pixel size in one texture: Latin and ASCII from the Latin font, everything else from the
/// CJK font (each falls back to the other font for code points it lacks). New code points are rasterised when
/// they first appear; the texture is packed again before it is next drawn.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    const int Padding = 2;
    const int FirstCjkCodepoint = 0x2E80;

    public struct Glyph
    {
        public float OffsetX, OffsetY, Advance;
        public Rectangle Source;
        /// <summary>False for code points neither font has, which only take up space when they are whitespace.</summary>
        public bool Visible;
    }

    readonly FontFile? latin, cjk;
    readonly int cjkPixelSize;
    readonly float cjkShift;
    readonly Dictionary<int, Glyph> glyphs = new();
    readonly List<GlyphInfo> bitmaps = new();
    readonly List<int> bitmapCodepoints = new();
    readonly List<int> pending = new();
    readonly bool borrowed;
    Texture2D texture;
    Image packed;
    bool stale;

    /// <summary>Empty pixels around each glyph in the texture, sampled along with it so edges blend smoothly.</summary>
    public int Pad => borrowed ? 0 : Padding;

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int PixelSize { get; }

    public int LastUsedFrame { get; set; }

    public GlyphAtlas(int pixelSize, FontFile? latin, FontFile? cjk)
    {
        PixelSize = pixelSize;
        this.latin = latin;
        this.cjk = cjk;
        cjkPixelSize = pixelSize;
        if (latin is not null && cjk is not null)
        {
            // Give both fonts the same em, then sit the CJK glyphs on the Latin baseline.
            float emRatio = Math.Clamp(latin.EmPerPixelSize / cjk.EmPerPixelSize, 0.8f, 1.3f);
            cjkPixelSize = Math.Max(1, (int)MathF.Round(pixelSize * emRatio));
            cjkShift = latin.Baseline(pixelSize) - cjk.Baseline(cjkPixelSize);
        }
    }

    GlyphAtlas(Font font)
    {
        borrowed = true;
        PixelSize = font.BaseSize;
        cjkPixelSize = font.BaseSize;
        texture = font.Texture;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            glyphs[g.Value] = new Glyph
            {
                OffsetX = g.OffsetX,
                OffsetY = g.OffsetY,
                Advance = g.AdvanceX > 0 ? g.AdvanceX : font.Recs[i].Width,
                Source = font.Recs[i],
                Visible = true,
            };
        }
    }

    /// <summary>An atlas over Raylib's built-in font (ASCII only), for machines without any usable font file.</summary>
    public static GlyphAtlas FromDefaultFont() => new(GetFontDefault());

    public bool TryGet(int codepoint, out Glyph glyph) => glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>Whether the code point has been looked for already (found or not).</summary>
    public bool Knows(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>Rasterises the code points not seen before.</summary>
    public void Add(IEnumerable<int> codepoints)
    {
        pending.Clear();
        foreach (int cp in codepoints)
            if (cp >= 32 && !glyphs.ContainsKey(cp) && !pending.Contains(cp)) pending.Add(cp);
        if (pending.Count == 0) return;
        if (borrowed)
        {
            foreach (int cp in pending) MarkMissing(cp);
            return;
        }

        var forLatin = new List<int>();
        var forCjk = new List<int>();
        foreach (int cp in pending)
        {
            bool cjkFirst = cp >= FirstCjkCodepoint ? cjk is not null : latin is null;
            (cjkFirst ? forCjk : forLatin).Add(cp);
        }
        // Whatever the first font lacks is looked for in the other one.
        var latinMissing = Rasterise(latin, PixelSize, 0f, forLatin);
        var cjkMissing = Rasterise(cjk, cjkPixelSize, cjkShift, forCjk);
        foreach (int cp in Rasterise(cjk, cjkPixelSize, cjkShift, latinMissing)) MarkMissing(cp);
        foreach (int cp in Rasterise(latin, PixelSize, 0f, cjkMissing)) MarkMissing(cp);
        stale = true;
    }

    void MarkMissing(int cp)
    {
        float advance = cp == 0x3000 ? PixelSize : Rune.IsWhiteSpace(new Rune(cp)) ? PixelSize * 0.3f : 0f;
        glyphs[cp] = new Glyph { Advance = advance, Visible = false };
    }

    /// <summary>Loads the code points from one font; returns those it does not have.</summary>
    List<int> Rasterise(FontFile? font, int pixelSize, float shift, List<int> codepoints)
    {
        if (codepoints.Count == 0) return new List<int>();
        if (font is null) return new List<int>(codepoints);
        var missing = new List<int>();
        var cps = codepoints.ToArray();
        fixed (byte* data = font.Data)
        fixed (int* cp = cps)
        {
            var loaded = LoadFontData(data, font.Data.Length, pixelSize, cp, cps.Length, FontType.Default);
            if (loaded == null) return new List<int>(codepoints);
            for (int i = 0; i < cps.Length; i++)
            {
                var g = loaded[i];
                if (g.Image.Data == null)
                {
                    missing.Add(cps[i]);
                    continue;
                }
                glyphs[cps[i]] = new Glyph { OffsetX = g.OffsetX, OffsetY = g.OffsetY + shift, Advance = g.AdvanceX, Visible = true };
                bitmaps.Add(g);
                bitmapCodepoints.Add(cps[i]);
            }
            // The glyph bitmaps now belong to this atlas; only the array itself goes.
            MemFree(loaded);
        }
        return missing;
    }

    /// <summary>The atlas texture, packed and uploaded again first if glyphs were added since.</summary>
    public Texture2D Texture
    {
        get
        {
            PackIfStale();
            if (packed.Data != null) Upload();
            return texture;
        }
    }

    /// <summary>
    /// Packs the glyph bitmaps into one image (on the CPU) if glyphs were added, which settles every glyph's place in
    /// the atlas; the image goes to the card when <see cref="Texture"/> is next asked for.
    /// </summary>
    public void PackIfStale()
    {
        if (!stale) return;
        stale = false;
        if (bitmaps.Count == 0) return;
        if (packed.Data != null) UnloadImage(packed);
        packed = default;

        int count = bitmaps.Count;
        var infos = (GlyphInfo*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(GlyphInfo));
        try
        {
            for (int i = 0; i < count; i++) infos[i] = bitmaps[i];
            Rectangle* recs = null;
            int rowHeight = Math.Max(PixelSize, cjkPixelSize) + 2;
            var image = GenImageFontAtlas(infos, &recs, count, rowHeight, Padding, 0);
            if (image.Data == null || recs == null)
            {
                Log.Warning($"Could not pack the {PixelSize}px glyph atlas");
                return;
            }
            packed = image;
            for (int i = 0; i < count; i++)
            {
                int cp = bitmapCodepoints[i];
                var g = glyphs[cp];
                g.Source = recs[i];
                glyphs[cp] = g;
            }
            MemFree(recs);
        }
        finally
        {
            NativeMemory.Free(infos);
        }
    }

    void Upload()
    {
        // Text already queued still samples the old texture.
        Rlgl.DrawRenderBatchActive();
        if (texture.Id != 0) UnloadTexture(texture);
        texture = LoadTextureFromImage(packed);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        UnloadImage(packed);
        packed = default;
    }

    public void Dispose()
    {
        if (borrowed) return;
        foreach (var g in bitmaps) UnloadImage(g.Image);
        bitmaps.Clear();
        if (packed.Data != null) UnloadImage(packed);
        packed = default;
        if (texture.Id != 0) UnloadTexture(texture);
        texture = default;
    }
}
