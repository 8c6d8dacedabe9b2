/*
 * Checks paths over small handmade grids for status, corners, length and clearance from walls.
 * Tests that query the static NavMesh start a HeadlessHost, bake a field, then ask through the
 * Path helper, in that order, because the query reads the grid baked last. The seeded test instead
 * bakes a grid of its own and compares the planner's search with ReferenceCost, a plain Dijkstra
 * run on the same cells.
 */
using System.Numerics;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Navigation;
using static Ironfield.Engine.Tests.Navigation.NavWorlds;

namespace Ironfield.Engine.Tests.Navigation;

public class NavPathTests
{
    /// <summary>
    /// Returns the path object even when nothing was found, so a caller can also check the status
    /// and corners of a failed query.
    /// </summary>
    static NavMeshPath Path(Vector3 from, Vector3 to, out bool found)
    {
        var path = new NavMeshPath();
        found = NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        return path;
    }

    [Fact]
    public void The_path_around_a_wall_is_the_short_way_and_keeps_clear_of_it()
    {
        new HeadlessHost(1);
        // The wall starts at the field's edge z = 0, so the only way across is round its far end
        // at z = 20.
        NavMesh.Bake(Field(30).Wall(14, 0, 16, 20));
        var path = Path(At(5.5f, 10.5f), At(25.5f, 10.5f), out bool found);

        Assert.True(found);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // Taut around the inflated wall end the shortest walk is 29.04 m; grid corners may add a little.
        Assert.InRange(path.length, 29.0f, 29.7f);
        var c = path.corners;
        Assert.Equal(At(5.5f, 10.5f), c[0]);
        Assert.Equal(At(25.5f, 10.5f), c[^1]);
        for (int i = 1; i < c.Length; i++)
            Assert.True(SegmentClearance(c[i - 1], c[i], 14, 0, 16, 20) >= 0.4f, $"segment {i} cuts the wall");
    }

    [Fact]
    public void The_path_around_an_L_turns_at_both_ends_of_its_foot()
    {
        new HeadlessHost(1);
        // The goal lies in the angle of the L. Round the low end is about 7.2 + 3 + 10 = 20.2 m,
        // while round the foot is over 38 m, so only the low way is right.
        NavMesh.Bake(Field(40).Wall(10, 5, 12, 20).Wall(10, 18, 25, 20));
        var path = Path(At(5.5f, 10.5f), At(18.5f, 12.5f), out _);

        var c = path.corners;
        Assert.Equal(4, c.Length);
        // The tolerance is below the 1 m between neighbouring cell centres, so a corner lying on a
        // centre can only be the one named.
        Assert.True(Vector3.Distance(c[1], At(9.5f, 4.5f)) < 0.8f, $"first corner {c[1]}");
        Assert.True(Vector3.Distance(c[2], At(12.5f, 4.5f)) < 0.8f, $"second corner {c[2]}");
        for (int i = 1; i < c.Length; i++)
        {
            Assert.True(SegmentClearance(c[i - 1], c[i], 10, 5, 12, 20) >= 0.4f);
            Assert.True(SegmentClearance(c[i - 1], c[i], 10, 18, 25, 20) >= 0.4f);
        }
    }

    [Fact]
    public void The_way_into_a_building_goes_through_its_door_without_cutting_the_door_posts()
    {
        new HeadlessHost(1);
        // A room over [10, 20] × [10, 20] whose south wall has a 2 m door from x = 14.3 to 16.3.
        var walls = new (float x0, float z0, float x1, float z1)[]
        {
            (10, 10, 14.3f, 10.2f), (16.3f, 10, 20, 10.2f), (10, 19.8f, 20, 20), (10, 10, 10.2f, 20), (19.8f, 10, 20, 20),
        };
        // In the row just inside the south wall, centre 14.5 is about 0.36 m from the west post
        // and 16.5 lies behind the east one, which leaves x = 15.5 as the way in.
        var input = Field(30);
        foreach (var w in walls) input.Wall(w.x0, w.z0, w.x1, w.z1);
        NavMesh.Bake(input);

        var path = Path(At(3, 25), At(17, 17), out _);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        float clearance = float.MaxValue;
        for (int i = 1; i < c.Length; i++)
            foreach (var w in walls) clearance = MathF.Min(clearance, SegmentClearance(c[i - 1], c[i], w.x0, w.z0, w.x1, w.z1));
        Assert.True(clearance >= 0.3f, $"the path comes within {clearance} m of a wall");
        // Start and goal both have z of 17 or more, so a corner below z = 10 shows that the path
        // went round to the south door.
        Assert.Contains(c.ToArray(), p => p.Z < 10f);
    }

    [Fact]
    public void Across_open_ground_the_path_is_one_straight_segment_at_ground_height()
    {
        new HeadlessHost(1);
        NavMesh.Bake(Field(100, (x, z) => 0.1f * x + 0.05f * z));
        var path = Path(new Vector3(3.2f, 2f, 7.9f), new Vector3(91.3f, 11f, 60.4f), out _);

        var c = path.corners;
        Assert.Equal(2, c.Length);
        // The heights asked for, 2 and 11, are replaced by the ground's: 0.32 + 0.395 = 0.715 at
        // the start and 9.13 + 3.02 = 12.15 at the end.
        Assert.Equal(0.1f * 3.2f + 0.05f * 7.9f, c[0].Y, 2);
        Assert.Equal(0.1f * 91.3f + 0.05f * 60.4f, c[1].Y, 2);
        // The end keeps the exact x asked for and is not moved to the cell centre at 91.5.
        Assert.Equal(91.3f, c[1].X, 4);
    }

    [Fact]
    public void A_path_to_where_one_stands_is_a_single_corner()
    {
        new HeadlessHost(1);
        NavMesh.Bake(Field(10));
        var path = Path(At(4.2f, 4.2f), At(4.2f, 4.2f), out bool found);
        Assert.True(found);
        Assert.Equal(1, path.corners.Length);
    }

    [Fact]
    public void A_goal_in_a_closed_room_gives_a_partial_path_to_just_outside_it()
    {
        new HeadlessHost(1);
        NavMesh.Bake(Field(30).Room(10, 10, 20, 20));
        var path = Path(At(3, 3), At(15.5f, 15.5f), out bool found);

        Assert.True(found);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.corners[^1];
        // The nearest centres outside the room, such as (9.5, 15.5), are 6 m from the goal; the
        // extra 0.01 absorbs rounding.
        Assert.True(Vector3.Distance(end, At(15.5f, 15.5f)) <= 6.01f, $"ends at {end}");
        Assert.True(end.X < 10 || end.X > 20 || end.Z < 10 || end.Z > 20);
    }

    [Fact]
    public void A_goal_deep_inside_a_sealed_area_has_no_path()
    {
        new HeadlessHost(1);
        NavMesh.Bake(Field(200).Room(20, 20, 180, 180));
        // The goal is 80 m from the nearest wall, so stopping outside the room would not bring the
        // path near it.
        var path = Path(At(5, 5), At(100, 100), out bool found);

        Assert.False(found);
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Equal(0, path.corners.Length);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Jump_point_search_finds_paths_as_short_as_a_full_search(int seed)
    {
        var rng = new Random(seed);
        var input = Field(48);
        for (int i = 0; i < 40; i++)
        {
            float x = rng.Next(46), z = rng.Next(46);
            input.Wall(x, z, x + 0.5f + rng.Next(6), z + 0.5f + rng.Next(4));
        }
        // With no agent radius the walls are not widened, which leaves narrow gaps and bare
        // corners for the search to handle.
        var g = NavBaker.Bake(input, new NavBakeSettings { agentRadius = 0f });
        var search = g.Planner.Search;
        var jumps = new int[16];
        for (int trial = 0; trial < 40; trial++)
        {
            int s = RandomWalkable(g, rng), t = RandomWalkable(g, rng);
            float expected = ReferenceCost(g, s, t);
            // The array goes in by ref, so Find can replace it; only the first n entries belong to
            // this trial.
            int n = search.Find(s, t, ref jumps);
            if (float.IsPositiveInfinity(expected))
            {
                Assert.Equal(0, n);
                continue;
            }
            float cost = 0f;
            for (int i = 1; i < n; i++) cost += Octile(g, jumps[i - 1], jumps[i]);
            Assert.Equal(expected, cost, 3);
        }
    }

    /// <summary>
    /// Draws until it hits a walkable cell, so the grid must have at least one.
    /// </summary>
    static int RandomWalkable(NavGrid g, Random rng)
    {
        while (true)
        {
            int x = rng.Next(g.width), z = rng.Next(g.depth);
            if (g.IsWalkable(x, z)) return g.Index(x, z);
        }
    }

    static float Octile(NavGrid g, int a, int b)
    {
        // From (2, 3) to (7, 5) the offsets are 5 and 2: three straight steps and two diagonal
        // ones, 3 + 2.83 = 5.83.
        int dx = Math.Abs(g.CellX(a) - g.CellX(b)), dz = Math.Abs(g.CellZ(a) - g.CellZ(b));
        return Math.Max(dx, dz) - Math.Min(dx, dz) + Math.Min(dx, dz) * MathF.Sqrt(2f);
    }

    /// <summary>Plain Dijkstra over every 8-way move that does not cut a corner.</summary>
    static float ReferenceCost(NavGrid g, int s, int t)
    {
        var dist = new Dictionary<int, float> { [s] = 0f };
        var open = new PriorityQueue<int, float>();
        open.Enqueue(s, 0f);
        var done = new HashSet<int>();
        while (open.TryDequeue(out int n, out float d))
        {
            // A cell is queued again whenever a shorter way to it turns up; its first removal is
            // the shortest, and later ones are stale.
            if (!done.Add(n)) continue;
            if (n == t) return d;
            int x = g.CellX(n), z = g.CellZ(n);
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    // Neighbours are not clipped to the grid, so this relies on IsWalkable
                    // refusing cells beyond the edge.
                    if ((dx == 0 && dz == 0) || !g.IsWalkable(x + dx, z + dz)) continue;
                    if (dx != 0 && dz != 0 && (!g.IsWalkable(x + dx, z) || !g.IsWalkable(x, z + dz))) continue;
                    int m = g.Index(x + dx, z + dz);
                    float nd = d + (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f);
                    if (dist.TryGetValue(m, out float old) && old <= nd) continue;
                    dist[m] = nd;
                    open.Enqueue(m, nd);
                }
        }
        return float.PositiveInfinity;
    }
}
