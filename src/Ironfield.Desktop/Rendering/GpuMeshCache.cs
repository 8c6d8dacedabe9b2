using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;
using static Raylib_cs.Raylib;

namespace Ironfield.Desktop.Rendering;

/// <summary>
/// Uploads meshes once and again whenever their version moves. Meshes the game has let go of are freed on the
/// card by <see cref="Sweep"/>.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    const int MaxPartVertices = ushort.MaxValue;

    sealed class Entry
    {
        public required WeakReference<Mesh> Owner;
        public int Version = int.MinValue;
        public GpuMesh? Gpu;
    }

    readonly Dictionary<int, Entry> entries = new();
    readonly List<int> deadIds = new();

    public int Count => entries.Count;

    /// <summary>The uploaded mesh, or null when it has nothing to draw or cannot be drawn (logged once per version).</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        if (!entries.TryGetValue(mesh.id, out var entry))
        {
            entry = new Entry { Owner = new WeakReference<Mesh>(mesh) };
            entries.Add(mesh.id, entry);
        }
        if (entry.Version != mesh.version)
        {
            Release(entry);
            entry.Version = mesh.version;
            entry.Gpu = Upload(mesh);
        }
        return entry.Gpu;
    }

    /// <summary>Frees the card's copies of meshes that no longer exist in the game.</summary>
    public void Sweep()
    {
        deadIds.Clear();
        foreach (var (id, entry) in entries)
            if (!entry.Owner.TryGetTarget(out _)) deadIds.Add(id);
        foreach (int id in deadIds)
        {
            Release(entries[id]);
            entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Release(entry);
        entries.Clear();
    }

    static void Release(Entry entry)
    {
        if (entry.Gpu is null) return;
        foreach (var part in entry.Gpu.Parts) UnloadMesh(part);
        entry.Gpu = null;
    }

    static GpuMesh? Upload(Mesh mesh)
    {
        if (mesh.triangleCount == 0) return null;
        var problem = mesh.Problem();
        if (problem is not null)
        {
            Log.Warning($"Mesh '{mesh.name}' is not drawn: {problem}");
            return null;
        }
        var normals = mesh.normals.Length == mesh.vertexCount ? mesh.normals : Mesh.ComputeNormals(mesh.vertices, mesh.triangles);
        var parts = MeshPartition.Split(mesh.vertexCount, mesh.triangles, MaxPartVertices);
        var uploaded = new RlMesh[parts.Count];
        for (int i = 0; i < parts.Count; i++) uploaded[i] = UploadPart(mesh, normals, parts[i].VertexIds, parts[i].Triangles);
        return new GpuMesh(uploaded);
    }

    /// <summary>Copies the chosen vertices and the triangles (indexes into that choice) to the card, winding reversed.</summary>
    static RlMesh UploadPart(Mesh mesh, Vector3[] normals, int[] vertexIds, int[] triangles)
    {
        int n = vertexIds.Length;
        var m = new RlMesh
        {
            VertexCount = n,
            TriangleCount = triangles.Length / 3,
            Vertices = (float*)MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)MemAlloc((uint)(n * 4)),
            Indices = (ushort*)MemAlloc((uint)(triangles.Length * sizeof(ushort))),
        };
        var positions = mesh.vertices;
        var uvs = mesh.uv;
        var colors = mesh.colors;
        for (int i = 0; i < n; i++)
        {
            int v = vertexIds[i];
            var p = positions[v];
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            var nn = normals[v];
            m.Normals[i * 3] = nn.X;
            m.Normals[i * 3 + 1] = nn.Y;
            m.Normals[i * 3 + 2] = nn.Z;
            var uv = uvs.Length == positions.Length ? uvs[v] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X;
            m.TexCoords[i * 2 + 1] = uv.Y;
            // Meshes without colours get white ones: a missing attribute would read whatever value GL holds.
            var (r, g, b, a) = colors is null ? ((byte)255, (byte)255, (byte)255, (byte)255) : colors[v].ToBytes();
            m.Colors[i * 4] = r;
            m.Colors[i * 4 + 1] = g;
            m.Colors[i * 4 + 2] = b;
            m.Colors[i * 4 + 3] = a;
        }
        for (int t = 0; t < triangles.Length; t += 3)
        {
            m.Indices[t] = (ushort)triangles[t];
            m.Indices[t + 1] = (ushort)triangles[t + 2];
            m.Indices[t + 2] = (ushort)triangles[t + 1];
        }
        UploadMesh(ref m, false);
        return m;
    }
}
