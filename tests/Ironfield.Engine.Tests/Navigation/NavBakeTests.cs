/*
 * Bakes small made-up worlds from NavWorlds into grids and checks which cells come out walkable,
 * at what height and in which region. The lookups take cell indices: with the 1 m cells used here,
 * cell i spans i to i + 1 and has its centre at i + 0.5, from which the distances below are
 * measured. The last test covers the grid shared through the static NavMesh, which a new host or
 * scene clears.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Navigation;

namespace Ironfield.Engine.Tests.Navigation;

public class NavBakeTests
{
    [Theory]
    [InlineData(30f, true)]
    [InlineData(44f, true)]
    [InlineData(46f, false)]
    [InlineData(60f, false)]
    public void Ground_steeper_than_the_limit_is_not_walkable(float slopeDegrees, bool walkable)
    {
        // The ramp's height grows with (x + z) / √2, so its true gradient is rise while each axis
        // alone shows rise / √2. At 46° that is 0.73, or about 36° per axis, which a check of one
        // axis at a time would let pass.
        float rise = MathF.Tan(slopeDegrees * MathF.PI / 180f);
        // Flat for x < 10, then a ramp of the given slope along a diagonal, so the tilt is not axis-aligned.
        var g = NavBaker.Bake(NavWorlds.Field(20, (x, z) => x < 10 ? 0f : (x - 10 + z) / MathF.Sqrt(2) * rise));
        Assert.True(g.IsWalkable(3, 5));
        Assert.Equal(walkable, g.IsWalkable(15, 5));
    }

    [Fact]
    public void A_cliff_inside_one_cell_is_not_walkable()
    {
        // The jump at x = 10.3 falls inside cell 10, which spans 10 to 11. Cells 9 and 11 are
        // level and stay walkable.
        var g = NavBaker.Bake(NavWorlds.Field(20, (x, z) => x < 10.3f ? 0f : 3f));
        Assert.False(g.IsWalkable(10, 4));
        Assert.True(g.IsWalkable(9, 4));
        Assert.True(g.IsWalkable(11, 4));
        Assert.Equal(3f, g.CellHeight(15, 4), 4);
    }

    [Theory]
    // A wall over x in [9, 11]: cell centres 8.5 and 11.5 are 0.5 m away, so only a radius above 0.5 blocks them.
    [InlineData(0.4f, 9, 10)]
    [InlineData(0.6f, 8, 11)]
    [InlineData(1.6f, 7, 12)]
    public void Obstacles_grow_by_the_agent_radius(float radius, int firstBlocked, int lastBlocked)
    {
        // With 1.6 m the centres 7.5 and 12.5, 1.5 m from the wall, are blocked too, while 6.5 and
        // 13.5, 2.5 m away, stay free.
        var g = NavBaker.Bake(NavWorlds.Field(20).Wall(9, 0, 11, 20), new NavBakeSettings { agentRadius = radius });
        for (int x = 0; x < 20; x++)
            Assert.Equal(x < firstBlocked || x > lastBlocked, g.IsWalkable(x, 10));
    }

    [Fact]
    public void Circles_and_turned_boxes_block_the_cells_they_cover()
    {
        var input = NavWorlds.Field(30);
        input.obstacles.Add(NavObstacle.Circle(new Vector2(5.5f, 5.5f), 1.2f, 0f, 3f));
        // A 10 m by 0.4 m plank turned 45°: it runs from (15, 15) towards +x +z.
        input.obstacles.Add(NavObstacle.Box(new Vector2(20f, 20f), new Vector2(0.2f, 5f), 45f, 0f, 3f));
        var g = NavBaker.Bake(input, new NavBakeSettings { agentRadius = 0.3f });

        Assert.False(g.IsWalkable(5, 5));
        Assert.False(g.IsWalkable(6, 5)); // centre 1.0 m away < 1.2 + 0.3
        Assert.True(g.IsWalkable(7, 5));  // 2.0 m away
        // Half the plank's 10 m along the diagonal is 3.54 m on each axis, so it covers 16.46 to
        // 23.54, and the centres 16.5 to 23.5 lie on it.
        for (int i = 16; i <= 23; i++) Assert.False(g.IsWalkable(i, i));
        Assert.True(g.IsWalkable(18, 22));
        Assert.True(g.IsWalkable(22, 18));
    }

    [Fact]
    public void Low_obstacles_are_stepped_onto_and_high_ones_walked_under()
    {
        var input = NavWorlds.Field(20);
        input.obstacles.Add(NavObstacle.Box(new Vector2(5, 10), new Vector2(2, 2), 0f, -1f, 0.3f));   // a kerb
        input.obstacles.Add(NavObstacle.Box(new Vector2(15, 10), new Vector2(2, 2), 0f, 2.5f, 3f));   // a roof
        input.obstacles.Add(NavObstacle.Box(new Vector2(10, 3), new Vector2(1, 1), 0f, 1.0f, 3f));    // a table top at chest height
        var g = NavBaker.Bake(input);

        Assert.True(g.IsWalkable(5, 10));
        Assert.Equal(0.3f, g.CellHeight(5, 10), 4);
        Assert.True(g.IsWalkable(15, 10));
        Assert.Equal(0f, g.CellHeight(15, 10), 4);
        // An underside at 1.0 m is too low to walk under, and a top at 3 m is too high to step
        // onto.
        Assert.False(g.IsWalkable(10, 3));
    }

    [Fact]
    public void A_closed_room_is_a_region_of_its_own()
    {
        var g = NavBaker.Bake(NavWorlds.Field(30).Room(10, 10, 20, 20));
        Assert.Equal(2, g.regions);
        Assert.NotEqual(g.RegionOf(15, 15), g.RegionOf(2, 2));
        Assert.Equal(g.RegionOf(2, 2), g.RegionOf(25, 25));
        // A blocked cell, here one in the room's wall, belongs to region 0.
        Assert.Equal(0, g.RegionOf(10, 15));
    }

    [Fact]
    public void Bad_heights_and_settings_are_logged_and_survived()
    {
        using var log = Log.Capture();
        var g = NavBaker.Bake(NavWorlds.Field(10, (x, z) => x < 5 ? 0f : float.NaN),
            new NavBakeSettings { cellSize = -1f, agentRadius = float.NaN });
        // Each unusable setting falls back to a default, and the NaN heights block the ground they
        // cover without spoiling the rest of the grid.
        Assert.Equal(1f, g.cellSize);
        Assert.Equal(0.4f, g.settings.agentRadius);
        Assert.True(g.IsWalkable(2, 2));
        Assert.False(g.IsWalkable(7, 2));
        Assert.Contains(log.Warnings, w => w.Contains("not a number"));
        Assert.Contains(log.Warnings, w => w.Contains("cellSize"));
    }

    [Fact]
    public void A_new_engine_run_and_a_new_scene_start_without_a_grid()
    {
        new HeadlessHost(1);
        NavMesh.Bake(NavWorlds.Field(10));
        Assert.NotNull(NavMesh.grid);

        SceneManager.Register("empty", 0, _ => { });
        SceneManager.LoadScene("empty");
        // There is no step in between, so loading the scene drops the grid itself, not the next
        // frame.
        Assert.Null(NavMesh.grid);

        NavMesh.Bake(NavWorlds.Field(10));
        new HeadlessHost(1);
        Assert.Null(NavMesh.grid);
        Assert.False(NavMesh.SamplePosition(NavWorlds.At(5, 5), out _, 1f, NavMesh.AllAreas));
    }
}
