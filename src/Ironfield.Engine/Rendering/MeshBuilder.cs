/*
 * Vertices pile up in parallel lists and triangles in an index list until ToMesh copies them into
 * a Mesh. The shape methods compute corners in local space and send them through AddVertex, which
 * applies the current transform and colour, so both must be set before the part is added.
 * Triangles then take one of two paths: AddTriangle trusts the caller's corner order, while
 * AddFacing works out the order from the stored normals. Transform, colour and geometry carry over
 * from call to call, and ToMesh leaves them in place, so call Clear before starting an unrelated
 * model.
 */
using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// Assembles a mesh from shapes and other meshes. Everything added goes through the current
/// <see cref="transform"/> and takes the current <see cref="color"/>, so a model is composed by moving the
/// transform between parts: <c>b.SetTransform(pos, rot, scale); b.AddBox(size);</c>.
/// Shapes are centred on the transform's origin, with +Y as their axis.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The four vertex lists run in step: entry i of each describes vertex i. Only AddVertex
    /// appends to them, one entry apiece, and the indices refer to these positions.
    /// </summary>
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<int> indices = new();
    Matrix4x4 matrix = Matrix4x4.Identity;
    Matrix4x4 normalMatrix = Matrix4x4.Identity;
    /// <summary>
    /// True when the transform turns space inside out, as a scale of (-1, 1, 1) does with its
    /// determinant of -1. Only AddTriangle needs it.
    /// </summary>
    bool mirrors;

    /// <summary>Colour given to the vertices added from now on.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Where the parts added from now on are placed.</summary>
    public Matrix4x4 transform
    {
        get => matrix;
        set
        {
            matrix = value;
            // Normals need the inverse transpose to stay perpendicular under uneven scale. With
            // scale (2, 1, 1), a normal along (1, 1, 0) becomes (0.5, 1, 0) before normalising,
            // leaning away from the stretched axis; the plain matrix would give (2, 1, 0). The
            // matrices are derived here once so that AddVertex need not do it per vertex.
            Matrix4x4.Invert(value, out var inverse);
            normalMatrix = Matrix4x4.Transpose(inverse);
            mirrors = value.GetDeterminant() < 0f;
        }
    }

    public int vertexCount => positions.Count;

    /// <summary>
    /// Vectors are multiplied from the left, so the product reads in order of effect: scale, then
    /// rotate, then move. Another order would scale or rotate the position too.
    /// </summary>
    public void SetTransform(Vector3 position, Quaternion rotation, Vector3 scale) =>
        transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public void SetTransform(Vector3 position) => transform = Matrix4x4.CreateTranslation(position);

    public void ResetTransform() => transform = Matrix4x4.Identity;

    /// <summary>
    /// Also puts transform and colour back to their defaults, so nothing leaks into the next model.
    /// </summary>
    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
        ResetTransform();
        color = Color.white;
    }

    /// <summary>Adds a vertex given in the current transform's space; returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(Vector3.Transform(position, matrix));
        // Normalised again because scale changes the length. A normal that comes out as zero is
        // replaced by straight up.
        var n = MathEx.NormalizeSafe(Vector3.TransformNormal(normal, normalMatrix));
        normals.Add(n == Vector3.Zero ? Vector3.UnitY : n);
        uvs.Add(uv);
        colors.Add(color);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle whose corners run clockwise seen from its front (a mirroring transform keeps the front outside).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        // Mirroring reverses the apparent corner order, so swapping two corners restores it: (0,
        // 1, 2) is stored as (0, 2, 1).
        if (mirrors) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat quad with corners clockwise seen from its front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // Taken from the untransformed corners, because AddVertex transforms the normal itself.
        // Only a, b and c define it, so d must lie in their plane.
        var n = MathEx.NormalizeSafe(Vector3.Cross(b - a, c - a));
        int i0 = AddVertex(a, n, new Vector2(0, 0));
        int i1 = AddVertex(b, n, new Vector2(0, 1));
        int i2 = AddVertex(c, n, new Vector2(1, 1));
        int i3 = AddVertex(d, n, new Vector2(1, 0));
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>A triangle of shape vertices turned so its front faces the way its vertex normals point; degenerate ones are dropped.</summary>
    void AddFacing(int a, int b, int c)
    {
        // Works on positions and normals that are already transformed, so the result is right
        // under mirroring too. That is why the indices are stored directly: going through
        // AddTriangle would flip them a second time.
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        // The cross product's length is twice the area, so this drops triangles below about 5e-8
        // square units, measured after the transform. Legs of 0.001 at a right angle give 1e-12
        // and stay; legs of 0.0001 give 1e-16 and go. The vertices remain in the lists either way.
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>
    /// Corners must follow the outline in either direction; the split runs along the diagonal from
    /// a to c.
    /// </summary>
    void AddFacingQuad(int a, int b, int c, int d)
    {
        AddFacing(a, b, c);
        AddFacing(a, c, d);
    }

    /// <summary>
    /// Each face gets four vertices of its own, 24 in all, so that normals and texture coordinates
    /// break sharply at the edges. With one dimension zero, the faces that collapse lose their
    /// triangles in AddFacing.
    /// </summary>
    public MeshBuilder AddBox(Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two directions across the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // Perpendicular to both n and u. Its sign varies from face to face, which does no harm
            // because AddFacing settles the winding.
            var v = Vector3.Cross(n, u);
            var centre = n * h;
            var du = u * h;
            var dv = v * h;
            int a = AddVertex(centre - du - dv, n, new Vector2(0, 0));
            int b = AddVertex(centre + du - dv, n, new Vector2(1, 0));
            int c = AddVertex(centre + du + dv, n, new Vector2(1, 1));
            int d = AddVertex(centre - du + dv, n, new Vector2(0, 1));
            AddFacingQuad(a, b, c, d);
        }
        return this;
    }

    /// <summary>
    /// Segments go around the axis and rings from pole to pole, raised to at least 3 and 2. The
    /// defaults give 11 rows of 17 vertices, 187 in all.
    /// </summary>
    public MeshBuilder AddSphere(float radius, int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        int start = positions.Count;
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            // The last column repeats the first one's position with u = 1 instead of 0; sharing it
            // would squeeze the whole texture backwards into the last segment.
            for (int j = 0; j <= segments; j++)
            {
                var n = SphereDirection(theta, 2f * MathF.PI * j / segments);
                AddVertex(n * radius, n, new Vector2((float)j / segments, 1f - (float)i / rings));
            }
        }
        // The pole rows collapse to a point, so one triangle of each quad there has no area and
        // AddFacing drops it.
        Grid(start, rings, segments);
        return this;
    }

    /// <summary>A capsule <paramref name="height"/> tall overall (caps included) along +Y.</summary>
    public MeshBuilder AddCapsule(float radius, float height, int segments = 16, int capRings = 5)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        // Distance from the middle to each cap's centre: radius 0.5 and height 2 give 0.5. A
        // height below twice the radius clamps to 0 and leaves a sphere, taller than asked.
        float half = MathF.Max(0f, height * 0.5f - radius);
        float total = half * 2f + radius * 2f;
        int start = positions.Count;
        int rows = 0;
        for (int cap = 0; cap < 2; cap++)
        {
            float offset = cap == 0 ? half : -half;
            for (int i = 0; i <= capRings; i++, rows++)
            {
                // The upper cap runs from 0 to a quarter turn from +Y, the lower from there to a
                // half turn. Both include the equator row, one at +half and one at -half, and the
                // band between these two is the straight wall.
                float theta = MathF.PI * 0.5f * (cap + (float)i / capRings);
                for (int j = 0; j <= segments; j++)
                {
                    var n = SphereDirection(theta, 2f * MathF.PI * j / segments);
                    var p = n * radius + new Vector3(0, offset, 0);
                    AddVertex(p, n, new Vector2((float)j / segments, total > 0f ? p.Y / total + 0.5f : 0.5f));
                }
            }
        }
        // Grid counts the bands between rows, one fewer than the rows: 5 rings per cap give 12
        // rows and 11 bands.
        Grid(start, rows - 1, segments);
        return this;
    }

    public MeshBuilder AddCylinder(float radius, float height, int segments = 16)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        int start = positions.Count;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            float u = (float)j / segments;
            AddVertex(n * radius + new Vector3(0, h, 0), n, new Vector2(u, 1));
            AddVertex(n * radius - new Vector3(0, h, 0), n, new Vector2(u, 0));
        }
        for (int j = 0; j < segments; j++)
        {
            // Top and bottom vertices alternate, so column j has its top at start + 2j and its
            // bottom right after it.
            int a = start + j * 2;
            AddFacingQuad(a, a + 2, a + 3, a + 1);
        }
        // The caps have their own rim vertices, since the wall's normals point sideways and would
        // blur the edge.
        Disc(radius, h, Vector3.UnitY, segments);
        Disc(radius, -h, -Vector3.UnitY, segments);
        return this;
    }

    /// <summary>A cone with its base at -height/2 and its tip at +height/2.</summary>
    public MeshBuilder AddCone(float radius, float height, int segments = 16)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        for (int j = 0; j < segments; j++)
        {
            float phi0 = 2f * MathF.PI * j / segments;
            float phi1 = 2f * MathF.PI * (j + 1) / segments;
            float mid = (phi0 + phi1) * 0.5f;
            int a = AddVertex(Ring(radius, phi0, -h), ConeNormal(radius, height, phi0), new Vector2((float)j / segments, 0));
            int b = AddVertex(Ring(radius, phi1, -h), ConeNormal(radius, height, phi1), new Vector2((float)(j + 1) / segments, 0));
            // The tip is added once per segment, because its normal has to point the way that
            // segment faces; one shared tip could hold only one direction.
            int tip = AddVertex(new Vector3(0, h, 0), ConeNormal(radius, height, mid), new Vector2((j + 0.5f) / segments, 1));
            AddFacing(a, b, tip);
        }
        Disc(radius, -h, -Vector3.UnitY, segments);
        return this;
    }

    /// <summary>A flat grid in the XZ plane facing +Y, split into cells (useful for ground that fog and light vary over).</summary>
    public MeshBuilder AddPlane(float width, float depth, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        int start = positions.Count;
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int a = start + z * (cellsX + 1) + x;
                // The vertex one row further along Z, as a row holds cellsX + 1 vertices.
                int b = a + cellsX + 1;
                AddFacingQuad(a, a + 1, b + 1, b);
            }
        return this;
    }

    /// <summary>Copies a mesh in through the current transform; its vertex colours are multiplied by <see cref="color"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh)
    {
        int start = positions.Count;
        // Normals that do not match the vertex count are worked out from the faces instead.
        var srcNormals = mesh.normals.Length == mesh.vertexCount ? mesh.normals : Mesh.ComputeNormals(mesh.vertices, mesh.triangles);
        var srcColors = mesh.colors;
        var tint = color;
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            // AddVertex reads the current colour, so it is borrowed for each vertex and put back
            // after the loop. A colour array of the wrong length is ignored, leaving the tint
            // alone.
            if (srcColors is not null && srcColors.Length == mesh.vertexCount) color = srcColors[i] * tint;
            AddVertex(mesh.vertices[i], srcNormals[i], i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero);
        }
        color = tint;
        var tris = mesh.triangles;
        // The source's winding is kept through AddTriangle, and its indexes are shifted past the
        // vertices already here. They are not range-checked, and one or two left over at the end
        // are ignored.
        for (int t = 0; t + 2 < tris.Length; t += 3)
            AddTriangle(start + tris[t], start + tris[t + 1], start + tris[t + 2]);
        return this;
    }

    public Mesh ToMesh(string name = "")
    {
        // Colours are left null when all are white, which Mesh treats the same; a single other
        // colour keeps the whole array.
        bool coloured = false;
        foreach (var c in colors)
            if (c != Color.white) { coloured = true; break; }
        var mesh = new Mesh
        {
            name = name,
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            colors = coloured ? colors.ToArray() : null,
            triangles = indices.ToArray(),
        };
        return mesh;
    }

    // Rows of (columns + 1) vertices from the top down; quads between neighbouring rows.
    void Grid(int start, int rows, int columns)
    {
        int stride = columns + 1;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < columns; j++)
            {
                // With 16 columns the stride is 17, so from start 0, row 1 and column 2 give a =
                // 19 and b = 36, and the quad 19, 20, 37, 36.
                int a = start + i * stride + j;
                int b = a + stride;
                AddFacingQuad(a, a + 1, b + 1, b);
            }
    }

    void Disc(float radius, float y, Vector3 normal, int segments)
    {
        int centre = AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = positions.Count;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            AddVertex(Ring(radius, phi, y), normal, new Vector2(0.5f + 0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi)));
        }
        // A fan around the centre. AddFacing turns it towards the given normal, so the same code
        // serves top and bottom.
        for (int j = 0; j < segments; j++) AddFacing(centre, first + j, first + j + 1);
    }

    /// <summary>
    /// Theta is measured down from +Y and phi around it from +X towards +Z, the same sense as Ring.
    /// </summary>
    static Vector3 SphereDirection(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

    static Vector3 Ring(float radius, float phi, float y) => new(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius);

    /// <summary>
    /// Perpendicular to the slope from rim to tip: radius 3 and height 4 give 0.8 outwards and 0.6
    /// up.
    /// </summary>
    static Vector3 ConeNormal(float radius, float height, float phi) =>
        Vector3.Normalize(new Vector3(MathF.Cos(phi) * height, radius, MathF.Sin(phi) * height));
}
