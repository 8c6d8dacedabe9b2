/*
 * Checks text from markup to drawn commands. The first tests call the parser and the layout
 * directly, with no engine run. The later ones build a UiHarness, put a label on its canvas with
 * Label, and call Texts, which steps one frame and returns the text commands of that pass. A label
 * changed after one Texts call therefore needs another call before its new lines can be seen.
 * Expected positions and breaks rest on the headless measurer's fixed widths, not on a real font.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.UI;

public class TextTests
{
    /// <summary>Runs as "text|style" with style b (bold), #RRGGBB and a size, so a table can spell them.</summary>
    static string Describe(IReadOnlyList<RichTextRun> runs) => string.Join(" / ", runs.Select(r =>
        r.text + "|" + (r.bold ? "b" : "") + (r.color is { } c ? c.ToHex() : "") + (r.size is { } s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "")));

    /// <summary>
    /// Tags close by kind, not by nesting: in the crossed case, the closing b ends bold while the
    /// colour runs on over "y". A closing tag with nothing open, or one whose opening tag was
    /// rejected, stays as text, and a tag left open styles everything up to the end. The Replace
    /// call restores the separator where a row writes "|/ " for short, so "Game found |/ (3)|b"
    /// becomes "Game found | / (3)|b", which is what Describe gives.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|")]
    [InlineData("<b>FPS:</b> 60", "FPS:|b /  60|")]
    [InlineData("<color=#FF0000>red</color> and <color=#00FF00AA>green</color>", "red|#FF0000 /  and | / green|#00FF00AA")]
    [InlineData("<color=yellow>12</color></Color>", "12|#FFD23F / </Color>|")]
    [InlineData("<size=30>big <b>bold</b></size>!", "big |30 / bold|b30 / !|")]
    [InlineData("<b><color=#112233>x</b>y</color>z", "x|b#112233 / y|#112233 / z|")]
    [InlineData("Game found <b>(3)</b>", "Game found |/ (3)|b")]
    [InlineData("<i>no</i> <colour=red>x</colour>", "<i>no</i> <colour=red>x</colour>|")]
    [InlineData("<color=#GGGGGG>bad</color>", "<color=#GGGGGG>bad</color>|")]
    [InlineData("<size=-4>neg</size> </b> 3 < 4 <b", "<size=-4>neg</size> </b> 3 < 4 <b|")]
    [InlineData("<b>open to the end", "open to the end|b")]
    [InlineData("<color=\"red\">q</color>", "q|#E0393B")]
    public void Markup_splits_into_styled_runs_and_anything_unknown_stays_as_written(string markup, string expected) =>
        Assert.Equal(expected.Replace("|/ ", "| / "), Describe(RichText.Parse(markup)));

    [Theory]
    [InlineData("<b>Bob</b>")]
    [InlineData("</color><size=200>")]
    [InlineData("a<b")]
    [InlineData("<<>>")]
    public void Escaped_player_text_shows_exactly_as_typed_inside_authored_markup(string name)
    {
        // The names try to close the surrounding colour early, open a size or leave a bracket
        // dangling. Exactly two runs, with the whole name in the first, shows that none of it was
        // read as markup.
        var runs = RichText.Parse("<color=#FFD23F>" + RichText.Escape(name) + "</color> killed you");
        Assert.Equal(name, runs[0].text);
        Assert.Equal(Color.Hex("#FFD23F"), runs[0].color);
        Assert.Equal(" killed you", runs[1].text);
        Assert.Equal(2, runs.Count);
    }

    [Theory]
    [InlineData("Pieter Zeeman lost a very long name in the fight", false, true)]
    [InlineData("<b>PING:</b>: <color=yellow>101</Color>", true, false)]
    [InlineData("<color=#FFD23F>Ada</color> killed you", true, false)]
    public void A_text_laid_out_again_at_another_scale_makes_no_new_strings(string text, bool rich, bool wrap)
    {
        // A world-space plate changes scale every frame as it moves; its words must not be cut again each time.
        var layout = new TextLayout();
        // These rounds, at scales 1 and 0.7, let the layout make its strings and buffers before
        // the allocation counter is read. The measured rounds then use scales 0.5 to 0.99, which
        // were not seen here, apart from 0.7.
        for (int i = 0; i < 4; i++) layout.Update(text, rich, 20f, false, i % 2 == 0 ? 1f : 0.7f, 160f, wrap, 1f);
        // This counter covers only the current thread and does not fall when garbage is collected,
        // so work on other threads cannot disturb the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) layout.Update(text, rich, 20f, false, 0.5f + i * 0.01f, 160f, wrap, 1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // More than one piece shows that the layout really split the text and did not reach zero
        // bytes by doing nothing.
        Assert.True(layout.Pieces.Count > 1);
    }

    /// <summary>
    /// Steps a frame before reading, so the commands reflect the label as it is now.
    /// </summary>
    static List<UiCommand> Texts(UiHarness ui)
    {
        ui.Frame();
        return RectTransformTests.Commands(UiCommandKind.Text);
    }

    /// <summary>
    /// The anchor is the canvas's bottom-left corner, so the box starts 100 units in from the left
    /// and 100 up from the bottom, whatever its size.
    /// </summary>
    static Text Label(UiHarness ui, string text, Vector2 size, int fontSize = 20, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        var t = UiFactory.CreateText(ui.Root, text, fontSize, anchor);
        UiFactory.Place(t.rectTransform, Vector2.Zero, new Vector2(100, 100), size);
        return t;
    }

    [Fact]
    public void Literal_text_draws_markup_characters_unchanged()
    {
        var ui = new UiHarness();
        var t = Label(ui, "", new Vector2(800, 40));
        t.SetLiteral("<b>Bob</b> \uE000x");
        var cmd = Assert.Single(Texts(ui));
        Assert.Equal("<b>Bob</b> <x", cmd.text);
        Assert.False(cmd.bold);
    }

    [Fact]
    public void Styled_runs_are_drawn_side_by_side_with_their_own_colour_size_and_weight()
    {
        var ui = new UiHarness();
        var t = Label(ui, "<b>K</b> <color=#FF0000><size=40>3</size></color>", new Vector2(800, 60));
        t.color = new Color(1, 1, 1, 0.5f);
        var cmds = Texts(ui);
        Assert.Equal(new[] { "K", " ", "3" }, cmds.Select(c => c.text));
        Assert.True(cmds[0].bold);
        Assert.Equal(20f, cmds[0].fontSize, 3);
        Assert.Equal(40f, cmds[2].fontSize, 3);
        // The run's red replaces the label's white, but the label's alpha still multiplies in: 1 ×
        // 0.5 = 0.5.
        Assert.Equal(new Color(1, 0, 0, 0.5f), cmds[2].color);
        Assert.True(cmds[1].rect.x > cmds[0].rect.x && cmds[2].rect.x > cmds[1].rect.x);
        // Runs share a baseline: the bottom of each run's box is the line's bottom.
        Assert.Equal(cmds[0].rect.yMax, cmds[2].rect.yMax, 2);
    }

    [Fact]
    public void Text_wraps_at_spaces_and_breaks_words_too_long_for_a_line()
    {
        var ui = new UiHarness();
        // The headless measurer gives 11 px per Latin letter at size 20.
        var t = Label(ui, "aaaa bbbb cccc", new Vector2(100, 200));
        var lines = Texts(ui);
        // The space at the break stays at the end of the first line and does not start the second.
        Assert.Equal(new[] { "aaaa bbbb ", "cccc" }, lines.Select(c => c.text));
        // One line is 1.2 times the font size: 20 × 1.2 = 24.
        Assert.Equal(lines[0].rect.yMax + 24f, lines[1].rect.yMax, 2);
        t.text = "abcdefghijklmnop";
        // Nine letters take 99 of the 100 px and a tenth would need 110, so 16 letters split into
        // 9 and 7.
        Assert.Equal(new[] { "abcdefghi", "jklmnop" }, Texts(ui).Select(c => c.text));
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Single(Texts(ui));
    }

    [Fact]
    public void Chinese_text_breaks_between_any_two_characters()
    {
        var ui = new UiHarness();
        Label(ui, "进度：2/3 已解锁", new Vector2(60, 200));
        var lines = Texts(ui).Select(c => c.text!).ToList();
        Assert.Equal("进度：", lines[0]);
        // Trailing spaces are trimmed because they may hang past the width, and the extra 0.01
        // absorbs float rounding.
        Assert.All(lines, l => Assert.True(UiText.Measure(l.TrimEnd(), 20).X <= 60.01f, l));
        // Joining the lines gives back the input, so no character is lost or doubled at a break.
        Assert.Equal("进度：2/3 已解锁", string.Concat(lines));
    }

    [Theory]
    // The rectangle spans x 100–300 and, in draw-list pixels (y down), y 880–980; "abcd" is 44 × 24.
    [InlineData(TextAnchor.UpperLeft, 100f, 880f)]
    [InlineData(TextAnchor.MiddleCenter, 100f + (200f - 44f) / 2f, 880f + (100f - 24f) / 2f)]
    [InlineData(TextAnchor.LowerRight, 300f - 44f, 980f - 24f)]
    public void Alignment_places_the_text_block_in_its_rectangle(TextAnchor anchor, float x, float y)
    {
        var ui = new UiHarness();
        Label(ui, "abcd", new Vector2(200, 100), anchor: anchor);
        var cmd = Assert.Single(Texts(ui));
        Assert.Equal(x, cmd.rect.x, 2);
        Assert.Equal(y, cmd.rect.y, 2);
    }

    [Fact]
    public void Text_scales_with_the_canvas_and_reports_its_preferred_size_in_canvas_units()
    {
        // The window is two thirds of 1920 × 1080, so size 48 is drawn at 48 × 2 / 3 = 32, while
        // the preferred size is still measured at 48.
        var ui = new UiHarness(1280, 720);
        var t = Label(ui, "Victory!", new Vector2(400, 100), fontSize: 48);
        var cmd = Assert.Single(Texts(ui));
        Assert.Equal(32f, cmd.fontSize, 3);
        Assert.Equal(UiText.Measure("Victory!", 48).X, t.preferredWidth, 2);
        t.text = "line one\nline two";
        Assert.Equal(2 * 48 * 1.2f, t.preferredHeight, 2);
    }

    [Fact]
    public void Truncate_drops_lines_that_do_not_fit()
    {
        var ui = new UiHarness();
        // Lines are 24 high: two take 48 of the 50 available, and a third would need 72.
        var t = Label(ui, "one\ntwo\nthree", new Vector2(300, 50));
        t.verticalOverflow = VerticalWrapMode.Truncate;
        Assert.Equal(new[] { "one", "two" }, Texts(ui).Select(c => c.text));
    }
}
