/*
 * Generates battle maps from layouts and checks their geometry: flags, spawns, props, roads,
 * ground paint and symmetry. Eight of the tests take a name from ShippedMaps.All and share the one
 * cached map of that name, so they may only read it. The other two call MapGenerator themselves,
 * because they need a chosen seed or an altered layout. Distances between places go through Flat,
 * which ignores height, while heights are checked against SampleHeight.
 */
using System.Numerics;
using Ironfield.Game.Content.Map;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Content;

public sealed class MapGeneratorTests
{
    [Fact]
    public void One_seed_makes_one_map_and_another_seed_another()
    {
        var layout = ShippedMaps.Layout(MapLayouts.Medium);
        var first = MapGenerator.Generate(layout, 42);
        // Generated directly, because ShippedMaps.Map would hand back one cached object that
        // trivially equals itself.
        var again = MapGenerator.Generate(layout, 42);
        var other = MapGenerator.Generate(layout, 43);

        Assert.Equal(first.heights, again.heights);
        Assert.Equal(first.splats, again.splats);
        Assert.Equal(first.props, again.props);
        // Flattening the spawns compares them one by one in order, so the same points in another
        // order would fail as well.
        Assert.Equal(first.flags.SelectMany(f => f.spawns), again.flags.SelectMany(f => f.spawns));
        Assert.Equal(first.bases.SelectMany(b => b.spawns), again.bases.SelectMany(b => b.spawns));

        Assert.NotEqual(first.heights, other.heights);
        Assert.NotEqual(first.props, other.props);
    }

    [Theory]
    [MemberData(nameof(ShippedMaps.All), MemberType = typeof(ShippedMaps))]
    public void Flags_stand_inside_the_play_area_at_least_100_m_apart(string name)
    {
        var map = ShippedMaps.Map(name);
        Assert.Equal(map.layout.flags.Count, map.flags.Count);
        foreach (var f in map.flags)
        {
            // Two opposite corners of the square round the capture circle stand for the whole
            // circle. A flag at (400, 540) with radius 20 is tested at (380, 520) and (420, 560).
            Assert.True(map.InPlayArea(f.position.X - f.radius, f.position.Z - f.radius) && map.InPlayArea(f.position.X + f.radius, f.position.Z + f.radius),
                $"flag {f.name} at {f.position} pokes out of the play area");
            // A flag lies 0 m from itself and would fail, so it is skipped by reference. Comparing
            // names instead would let two flags of one name escape the check.
            foreach (var g in map.flags)
                if (!ReferenceEquals(f, g))
                    Assert.True(Flat(f.position, g.position) >= MapLayoutCheck.MinimumFlagSpacing, $"flags {f.name} and {g.name} are {Flat(f.position, g.position):0} m apart");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedMaps.All), MemberType = typeof(ShippedMaps))]
    public void Spawn_areas_lie_on_the_ground_clear_of_every_prop(string name)
    {
        var map = ShippedMaps.Map(name);
        var spawns = map.bases.SelectMany(b => b.spawns).Concat(map.flags.SelectMany(f => f.spawns)).ToList();
        // The counts are exact: a generator that quietly leaves out a spawn it has no room for
        // fails here.
        Assert.All(map.bases, b => Assert.Equal(map.layout.spawnPointsPerBase, b.spawns.Count));
        Assert.All(map.flags, f => Assert.Equal(map.layout.spawnPointsPerFlag, f.spawns.Count));
        foreach (var s in spawns)
        {
            // The spawn's own height must agree with the ground sampled under it to within 1 cm,
            // above or below.
            Assert.InRange(s.position.Y - map.SampleHeight(s.position.X, s.position.Z), -0.01f, 0.01f);
            Assert.True(map.InPlayArea(s.position.X, s.position.Z));
            // Every point of the dome is on open ground: no prop outline comes within its radius.
            foreach (var p in map.props)
                Assert.True(p.footprint.DistanceTo(new Vector2(s.position.X, s.position.Z)) >= s.radius,
                    $"{p.kind} at {p.position} reaches into the spawn area at {s.position}");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedMaps.All), MemberType = typeof(ShippedMaps))]
    public void Every_flag_has_waist_and_chest_high_cover_round_it(string name)
    {
        var map = ShippedMaps.Map(name);
        foreach (var f in map.flags)
        {
            // Cover counts up to 10 m outside the capture circle, measured to the prop's position
            // and not its outline. With a radius of 20 m, a barrier at 29 m counts and one at 31 m
            // doesn't.
            var near = map.props.Where(p => Flat(p.position, f.position) <= f.radius + 10f).ToList();
            var sandbags = near.Where(p => p.kind == PropKind.Sandbags).ToList();
            var barriers = near.Where(p => p.kind == PropKind.Barrier).ToList();
            // This has to come before the height checks, since Assert.All passes on an empty list.
            Assert.True(sandbags.Count >= 2 && barriers.Count >= 2, $"flag {f.name} has {sandbags.Count} sandbags and {barriers.Count} barriers");
            // Heights above the ground they stand on: a waist and a chest.
            Assert.All(sandbags, p => Assert.InRange(p.top - map.SampleHeight(p.position.X, p.position.Z), 0.9f, 1.1f));
            Assert.All(barriers, p => Assert.InRange(p.top - map.SampleHeight(p.position.X, p.position.Z), 1.25f, 1.45f));
        }
    }

    [Theory]
    [MemberData(nameof(ShippedMaps.All), MemberType = typeof(ShippedMaps))]
    public void The_map_holds_what_its_layout_asks_for(string name)
    {
        var map = ShippedMaps.Map(name);
        var layout = map.layout;
        int Count(PropKind kind) => map.props.Count(p => p.kind == kind);

        // Roofs stand for buildings here: the layout's number must match one roof each, whereas
        // walls and floors are separate pieces.
        Assert.Equal(layout.buildings, Count(PropKind.BuildingRoof));
        // Woods may fill up before every tree asked for has found room.
        Assert.InRange(Count(PropKind.Tree), layout.trees * 0.95f, layout.trees);
        Assert.Equal(layout.rocks, Count(PropKind.Rock));
        Assert.Equal(layout.walls, Count(PropKind.Wall));
        // Stacked containers are props of the same kind, so the count may exceed the number asked
        // for. A layout asking for 10 passes with 10 to 26.
        Assert.InRange(Count(PropKind.Container), layout.containers, layout.containers * 2 + 6);
        Assert.Equal(2 * layout.vehiclesPerTeam, map.vehicleSpots.Count);
        // Sorting makes the order of the bases irrelevant; what counts is exactly one for each
        // team.
        Assert.Equal(new[] { Team.TeamA, Team.TeamB }, map.bases.Select(b => b.team).OrderBy(t => t));
        Assert.Equal(2, map.cameras.Count);
        // The roads join every base and flag: one bent stretch per link of a tree over them.
        Assert.Equal(2 * (map.bases.Count + map.flags.Count - 1), map.roads.Count);
    }

    [Theory]
    [MemberData(nameof(ShippedMaps.All), MemberType = typeof(ShippedMaps))]
    public void Props_stand_on_the_ground_and_nothing_solid_overlaps(string name)
    {
        var map = ShippedMaps.Map(name);
        foreach (var p in map.props)
        {
            float ground = map.SampleHeight(p.position.X, p.position.Z);
            // Roofs, and the wall above doors and windows, rest on the walls below them.
            if (p.kind is PropKind.BuildingRoof || (p.kind == PropKind.BuildingWall && p.position.Y > ground + BuildingComposer.WindowSill)) continue;
            // A container more than 1 m above the ground is taken to rest on another one. It skips
            // the floating check but must still have its top above the ground.
            bool stacked = p.kind == PropKind.Container && p.position.Y > ground + 1f;
            // Only the upper side is limited: on a slope a prop may sink below the ground at its
            // centre, as long as its top stays out.
            if (!stacked) Assert.True(p.position.Y <= ground + 0.01f, $"{p.kind} at {p.position} floats {p.position.Y - ground:0.00} m above the ground");
            Assert.True(p.top > ground, $"{p.kind} at {p.position} is buried");
        }
        // Trees, rocks and free props keep off each other and off the buildings (building pieces touch by design).
        var loose = map.props.Where(p => p.kind is PropKind.Tree or PropKind.Rock or PropKind.Crate or PropKind.Sandbags or PropKind.Barrier or PropKind.Wall or PropKind.Tent).ToList();
        var grid = new FootprintGrid(map.size);
        // Walls and floors go in without a test of their own, so the pieces of one building don't
        // count against each other.
        foreach (var p in map.props.Where(p => p.kind is PropKind.BuildingWall or PropKind.BuildingFloor)) grid.Add(p.footprint);
        foreach (var p in loose)
        {
            // The test must come before the Add, or the prop would overlap itself. Testing against
            // what is already in the grid also covers each pair once, and the later prop of a
            // clashing pair is the one named.
            Assert.False(grid.Overlaps(p.footprint), $"{p.kind} at {p.position} stands in a building or another prop");
            grid.Add(p.footprint);
        }
    }

    [Theory]
    [MemberData(nameof(ShippedMaps.All), MemberType = typeof(ShippedMaps))]
    public void The_ground_is_painted_with_whole_weights_and_trodden_round_the_flags(string name)
    {
        var map = ShippedMaps.Map(name);
        // Reading one point in 97 keeps this quick, and the columns shift from row to row. On a
        // grid 1000 points wide the first row is read at 0, 97 and so on to 970, the second from
        // 67.
        for (int i = 0; i < map.resolution * map.resolution; i += 97)
        {
            float sum = 0f;
            for (int k = 0; k < BattleMap.SplatLayerCount; k++)
            {
                // The weights of one point lie side by side, one for each layer. With four layers,
                // point 97 would fill indices 388 to 391.
                float w = map.splats[i * BattleMap.SplatLayerCount + k];
                Assert.InRange(w, 0f, 1f);
                sum += w;
            }
            // Weights that add up to 1 are a share of each layer; the small margin allows for
            // float rounding.
            Assert.InRange(sum, 0.999f, 1.001f);
        }
        foreach (var f in map.flags)
        {
            // World metres become the nearest grid point: 401.2 m on 2 m cells is 200.6, so index
            // 201.
            int x = (int)MathF.Round(f.position.X / map.cellSize), z = (int)MathF.Round(f.position.Z / map.cellSize);
            Assert.True(map.Splat(x, z, SplatLayer.Dirt) > 0.8f, $"flag {f.name} stands on {map.Splat(x, z, SplatLayer.Dirt):0.00} dirt");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedMaps.All), MemberType = typeof(ShippedMaps))]
    public void The_capture_zones_are_level_and_the_border_rises_beyond_the_play_area(string name)
    {
        var map = ShippedMaps.Map(name);
        foreach (var f in map.flags)
            for (int k = 0; k < 12; k++)
            {
                // Twelve points 30 degrees apart on the rim of the zone, each within 5 cm of the
                // flag's own height.
                float a = k * MathF.Tau / 12f;
                Assert.InRange(map.SampleHeight(f.position.X + MathF.Sin(a) * f.radius, f.position.Z + MathF.Cos(a) * f.radius) - f.position.Y, -0.05f, 0.05f);
            }
        // A layout without a raised border, or one whose play area starts under 100 m along x,
        // ends here with only the level zones checked.
        if (map.layout.borderHeight <= 0f || map.playArea.xMin < 100f) return;
        // The rectangle's y is the world's z, so yMin is the south edge. One sample lies 20 m
        // inside it and the other 150 m outside.
        float inside = map.SampleHeight(map.playArea.center.X, map.playArea.yMin + 20f);
        float beyond = map.SampleHeight(map.playArea.center.X, map.playArea.yMin - 150f);
        // The rise needs to reach only part of the border height: with 40 m set, the outer point
        // must be more than 12 m above the inner one.
        Assert.True(beyond > inside + map.layout.borderHeight * 0.3f, $"the ground beyond the south edge is {beyond:0.0} m, inside {inside:0.0} m");
    }

    [Theory]
    [MemberData(nameof(ShippedMaps.All), MemberType = typeof(ShippedMaps))]
    public void Both_halves_of_a_mirrored_map_are_alike_turned_about_the_middle(string name)
    {
        var map = ShippedMaps.Map(name);
        Assert.True(map.layout.mirrored);
        var middle = map.playArea.center;
        // A half turn about the middle, height unchanged. Round (512, 512), the point (400, 540)
        // goes to (624, 484), and turning that again brings it back.
        Vector3 Turn(Vector3 p) => new(2f * middle.X - p.X, p.Y, 2f * middle.Y - p.Z);
        const float Near = 0.01f;

        foreach (var (x, z) in new[] { (300f, 410f), (512f, 400f), (640f, 590f), (450f, 505f) })
        {
            var turned = Turn(new Vector3(x, 0f, z));
            Assert.InRange(map.SampleHeight(x, z) - map.SampleHeight(turned.X, turned.Z), -Near, Near);
        }
        var a = map.BaseOf(Team.TeamA)!;
        var b = map.BaseOf(Team.TeamB)!;
        Assert.True(Vector3.Distance(Turn(a.position), b.position) < Near, $"base B at {b.position}, base A turned at {Turn(a.position)}");
        // Stricter than the checks around it: spawn n of B must equal the turned spawn n of A, in
        // order and without a tolerance.
        Assert.Equal(a.spawns.Select(s => Turn(s.position)), b.spawns.Select(s => s.position));
        // A flag standing on the middle turns onto itself and so counts as its own twin.
        foreach (var f in map.flags)
            Assert.Contains(map.flags, g => Vector3.Distance(Turn(f.position), g.position) < Near && g.spawns.Count == f.spawns.Count);
        Assert.Equal(map.vehicleSpots.Count(v => v.team == Team.TeamA), map.vehicleSpots.Count(v => v.team == Team.TeamB));

        // Every prop has a twin of its kind and size on the turned spot (tents wear the other team's canvas).
        var spots = map.props.ToLookup(p => (p.kind, (int)MathF.Floor(p.position.X), (int)MathF.Floor(p.position.Z)));
        foreach (var p in map.props)
        {
            var t = Turn(p.position);
            bool found = false;
            // Props are looked up by kind and whole metre, and rounding can put a twin in the next
            // square: 99.999 floors to 99 but 100.001 to 100. Hence the search of the 3 by 3
            // squares round the spot; a square with no props yields an empty sequence.
            for (int dx = -1; dx <= 1 && !found; dx++)
                for (int dz = -1; dz <= 1 && !found; dz++)
                    found = spots[(p.kind, (int)MathF.Floor(t.X) + dx, (int)MathF.Floor(t.Z) + dz)].Any(q =>
                        Vector3.Distance(q.position, t) < 0.05f && Vector3.Distance(q.size, p.size) < Near);
            Assert.True(found, $"{p.kind} at {p.position} has no twin at {t}");
        }
    }

    [Fact]
    public void A_layout_asked_to_be_mirrored_whose_sites_are_not_twins_is_made_without_a_mirror_and_says_so()
    {
        // This relies on the exact text of the shipped file. If it no longer matches, Replace
        // changes nothing, no problem is reported and the next check fails.
        var json = ShippedMaps.Json(MapLayouts.Medium).Replace("\"x\": 400, \"z\": 540", "\"x\": 380, \"z\": 560");
        var (layout, problems) = MapLayouts.Read(json, "Maps/Medium.json");
        Assert.Contains(problems, p => p.Field == nameof(MapLayout.mirrored));
        Assert.False(layout.mirrored);
        // Losing the mirror must not cost any flags.
        Assert.Equal(layout.flags.Count, MapGenerator.Generate(layout, 5).flags.Count);
    }

    /// <summary>
    /// Distance over the ground plane: (0, 5, 0) and (3, 90, 4) are 5 m apart.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
