using System.Numerics;
using Ironfield.Game.Content.Map;

namespace Ironfield.Game.Tests.Content;

public sealed class BattleMapTests
{
    /// <summary>A 4 m map of two 2 m cells a side, heights 0 1 2 / 10 11 12 / 20 21 22 along +X, rows along +Z.</summary>
    static BattleMap Small()
    {
        var layout = new MapLayout { size = 4f, cellSize = 2f, playArea = new MapArea { maxX = 4f, maxZ = 4f } };
        var map = new BattleMap(layout, 1);
        for (int z = 0; z < 3; z++)
            for (int x = 0; x < 3; x++)
                map.heights[z * 3 + x] = z * 10 + x;
        return map;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2f, 2f, 11f)]
    [InlineData(4f, 4f, 22f)]
    [InlineData(1f, 0f, 0.5f)]       // halfway along x between two samples
    [InlineData(0f, 1f, 5f)]         // halfway along z
    [InlineData(1f, 1f, 5.5f)]       // the middle of a cell: the mean of its corners
    [InlineData(3f, 2.5f, 14f)]      // a quarter of the way from row 1 to row 2, halfway along
    [InlineData(-5f, -5f, 0f)]       // beyond the corner: the corner's height
    [InlineData(9f, 1f, 7f)]         // beyond the +X edge: the edge, still blended along z
    [InlineData(1f, 50f, 20.5f)]     // beyond the +Z edge
    public void Heights_blend_between_samples_and_hold_at_the_edges(float x, float z, float expected)
    {
        Assert.Equal(expected, Small().SampleHeight(x, z), 4);
    }

    [Fact]
    public void Normals_lean_away_from_rising_ground()
    {
        var n = Small().Normal(2f, 2f);
        // Height rises 0.5 per metre along x and 5 per metre along z.
        Assert.True(n.X < 0f && n.Z < 0f && n.Y > 0f);
        Assert.True(MathF.Abs(n.Z) > MathF.Abs(n.X) * 5f);
        Assert.Equal(1f, n.Length(), 4);
    }

    [Fact]
    public void Clearance_follows_a_turned_prop_outline()
    {
        var map = new BattleMap(new MapLayout { size = 100f, cellSize = 2f }, 1);
        // A 6 m wall turned a quarter: it runs along z.
        map.AddProp(new MapProp(PropKind.Wall, 0, new Vector3(50f, 0f, 50f), 90f, new Vector3(6f, 2f, 0.3f)));

        Assert.False(map.IsClear(new Vector2(50f, 50f), 0.5f));
        Assert.True(map.IsClear(new Vector2(52f, 50f), 1f));
        Assert.False(map.IsClear(new Vector2(50f, 52f), 1f));
        Assert.True(map.IsClear(new Vector2(50f, 54.5f), 1f));
    }
}
