using System.Numerics;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Navigation;
using static Ironfield.Engine.Tests.Navigation.NavWorlds;

namespace Ironfield.Engine.Tests.Navigation;

public class NavMeshQueryTests
{
    public NavMeshQueryTests()
    {
        new HeadlessHost(1);
        // A 4 m block over [10, 14] × [10, 14] on ground that rises 0.1 m per metre of x.
        NavMesh.Bake(Field(30, (x, z) => 0.1f * x).Wall(10, 10, 14, 14));
    }

    [Fact]
    public void A_point_over_walkable_ground_is_kept_and_put_on_the_ground()
    {
        Assert.True(NavMesh.SamplePosition(new Vector3(5.3f, 2f, 7.1f), out var hit, 3f, NavMesh.AllAreas));
        Assert.True(hit.hit);
        Assert.Equal(5.3f, hit.position.X, 4);
        Assert.Equal(7.1f, hit.position.Z, 4);
        Assert.Equal(0.53f, hit.position.Y, 2);
        Assert.Equal(2f - 0.53f, hit.distance, 2);
    }

    [Theory]
    // Inside the block near its west face: the nearest walkable cell centre is (9.5, 11.5), 0.8 m away.
    [InlineData(10.3f, 11.5f, 2f, true, 9.5f, 11.5f)]
    [InlineData(10.3f, 11.5f, 0.5f, false, 0f, 0f)]
    // The middle of the block is 2.5 m from the nearest walkable centre.
    [InlineData(12.0f, 12.0f, 2f, false, 0f, 0f)]
    [InlineData(12.0f, 12.0f, 3f, true, 9.5f, 11.5f)]
    public void A_point_off_the_walkable_area_snaps_to_the_nearest_cell_within_reach(float x, float z, float maxDistance, bool found, float ex, float ez)
    {
        var p = new Vector3(x, 0.1f * x, z);
        Assert.Equal(found, NavMesh.SamplePosition(p, out var hit, maxDistance, NavMesh.AllAreas));
        if (!found) return;
        Assert.True(Vector2.Distance(new Vector2(hit.position.X, hit.position.Z), new Vector2(x, z)) <= maxDistance);
        if (x == 10.3f) Assert.Equal(new Vector2(ex, ez), new Vector2(hit.position.X, hit.position.Z));
        Assert.False(hit.position.X > 9.5f && hit.position.X < 14.5f && hit.position.Z > 9.5f && hit.position.Z < 14.5f);
    }

    [Fact]
    public void Queries_outside_the_walkable_area_mask_find_nothing()
    {
        Assert.False(NavMesh.SamplePosition(At(5, 5), out _, 3f, 0));
        Assert.False(NavMesh.CalculatePath(At(5, 5), At(20, 20), 0, new NavMeshPath()));
    }

    [Fact]
    public void A_ray_stops_at_the_face_of_the_blocked_cells()
    {
        Assert.True(NavMesh.Raycast(new Vector3(2.5f, 0.25f, 12.5f), new Vector3(25f, 2.5f, 12.5f), out var hit, NavMesh.AllAreas));
        // Cell centres from x = 10.5 on are covered; 9.5 is 0.5 m from the block, beyond the agent radius.
        Assert.Equal(10f, hit.position.X, 3);
        Assert.Equal(12.5f, hit.position.Z, 3);
        Assert.Equal(1.0f, hit.position.Y, 1);
        Assert.Equal(new Vector3(-1, 0, 0), hit.normal);
        Assert.Equal(7.5f, hit.distance, 3);

        Assert.False(NavMesh.Raycast(new Vector3(2.5f, 0.25f, 2.5f), new Vector3(25f, 2.5f, 2.5f), out hit, NavMesh.AllAreas));
        Assert.False(hit.hit);
        Assert.Equal(25f, hit.position.X, 3);
    }

    [Fact]
    public void A_ray_through_a_gap_between_diagonal_blocks_is_stopped()
    {
        new HeadlessHost(1);
        // Two blocks touching only at the corner (10, 10).
        NavMesh.Bake(Field(20).Wall(9, 10, 10, 11).Wall(10, 9, 11, 10), new NavBakeSettings { agentRadius = 0f });
        Assert.True(NavMesh.Raycast(At(8.5f, 8.5f), At(11.5f, 11.5f), out _, NavMesh.AllAreas));
    }
}
