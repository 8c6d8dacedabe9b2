/*
 * Checks what image components write to the UI draw list: filled, sliced, aspect-fitted and plain
 * images, raw textures, group alpha, rotation and alpha fades. A test sets up an image, runs a
 * frame and reads the resulting commands of one kind through `RectTransformTests.Commands`.
 * Expected rectangles are in draw-list pixels with y down, whereas the layout values passed in
 * have y up. The command kind matters too: a sprite gives image commands, a partial radial fill
 * gives triangles, and an image without a sprite gives a rectangle.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.UI;

public class ImageTests
{
    // A 200×100 image whose lower-left corner is at screen (100, 100): in draw-list pixels (y down) x 100–300, y 880–980.
    static (UiHarness ui, Image image) Setup(Sprite? sprite = null)
    {
        var ui = new UiHarness();
        var image = ui.Box("img", Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        image.sprite = sprite;
        return (ui, image);
    }

    /// <summary>
    /// The full type name is needed in the body because this method shares the name `Sprite`, and a
    /// plain `Sprite.Create` would bind to the method.
    /// </summary>
    static Sprite Sprite(int w = 64, int h = 32, Vector4 border = default) => Ironfield.Engine.UI.Sprite.Create(new Texture2D(w, h), border);

    /// <summary>
    /// Commands exist only once a frame has run, so property changes must come before this call.
    /// Each frame's list replaces the last one, which lets a test call it repeatedly and count
    /// afresh.
    /// </summary>
    static List<UiCommand> Drawn(UiHarness ui, UiCommandKind kind)
    {
        ui.Frame();
        return RectTransformTests.Commands(kind);
    }

    [Theory]
    [InlineData(Image.OriginHorizontal.Left, 100f, 0f)]
    [InlineData(Image.OriginHorizontal.Right, 250f, 48f)]
    public void Horizontal_fill_draws_that_share_of_the_rectangle_and_of_the_sprite(Image.OriginHorizontal origin, float x, float sourceX)
    {
        var (ui, image) = Setup(Sprite());
        image.type = Image.ImageType.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.fillOrigin = (int)origin;
        // A quarter of 200 pixels is 50, and a quarter of the 64 texels is 16. From the right,
        // both start at the far end less that share: 300 − 50 = 250 and 64 − 16 = 48.
        image.fillAmount = 0.25f;
        var cmd = Assert.Single(Drawn(ui, UiCommandKind.Image));
        RectTransformTests.AssertRect(new Rect(x, 880, 50, 100), cmd.rect);
        RectTransformTests.AssertRect(new Rect(sourceX, 0, 16, 32), cmd.source);
    }

    [Fact]
    public void Vertical_fill_from_the_bottom_samples_the_bottom_of_the_sprite()
    {
        var (ui, image) = Setup(Sprite());
        image.type = Image.ImageType.Filled;
        image.fillMethod = Image.FillMethod.Vertical;
        // No origin is set, so this relies on the bottom being the default. Half of the height is
        // 50, and with y down the lower half spans 930–980.
        image.fillAmount = 0.5f;
        var cmd = Assert.Single(Drawn(ui, UiCommandKind.Image));
        RectTransformTests.AssertRect(new Rect(100, 930, 200, 50), cmd.rect);
        // Texture rows run downwards, so the bottom half starts at row 16.
        RectTransformTests.AssertRect(new Rect(0, 16, 64, 16), cmd.source);
    }

    /// <summary>
    /// Half the absolute cross product of two edges, so the winding of the triangle does not
    /// matter.
    /// </summary>
    static float Area(UiCommand t)
    {
        var ab = t.to - t.from;
        var ac = t.third - t.from;
        return MathF.Abs(ab.X * ac.Y - ab.Y * ac.X) * 0.5f;
    }

    [Theory]
    [InlineData(0.25f, Image.Origin360.Top, true)]
    [InlineData(0.6f, Image.Origin360.Bottom, true)]
    [InlineData(0.1f, Image.Origin360.Left, false)]
    [InlineData(0.875f, Image.Origin360.Right, false)]
    public void Radial_fill_sweeps_that_share_of_a_turn_from_its_origin(float amount, Image.Origin360 origin, bool clockwise)
    {
        var (ui, image) = Setup();
        image.color = Color.red;
        image.type = Image.ImageType.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = (int)origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        var triangles = Drawn(ui, UiCommandKind.Triangle);
        Assert.NotEmpty(triangles);
        // Start angle of each origin in degrees, counter-clockwise from the right.
        float start = origin switch { Image.Origin360.Right => 0f, Image.Origin360.Top => 90f, Image.Origin360.Left => 180f, _ => 270f };
        float widest = 0f;
        var centre = new Vector2(200, 930);
        foreach (var t in triangles)
        {
            foreach (var p in new[] { t.from, t.to, t.third })
            {
                Assert.InRange(p.X, 100 - 0.01f, 300 + 0.01f);
                Assert.InRange(p.Y, 880 - 0.01f, 980 + 0.01f);
                // The centre has no direction: `Atan2(0, 0)` gives 0, which for a clockwise fill
                // from the bottom would count as 270° and exceed the 216° expected for an amount
                // of 0.6.
                if (Vector2.Distance(p, centre) < 0.01f) continue;
                // The angle in the unit square (y up) as seen from the centre, measured in the fill's direction.
                var q = new Vector2((p.X - 200) / 200, (930 - p.Y) / 100);
                float angle = MathF.Atan2(q.Y, q.X) * 180f / MathF.PI;
                // The result is brought into 0–360 because `%` keeps the sign in C#. For a
                // clockwise fill from the top, the corner at 45° gives (45 − 90) × −1 = 45.
                float rel = ((angle - start) * (clockwise ? -1f : 1f) % 360f + 360f) % 360f;
                // Rounding can put a point on the starting edge at just under 360, which would win
                // the maximum, so it counts as 0. The largest sweep tested is 315°, well clear of
                // this limit.
                if (rel > 359.9f) rel = 0f;
                widest = MathF.Max(widest, rel);
            }
            // Stored counter-clockwise on screen, which is a negative cross product with y down.
            var ab = t.to - t.from;
            var ac = t.third - t.from;
            // Zero is accepted, so a triangle without area does not fail the winding check.
            Assert.True(ab.X * ac.Y - ab.Y * ac.X <= 0f);
            Assert.Equal(Color.red, t.color);
        }
        Assert.Equal(amount * 360f, widest, 1);
        // Eighths of a turn cut the square into equal triangles, so there the area follows the amount too.
        if (amount * 8f % 1f == 0f) Assert.Equal(amount * 200 * 100, triangles.Sum(Area), 1);
    }

    [Fact]
    public void A_quarter_pie_from_the_top_clockwise_lies_in_the_upper_right_quarter()
    {
        var (ui, image) = Setup(Sprite());
        image.type = Image.ImageType.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = (int)Image.Origin360.Top;
        image.fillAmount = 0.25f;
        var triangles = Drawn(ui, UiCommandKind.Triangle);
        // The quarter sweep passes the rectangle's corner at 45°, so it needs one triangle on
        // either side of that corner. The clockwise direction is left at its default.
        Assert.Equal(2, triangles.Count);
        foreach (var t in triangles)
            foreach (var (p, uv) in new[] { (t.from, t.uvFrom), (t.to, t.uvTo), (t.third, t.uvThird) })
            {
                Assert.True(p.X >= 200 - 0.01f && p.Y <= 930 + 0.01f, $"{p} is outside the upper-right quarter");
                // Each corner samples the sprite where it lies in the rectangle.
                Assert.Equal((p.X - 100) / 200 * 64, uv.X, 2);
                Assert.Equal((p.Y - 880) / 100 * 32, uv.Y, 2);
            }
    }

    [Fact]
    public void Empty_and_full_radial_fills_draw_nothing_and_the_whole_image()
    {
        var (ui, image) = Setup(Sprite());
        image.type = Image.ImageType.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillAmount = 0f;
        // One frame serves both checks, since the two kinds are read from the same list.
        ui.Frame();
        Assert.Empty(RectTransformTests.Commands(UiCommandKind.Triangle));
        Assert.Empty(RectTransformTests.Commands(UiCommandKind.Image));
        image.fillAmount = 1f;
        // A full fill goes back to a single image command with no need for triangles.
        Assert.Single(Drawn(ui, UiCommandKind.Image));
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_stretch_the_middle()
    {
        var (ui, image) = Setup(Sprite(32, 32, new Vector4(8, 8, 8, 8)));
        image.type = Image.ImageType.Sliced;
        var parts = Drawn(ui, UiCommandKind.Image);
        Assert.Equal(9, parts.Count);
        // With y down, the lower-left corner piece has the smallest x and a y near 980: it starts
        // at 980 − 8 = 972 and samples from row 32 − 8 = 24.
        var corner = parts.Single(p => p.rect.x < 100.01f && p.rect.y > 970f);
        RectTransformTests.AssertRect(new Rect(100, 972, 8, 8), corner.rect);
        RectTransformTests.AssertRect(new Rect(0, 24, 8, 8), corner.source);
        // Both limits are needed, because the top and bottom strips are also 184 wide but only 8
        // high. The middle measures 200 − 16 by 100 − 16.
        var middle = parts.Single(p => p.rect.width > 100f && p.rect.height > 50f);
        RectTransformTests.AssertRect(new Rect(108, 888, 184, 84), middle.rect);
        image.fillCenter = false;
        Assert.Equal(8, Drawn(ui, UiCommandKind.Image).Count);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        var (ui, image) = Setup(Sprite(50, 50));
        image.preserveAspect = true;
        var cmd = Assert.Single(Drawn(ui, UiCommandKind.Image));
        // The height limits a square sprite to 100×100, and the spare 100 pixels of width are
        // split evenly, so x starts at 100 + 50.
        RectTransformTests.AssertRect(new Rect(150, 880, 100, 100), cmd.rect);
    }

    [Fact]
    public void An_image_without_a_sprite_is_a_rounded_rectangle_scaled_with_the_canvas()
    {
        // At this size the canvas scale is 2/3: radius 6 becomes 4, the offset 24 becomes 16, and
        // 300×150 becomes 200×100.
        var ui = new UiHarness(1280, 720);
        var image = ui.Box("panel", Vector2.Zero, new Vector2(24, 24), new Vector2(300, 150));
        image.color = UiStyle.Panel;
        image.cornerRadius = 6f;
        var cmd = Assert.Single(Drawn(ui, UiCommandKind.Rect));
        Assert.Equal(4f, cmd.cornerRadius, 3);
        RectTransformTests.AssertRect(new Rect(16, 720 - 16 - 100, 200, 100), cmd.rect);
        Assert.Equal(0.45f, cmd.color.a, 3);
    }

    [Fact]
    public void Raw_images_map_their_uv_rectangle_to_texture_pixels_and_may_repeat()
    {
        var ui = new UiHarness();
        var raw = UiFactory.CreateObject("raw", ui.Root).AddComponent<RawImage>();
        raw.texture = new Texture2D(40, 20);
        // The source is 2.5 × 40 = 100 pixels wide on a 40-pixel texture. It must not be clamped,
        // since the excess is what expresses the repeats.
        raw.uvRect = new Rect(0, 0, 2.5f, 1);
        var cmd = Assert.Single(Drawn(ui, UiCommandKind.Image));
        RectTransformTests.AssertRect(new Rect(0, 0, 100, 20), cmd.source);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_rotated_images_carry_their_angle()
    {
        var ui = new UiHarness();
        ui.Canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var holder = UiFactory.CreateObject("holder", ui.Root);
        holder.AddComponent<CanvasGroup>().alpha = 0.5f;
        var arrow = ui.Box("arrow", new(0.5f), Vector2.Zero, new(100, 20), holder.transform);
        arrow.transform.localEulerAngles = new Vector3(0, 0, 90);
        var cmd = Assert.Single(Drawn(ui, UiCommandKind.Rect));
        // The canvas group and the holder group each contribute a half, so 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, cmd.color.a, 3);
        // A quarter turn counter-clockwise is −90° in the draw list's clockwise degrees; the rectangle stays unrotated in size.
        Assert.Equal(-90f, cmd.rotation, 2);
        RectTransformTests.AssertRect(new Rect(910, 530, 100, 20), cmd.rect);
        // At zero alpha the command is left out altogether, not drawn transparent.
        holder.GetComponent<CanvasGroup>()!.alpha = 0f;
        ui.Frame();
        Assert.Empty(RectTransformTests.Commands(UiCommandKind.Rect));
    }

    [Fact]
    public void Cross_fading_alpha_runs_over_its_duration_from_where_it_stands_and_an_unscaled_fade_ignores_a_paused_clock()
    {
        var ui = new UiHarness();
        var scaled = ui.Box("Scaled", Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50));
        var unscaled = ui.Box("Unscaled", Vector2.Zero, new Vector2(300, 100), new Vector2(50, 50));
        // A graphic faded right out draws nothing at all.
        float Alpha(Image image) => RectTransformTests.Commands(UiCommandKind.Rect)
            .Where(c => Math.Abs(c.rect.center.X - UiHarness.Center(image.rectTransform).X) < 1f).Select(c => c.color.a).SingleOrDefault();

        scaled.CrossFadeAlpha(0f, 1f, false);
        unscaled.CrossFadeAlpha(0f, 1f, true);
        // Thirty frames are expected to cover half of the one-second fade, so the checks depend on
        // the harness advancing about 1/60 second per frame.
        ui.Frame(30);
        Assert.Equal(0.5f, Alpha(scaled), 1);
        Assert.Equal(0.5f, Alpha(unscaled), 1);

        Time.timeScale = 0f;
        ui.Frame(30);
        Assert.Equal(0.5f, Alpha(scaled), 1);
        Assert.Equal(0f, Alpha(unscaled), 2);

        // Turning back half way starts from the alpha shown, not from either end.
        Time.timeScale = 1f;
        // The new fade runs from 0.5 to 1 over a second, so half way it stands at 0.75. Starting
        // from 0 would give 0.5, and from 1 would give 1.
        scaled.CrossFadeAlpha(1f, 1f, false);
        ui.Frame(30);
        Assert.Equal(0.75f, Alpha(scaled), 1);
        // With zero duration the alpha jumps to its target by the next frame.
        scaled.CrossFadeAlpha(0.2f, 0f, false);
        ui.Frame();
        Assert.Equal(0.2f, Alpha(scaled), 2);
    }
}
