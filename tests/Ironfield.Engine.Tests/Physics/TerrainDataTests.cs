using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using static Ironfield.Engine.Tests.Physics.Build;

namespace Ironfield.Engine.Tests.Physics;

public class TerrainDataTests
{
    /// <summary>3×3 samples over 2 m × 2 m (1 m cells), heights 0..10 m, corner at (10, 1, 20).</summary>
    static TerrainData Sample()
    {
        var data = new TerrainData(3) { size = new Vector3(2, 10, 2), position = new Vector3(10, 1, 20) };
        data.SetHeights(0, 0, new float[,]
        {
            { 0f, 0.5f, 1f },   // z = 0
            { 0f, 0f, 0f },     // z = 1
            { 1f, 0f, 0.25f },  // z = 2
        });
        return data;
    }

    [Theory]
    [InlineData(11f, 20f, 5f)]        // on a sample
    [InlineData(10.5f, 20.5f, 1.25f)] // middle of a cell: mean of 0, 5, 0, 0
    [InlineData(11.5f, 20f, 7.5f)]    // along an edge
    [InlineData(10.25f, 21.75f, 5.625f)] // bilinear: u 0.25, v 0.75 of cell (0, 1)
    [InlineData(12f, 22f, 2.5f)]      // far corner
    [InlineData(9f, 20f, 0f)]         // beyond the edge: clamped to x = 0
    [InlineData(-100f, 30f, 10f)]     // beyond two edges: the corner sample (0, 2)
    [InlineData(13f, 20.5f, 5f)]      // beyond x: the edge column, between 10 and 0
    public void SampleHeight_is_bilinear_and_clamped_at_the_edges(float x, float z, float expected)
    {
        var data = Sample();
        AssertNear(expected, data.SampleHeight(new Vector3(x, 123f, z)));
    }

    [Fact]
    public void Normals_and_steepness_follow_the_surface()
    {
        var data = new TerrainData(5) { size = new Vector3(40, 10, 40) };
        var h = new float[5, 5];
        for (int z = 0; z < 5; z++)
            for (int x = 0; x < 5; x++) h[z, x] = x / 4f; // rises 10 m over 40 m along x
        data.SetHeights(0, 0, h);
        var n = data.GetInterpolatedNormal(0.3f, 0.6f);
        AssertNear(Vector3.Normalize(new Vector3(-0.25f, 1, 0)), n);
        AssertNear(MathF.Atan(0.25f) * MathEx.Rad2Deg, data.GetSteepness(0.3f, 0.6f), 1e-2f);
        AssertNear(5f, data.GetInterpolatedHeight(0.5f, 0.9f));
        AssertNear(10f, data.GetHeight(4, 2));
        Assert.Equal(new Vector3(10, 10, 10), data.heightmapScale);
    }

    [Fact]
    public void Bad_input_is_clamped_with_a_warning()
    {
        using var log = Log.Capture();
        var data = new TerrainData(1);
        Assert.Equal(2, data.heightmapResolution);
        data.size = new Vector3(-1, 5, 5);
        Assert.Equal(new Vector3(100, 30, 100), data.size);
        data.SetHeights(0, 0, new float[,] { { 2f, float.NaN } });
        Assert.Equal(30f, data.GetHeight(0, 0));
        Assert.Equal(0f, data.GetHeight(1, 0));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Alpha_maps_hold_layer_weights_per_cell()
    {
        var data = new TerrainData(9) { size = new Vector3(80, 10, 80), position = new Vector3(-40, 0, -40) };
        data.SetAlphamapLayout(4, 3);
        Assert.Equal(1f, data.GetAlphamapWeight(2, 2, 0));
        data.SetAlphamaps(1, 2, new float[,,] { { { 0f, 0.3f, 0.7f }, { 0f, 1f, 0f } } });
        Assert.Equal(0.7f, data.GetAlphamapWeight(1, 2, 2));
        Assert.Equal(1f, data.GetAlphamapWeight(2, 2, 1));
        var block = data.GetAlphamaps(1, 2, 2, 1);
        Assert.Equal(0.3f, block[0, 0, 1]);
        Assert.Equal(1f, block[0, 1, 1]);
        Assert.Equal(0f, data.GetAlphamapWeight(1, 2, 7));
        Assert.Equal(1f, data.GetAlphamapWeight(-5, 2, 0)); // clamped to cell (0, 2)
        // World (−15, 5) lies in cell (1, 2) of a 4×4 map over 80 m.
        data.WorldToAlphamap(new Vector3(-15, 0, 5), out int ax, out int ay);
        Assert.Equal((1, 2), (ax, ay));
        data.WorldToAlphamap(new Vector3(1000, 0, -1000), out ax, out ay);
        Assert.Equal((3, 0), (ax, ay));
    }
}
