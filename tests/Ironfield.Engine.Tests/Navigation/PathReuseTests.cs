using System.Numerics;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Navigation;
using static Ironfield.Engine.Tests.Navigation.NavWorlds;

namespace Ironfield.Engine.Tests.Navigation;

public class PathReuseTests
{
    // A long wall from (100, 0) to (102, 150): the way from one side to the other goes round its north end.
    const float WallX0 = 100, WallZ0 = 0, WallX1 = 102, WallZ1 = 150;

    [Theory]
    [InlineData(25f, 28f, 180f, 20f)]     // next to the remembered start
    [InlineData(98f, 140f, 180f, 20f)]    // beside the path, short of the wall end
    [InlineData(103.5f, 145f, 180f, 20f)] // across the wall from the path's corner, and past it
    [InlineData(25f, 28f, 180f, 21f)]     // bound one metre beside the remembered end
    [InlineData(50f, 65f, 180f, 20f)]     // beside the first leg, well along it
    public void A_path_planned_after_a_long_one_is_as_good_as_a_fresh_search(float sx, float sz, float ex, float ez)
    {
        new HeadlessHost(1);
        var grid = NavMesh.Bake(Field(200).Wall(WallX0, WallZ0, WallX1, WallZ1));
        var planner = new PathPlanner(grid);
        var remembered = new NavMeshPath();
        planner.Plan(At(20, 20), At(180, 20), remembered);
        Assert.Equal(NavMeshPathStatus.PathComplete, remembered.status);

        var path = new NavMeshPath();
        var fresh = new NavMeshPath();
        var status = planner.Plan(At(sx, sz), At(ex, ez), path);
        new PathPlanner(grid).Plan(At(sx, sz), At(ex, ez), fresh);

        Assert.Equal(fresh.status, status);
        var c = path.corners;
        Assert.Equal(At(sx, sz), c[0]);
        Assert.Equal(At(ex, ez), c[^1]);
        for (int i = 1; i < c.Length; i++)
        {
            Assert.True(Vector3.Distance(c[i - 1], c[i]) > 1e-3f, $"corner {i} repeats the one before");
            Assert.True(SegmentClearance(c[i - 1], c[i], WallX0, WallZ0, WallX1, WallZ1) >= 0.4f, $"segment {i} cuts the wall");
        }
        Assert.InRange(path.length, fresh.length - 0.5f, fresh.length + 1f);
    }
}
