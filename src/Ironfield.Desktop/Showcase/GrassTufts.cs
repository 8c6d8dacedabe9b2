using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Desktop.Showcase;

/// <summary>
/// Clumps of grass blades scattered over a terrain chunk, built into the chunk's nearest mesh so they cost no
/// draw call and no object of their own. Blades are lit as the ground under them (their normals point up), so a
/// field reads as grass from close by and melts into the ground colour further out.
/// </summary>
internal static class GrassTufts
{
    static readonly Color[] shades = { Color.Hex("#4C6C2E"), Color.Hex("#5E7F3A"), Color.Hex("#6E8C40"), Color.Hex("#8C8F4A") };

    /// <summary>The chunk mesh with about <paramref name="perSquareMetre"/> clumps per square metre on its open grass.</summary>
    public static Mesh Grow(Mesh chunk, ShowcaseTerrain terrain, float x0, float z0, float size, float perSquareMetre, int seed)
    {
        var b = new MeshBuilder();
        b.AddMesh(chunk);
        var noise = new ValueNoise(seed);
        int tries = (int)(size * size * perSquareMetre);
        for (int i = 0; i < tries; i++)
        {
            // A cheap, seedable scatter: jittered points from the noise's lattice hash.
            float x = x0 + size * Fraction(noise.At(i * 0.37f, 1.3f) * 913.7f);
            float z = z0 + size * Fraction(noise.At(2.9f, i * 0.41f) * 577.3f);
            var p = new Vector2(x, z);
            if (terrain.TrackDistance(p) < 3.2f || terrain.FlatDistance(p) < 24f) continue;
            var n = terrain.Normal(x, z);
            float y = terrain.Height(x, z);
            if (n.Y < 0.9f || y < -7f) continue;
            // Thinner where the field is dry.
            if (noise.At(x / 30f, z / 30f) > 0.45f && Fraction(x * 3.7f + z) > 0.5f) continue;
            b.color = shades[(int)(Fraction(x * 1.93f + z * 0.71f) * shades.Length) % shades.Length];
            Clump(b, new Vector3(x, y - 0.03f, z), Fraction(x * 0.37f - z * 1.1f) * MathF.Tau, 0.32f + 0.3f * Fraction(z * 2.3f + x));
        }
        var mesh = b.ToMesh(chunk.name);
        return mesh;
    }

    static float Fraction(float v) => v - MathF.Floor(v);

    /// <summary>Three leaning blades, each a thin triangle seen from both sides.</summary>
    static void Clump(MeshBuilder b, Vector3 root, float yaw, float height)
    {
        b.ResetTransform();
        for (int k = 0; k < 3; k++)
        {
            float a = yaw + k * MathF.Tau / 3f;
            var across = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.07f;
            var lean = new Vector3(MathF.Cos(a + 1.2f), 0f, MathF.Sin(a + 1.2f)) * (height * 0.35f);
            var baseL = root - across;
            var baseR = root + across;
            var tip = root + lean + new Vector3(0f, height * (0.8f + 0.1f * k), 0f);
            int i0 = b.AddVertex(baseL, Vector3.UnitY, Vector2.Zero);
            int i1 = b.AddVertex(tip, Vector3.UnitY, Vector2.Zero);
            int i2 = b.AddVertex(baseR, Vector3.UnitY, Vector2.Zero);
            b.AddTriangle(i0, i1, i2);
            b.AddTriangle(i0, i2, i1);
        }
    }
}
