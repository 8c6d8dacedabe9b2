/*
 * Checks the arithmetic that places world positions on the minimap, with north (+X) up and east
 * (−Z) to the right. The same mapping must hold for marks, for headings and for the pixels of the
 * drawn picture, or symbols would drift from the terrain beneath them.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Hud;

namespace Ironfield.Game.Tests.Hud;

public class MapProjectionTests
{
    /// <summary>
    /// Spans 200 to 800 in X and 100 to 900 in Z, so the centre is (500, 500) and the longer side
    /// is 800. On a 260 map one unit is 0.325: (700, 300) lies 200 north and 200 east, giving (65,
    /// 65). The edge cases at X 900 and 100 lie outside the area, in the margin that makes the map
    /// square.
    /// </summary>
    static readonly Rect Area = new(200, 100, 600, 800);

    [Theory]
    [InlineData(500f, 500f, 0f, 0f)]      // the middle of the area
    [InlineData(900f, 500f, 0f, 130f)]    // north (+X) edge: straight up
    [InlineData(100f, 500f, 0f, -130f)]   // south edge: straight down
    [InlineData(500f, 100f, 130f, 0f)]    // east (−Z) edge: right
    [InlineData(500f, 900f, -130f, 0f)]   // west edge: left
    [InlineData(700f, 300f, 65f, 65f)]    // north-east
    public void WorldPointsLandNorthUpOnASquareMap(float x, float z, float mapX, float mapY)
    {
        var at = MiniMap.WorldToMap(new Vector3(x, 37f, z), Area, 260f);
        Assert.Equal(mapX, at.X, 3);
        Assert.Equal(mapY, at.Y, 3);
    }

    [Fact]
    public void TheLongerSideOfTheAreaFillsTheMap()
    {
        Assert.Equal(800f, MiniMap.SpanOf(Area));
        // An empty area gives 1 instead of 0, which keeps a scale of size over span finite.
        Assert.Equal(1f, MiniMap.SpanOf(new Rect(0, 0, 0, 0)));
    }

    [Fact]
    public void ThePictureAndTheMarksAgree()
    {
        const int size = 64;
        float span = MiniMap.SpanOf(Area);
        for (int py = 0; py < size; py += 9)
            for (int px = 0; px < size; px += 7)
            {
                var world = MiniMapTexture.PixelToWorld(px, py, size, Area, span);
                var back = MiniMap.WorldToMap(new Vector3(world.X, 0f, world.Y), Area, size);
                // A pixel stands for its centre, hence the 0.5. Pixel rows count downwards from
                // the top while map Y grows upwards from the middle, so Y is flipped: pixel (0, 0)
                // comes back as (-31.5, 31.5).
                Assert.Equal(px + 0.5f, back.X + size * 0.5f, 3);
                Assert.Equal(py + 0.5f, size * 0.5f - back.Y, 3);
            }
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, -1f, 0f)]
    public void HeadingsTurnWithTheMap(float x, float y, float z, float mapX, float mapY)
    {
        var d = MiniMap.DirectionOnMap(new Vector3(x, y, z));
        Assert.Equal(new Vector2(mapX, mapY), d);
    }
}
