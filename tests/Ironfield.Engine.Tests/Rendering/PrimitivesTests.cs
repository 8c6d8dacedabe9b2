/*
 * Checks generated meshes by their geometry rather than by stored vertex lists: size, triangle
 * count, normals, winding and enclosed volume. The Shapes table feeds two theories, and
 * SignedVolume reduces closure and facing to a single number that other tests compare. The
 * remaining tests cover how MeshBuilder merges transformed and coloured parts, and how Mesh
 * validates itself, tracks changes and computes normals. No engine host is needed for this.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Rendering;

public class PrimitivesTests
{
    /// <summary>
    /// Each row holds a name, the mesh, its expected size and its triangle count, with -1 for a
    /// count that isn't checked. The sphere has 16 × 10 cells of two triangles, less one per
    /// segment at each pole: 320 - 32 = 288. The cylinder has 32 triangles round the side and 16 on
    /// each cap.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3, int> Shapes => new()
    {
        { "box", Primitives.Box(new Vector3(1, 2, 3)), new Vector3(1, 2, 3), 12 },
        { "sphere", Primitives.Sphere(0.5f, 16, 10), Vector3.One, 16 * 10 * 2 - 2 * 16 },
        { "capsule", Primitives.Capsule(0.5f, 2f, 16), new Vector3(1, 2, 1), -1 },
        { "cylinder", Primitives.Cylinder(0.5f, 2f, 16), new Vector3(1, 2, 1), 16 * 2 + 16 * 2 },
        { "cone", Primitives.Cone(0.5f, 1f, 16), Vector3.One, 16 + 16 },
        { "plane", Primitives.Plane(4f, 6f, 2, 3), new Vector3(4, 0, 6), 2 * 3 * 2 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_sound_meshes_of_the_asked_size(string shape, Mesh mesh, Vector3 size, int triangles)
    {
        Assert.Null(mesh.Problem());
        Assert.Equal(0, mesh.triangles.Length % 3);
        if (triangles >= 0) Assert.Equal(triangles, mesh.triangleCount);
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.Equal(mesh.vertexCount, mesh.uv.Length);
        AssertNear(size, mesh.bounds.size, $"{shape} size");
        AssertNear(Vector3.Zero, mesh.bounds.center, $"{shape} centre");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_point_outwards_and_every_front_face_agrees_with_them(string shape, Mesh mesh, Vector3 size, int triangles)
    {
        // The theory receives whole rows of Shapes, so the parameters have to exist even though
        // this test has no use for them.
        _ = size;
        _ = triangles;
        var v = mesh.vertices;
        var n = mesh.normals;
        for (int i = 0; i < v.Length; i++)
        {
            Assert.Equal(1f, n[i].Length(), 3);
            // Comparing a normal with its vertex position works because these shapes surround the
            // origin. The plane passes through the origin, which would make the product 0, so its
            // normal is compared with +Y directly.
            if (shape != "plane") Assert.True(Vector3.Dot(n[i], v[i]) > 0f, $"{shape} vertex {i} normal points inwards");
            else Assert.Equal(Vector3.UnitY, n[i]);
        }
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product's length is twice the triangle's area, so 0 means a collapsed
            // triangle. Its direction follows the winding and has to agree with the sum of the
            // three vertex normals.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.Length() > 0f, $"{shape} triangle {i / 3} is degenerate");
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{shape} triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData("box", 6f)]
    [InlineData("sphere", 4f / 3f * MathF.PI * 0.125f)]
    [InlineData("cylinder", MathF.PI * 0.25f * 2f)]
    [InlineData("cone", MathF.PI * 0.25f / 3f)]
    public void Closed_shapes_enclose_their_volume(string shape, float volume)
    {
        // Flat facets lie inside the true curve, so the round shapes are built finer here. A
        // circle of 16 sides has about 2.5% too little area and would miss the 2% tolerance; one
        // of 64 sides lacks under 0.2%.
        var mesh = shape switch
        {
            "box" => Primitives.Box(new Vector3(1, 2, 3)),
            "sphere" => Primitives.Sphere(0.5f, 48, 32),
            "cylinder" => Primitives.Cylinder(0.5f, 2f, 64),
            _ => Primitives.Cone(0.5f, 1f, 64),
        };
        // Positive only when the triangles face outwards all round; the size says the surface is closed.
        Assert.Equal(volume, SignedVolume(mesh), volume * 0.02f);
    }

    [Fact]
    public void A_mirroring_transform_keeps_the_merged_shape_facing_outwards()
    {
        var b = new MeshBuilder();
        // A negative scale on one axis reverses the winding, so the builder has to turn the
        // triangles round again. Otherwise this part would count as -2 in the volume. The second
        // part does the same on Y, through AddBox instead of AddMesh.
        b.SetTransform(new Vector3(5, 0, 0), Quaternion.Identity, new Vector3(-2, 1, 1));
        b.AddMesh(Primitives.Box(Vector3.One));
        b.SetTransform(new Vector3(-5, 0, 0), Quaternion.Identity, new Vector3(1, -1, 1));
        b.AddBox(Vector3.One);
        var mesh = b.ToMesh();
        Assert.Equal(2f + 1f, SignedVolume(mesh), 3);
        AssertNear(new Vector3(-5.5f, -0.5f, -0.5f), mesh.bounds.min, "min");
        AssertNear(new Vector3(6f, 0.5f, 0.5f), mesh.bounds.max, "max");
    }

    [Fact]
    public void Merged_parts_keep_their_colours_and_a_plain_mesh_has_none()
    {
        Assert.Null(Primitives.Cube().colors);

        var b = new MeshBuilder { color = Color.red };
        b.AddBox(Vector3.One);
        // The colour applies to what is added from here on; the first box stays red.
        b.color = Color.Hex("#808080");
        b.SetTransform(new Vector3(0, 2, 0));
        var tinted = new MeshBuilder { color = Color.blue }.AddBox(Vector3.One).ToMesh();
        b.AddMesh(tinted);
        var mesh = b.ToMesh();

        Assert.NotNull(mesh.colors);
        // A box has four vertices on each of its six faces, 24 in all, so the first 24 belong to
        // the red box and the rest to the tinted one.
        Assert.Equal(48, mesh.vertexCount);
        Assert.All(mesh.colors!.Take(24), c => Assert.Equal(Color.red, c));
        // Colours of a merged mesh are multiplied by the builder's colour.
        Assert.All(mesh.colors!.Skip(24), c => Assert.Equal(new Color(0, 0, 128f / 255f), c));
    }

    [Fact]
    public void Mesh_reports_what_keeps_it_from_being_drawn()
    {
        // Three vertices allow the indices 0 to 2. Each later assignment replaces the previous
        // defect, so the message can refer only to the current one.
        var mesh = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, triangles = new[] { 0, 1, 3 } };
        Assert.Contains("index 3", mesh.Problem());
        mesh.triangles = new[] { 0, 1 };
        Assert.Contains("whole number", mesh.Problem());
        mesh.triangles = new[] { 0, 2, 1 };
        Assert.Null(mesh.Problem());
        // One normal for three vertices: the array has to match the vertex count once it is set.
        mesh.normals = new[] { Vector3.UnitZ };
        Assert.Contains("1 normals", mesh.Problem());
    }

    [Fact]
    public void Changing_a_mesh_moves_its_version_and_bounds()
    {
        var mesh = Primitives.Cube();
        int before = mesh.version;
        // The array is edited in place, which the mesh can't notice by itself. MarkChanged is what
        // raises the version and brings the bounds up to date.
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++) v[i] *= 2f;
        mesh.MarkChanged();
        Assert.True(mesh.version > before);
        AssertNear(new Vector3(2, 2, 2), mesh.bounds.size, "size");
    }

    [Fact]
    public void Computed_normals_follow_the_winding()
    {
        // Clockwise seen from -Z, so the front faces -Z.
        var normals = Mesh.ComputeNormals(new[] { new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(-1, 0, 0) }, new[] { 0, 1, 2 });
        // The edges from the first corner are (1, -1, 0) and (-1, -1, 0); their cross product is
        // (0, 0, -2), which gives -Z at unit length.
        Assert.All(normals, n => AssertNear(-Vector3.UnitZ, n, "normal"));
    }

    /// <summary>
    /// Adds up the signed tetrahedra between the origin and each triangle; the triple product is
    /// six times such a volume. On a closed surface the parts outside the shape cancel, so the mesh
    /// may lie anywhere. Triangles facing inwards subtract.
    /// </summary>
    static float SignedVolume(Mesh mesh)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        float sum = 0f;
        for (int i = 0; i < t.Length; i += 3) sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        return sum / 6f;
    }

    /// <summary>
    /// The tolerance applies to the distance between the two points, so errors on several axes
    /// count together.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");
    }
}
