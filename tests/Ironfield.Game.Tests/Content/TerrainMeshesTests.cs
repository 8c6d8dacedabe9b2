/*
 * Checks the geometry and colours that TerrainMeshes makes from the shipped maps: the chunk grid,
 * the ground paint and the apron of land around the map. Each test loads its own map and shares
 * nothing with the others. The map itself is the reference, since SampleHeight gives the height
 * that chunk vertices must match and that apron vertices must stay under. Chunks are checked by
 * sampling, the apron vertex by vertex and triangle by triangle.
 */
using System.Numerics;
using Ironfield.Game.Content.Map;

namespace Ironfield.Game.Tests.Content;

public sealed class TerrainMeshesTests
{
    [Fact]
    public void The_chunks_cover_the_height_field_exactly_and_face_up()
    {
        var map = ShippedMaps.Map(MapLayouts.Medium);
        var chunks = TerrainMeshes.Build(map);
        // A side has one cell fewer than it has height samples. Adding ChunkCells - 1 before the
        // integer division rounds up, so a partly filled last chunk counts: 10 cells in chunks of
        // 4 give (10 + 3) / 4 = 3.
        int perSide = (map.resolution - 1 + TerrainMeshes.ChunkCells - 1) / TerrainMeshes.ChunkCells;
        Assert.Equal(perSide * perSide, chunks.Count);
        Assert.Equal((map.resolution - 1) * (map.resolution - 1) * 2, chunks.Sum(c => c.mesh.triangleCount));
        foreach (var chunk in chunks)
        {
            var mesh = chunk.mesh;
            Assert.Null(mesh.Problem());
            // Up to 65536 vertices can be addressed by 16-bit indices.
            Assert.True(mesh.vertexCount < 65536);
            for (int v = 0; v < mesh.vertexCount; v += 37)
            {
                // Vertices are relative to their chunk, so the origin has to be added before the
                // map can be asked for the height there.
                var world = chunk.origin + mesh.vertices[v];
                Assert.Equal(map.SampleHeight(world.X, world.Z), world.Y, 3);
            }
            var t = mesh.triangles;
            // The stride is a multiple of 3, so i stays on the first corner of a triangle while
            // 100 triangles are skipped.
            for (int i = 0; i < t.Length; i += 3 * 101)
            {
                var face = Vector3.Cross(mesh.vertices[t[i + 1]] - mesh.vertices[t[i]], mesh.vertices[t[i + 2]] - mesh.vertices[t[i]]);
                Assert.True(face.Y > 0f, "a terrain triangle faces down");
            }
        }
    }

    [Fact]
    public void Trodden_ground_is_painted_dirt_coloured()
    {
        var map = ShippedMaps.Map(MapLayouts.Medium);
        var colors = TerrainMeshes.SampleColors(map);
        var flag = map.flags[0].position;
        // Colours are stored row by row along Z, and rounding picks the sample nearest to the
        // flag. With 2 m cells and a resolution of 5, a flag at X 4, Z 6 gives 3 * 5 + 2 = 17.
        int i = (int)MathF.Round(flag.Z / map.cellSize) * map.resolution + (int)MathF.Round(flag.X / map.cellSize);
        var dirt = TerrainMeshes.SplatColors[(int)SplatLayer.Dirt];
        Assert.InRange(colors[i].r, dirt.r * 0.9f, dirt.r * 1.1f);
        Assert.InRange(colors[i].g, dirt.g * 0.9f, dirt.g * 1.1f);
        Assert.InRange(colors[i].b, dirt.b * 0.9f, dirt.b * 1.1f);
    }

    [Fact]
    public void The_land_beyond_the_map_starts_below_its_edge_and_leaves_the_map_to_itself()
    {
        var map = ShippedMaps.Map(MapLayouts.Ultra);
        var apron = TerrainMeshes.BuildApron(map);
        Assert.Null(apron.Problem());
        foreach (var v in apron.vertices)
        {
            bool onEdge = v.X >= 0f && v.Z >= 0f && v.X <= map.size && v.Z <= map.size;
            if (onEdge) Assert.True(v.Y < map.SampleHeight(v.X, v.Z), $"the apron pokes through the map at {v}");
        }
        var t = apron.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Corners may lie on the map's edge, so the triangle's centre decides whether it
            // covers the map.
            var mid = (apron.vertices[t[i]] + apron.vertices[t[i + 1]] + apron.vertices[t[i + 2]]) / 3f;
            Assert.False(mid.X > 0f && mid.Z > 0f && mid.X < map.size && mid.Z < map.size, $"an apron triangle lies on the map at {mid}");
        }
    }
}
