using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// The terrain's render meshes: the height field cut into square chunks (so the renderer can skip those out of
/// view and no mesh nears the 65 536-vertex limit), coloured per vertex from the surface weights with a little
/// brightness noise so wide fields are not one flat colour.
/// </summary>
public static class TerrainMeshes
{
    /// <summary>Cells along each side of a chunk.</summary>
    public const int ChunkCells = 64;

    /// <summary>The surface colours, in <see cref="SplatLayer"/> order.</summary>
    public static readonly Color[] SplatColors =
    {
        Color.Hex("#5E7F3A"),
        Color.Hex("#8C8F4A"),
        Color.Hex("#8A6F4D"),
        Color.Hex("#7C7C78"),
        Color.Hex("#C9B68A"),
    };

    const float BrightnessNoise = 0.06f;

    /// <summary>How far the land beyond the map reaches, and the size of its cells, metres.</summary>
    public const float ApronReach = 1536f, ApronCell = 32f;

    /// <summary>The land beyond the map starts this far below the map's edge, so it never pokes through it.</summary>
    const float ApronDrop = 0.8f;

    /// <summary>A chunk: its mesh in local space, and where its lowest corner sits in the world.</summary>
    public readonly record struct Chunk(int x, int z, Vector3 origin, Mesh mesh);

    public static List<Chunk> Build(BattleMap map)
    {
        int cells = map.resolution - 1;
        int perSide = (cells + ChunkCells - 1) / ChunkCells;
        var normals = SampleNormals(map);
        var colors = SampleColors(map);
        var chunks = new List<Chunk>(perSide * perSide);
        for (int cz = 0; cz < perSide; cz++)
            for (int cx = 0; cx < perSide; cx++)
                chunks.Add(BuildChunk(map, cx, cz, normals, colors));
        return chunks;
    }

    static Chunk BuildChunk(BattleMap map, int cx, int cz, Vector3[] normals, Color[] colors)
    {
        int n = map.resolution;
        int x0 = cx * ChunkCells, z0 = cz * ChunkCells;
        int w = Math.Min(ChunkCells, n - 1 - x0), d = Math.Min(ChunkCells, n - 1 - z0);
        var origin = new Vector3(x0 * map.cellSize, 0f, z0 * map.cellSize);
        int verts = (w + 1) * (d + 1);
        var positions = new Vector3[verts];
        var vertexNormals = new Vector3[verts];
        var vertexColors = new Color[verts];
        var uv = new Vector2[verts];
        for (int z = 0; z <= d; z++)
            for (int x = 0; x <= w; x++)
            {
                int v = z * (w + 1) + x;
                int s = (z0 + z) * n + x0 + x;
                positions[v] = new Vector3(x * map.cellSize, map.heights[s], z * map.cellSize);
                vertexNormals[v] = normals[s];
                vertexColors[v] = colors[s];
                uv[v] = new Vector2((float)(x0 + x) / (n - 1), (float)(z0 + z) / (n - 1));
            }
        var triangles = new int[w * d * 6];
        int t = 0;
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int a = z * (w + 1) + x, b = a + w + 1;
                // Clockwise seen from above: along +Z, then +X.
                triangles[t++] = a; triangles[t++] = b; triangles[t++] = b + 1;
                triangles[t++] = a; triangles[t++] = b + 1; triangles[t++] = a + 1;
            }
        var mesh = new Mesh
        {
            name = $"Terrain {cx},{cz}",
            vertices = positions,
            normals = vertexNormals,
            uv = uv,
            colors = vertexColors,
            triangles = triangles,
        };
        return new Chunk(cx, cz, origin, mesh);
    }

    /// <summary>
    /// Coarse land all round the map, out to where the fog is thick: it starts just below the map's edge and rolls up
    /// into hills, so no camera sees the world end. It has no collider; nobody can walk there.
    /// </summary>
    public static Mesh BuildApron(BattleMap map)
    {
        int cells = (int)MathF.Ceiling((map.size + 2f * ApronReach) / ApronCell);
        int n = cells + 1;
        var hills = new ValueNoise(map.seed ^ 0x5A5A);
        var positions = new Vector3[n * n];
        var colors = new Color[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float wx = -ApronReach + x * ApronCell, wz = -ApronReach + z * ApronCell;
                float cx = Math.Clamp(wx, 0f, map.size), cz = Math.Clamp(wz, 0f, map.size);
                float outside = MathF.Sqrt((wx - cx) * (wx - cx) + (wz - cz) * (wz - cz));
                float rise = TerrainShaper.SmoothStep(outside / 500f);
                float h = map.SampleHeight(cx, cz) - ApronDrop
                    + rise * (map.layout.borderHeight * 0.6f + 40f * (0.5f + 0.5f * hills.Fractal(wx / 400f, wz / 400f, 3)));
                positions[z * n + x] = new Vector3(wx, h, wz);
                float dry = 0.5f + 0.5f * hills.Fractal(wx / 180f + 31f, wz / 180f, 2);
                var ground = Color.Lerp(SplatColors[(int)SplatLayer.Grass], SplatColors[(int)SplatLayer.DryGrass], dry);
                colors[z * n + x] = Color.Lerp(ground, SplatColors[(int)SplatLayer.Rock], rise * 0.35f);
            }
        var triangles = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Cells that lie wholly on the map are the map's own.
                float x0 = -ApronReach + x * ApronCell, z0 = -ApronReach + z * ApronCell;
                if (x0 >= 0f && z0 >= 0f && x0 + ApronCell <= map.size && z0 + ApronCell <= map.size) continue;
                int a = z * n + x, b = a + n;
                triangles.AddRange(new[] { a, b, b + 1, a, b + 1, a + 1 });
            }
        var mesh = new Mesh { name = "Terrain apron", vertices = positions, colors = colors, triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// A strip hanging from each edge of the map down past the apron, so the seam between the two is never an
    /// opening onto the sky.
    /// </summary>
    public static Mesh BuildSkirt(BattleMap map)
    {
        var colors = SampleColors(map);
        int n = map.resolution;
        var b = new MeshBuilder();
        void Edge(Func<int, int> index, bool flip)
        {
            for (int i = 0; i + 1 < n; i++)
            {
                int s0 = index(i), s1 = index(i + 1);
                var top0 = Position(map, s0);
                var top1 = Position(map, s1);
                var down = new Vector3(0f, -ApronDrop - 4f, 0f);
                b.color = colors[s0];
                if (flip) b.AddQuad(top1, top1 + down, top0 + down, top0);
                else b.AddQuad(top0, top0 + down, top1 + down, top1);
            }
        }
        Edge(i => i, flip: true);                       // z = 0, faces -Z
        Edge(i => (n - 1) * n + i, flip: false);        // z = size, faces +Z
        Edge(i => i * n, flip: false);                  // x = 0, faces -X
        Edge(i => i * n + n - 1, flip: true);           // x = size, faces +X
        return b.ToMesh("Terrain skirt");
    }

    static Vector3 Position(BattleMap map, int sample) =>
        new(sample % map.resolution * map.cellSize, map.heights[sample], sample / map.resolution * map.cellSize);

    static Vector3[] SampleNormals(BattleMap map)
    {
        int n = map.resolution;
        float c = map.cellSize;
        var result = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float dx = map.HeightAt(x + 1, z) - map.HeightAt(x - 1, z);
                float dz = map.HeightAt(x, z + 1) - map.HeightAt(x, z - 1);
                result[z * n + x] = Vector3.Normalize(new Vector3(-dx, 2f * c, -dz));
            }
        return result;
    }

    /// <summary>The surface colour of every sample: the weighted mix of the layers, a little lighter or darker per sample.</summary>
    public static Color[] SampleColors(BattleMap map)
    {
        int n = map.resolution;
        var result = new Color[n * n];
        uint seed = (uint)map.seed * 2654435761u;
        for (int i = 0; i < n * n; i++)
        {
            float r = 0f, g = 0f, b = 0f;
            for (int k = 0; k < BattleMap.SplatLayerCount; k++)
            {
                float wgt = map.splats[i * BattleMap.SplatLayerCount + k];
                var col = SplatColors[k];
                r += wgt * col.r;
                g += wgt * col.g;
                b += wgt * col.b;
            }
            float noise = ValueNoise.Hash((uint)(i % n), (uint)(i / n), seed) * (2f / uint.MaxValue) - 1f;
            float f = 1f + BrightnessNoise * noise;
            result[i] = new Color(r * f, g * f, b * f);
        }
        return result;
    }
}
