/*
 * Checks the grid that NavMesh bakes from colliders in the physics world, and the paths and agents
 * that use it. The order matters: a new HeadlessHost, then the colliders, then the bake, since the
 * bake sees only what exists when it runs. The first tests place single shapes on flat terrain and
 * probe cells around them. The later ones build the seeded TestMap, plan paths across it, and
 * compare them with the map's own record of ground, walls and scenery. The last one steps the host
 * until a crowd of agents has arrived.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Navigation;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Tests.Physics;
using Ironfield.Tests.Shared;

namespace Ironfield.Engine.Tests.Navigation;

/// <summary>The walkable grid baked from what the physics world holds: terrain slopes and static collider footprints.</summary>
public class PhysicsBakeTests
{
    /// <summary>
    /// The height function gives a fraction of the terrain's 10 m, so 0.1 puts the surface at y =
    /// 1, the height checked after the bake.
    /// </summary>
    static TerrainCollider FlatGround(float size) => Build.Terrain(Vector3.Zero, new Vector3(size, 10f, size), 17, (x, z) => 0.1f);

    [Fact]
    public void Static_shapes_block_their_outline_and_moving_or_passable_ones_do_not()
    {
        new HeadlessHost(1);
        FlatGround(64);
        // Everything stands on a cell centre, and every probe below is a cell centre: the bake judges cells by them.
        // A long box turned 30° about the vertical, and one stood on its side so its own y axis lies along z.
        Build.Box(new Vector3(10.5f, 2, 10.5f), new Vector3(6, 2, 1), MathEx.FromEuler(0, 30, 0));
        // Turned 90° about x, the 6 m side covers z from 7.5 to 13.5: the probe at 12.5 is inside
        // and the one at 14.5 is 1 m past the end.
        Build.Box(new Vector3(30.5f, 2, 10.5f), new Vector3(1, 6, 1), MathEx.FromEuler(90, 0, 0));
        // Direction 0 lays the capsule along x. Its 6 m reach from 47.5 to 53.5, so the probe at
        // 53.5 touches the very tip and 54.5 is 1 m clear.
        Build.Capsule(new Vector3(50.5f, 1.5f, 10.5f), 0.5f, 6f, direction: 0);
        Build.Capsule(new Vector3(10.5f, 2, 30.5f), 0.5f, 2f);
        // With a radius of 1 m, the probe at 31.5 is on the outline and blocked, while 32.5 is a
        // full metre outside it.
        Build.Sphere(new Vector3(30.5f, 1.5f, 30.5f), 1f);
        // A box leaning off the vertical is judged by its bounds, which here reach cos 30° + sin
        // 30° = 1.37 m along x and 1 m along z, so the probe 1 m off on both axes is blocked.
        Build.Box(new Vector3(50.5f, 2, 30.5f), new Vector3(2, 2, 2), MathEx.FromEuler(0, 0, 30), name: "tilted");

        var trigger = Build.Box(new Vector3(10.5f, 2, 50.5f), new Vector3(2, 2, 2), name: "trigger");
        trigger.isTrigger = true;
        Build.Body(Build.Box(new Vector3(20.5f, 2, 50.5f), new Vector3(2, 2, 2), name: "loose"));
        // A kinematic body blocks its cells although it has a Rigidbody; the loose one before it
        // does not.
        Build.Body(Build.Box(new Vector3(30.5f, 2, 50.5f), new Vector3(2, 2, 2), name: "kinematic")).isKinematic = true;
        var walker = GameObject.Create("walker", new Vector3(40.5f, 1, 50.5f));
        walker.AddComponent<CharacterController>();
        var bot = GameObject.Create("bot", new Vector3(50.5f, 1, 50.5f));
        bot.AddComponent<NavMeshAgent>();
        // The hit box has a kinematic body, which would block by itself. It must be passed over
        // because it hangs under an agent, or the agent would stand on unwalkable cells.
        var hitBox = GameObject.Create("hit box", new Vector3(50.5f, 2, 50.5f), bot.transform);
        hitBox.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        hitBox.AddComponent<Rigidbody>().isKinematic = true;
        Build.Box(new Vector3(60.5f, 2, 50.5f), new Vector3(2, 2, 2), name: "switched off").enabled = false;

        var g = NavMesh.BakeFromPhysics();

        Assert.Equal(64, g.width);
        // Offsets in the turned box's own frame (x along, z across): (2.23, -0.13) inside; (4.46, -0.27) past its
        // end; (0.37, -1.37) clear beside it; (0.5, 0.87) within the agent radius of its side.
        var cases = new (string what, float x, float z, bool walkable)[]
        {
            ("turned box centre", 10.5f, 10.5f, false),
            ("turned box along its length", 12.5f, 9.5f, false),
            ("turned box beyond its end", 14.5f, 8.5f, true),
            ("turned box beside it", 11.5f, 11.5f, true),
            ("turned box within reach of its side", 10.5f, 11.5f, false),
            ("box on its side along z", 30.5f, 12.5f, false),
            ("box on its side past its end", 30.5f, 14.5f, true),
            ("box on its side beside it", 31.5f, 10.5f, true),
            ("lying capsule at its end", 53.5f, 10.5f, false),
            ("lying capsule past its end", 54.5f, 10.5f, true),
            ("lying capsule beside it", 50.5f, 11.5f, true),
            ("standing capsule", 10.5f, 30.5f, false),
            ("standing capsule beside it", 11.5f, 30.5f, true),
            ("sphere within reach", 31.5f, 30.5f, false),
            ("sphere beside it", 32.5f, 30.5f, true),
            ("tilted box by its bounds", 51.5f, 31.5f, false),
            ("trigger", 10.5f, 50.5f, true),
            ("loose body", 20.5f, 50.5f, true),
            ("kinematic body", 30.5f, 50.5f, false),
            ("character controller", 40.5f, 50.5f, true),
            ("agent's hit box", 50.5f, 50.5f, true),
            ("disabled collider", 60.5f, 50.5f, true),
        };
        // The loop compares with == and builds its own message, so a failure names the shape and
        // the probe that went wrong.
        foreach (var c in cases)
            Assert.True(g.IsWalkableAt(c.x, c.z) == c.walkable, $"{c.what} at ({c.x}, {c.z}): walkable should be {c.walkable}");
        Assert.Equal(1f, g.CellCenter(5, 5).Y, 3);
    }

    [Fact]
    public void Without_terrain_flat_ground_reaches_round_the_obstacles_and_an_empty_world_bakes_nothing()
    {
        new HeadlessHost(1);
        using var log = Log.Capture();
        // With no colliders at all there is nothing to size a grid from, so the bake only logs a
        // warning.
        NavMesh.BakeFromPhysics();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("neither terrain"));

        Build.Box(new Vector3(10, 1, 20), new Vector3(2, 2, 2));
        var g = NavMesh.BakeFromPhysics();
        Assert.False(g.IsWalkableAt(10, 20));
        // The box's west face is at x = 9 and the ground reaches OpenMargin beyond it; adding 0.5
        // puts the probe half a metre inside the grid's edge. The next line does the same on the
        // north side.
        Assert.True(g.IsWalkableAt(10 - 1 - PhysicsNavSource.OpenMargin + 0.5f, 20));
        Assert.True(g.IsWalkableAt(10, 20 + 1 + PhysicsNavSource.OpenMargin - 0.5f));
        // Without terrain the ground lies at height 0.
        Assert.Equal(0f, g.CellCenter(0, 0).Y);
        // A single region means the margin joins up all round the box, so no side of it is cut
        // off.
        Assert.Equal(1, g.regions);
    }

    [Fact]
    public void An_area_limits_the_bake_to_its_rectangle_and_to_the_terrain()
    {
        new HeadlessHost(1);
        FlatGround(64);
        Build.Box(new Vector3(10, 2, 10), new Vector3(2, 2, 2));
        // The area runs over x from -20 to 32 and the terrain from 0 to 64, so their overlap
        // starts at 0 and is 32 m wide. In z the area's 0 to 16 lies wholly on the terrain.
        var g = NavMesh.BakeFromPhysics(Bounds.FromMinMax(new Vector3(-20, -100, 0), new Vector3(32, 100, 16)));
        Assert.Equal(Vector2.Zero, g.origin);
        Assert.Equal(32, g.width);
        Assert.Equal(16, g.depth);
        Assert.False(g.IsWalkableAt(10, 10));
    }

    [Fact]
    public void A_scene_asks_for_its_bake_while_building_and_gets_it_once_its_colliders_wake()
    {
        var host = new HeadlessHost(1);
        using var log = Log.Capture();
        NavGrid? early = null;
        SceneManager.Register("walled", 0, _ =>
        {
            FlatGround(32);
            Build.Box(new Vector3(16, 2, 16), new Vector3(4, 4, 4));
            // This call only asks for the bake. The grid read on the next line must still be null,
            // because the scene's colliders have not woken yet.
            NavMesh.BakeFromPhysicsOnLoad();
            early = NavMesh.grid;
        });
        SceneManager.LoadScene("walled");

        Assert.Null(early);
        var g = NavMesh.grid;
        Assert.NotNull(g);
        Assert.False(g!.IsWalkableAt(16, 16));
        Assert.True(g.IsWalkableAt(5, 5));
        // A bake run too early would have found an empty world and logged the warning seen in the
        // test above.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        // One more frame must leave the same grid object in place, which shows that the request is
        // used up and does not bake again.
        host.Step(1);
        Assert.Same(g, NavMesh.grid);
    }

    // ---- on the shared test map ----------------------------------------------------------------------------------

    static NavMeshPath Path(Vector3 from, Vector3 to)
    {
        // Fails the test when there is no path at all. A partial path still passes here, so
        // callers that need the goal reached check the status themselves.
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path), $"no path from {from} to {to}");
        return path;
    }

    /// <summary>
    /// Takes the smallest distance over every pair of segment and rectangle. The rectangles are
    /// ground-plane vectors, so their Y is world z. A path with fewer than two corners has no
    /// segments and gives float.MaxValue.
    /// </summary>
    static float Clearance(NavMeshPath path, List<(Vector2 min, Vector2 max)> rects)
    {
        var c = path.corners;
        float best = float.MaxValue;
        for (int i = 1; i < c.Length; i++)
            foreach (var (min, max) in rects)
                best = MathF.Min(best, NavWorlds.SegmentClearance(c[i - 1], c[i], min.X, min.Y, max.X, max.Y));
        return best;
    }

    [Fact]
    public void The_test_map_bakes_its_slopes_walls_roof_and_rolling_ground()
    {
        new HeadlessHost(1);
        var map = TestMap.Build(seed: 7);
        var g = NavMesh.BakeFromPhysics();

        Assert.True(g.IsWalkableAt(map.center.X - 8, map.center.Z - 8), "the yard");
        Assert.True(g.IsWalkableAt(map.room.X, map.room.Z), "under the roof");
        Assert.False(g.IsWalkableAt(map.knoll.X, map.knoll.Z), "the knoll's top");
        Assert.False(g.IsWalkableAt(map.knoll.X + TestMap.KnollRadius * 0.5f, map.knoll.Z), "the knoll's flank");
        foreach (var w in map.walls)
            Assert.False(g.IsWalkableAt(w.bounds.center.X, w.bounds.center.Z), w.name);
        foreach (var c in map.crates)
            Assert.False(g.IsWalkableAt(c.bounds.center.X, c.bounds.center.Z), $"crate at {c.bounds.center}");
        // Equal regions mean that the room can be reached from the open ground near the map's
        // corner, so its door must have stayed open in the bake.
        Assert.Equal(g.RegionOf(g.CellOfX(map.room.X), g.CellOfZ(map.room.Z)), g.RegionOf(g.CellOfX(10), g.CellOfZ(10)));
        Assert.Equal(TestMap.YardHeight, g.SampleHeight(map.center.X - 8, map.center.Z - 8), 3);

        var rng = new Random(2);
        int checkedCells = 0;
        for (int i = 0; i < 200; i++)
        {
            float x = 5 + (float)rng.NextDouble() * (map.size - 10), z = 5 + (float)rng.NextDouble() * (map.size - 10);
            int cx = g.CellOfX(x), cz = g.CellOfZ(z);
            if (!g.IsWalkable(cx, cz)) continue;
            // The height is compared at the cell's centre, not at the random point, because the
            // grid's value belongs to the centre and the ground slopes across a cell.
            var centre = g.CellCenter(cx, cz);
            Assert.Equal(map.GroundAt(centre.X, centre.Z), centre.Y, 3);
            checkedCells++;
        }
        // Blocked cells are skipped above, so this makes sure that enough of the 200 draws were
        // really compared.
        Assert.True(checkedCells > 150);
    }

    [Fact]
    public void A_path_past_the_building_goes_round_it_clear_of_its_walls()
    {
        new HeadlessHost(1);
        var map = TestMap.Build(seed: 7);
        NavMesh.BakeFromPhysics();
        // Both ends are 9 m from the building's middle on opposite sides, so the straight line
        // between them runs through it.
        var from = map.Ground(map.center.X, map.center.Z + 9);
        var to = map.Ground(map.center.X + 0.5f, map.center.Z - 9);

        var path = Path(from, to);

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        // Three corners mean at least one bend.
        Assert.True(c.Length >= 3);
        for (int i = 1; i < c.Length; i++)
            for (float t = 0; t <= 1; t += 0.01f)
            {
                var p = Vector3.Lerp(c[i - 1], c[i], t);
                Assert.False(map.InsideBuilding(p.X, p.Z), $"segment {i} crosses the building at {p}");
            }
        Assert.True(Clearance(path, map.WallRects()) >= 0.35f, $"the path comes within {Clearance(path, map.WallRects())} m of a wall");
        // Round a corner of the building: about 2 × √(5.4² + 5²) + 8 = 22.7 m, against 18 m straight through.
        Assert.InRange(path.length, 22.5f, 24f);
    }

    [Fact]
    public void The_way_into_the_room_goes_through_its_door()
    {
        new HeadlessHost(1);
        var map = TestMap.Build(seed: 7);
        NavMesh.BakeFromPhysics();

        // One start lies on the door's side of the building and the other behind it, so the second
        // path has to come round before it enters.
        foreach (var from in new[] { map.Ground(map.center.X - 20, map.center.Z - 15), map.Ground(map.center.X + 3, map.center.Z + 15) })
        {
            var path = Path(from, map.room);
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            var c = path.corners;
            bool throughDoor = false;
            float wallZ = map.center.Z - TestMap.BuildingHalf.Y;
            for (int i = 1; i < c.Length; i++)
            {
                // A positive product means that both corners are on the same side of the wall's
                // line. With offsets of -2 and 3 the product is -6, and the crossing lies at t = 2
                // / 5 = 0.4 of the segment.
                if ((c[i - 1].Z - wallZ) * (c[i].Z - wallZ) > 0f) continue;
                float t = (wallZ - c[i - 1].Z) / (c[i].Z - c[i - 1].Z);
                float x = c[i - 1].X + (c[i].X - c[i - 1].X) * t;
                if (MathF.Abs(x - map.center.X) > TestMap.BuildingHalf.X) continue; // past the building's side
                // A crossing within the building's width can only be lawful in the door's opening.
                Assert.InRange(x, map.door.X - TestMap.DoorWidth / 2, map.door.X + TestMap.DoorWidth / 2);
                throughDoor = true;
            }
            // Without this a path that never met the wall's line would pass, since the range check
            // above would not have run.
            Assert.True(throughDoor, $"the path from {from} never crosses the south wall's line");
            Assert.True(Clearance(path, map.WallRects()) >= 0.35f, $"the path from {from} comes within {Clearance(path, map.WallRects())} m of a wall");
        }
    }

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    public void Corners_never_cut_through_scenery_anywhere_on_the_map(int seed)
    {
        new HeadlessHost(1);
        var map = TestMap.Build(seed);
        NavMesh.BakeFromPhysics();
        var rng = new Random(seed);
        int paths = 0;
        for (int i = 0; i < 40; i++)
        {
            var from = map.Ground(4 + (float)rng.NextDouble() * (map.size - 8), 4 + (float)rng.NextDouble() * (map.size - 8));
            var to = map.Ground(4 + (float)rng.NextDouble() * (map.size - 8), 4 + (float)rng.NextDouble() * (map.size - 8));
            // A random point may fall on a crate or a steep slope; if no walkable ground lies
            // within 2 m, the pair is dropped.
            if (!NavMesh.SamplePosition(from, out var a, 2f, NavMesh.AllAreas) || !NavMesh.SamplePosition(to, out var b, 2f, NavMesh.AllAreas)) continue;
            // From cell centres: a point elsewhere on a free cell may itself stand closer to a crate than the radius.
            var g = NavMesh.grid!;
            var start = g.CellCenter(g.CellOfX(a.position.X), g.CellOfZ(a.position.Z));
            var end = g.CellCenter(g.CellOfX(b.position.X), g.CellOfZ(b.position.Z));
            var path = new NavMeshPath();
            // Partial paths are dropped too, as the random goal may lie where no path leads.
            if (!NavMesh.CalculatePath(start, end, NavMesh.AllAreas, path) || path.status != NavMeshPathStatus.PathComplete) continue;
            paths++;
            var c = path.corners;
            for (int k = 1; k < c.Length; k++)
            {
                // Samples lie about 0.1 m apart. At least one step keeps the division below valid
                // for very short segments.
                int steps = Math.Max(1, (int)(Vector3.Distance(c[k - 1], c[k]) / 0.1f));
                for (int s = 0; s <= steps; s++)
                {
                    var p = Vector3.Lerp(c[k - 1], c[k], s / (float)steps);
                    // Corners are joined by straight lines that can run above or below rolling
                    // ground, so the body is set on the real ground at every sample.
                    p.Y = map.GroundAt(p.X, p.Z);
                    // A body all but as wide as the agent, from knee to head height, touches nothing standing there.
                    Assert.False(Engine.Physics.Physics.CheckCapsule(p + new Vector3(0, 0.6f, 0), p + new Vector3(0, 1.5f, 0), 0.38f, TestMap.SceneryMask),
                        $"path {i} segment {k} cuts through scenery at {p}");
                }
            }
        }
        // Guards against a run in which so many pairs were skipped that the loop proved little.
        Assert.True(paths >= 30, $"only {paths} paths were complete");
    }

    /// <summary>Lattice points over the rectangle whose cells and all cells within <paramref name="free"/> cells are walkable.</summary>
    static List<Vector3> OpenPoints(NavGrid g, float x0, float z0, float x1, float z1, float spacing, int free)
    {
        var points = new List<Vector3>();
        for (float z = z0; z <= z1; z += spacing)
            for (float x = x0; x <= x1; x += spacing)
            {
                int cx = g.CellOfX(x), cz = g.CellOfZ(z);
                bool open = true;
                // The test on open ends both loops at the first blocked cell. With free = 1 the
                // point needs its whole 3 × 3 block of cells walkable.
                for (int dz = -free; dz <= free && open; dz++)
                    for (int dx = -free; dx <= free && open; dx++)
                        open = g.IsWalkable(cx + dx, cz + dz);
                if (open) points.Add(new Vector3(x, g.SampleHeight(x, z), z));
            }
        return points;
    }

    [Fact]
    public void A_crowd_of_240_agents_reaches_destinations_spread_over_the_map_without_overlapping()
    {
        var host = new HeadlessHost(1);
        var map = TestMap.Build(seed: 7);
        var g = NavMesh.BakeFromPhysics();
        NavMesh.pathRequestsPerFrame = 16;
        // Starts fill a strip on the low-x side 1.5 m apart, while goals cover the whole map 2.5 m
        // apart, so nobody begins or ends on top of another.
        var starts = OpenPoints(g, 6, 6, 40, 114, 1.5f, 1);
        var goals = OpenPoints(g, 6, 6, 114, 114, 2.5f, 1);
        var rng = new Random(5);
        // A seeded shuffle gives the agents goals in mixed order, so their ways cross, yet every
        // run is the same.
        for (int i = goals.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (goals[i], goals[j]) = (goals[j], goals[i]);
        }
        // Some of them wait inside the room, through its door.
        goals.Sort((p, q) => map.InsideBuilding(q.X, q.Z).CompareTo(map.InsideBuilding(p.X, p.Z)));
        Assert.True(starts.Count >= 240 && goals.Count >= 240, $"{starts.Count} starts, {goals.Count} goals");
        // The sort puts goals inside the building first, so this proves that the room has at least
        // one and that the first agent is sent there.
        Assert.True(map.InsideBuilding(goals[0].X, goals[0].Z));

        var agents = new NavMeshAgent[240];
        for (int i = 0; i < agents.Length; i++)
        {
            var a = GameObject.Create("agent", starts[i]).AddComponent<NavMeshAgent>();
            a.speed = 3.5f + (float)rng.NextDouble() * 2f;
            a.stoppingDistance = 0.2f;
            Assert.True(a.SetDestination(goals[i]));
            agents[i] = a;
        }

        // Adds up over all agents at every poll of the condition below, so a single moment on an
        // unwalkable cell fails the test even if the agent later arrives.
        int offGrid = 0;
        host.RunUntil(() =>
        {
            bool all = true;
            for (int i = 0; i < agents.Length; i++)
            {
                var p = agents[i].transform.position;
                if (!g.IsWalkableAt(p.X, p.Z)) offGrid++;
                // Near the goal is not enough: the agent must also have all but stopped, so one
                // passing through does not count. The 0.5 m leaves room beyond the stopping
                // distance of 0.2 m.
                all &= Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(goals[i].X, goals[i].Z)) < 0.5f && agents[i].velocity.Length() < 0.05f;
            }
            return all;
        }, 90f);

        Assert.Equal(0, offGrid);
        for (int i = 0; i < agents.Length; i++)
        {
            // Arrival is checked again one agent at a time, so that a failure says which one
            // missed and by how much.
            var p = agents[i].transform.position;
            float miss = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(goals[i].X, goals[i].Z));
            Assert.True(miss < 0.5f, $"agent {i} stopped {miss} m from its goal {goals[i]} at {p}");
            // Starting at i + 1 compares each pair once and never an agent with itself.
            for (int j = i + 1; j < agents.Length; j++)
            {
                var q = agents[j].transform.position;
                Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)) >= 0.78f, $"agents {i} and {j} overlap");
            }
        }
    }
}
