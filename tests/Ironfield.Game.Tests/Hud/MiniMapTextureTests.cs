/*
 * Generates a medium map, draws its minimap picture and samples it at the centre of each building
 * wall and roof footprint. Walls must come out dark and roof areas pale, which also proves that
 * the picture and WorldToMap agree on where things are.
 */
using System.Numerics;
using Ironfield.Game.Content.Map;
using Ironfield.Game.Hud;

namespace Ironfield.Game.Tests.Hud;

public class MiniMapTextureTests
{
    [Fact]
    public void EveryBuildingsWallsShowDarkOnTheMapWithTheFloorPaleInside()
    {
        var map = MapGenerator.Generate(MapLayouts.Load(MapLayouts.Medium), 7);
        var bounds = MiniMap.BoundsOf(map);
        const int size = 256;
        var picture = MiniMapTexture.Build(map, bounds, size);

        // Turns a world point into a pixel, flipping Y because rows count from the top, and
        // averages the three colour channels.
        float Brightness(Vector2 world)
        {
            var p = MiniMap.WorldToMap(new Vector3(world.X, 0f, world.Y), bounds, size);
            var c = picture.GetPixel((int)(p.X + size * 0.5f), (int)(size * 0.5f - p.Y));
            return (c.r + c.g + c.b) / 3f;
        }

        var walls = map.props.Where(p => p.kind == PropKind.BuildingWall).ToList();
        var roofs = map.props.Where(p => p.kind == PropKind.BuildingRoof).ToList();
        // Assert.All passes on an empty list, so these two checks keep a map without buildings
        // from passing unnoticed.
        Assert.NotEmpty(walls);
        Assert.NotEmpty(roofs);
        Assert.All(walls, w => Assert.True(Brightness(w.footprint.center) < 0.3f, $"wall at {w.footprint.center} is not drawn"));
        Assert.All(roofs, r => Assert.True(Brightness(r.footprint.center) > 0.7f, $"building at {r.footprint.center} is not drawn"));
    }
}
