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
        // Pads and sites levelled one after another can blend into each other in a different order on each side.
        map.mirror?.Even(map.heights, map.resolution, map.cellSize, 1);
        new SplatPainter(map, paintSeed, buildings).Paint();
        map.mirror?.Even(map.splats, map.resolution, map.cellSize, BattleMap.SplatLayerCount);
        new PropPlacer(map, space, propRng, buildings).Place();
        AimCameras(map);
        return map;
    }

    /// <summary>The map of a layout from its own seed.</summary>
    public static BattleMap Generate(MapLayout layout) => Generate(layout, layout.seed);

    /// <summary>Bases and flags where the layout puts them, nudged a little per seed; a nudge that would bring two flags too close is not taken.</summary>
    /// <summary>On a mirrored map a twin stands on its leader's turned spot, and a flag in the middle stays there.</summary>
    static void PlaceSites(BattleMap map, MapRandom rng)
    {
        var layout = map.layout;
        var mirror = map.mirror;
        for (int i = 0; i < layout.bases.Count; i++)
        {
            var b = layout.bases[i];
            int twin = mirror?.BaseTwin(i) ?? i;
            var at = MapMirror.Leads(i, twin)
                ? new Vector2(b.x, b.z) + rng.InsideUnitCircle() * BaseJitter
                : mirror!.Turn(Flat(map.bases[twin].position));
            map.bases.Add(new MapBase { team = b.team, position = new Vector3(at.X, 0f, at.Y), radius = b.radius });
        }
        for (int i = 0; i < layout.flags.Count; i++)
        {
            var f = layout.flags[i];
            int twin = mirror?.FlagTwin(i) ?? -1;
            Vector2 at;
            if (twin == i) at = mirror!.Centre;
            else if (twin >= 0 && twin < i) at = mirror!.Turn(Flat(map.flags[twin].position));
            else at = Nudged(map, new Vector2(f.x, f.z), rng);
            map.flags.Add(new MapFlag { name = f.name, position = new Vector3(at.X, 0f, at.Y), radius = layout.flagRadius });
        }
    }

    /// <summary>A flag's spot nudged a little; the authored spot when the nudge (or its twin's) comes too close to another flag.</summary>
    static Vector2 Nudged(BattleMap map, Vector2 authored, MapRandom rng)
    {
        var at = authored + rng.InsideUnitCircle() * FlagJitter;
        var mirror = map.mirror;
        foreach (var other in map.flags)
        {
            var there = Flat(other.position);
            bool close = Vector2.Distance(at, there) < MapLayoutCheck.MinimumFlagSpacing
                || (mirror is not null && Vector2.Distance(mirror.Turn(at), there) < MapLayoutCheck.MinimumFlagSpacing);
            if (close) return authored;
        }
        if (mirror is not null && Vector2.Distance(at, mirror.Turn(at)) < MapLayoutCheck.MinimumFlagSpacing) return authored;
        return at;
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

        var mirror = map.mirror;
        var twins = mirror is null ? null : NodeTwins(map, mirror);
        var joined = new bool[nodes.Count];
        // A mirrored map grows its tree from the middle in twin links, so each side gets the other's roads turned.
        int start = 0;
        if (twins is not null)
            for (int i = 0; i < twins.Length; i++)
                if (twins[i] == i) start = i;
        joined[start] = true;
        int added = 1;
        if (twins is not null && twins[start] != start)
        {
            // No site in the middle: the first road runs straight through it between a pair of twins.
            Link(map, nodes[start], nodes[twins[start]], 0f);
            joined[twins[start]] = true;
            added++;
        }
        for (; added < nodes.Count; added++)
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
            float bend = rng.Range(-0.15f, 0.15f);
            if (twins is not null && twins[from] == to) bend = 0f;
            int first = map.roads.Count;
            Link(map, nodes[from], nodes[to], bend);
            if (twins is null || joined[twins[to]]) continue;
            joined[twins[to]] = true;
            added++;
            for (int r = first; r < first + 2; r++) map.roads.Add(mirror!.Turn(map.roads[r]));
        }
    }

    /// <summary>A link of two stretches with one bend, <paramref name="bend"/> of its length to the side.</summary>
    static void Link(BattleMap map, Vector2 a, Vector2 c, float bend)
    {
        var along = c - a;
        var side = Vector2.Normalize(new Vector2(-along.Y, along.X));
        var corner = (a + c) * 0.5f + side * (bend * along.Length());
        map.roads.Add(new MapRoad(a, corner, RoadWidth));
        map.roads.Add(new MapRoad(corner, c, RoadWidth));
    }

    /// <summary>Each road node's twin: bases first, then flags, as the nodes are listed.</summary>
    static int[] NodeTwins(BattleMap map, MapMirror mirror)
    {
        int bases = map.bases.Count;
        var twins = new int[bases + map.flags.Count];
        for (int i = 0; i < bases; i++) twins[i] = mirror.BaseTwin(i);
        for (int i = 0; i < map.flags.Count; i++) twins[bases + i] = bases + mirror.FlagTwin(i);
        return twins;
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
