/*
 * Checks where rectangle transforms end up on screen, given their anchors, pivots, offsets,
 * parents and canvas scaling, along with the conversions between screen and local points. Tests
 * place objects under a `UiHarness` canvas and compare `RectTransformUtility` results or world
 * corners with values worked out by hand, mostly without running a frame. Screen rectangles here
 * have their origin at the bottom left. The two helpers at the end are shared with the image
 * tests: one filters the current draw list by kind, the other compares rectangles within a
 * tolerance.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The size is the anchor span plus `sizeDelta`, and the pivot sits at its share of the anchor
    /// span plus `anchoredPosition`. For "stretched in a quarter" the anchors span x 960–1920, so
    /// the width is 960 and the pivot lies at 1440 + 10 = 1450, giving 970–1930. For "bottom strip"
    /// the width is 1920 − 100 = 1820 around x = 960, giving 50–1870.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected screen rect (origin bottom-left)
        { "centred", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), Rect.MinMax(910, 515, 1010, 565) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(24, 24), new(200, 100), Rect.MinMax(24, 24, 224, 124) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-24, -24), new(200, 100), Rect.MinMax(1696, 956, 1896, 1056) },
        { "bottom strip", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 10), new(-100, 60), Rect.MinMax(50, 10, 1870, 70) },
        { "pivot at its lower right", new(0.5f), new(0.5f), new(1, 0), Vector2.Zero, new(100, 50), Rect.MinMax(860, 540, 960, 590) },
        { "stretched in a quarter", new(0.5f), Vector2.One, new(0.5f), new(10, 0), Vector2.Zero, Rect.MinMax(970, 540, 1930, 1080) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, Rect expected)
    {
        var ui = new UiHarness();
        var rt = UiFactory.CreateObject(name, ui.Root).GetComponent<RectTransform>()!;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = sizeDelta;
        AssertRect(expected, RectTransformUtility.ScreenBounds(rt));
        Assert.Equal(expected.width, rt.rect.width, 3);
        // The local rectangle is measured from the pivot, so its left edge is minus the pivot's
        // share of the width: 0 for a pivot at the left, −width for one at the right.
        Assert.Equal(-pivot.X * expected.width, rt.rect.x, 3);
    }

    [Fact]
    public void Offsets_are_the_corners_relative_to_the_anchors()
    {
        var ui = new UiHarness();
        var rt = UiFactory.CreateObject("stretch", ui.Root).GetComponent<RectTransform>()!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // With anchors at the canvas corners, the upper offset is negative when the edge is pulled
        // inwards: 1920 − 30 = 1890 and 1080 − 40 = 1040.
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        AssertRect(Rect.MinMax(10, 20, 1890, 1040), RectTransformUtility.ScreenBounds(rt));
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        // `sizeDelta` is the upper offset minus the lower one: (−30 − 10, −40 − 20).
        Assert.Equal(new Vector2(-40, -60), rt.sizeDelta);
    }

    [Fact]
    public void Children_follow_their_parent_rectangle_scale_and_rotation()
    {
        var ui = new UiHarness();
        var parent = UiFactory.Place(UiFactory.CreateObject("parent", ui.Root).GetComponent<RectTransform>()!,
            Vector2.Zero, new Vector2(100, 100), new Vector2(400, 200));
        var fill = UiFactory.CreateObject("fill", parent.transform).GetComponent<RectTransform>()!;
        fill.Stretch();
        var dot = UiFactory.Place(UiFactory.CreateObject("dot", parent.transform).GetComponent<RectTransform>()!, Vector2.One, Vector2.Zero, new Vector2(20, 20));
        // Placing at the top-right anchor also puts the pivot there, which would leave the dot at
        // 480–500 in x. Moving the pivot to the middle afterwards centres it on the parent's
        // corner (500, 300).
        dot.pivot = new Vector2(0.5f);
        AssertRect(Rect.MinMax(100, 100, 500, 300), RectTransformUtility.ScreenBounds(fill));
        AssertRect(Rect.MinMax(490, 290, 510, 310), RectTransformUtility.ScreenBounds(dot));

        // Scaling works about the parent's lower-left pivot, so the corner at (100, 100) stays put
        // while 400×200 grows to 800×400.
        parent.transform.localScale = new Vector3(2, 2, 1);
        AssertRect(Rect.MinMax(100, 100, 900, 500), RectTransformUtility.ScreenBounds(fill));

        // The scale is reset first so that the next check sees the rotation alone.
        parent.transform.localScale = Vector3.One;
        parent.transform.localEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn counter-clockwise about the parent's lower-left pivot.
        AssertRect(Rect.MinMax(-100, 100, 100, 500), RectTransformUtility.ScreenBounds(fill));
        var corners = new Vector3[4];
        fill.GetWorldCorners(corners);
        // Corners keep their local names when rotated: the first is still the pivot corner, and
        // the second, the local top left, now lies 200 to the left of it.
        Assert.Equal(100f, corners[0].X, 3);
        Assert.Equal(100f, corners[0].Y, 3);
        Assert.Equal(-100f, corners[1].X, 3);
    }

    [Fact]
    public void World_corners_run_bottom_left_top_left_top_right_bottom_right()
    {
        var ui = new UiHarness();
        var rt = UiFactory.Place(UiFactory.CreateObject("r", ui.Root).GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(10, 20), new Vector2(30, 40));
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // The order goes clockwise from the lower left, and code that indexes the array depends on
        // it.
        Assert.Equal(new[] { new Vector3(10, 20, 0), new Vector3(10, 60, 0), new Vector3(40, 60, 0), new Vector3(40, 20, 0) }, c);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_and_back()
    {
        var ui = new UiHarness(1280, 720);
        var rt = UiFactory.Place(UiFactory.CreateObject("r", ui.Root).GetComponent<RectTransform>()!, new Vector2(0.5f), Vector2.Zero, new Vector2(300, 150));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(640, 360), out var centre));
        Assert.Equal(Vector2.Zero, centre);
        // 100 pixels right is 150 canvas units at 1280×720.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(740, 360), out var right);
        Assert.Equal(150f, right.X, 3);
        // The 300×150 rectangle is 200×100 pixels at scale 2/3, covering 540–740 by 310–410. The
        // points tested lie one pixel inside its upper-right corner and one pixel beyond its right
        // edge.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(739, 409)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(741, 360)));

        rt.position = new Vector3(100, 200, 0);
        Assert.Equal(100f, rt.position.X, 3);
        Assert.Equal(200f, rt.position.Y, 3);
        var local = rt.localPosition;
        // Moves the rectangle away first, so that the final check can pass only if assigning
        // `localPosition` really brings it back.
        rt.anchoredPosition = Vector2.Zero;
        rt.localPosition = local;
        Assert.Equal(100f, rt.position.X, 3);
    }

    /// <summary>
    /// A match of 0 follows the width ratio against 1920 and 1 follows the height ratio against
    /// 1080. In between the two are blended geometrically: at 1280×1024, √(0.6667 × 0.9481) ≈
    /// 0.7950, where a plain average would give 0.8074.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(3840, 2160, 0f, 2f)]
    [InlineData(1280, 1024, 0f, 2f / 3f)]
    [InlineData(1280, 1024, 1f, 1024f / 1080f)]
    [InlineData(1280, 1024, 0.5f, 0.7950464f)]
    public void Overlay_canvas_scales_from_the_reference_resolution(int width, int height, float match, float expected)
    {
        var ui = new UiHarness(width, height);
        ui.Canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, ui.Canvas.ScaleFor(width, height), 4);
        // The canvas rectangle is the window measured in canvas units, so it grows as the scale
        // shrinks: 1280 / 0.7950 ≈ 1610 units wide.
        var size = ui.Canvas.rectTransform.rect.size;
        Assert.Equal(width / expected, size.X, 2);
        Assert.Equal(height / expected, size.Y, 2);
    }

    [Fact]
    public void Constant_pixel_size_ignores_the_window()
    {
        var ui = new UiHarness(1280, 720);
        ui.Canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        // Position and size are both multiplied by the fixed factor: 10 × 1.5 = 15 and (10 + 100)
        // × 1.5 = 165.
        ui.Canvas.constantScaleFactor = 1.5f;
        var rt = UiFactory.Place(UiFactory.CreateObject("r", ui.Root).GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(10, 10), new Vector2(100, 100));
        AssertRect(Rect.MinMax(15, 15, 165, 165), RectTransformUtility.ScreenBounds(rt));
    }

    [Fact]
    public void World_canvas_sits_where_the_projector_puts_it_and_hides_behind_the_camera()
    {
        var ui = new UiHarness(1280, 720);
        var plate = UiFactory.CreateCanvas("plate");
        plate.renderMode = RenderMode.WorldSpace;
        plate.worldPixelsPerUnit = 2f;
        plate.rectTransform.sizeDelta = new Vector2(60, 10);
        plate.transform.position = new Vector3(5, 2, 30);
        var bar = UiFactory.CreateImage(plate.transform, "bar", Color.green);
        bar.rectTransform.Stretch();
        try
        {
            Canvas.worldToScreen = p => new Vector3(640 + p.X * 10, 360 + p.Y * 10, p.Z);
            AssertRect(Rect.MinMax(630, 370, 750, 390), RectTransformUtility.ScreenBounds(bar.rectTransform));
            ui.Frame();
            Assert.Contains(Commands(UiCommandKind.Rect), c => c.color == Color.green && MathF.Abs(c.rect.x - 630) < 0.01f);
            // A negative depth puts the plate behind the camera, so its bar must vanish from the
            // draw list.
            plate.transform.position = new Vector3(5, 2, -3);
            ui.Frame();
            Assert.DoesNotContain(Commands(UiCommandKind.Rect), c => c.color == Color.green);
        }
        finally { Canvas.worldToScreen = null; }
    }

    /// <summary>
    /// Copies the matching commands out in draw order. It reads the list as it stands, so the
    /// caller has to run a frame first.
    /// </summary>
    internal static List<UiCommand> Commands(UiCommandKind kind)
    {
        var list = new List<UiCommand>();
        var dl = UiDrawList.Current;
        for (int i = 0; i < dl.Count; i++)
            if (dl[i].kind == kind) list.Add(dl[i]);
        return list;
    }

    /// <summary>
    /// Compares the four edges and not position and size, so an error in width shows up at `xMax`.
    /// A NaN edge fails too, because comparisons with NaN are false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.xMin - actual.xMin) < tolerance && MathF.Abs(expected.yMin - actual.yMin) < tolerance
            && MathF.Abs(expected.xMax - actual.xMax) < tolerance && MathF.Abs(expected.yMax - actual.yMax) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
