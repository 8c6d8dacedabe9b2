/*
 * Splits a grid mesh with MeshPartition.Split and puts it together again, to show that the parts
 * respect the vertex limit and lose, add or reorder no triangle.
 */
using Ironfield.Desktop.Rendering;

namespace Ironfield.Desktop.Tests;

public class MeshPartitionTests
{
    [Theory]
    [InlineData(30, 7)]
    [InlineData(30, 3)]
    [InlineData(500, 64)]
    [InlineData(10, 100)]
    public void Parts_stay_under_the_vertex_limit_and_rebuild_every_triangle(int gridSize, int maxVertices)
    {
        // A grid of quads: neighbouring triangles share vertices, as real meshes do.
        var tris = new List<int>();
        // Each cell gives two triangles: a 30 by 30 grid has 29 × 29 × 2 = 1682.
        for (int z = 0; z < gridSize - 1; z++)
            for (int x = 0; x < gridSize - 1; x++)
            {
                int a = z * gridSize + x, b = a + gridSize;
                tris.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
        var original = tris.ToArray();
        var parts = MeshPartition.Split(gridSize * gridSize, original, maxVertices);

        var rebuilt = new List<int>();
        foreach (var part in parts)
        {
            Assert.InRange(part.VertexIds.Length, 1, maxVertices);
            Assert.Equal(0, part.Triangles.Length % 3);
            // Part indices are local; VertexIds maps them back to the mesh's own numbers.
            foreach (int i in part.Triangles) rebuilt.Add(part.VertexIds[i]);
        }
        Assert.Equal(original, rebuilt);
    }
}
