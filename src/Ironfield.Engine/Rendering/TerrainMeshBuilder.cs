using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// Ground meshes from a height field: square chunks of a regular grid in world coordinates, coloured per vertex
/// (surface splats blended by the caller from height, slope and whatever shade it bakes in). Normals come from the
/// height field itself, so neighbouring chunks, and coarse and fine versions of one chunk, light alike at their seams.
/// A skirt hangs from every edge so that the small steps between a coarse chunk and a fine neighbour show ground, not sky.
/// </summary>
public static class TerrainMeshBuilder
{
    /// <summary>Normals come from height differences this far apart, the same at every level of detail.</summary>
    public const float NormalProbe = 1f;

    /// <summary>
    /// One chunk whose lowest corner is at (<paramref name="x0"/>, <paramref name="z0"/>), <paramref name="size"/> metres
    /// square, split into <paramref name="cells"/>² quads. <paramref name="colorAt"/> gets a vertex's position and normal.
    /// </summary>
    public static Mesh Chunk(Func<float, float, float> heightAt, Func<Vector3, Vector3, Color> colorAt,
        float x0, float z0, float size, int cells, float skirtDepth, string name = "Terrain")
    {
        cells = Math.Max(1, cells);
        int side = cells + 1;
        int gridCount = side * side;
        int skirtCount = 4 * side;
        var positions = new Vector3[gridCount + skirtCount];
        var normals = new Vector3[positions.Length];
        var colors = new Color[positions.Length];
        var uvs = new Vector2[positions.Length];
        float step = size / cells;
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
            {
                float x = x0 + i * step, z = z0 + j * step;
                int v = j * side + i;
                var p = new Vector3(x, heightAt(x, z), z);
                var n = NormalAt(heightAt, x, z, NormalProbe);
                positions[v] = p;
                normals[v] = n;
                colors[v] = colorAt(p, n);
                uvs[v] = new Vector2((float)i / cells, (float)j / cells);
            }

        var triangles = new List<int>(cells * cells * 6 + skirtCount * 6);
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = j * side + i, b = a + 1, c = a + side, d = c + 1;
                // Split each quad along the diagonal that follows the ground's fold, so ridges stay ridges.
                float ad = MathF.Abs(positions[a].Y - positions[d].Y), bc = MathF.Abs(positions[b].Y - positions[c].Y);
                if (ad <= bc)
                {
                    Face(triangles, a, c, d);
                    Face(triangles, a, d, b);
                }
                else
                {
                    Face(triangles, a, c, b);
                    Face(triangles, b, c, d);
                }
            }

        // Skirts: the edge vertices again, dropped by the skirt depth, walls facing out of the chunk.
        int s = gridCount;
        Span<(int start, int stride, bool reverse)> edges = stackalloc[]
        {
            (0, 1, true),                       // z = z0, facing -Z
            (cells, side, true),                // x = x0 + size, facing +X
            (cells * side, 1, false),           // z = z0 + size, facing +Z
            (0, side, false),                   // x = x0, facing -X
        };
        foreach (var (start, stride, reverse) in edges)
        {
            for (int k = 0; k < side; k++)
            {
                int top = start + k * stride;
                positions[s + k] = positions[top] - new Vector3(0f, skirtDepth, 0f);
                normals[s + k] = normals[top];
                colors[s + k] = colors[top];
                uvs[s + k] = uvs[top];
            }
            for (int k = 0; k < cells; k++)
            {
                int t0 = start + k * stride, t1 = start + (k + 1) * stride;
                int b0 = s + k, b1 = s + k + 1;
                if (reverse)
                {
                    Face(triangles, t0, b1, b0);
                    Face(triangles, t0, t1, b1);
                }
                else
                {
                    Face(triangles, t0, b0, b1);
                    Face(triangles, t0, b1, t1);
                }
            }
            s += side;
        }

        var mesh = new Mesh { name = name, vertices = positions, normals = normals, uv = uvs, colors = colors, triangles = triangles.ToArray() };
        return mesh;
    }

    /// <summary>The ground's upward normal at a point, from central differences of the height field.</summary>
    public static Vector3 NormalAt(Func<float, float, float> heightAt, float x, float z, float probe)
    {
        float dx = heightAt(x + probe, z) - heightAt(x - probe, z);
        float dz = heightAt(x, z + probe) - heightAt(x, z - probe);
        return Vector3.Normalize(new Vector3(-dx, 2f * probe, -dz));
    }

    static void Face(List<int> triangles, int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }
}
