using System.Numerics;
using Ironfield.Engine.Navigation;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// What the walkable grid of a map is baked from: the play area, the ground heights, and the footprint of every
/// prop between its underside and its top (so bots walk under roofs and lintels and step onto floors).
/// </summary>
public static class MapNavigation
{
    /// <summary>The grid reaches this far beyond the play area, so the edge itself stays walkable.</summary>
    const float Margin = 4f;

    public static NavBakeInput BakeInput(BattleMap map)
    {
        var area = map.playArea;
        var min = Vector2.Max(Vector2.Zero, new Vector2(area.xMin - Margin, area.yMin - Margin));
        var max = Vector2.Min(new Vector2(map.size), new Vector2(area.xMax + Margin, area.yMax + Margin));
        var input = new NavBakeInput(min, max, map.SampleHeight);
        foreach (var prop in map.props)
        {
            var f = prop.footprint;
            if (f.center.X + f.BoundingRadius < min.X || f.center.X - f.BoundingRadius > max.X
                || f.center.Y + f.BoundingRadius < min.Y || f.center.Y - f.BoundingRadius > max.Y) continue;
            input.obstacles.Add(prop.kind == PropKind.Tree
                ? NavObstacle.Circle(f.center, f.halfSize.X, prop.position.Y, prop.top)
                : NavObstacle.Box(f.center, f.halfSize, f.yaw, prop.position.Y, prop.top));
        }
        return input;
    }

    /// <summary>Bakes the map's walkable grid and makes it the active scene's.</summary>
    public static NavGrid Bake(BattleMap map) => NavMesh.Bake(BakeInput(map));
}
