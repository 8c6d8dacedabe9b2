/*
 * Checks chunk building by making two square chunks side by side over one height function and
 * comparing them along their common edge. The first chunk's edge vertices go into a lookup keyed
 * by z, and the second chunk's are matched against it. A last pass sorts the first chunk's
 * triangles into ground and skirt by their normals.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Rendering;

public class TerrainMeshBuilderTests
{
    static float Hills(float x, float z) => 6f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.02f * x;

    static readonly Func<Vector3, Vector3, Color> bySlope = (_, n) => Color.Lerp(Color.green, Color.gray, 1f - n.Y);

    [Theory]
    [InlineData(16)]
    [InlineData(4)]
    public void Chunks_meet_at_their_seams_and_face_the_sky(int neighbourCells)
    {
        var a = TerrainMeshBuilder.Chunk(Hills, bySlope, 0f, 0f, 64f, 16, 2f);
        var b = TerrainMeshBuilder.Chunk(Hills, bySlope, 64f, 0f, 64f, neighbourCells, 2f);

        // Every vertex of b on the shared edge x = 64 is where a has one too (coarser grids are subsets), lit the same.
        var edgeOfA = new Dictionary<float, (Vector3 p, Vector3 n)>();
        // Skirt vertices can share x and z with the edge, so the height test keeps just those at
        // ground level.
        for (int i = 0; i < a.vertexCount; i++)
            if (a.vertices[i].X == 64f && a.vertices[i].Y > Hills(64f, a.vertices[i].Z) - 0.01f) edgeOfA[a.vertices[i].Z] = (a.vertices[i], a.normals[i]);
        int shared = 0;
        for (int i = 0; i < b.vertexCount; i++)
        {
            var p = b.vertices[i];
            if (p.X != 64f || p.Y < Hills(64f, p.Z) - 0.01f) continue;
            Assert.True(edgeOfA.TryGetValue(p.Z, out var twin), $"no vertex of the neighbour at z = {p.Z}");
            Assert.Equal(twin.p, p);
            Assert.True(Vector3.Distance(twin.n, b.normals[i]) < 1e-4f, "normals differ across the seam");
            shared++;
        }
        // A silent skip would pass the loop above; the count rules that out: 17 matches for 16
        // cells, 5 for 4.
        Assert.Equal(neighbourCells + 1, shared);

        // Ground triangles face up; skirt triangles hang below the edge and face sideways.
        int up = 0, sideways = 0;
        var t = a.triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            var n = Vector3.Cross(a.vertices[t[k + 1]] - a.vertices[t[k]], a.vertices[t[k + 2]] - a.vertices[t[k]]);
            if (n.Y > 0f) up++;
            else if (MathF.Abs(n.Y) < 1e-3f * n.Length()) sideways++;
            else Assert.Fail($"triangle {k / 3} faces down");
        }
        Assert.Equal(16 * 16 * 2, up);
        Assert.Equal(4 * 16 * 2, sideways);
        Assert.Null(a.Problem());
    }
}
