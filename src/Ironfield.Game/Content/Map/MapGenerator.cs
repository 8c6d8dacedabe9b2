using System.Numerics;
using Ironfield.Game.Core;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// Makes a battle map from a layout and a seed: the same two always give the same map. Each stage draws from its
/// own random stream, so changing how trees are placed does not move the buildings.
/// </summary>
public static class MapGenerator
{
    /// <summary>How far a flag may stray from its authored spot, metres.</summary>
    public const float FlagJitter = 6f;

    const float BaseJitter = 4f;
    const float RoadWidth = 5f;

    public static BattleMap Generate(MapLayout layout, int seed)
    {
        var map = new BattleMap(layout, seed);
        var rng = new MapRandom(seed);
        var siteRng = new MapRandom(rng.Fork());
        var terrainSeed = rng.Fork();
        var buildingRng = new MapRandom(rng.Fork());
        var paintSeed = rng.Fork();
        var propRng = new MapRandom(rng.Fork());

        PlaceSites(map, siteRng);
        LayRoads(map, siteRng);
        var shaper = new TerrainShaper(map, terrainSeed);
        shaper.Raise();
        shaper.LevelSites();
        var space = new MapSpace(map);
        var buildings = new BuildingPlanner(map, space, buildingRng).Plan();
        foreach (var b in buildings) shaper.LevelPad(b.outline, b.floorHeight);
        shaper.LevelCores(buildings);
        new SplatPainter(map, paintSeed, buildings).Paint();
        new PropPlacer(map, space, propRng, buildings).Place();
        AimCameras(map);
        return map;
    }

    /// <summary>The map of a layout from its own seed.</summary>
    public static BattleMap Generate(MapLayout layout) => Generate(layout, layout.seed);

    /// <summary>Bases and flags where the layout puts them, nudged a little per seed; a nudge that would bring two flags too close is not taken.</summary>
    static void PlaceSites(BattleMap map, MapRandom rng)
    {
        var layout = map.layout;
        foreach (var b in layout.bases)
        {
            var at = new Vector2(b.x, b.z) + rng.InsideUnitCircle() * BaseJitter;
            map.bases.Add(new MapBase { team = b.team, position = new Vector3(at.X, 0f, at.Y), radius = b.radius });
        }
        foreach (var f in layout.flags)
        {
            var authored = new Vector2(f.x, f.z);
            var at = authored + rng.InsideUnitCircle() * FlagJitter;
            foreach (var other in map.flags)
                if (Vector2.Distance(at, Flat(other.position)) < MapLayoutCheck.MinimumFlagSpacing) at = authored;
            map.flags.Add(new MapFlag { name = f.name, position = new Vector3(at.X, 0f, at.Y), radius = layout.flagRadius });
        }
    }

    /// <summary>
    /// Dirt tracks joining every base and flag along the shortest links between them (a spanning tree), each with
    /// one bend so they do not run ruler-straight.
    /// </summary>
    static void LayRoads(BattleMap map, MapRandom rng)
    {
        var nodes = new List<Vector2>();
        foreach (var b in map.bases) nodes.Add(Flat(b.position));
        foreach (var f in map.flags) nodes.Add(Flat(f.position));
        if (nodes.Count < 2) return;

        var joined = new bool[nodes.Count];
        joined[0] = true;
        for (int added = 1; added < nodes.Count; added++)
        {
            int from = -1, to = -1;
            float best = float.MaxValue;
            for (int i = 0; i < nodes.Count; i++)
            {
                if (!joined[i]) continue;
                for (int j = 0; j < nodes.Count; j++)
                {
                    if (joined[j]) continue;
                    float d = Vector2.DistanceSquared(nodes[i], nodes[j]);
                    if (d < best) { best = d; from = i; to = j; }
                }
            }
            joined[to] = true;
            var a = nodes[from];
            var c = nodes[to];
            var along = c - a;
            var side = Vector2.Normalize(new Vector2(-along.Y, along.X));
            var bend = (a + c) * 0.5f + side * (rng.Range(-0.15f, 0.15f) * along.Length());
            map.roads.Add(new MapRoad(a, bend, RoadWidth));
            map.roads.Add(new MapRoad(bend, c, RoadWidth));
        }
    }

    /// <summary>Each team's overview pose, its height taken above the ground it stands over.</summary>
    static void AimCameras(BattleMap map)
    {
        foreach (var c in map.layout.cameras)
        {
            var position = map.Ground(c.x, c.z) + new Vector3(0f, c.height, 0f);
            map.cameras.Add(new MapCamera(c.team, position, map.Ground(c.lookX, c.lookZ), c.fieldOfView));
        }
    }

    internal static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
