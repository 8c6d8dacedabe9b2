using System.Numerics;
using Ironfield.Desktop.Text;
using Ironfield.Desktop.UI;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Platform;
using Ironfield.Engine.UI;

namespace Ironfield.Desktop.Tests;

/// <summary>
/// What the toolkit puts in the draw list must come out where the toolkit meant it: the painter's geometry is
/// checked against the toolkit's own idea of where a widget is.
/// </summary>
public class DrawListContractTests
{
    static List<UiCommand> Pass(params UiCommandKind[] kinds)
    {
        UiSystem.RunPass(null);
        var list = UiDrawList.Current;
        var found = new List<UiCommand>();
        for (int i = 0; i < list.Count; i++)
            if (Array.IndexOf(kinds, list[i].kind) >= 0) found.Add(list[i]);
        list.Clear();
        return found;
    }

    [Theory]
    [InlineData(30f, false)]
    [InlineData(-75f, false)]
    [InlineData(180f, false)]
    [InlineData(30f, true)]
    [InlineData(-120f, true)]
    public void Rotated_widgets_are_painted_over_the_corners_the_toolkit_placed(float degrees, bool withSprite)
    {
        _ = new HeadlessHost(1);
        Screen.SetSize(1280, 720);
        var canvas = UiFactory.CreateCanvas();
        var image = UiFactory.CreateImage(canvas.transform, "Marker", Color.white, withSprite ? ProceduralSprites.Disc() : null);
        UiFactory.Place(image.rectTransform, new Vector2(0.5f), new Vector2(120f, -40f), new Vector2(300f, 80f));
        // Turned about z as a transform turns: counter-clockwise seen on screen for positive angles.
        image.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathEx.Deg2Rad);

        var command = Assert.Single(Pass(UiCommandKind.Rect, UiCommandKind.Image));
        Span<Vector2> painted = stackalloc Vector2[4];
        UiGeometry.Corners(command.rect, command.rotation, painted);

        var world = new Vector3[4];
        image.rectTransform.GetWorldCorners(world);
        // World corners are bottom-left, top-left, top-right, bottom-right with y up; painted ones start top-left, y down.
        Vector2 Down(Vector3 p) => new(p.X, Screen.height - p.Y);
        var expected = new[] { Down(world[1]), Down(world[2]), Down(world[3]), Down(world[0]) };
        for (int i = 0; i < 4; i++)
            Assert.True(Vector2.Distance(expected[i], painted[i]) < 0.05f, $"corner {i}: toolkit {expected[i]}, painted {painted[i]}");
    }

    [FontsFact]
    public void Text_runs_fill_exactly_the_box_the_toolkit_measured_for_them()
    {
        using var font = FontAtlas.Create();
        var previous = UiText.Measurer;
        UiText.Measurer = font;
        try
        {
            _ = new HeadlessHost(1);
            // 1280×720 scales the 1920×1080 canvas by two thirds, so runs land on fractional pixels.
            Screen.SetSize(1280, 720);
            var canvas = UiFactory.CreateCanvas();
            var text = UiFactory.CreateText(canvas.transform, "Score <b>120</b> of <size=37>500</size> — <color=#FFD23F>you</color> 钢铁", 22, TextAnchor.UpperLeft);
            text.horizontalOverflow = HorizontalWrapMode.Overflow;

            var runs = Pass(UiCommandKind.Text);
            Assert.True(runs.Count >= 5, $"{runs.Count} runs");
            var glyphs = new List<FontAtlas.GlyphQuad>();
            var lines = new List<FontAtlas.LineSpan>();
            float lastEnd = float.NegativeInfinity;
            foreach (var run in runs)
            {
                Assert.Equal(TextAnchor.MiddleLeft, run.anchor);
                font.Layout(run.text!, run.rect, run.fontSize, run.anchor, run.bold, glyphs, lines);
                var line = Assert.Single(lines);
                Assert.Equal(run.rect.xMin, line.Start, 2);
                Assert.Equal(run.rect.xMax, line.End, 2);
                Assert.Equal(font.Measure(run.text!, run.fontSize, run.bold).X, line.End - line.Start, 2);
                // Glyphs snap to whole pixels one by one: none starts more than a pixel before its run or the run before.
                foreach (var g in glyphs)
                    Assert.True(g.Destination.X + 1f >= MathF.Max(line.Start, lastEnd) - 2f, $"'{run.text}' glyph at {g.Destination.X} before {line.Start}");
                lastEnd = line.End;
            }
        }
        finally
        {
            UiText.Measurer = previous;
        }
    }

    [Fact]
    public void Nested_scissors_clip_inside_each_other_and_a_pop_restores_the_outer_clip()
    {
        var stack = new ScissorStack();
        var outer = stack.Push(new Rect(100, 100, 400, 300));
        Assert.Equal(new Rect(100, 100, 400, 300), outer);
        // A child reaching past its parent's clip is cut back to it.
        Assert.Equal(Rect.MinMax(300, 250, 500, 400), stack.Push(new Rect(300, 250, 600, 600)));
        Assert.Equal(outer, stack.Pop());
        Assert.Null(stack.Pop());
        // An unbalanced pop changes nothing.
        Assert.Null(stack.Pop());
        Assert.Equal(0, stack.Depth);
        // Disjoint rectangles clip everything away rather than flipping inside out.
        stack.Push(new Rect(0, 0, 50, 50));
        var none = stack.Push(new Rect(80, 80, 20, 20));
        Assert.True(none.width == 0f && none.height == 0f);
        // Scissors in pixels cover every pixel the rectangle touches.
        Assert.Equal((10, 5, 6, 4), UiGeometry.ScissorPixels(new Rect(10.6f, 5.2f, 5f, 3f)));
    }

    [Theory]
    [InlineData(6f, 0f)]
    [InlineData(12f, 33f)]
    [InlineData(500f, -90f)]
    public void Rounded_corners_keep_their_radius_in_pixels_whatever_the_rotation(float radius, float degrees)
    {
        var r = new Rect(200, 100, 160, 48);
        float drawn = UiGeometry.ClampRadius(r, radius);
        Assert.Equal(MathF.Min(radius, 24f), drawn);
        var points = new Vector2[UiGeometry.RoundedOutlineCount(drawn)];
        int n = UiGeometry.RoundedOutline(r, drawn, degrees, points);
        Assert.Equal(points.Length, n);
        // Undo the rotation, then every point lies on an arc of the radius about one of the inset corners.
        var centre = r.center;
        var inset = new[] { new Vector2(r.xMin + drawn, r.yMin + drawn), new Vector2(r.xMax - drawn, r.yMin + drawn), new Vector2(r.xMax - drawn, r.yMax - drawn), new Vector2(r.xMin + drawn, r.yMax - drawn) };
        for (int i = 0; i < n; i++)
        {
            var p = UiGeometry.Rotate(points[i], centre, -degrees);
            Assert.InRange(p.X, r.xMin - 0.01f, r.xMax + 0.01f);
            Assert.InRange(p.Y, r.yMin - 0.01f, r.yMax + 0.01f);
            var arc = inset[i / (n / 4)];
            Assert.Equal(drawn, Vector2.Distance(p, arc), 2);
        }
    }
}
