/*
 * Paints shapes on small canvases and on a procedural ring, then reads single pixels back to check
 * coverage, blending and sprite reuse, allowing for rounding through the precision of each
 * comparison.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.UI;

public class SpriteCanvasTests
{
    [Fact]
    public void Shapes_cover_their_inside_fade_at_the_edge_and_leave_the_outside()
    {
        var c = new SpriteCanvas(64, 64);
        // The circle reaches x = 16 + 10.5 = 26.5, so its edge falls inside pixel column 26.
        c.FillCircle(new Vector2(16, 16), 10.5f, Color.white);
        Assert.Equal(1f, c.texture.GetPixel(16, 16).a, 2);
        Assert.Equal(0f, c.texture.GetPixel(2, 2).a, 2);
        // A pixel the edge runs through is partly covered.
        float edge = c.texture.GetPixel(26, 16).a;
        Assert.InRange(edge, 0.2f, 0.8f);

        // The slanted side follows x + y = 92: pixel (58, 56) sums to 114 and is inside, (34, 34)
        // sums to 68 and is outside.
        c.FillPolygon(new[] { new Vector2(32, 60), new Vector2(62, 60), new Vector2(62, 30) }, Color.red);
        Assert.Equal(Color.red, c.texture.GetPixel(58, 56));
        Assert.Equal(0f, c.texture.GetPixel(34, 34).a, 2);
    }

    [Fact]
    public void A_ring_has_a_hole_and_translucent_paint_blends_over_what_is_there()
    {
        var ring = ProceduralSprites.Ring(64, 8);
        Assert.Same(ring, ProceduralSprites.Ring(64, 8));
        Assert.Equal(0f, ring.texture.GetPixel(32, 32).a, 2);
        Assert.Equal(1f, ring.texture.GetPixel(32, 5).a, 1);

        var c = new SpriteCanvas(4, 4);
        c.Clear(Color.black);
        // Half-opaque white over opaque black gives red 0.5 × 1 + 0.5 × 0 = 0.5, while alpha stays
        // 0.5 + 0.5 × 1 = 1.
        c.FillRect(new Rect(0, 0, 4, 4), new Color(1, 1, 1, 0.5f));
        var p = c.texture.GetPixel(1, 1);
        Assert.Equal(0.5f, p.r, 1);
        Assert.Equal(1f, p.a, 2);
        Assert.Equal(new Vector4(7, 7, 7, 7), ProceduralSprites.RoundedRect(6).border);
    }
}
