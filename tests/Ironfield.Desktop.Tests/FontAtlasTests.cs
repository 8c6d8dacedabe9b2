/*
 * Checks the widths and heights that FontAtlas.Measure returns for Latin, Chinese and mixed text,
 * and how AtlasSize picks a raster size. Each test has its own atlas, disposed after it. Tests
 * that depend on real glyphs carry FontsFact, which skips them when FontLocator lacks either font;
 * the AtlasSize theory is not skipped.
 */
using Ironfield.Desktop.Text;

namespace Ironfield.Desktop.Tests;

/// <summary>Text metrics from the real fonts; glyphs are rasterised on the CPU, so no window is needed.</summary>
public sealed class FontAtlasTests : IDisposable
{
    readonly FontAtlas atlas = FontAtlas.Create();

    public void Dispose() => atlas.Dispose();

    [FontsFact]
    public void Chinese_glyphs_come_from_the_cjk_font_and_are_about_one_em_wide()
    {
        Assert.True(atlas.HasCjk);
        var one = atlas.Measure("钢", 20f, false);
        var four = atlas.Measure("钢铁战场", 20f, false);
        // At size 20 this allows 0.8 to 1.3 em.
        Assert.InRange(one.X, 16f, 26f);
        Assert.Equal(one.X * 4f, four.X, 1);
        Assert.True(atlas.Measure("i", 20f, false).X < one.X * 0.5f);
    }

    [FontsFact]
    public void Mixed_text_measures_as_the_sum_of_its_scripts()
    {
        float latin = atlas.Measure("Ironfield — ", 24f, false).X;
        float chinese = atlas.Measure("钢铁战场", 24f, false).X;
        // Holds only if changing font inside a line adds no gap or overlap.
        Assert.Equal(latin + chinese, atlas.Measure("Ironfield — 钢铁战场", 24f, false).X, 2);
    }

    [FontsFact]
    public void Lines_bold_and_size_change_the_measure_as_painted()
    {
        var single = atlas.Measure("Score 120", 20f, false);
        Assert.Equal(20f * FontAtlas.LineSpacing, single.Y, 3);
        var two = atlas.Measure("Score 120\nKills 7", 20f, false);
        Assert.Equal(2f * 20f * FontAtlas.LineSpacing, two.Y, 3);
        // The width is that of the widest line, here the first.
        Assert.Equal(single.X, two.X, 3);
        Assert.True(atlas.Measure("Score 120", 20f, true).X > single.X);
        Assert.InRange(atlas.Measure("Score 120", 40f, false).X / single.X, 1.85f, 2.15f);
    }

    [FontsFact]
    public void Code_points_no_font_has_take_no_room_and_do_not_break_the_text()
    {
        float plain = atlas.Measure("ab", 20f, false).X;
        // U+E123 lies in Unicode's private use area, where ordinary fonts have no glyph.
        Assert.Equal(plain, atlas.Measure("a\uE123b", 20f, false).X, 3);
        Assert.Equal(0f, atlas.Measure("", 20f, false).X);
    }

    [Theory]
    [InlineData(12f, 12)]
    [InlineData(13.4f, 13)]
    [InlineData(33f, 34)]
    [InlineData(70f, 72)]
    [InlineData(300f, 96)]
    [InlineData(1f, 6)]
    public void Atlas_sizes_are_exact_for_small_text_and_coarser_for_big_text(float fontSize, int atlasSize)
    {
        // 13.4 goes to the nearest whole size, while 33 and 70 go up to 34 and 72. The last two
        // cases are held at 96 and 6.
        Assert.Equal(atlasSize, FontAtlas.AtlasSize(fontSize));
    }
}

/// <summary>Skips when fontconfig finds no Latin and Chinese .ttf/.otf fonts (fonts-dejavu-core, fonts-droid-fallback).</summary>
public sealed class FontsFactAttribute : FactAttribute
{
    /// <summary>
    /// Static, so the font search runs once per process, however many tests carry the attribute.
    /// </summary>
    static readonly bool available = FontLocator.FindLatin() is not null && FontLocator.FindCjk() is not null;

    public FontsFactAttribute()
    {
        if (!available) Skip = "No Latin and Chinese .ttf/.otf fonts found through fontconfig";
    }
}
