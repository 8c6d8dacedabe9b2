using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and optional colours, in local space.
/// A triangle's front is the side from which its corners run clockwise. Assigning an array, or calling
/// <see cref="MarkChanged"/> after editing one in place, moves <see cref="version"/> so the host uploads it again.
/// </summary>
public sealed class Mesh
{
    static int nextId;

    Vector3[] positions = Array.Empty<Vector3>();
    Vector3[] normalArray = Array.Empty<Vector3>();
    Vector2[] uvArray = Array.Empty<Vector2>();
    Color[]? colorArray;
    int[] indexArray = Array.Empty<int>();

    public int id { get; } = Interlocked.Increment(ref nextId);
    public string name { get; set; } = "";
    public int version { get; private set; }
    public Bounds bounds { get; set; }

    public Vector3[] vertices
    {
        get => positions;
        set
        {
            positions = value ?? Array.Empty<Vector3>();
            RecalculateBounds();
            version++;
        }
    }

    /// <summary>One unit normal per vertex; meshes without them get normals from their faces when drawn.</summary>
    public Vector3[] normals { get => normalArray; set { normalArray = value ?? Array.Empty<Vector3>(); version++; } }

    /// <summary>Texture coordinates, (0,0) at the image's bottom-left.</summary>
    public Vector2[] uv { get => uvArray; set { uvArray = value ?? Array.Empty<Vector2>(); version++; } }

    /// <summary>Per-vertex colours multiplied with the material colour, or null for plain white.</summary>
    public Color[]? colors { get => colorArray; set { colorArray = value; version++; } }

    /// <summary>Three vertex indexes per triangle.</summary>
    public int[] triangles { get => indexArray; set { indexArray = value ?? Array.Empty<int>(); version++; } }

    public int vertexCount => positions.Length;
    public int triangleCount => indexArray.Length / 3;

    public void RecalculateBounds()
    {
        if (positions.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 lo = positions[0], hi = positions[0];
        foreach (var p in positions)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals() => normals = ComputeNormals(positions, indexArray);

    /// <summary>Marks arrays edited in place as changed.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        version++;
    }

    /// <summary>Why the mesh cannot be drawn, or null when it is sound.</summary>
    public string? Problem()
    {
        if (indexArray.Length % 3 != 0) return $"{indexArray.Length} indexes is not a whole number of triangles";
        foreach (int i in indexArray)
            if ((uint)i >= (uint)positions.Length) return $"index {i} is outside its {positions.Length} vertices";
        if (normalArray.Length != 0 && normalArray.Length != positions.Length) return $"{normalArray.Length} normals for {positions.Length} vertices";
        if (uvArray.Length != 0 && uvArray.Length != positions.Length) return $"{uvArray.Length} texture coordinates for {positions.Length} vertices";
        if (colorArray is not null && colorArray.Length != positions.Length) return $"{colorArray.Length} colours for {positions.Length} vertices";
        return null;
    }

    public static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
    {
        var result = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }
        for (int i = 0; i < result.Length; i++)
        {
            var n = MathEx.NormalizeSafe(result[i]);
            result[i] = n == Vector3.Zero ? Vector3.UnitY : n;
        }
        return result;
    }

    public override string ToString() => $"{name} ({vertexCount} vertices, {triangleCount} triangles)";
}
