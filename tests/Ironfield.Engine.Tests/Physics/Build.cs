/*
 * Builds scene objects for the physics tests, each helper making a new GameObject, placing it and
 * returning the component it added. Body is the exception: it adds a Rigidbody to the object of a
 * collider already built. The AssertNear pair compares results within a tolerance.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Engine.Tests.Physics;

/// <summary>Small builders for known geometry.</summary>
internal static class Build
{
    public static BoxCollider Box(Vector3 center, Vector3 size, Quaternion? rotation = null, int layer = 0, string name = "box")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = center;
        // A null rotation stands for identity, because a Quaternion cannot be a constant default
        // other than all zeros.
        go.transform.rotation = rotation ?? Quaternion.Identity;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    public static SphereCollider Sphere(Vector3 center, float radius, int layer = 0, string name = "sphere")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = center;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }

    public static CapsuleCollider Capsule(Vector3 center, float radius, float height, int direction = 1, string name = "capsule")
    {
        var go = new GameObject(name);
        go.transform.position = center;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.direction = direction;
        return c;
    }

    /// <summary>A two-triangle square of side 2 facing -z at the given centre.</summary>
    public static MeshCollider Quad(Vector3 center)
    {
        var go = new GameObject("quad");
        go.transform.position = center;
        var m = go.AddComponent<MeshCollider>();
        // The corners are relative to the object's position. Both triangles share the diagonal
        // from corner 0 to corner 2 and wind the same way.
        m.SetMesh(
            new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) },
            new[] { 0, 1, 2, 0, 2, 3 });
        return m;
    }

    /// <summary>A terrain whose height at (x, z) is heightAt(x01, z01) × size.y.</summary>
    public static TerrainCollider Terrain(Vector3 corner, Vector3 size, int resolution, Func<float, float, float> heightAt)
    {
        var data = new TerrainData(resolution) { size = size };
        var h = new float[resolution, resolution];
        // Rows are z and columns are x. Dividing by resolution - 1 makes the samples span 0 to 1
        // inclusive: a resolution of 5 gives 0, 0.25, 0.5, 0.75 and 1. The resolution must be at
        // least 2, as 1 would divide zero by zero.
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                h[z, x] = heightAt(x / (float)(resolution - 1), z / (float)(resolution - 1));
        data.SetHeights(0, 0, h);
        var go = new GameObject("terrain");
        go.transform.position = corner;
        var t = go.AddComponent<TerrainCollider>();
        t.terrainData = data;
        return t;
    }

    public static Rigidbody Body(Collider c, float mass = 1f)
    {
        var rb = c.gameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        // Measures straight-line distance, not each axis by itself. The tolerance is inclusive,
        // and a NaN fails because its comparison is false.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void AssertNear(float expected, float actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
