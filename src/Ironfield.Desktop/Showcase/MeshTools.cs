using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Desktop.Showcase;

/// <summary>Reshaping of generated meshes for the low-poly look: lumpy outlines and flat-shaded facets.</summary>
internal static class MeshTools
{
    /// <summary>
    /// Pushes every vertex in or out along its direction from the mesh's origin by up to <paramref name="amount"/>
    /// of its distance, the same for vertices at the same place, so seams stay closed.
    /// </summary>
    public static void Lumpy(Mesh mesh, float amount, int seed)
    {
        var noise = new ValueNoise(seed);
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            float k = 1f + amount * noise.At(p.X * 3.1f + p.Y * 1.7f, p.Z * 3.1f - p.Y * 2.3f);
            v[i] = p * k;
        }
        mesh.MarkChanged();
    }

    /// <summary>A copy whose triangles each have their own corners, lit by their face normal: crisp facets.</summary>
    public static Mesh Faceted(Mesh mesh)
    {
        var src = mesh.vertices;
        var colors = mesh.colors;
        var tris = mesh.triangles;
        var positions = new Vector3[tris.Length];
        var normals = new Vector3[tris.Length];
        var outColors = colors is null ? null : new Color[tris.Length];
        var indexes = new int[tris.Length];
        for (int t = 0; t < tris.Length; t += 3)
        {
            Vector3 a = src[tris[t]], b = src[tris[t + 1]], c = src[tris[t + 2]];
            var n = MathEx.NormalizeSafe(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
            {
                positions[t + k] = src[tris[t + k]];
                normals[t + k] = n;
                if (outColors is not null) outColors[t + k] = colors![tris[t + k]];
                indexes[t + k] = t + k;
            }
        }
        return new Mesh { name = mesh.name, vertices = positions, normals = normals, colors = outColors, triangles = indexes };
    }
}
