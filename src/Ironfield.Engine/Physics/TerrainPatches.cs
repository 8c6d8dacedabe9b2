using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ironfield.Engine.Physics;

/// <summary>
/// The triangles rigid bodies meet a terrain through, built only in patches near dynamic bodies and dropped when
/// no body has been near them for a while; a whole kilometre of triangles would cost the broadphase dearly. A dropped
/// patch keeps its body and triangles, out of the broadphase, so bodies falling again where the fighting is do not
/// rebuild the same triangles every time; only a reshaped terrain throws them away.
/// </summary>
internal sealed class TerrainPatches
{
    const int PatchCells = 8;
    const int KeepSteps = 100;
    // Bounds what kept patches hold (some 40 KB each) when bodies have fallen all over a large map.
    const int MaxResting = 512;

    sealed class Patch
    {
        public RigidBody Body = null!;
        public int LastNeeded;
        public int Version;
        public readonly List<RigidBodyShape> Shapes = new(PatchCells * PatchCells * 2);
    }

    readonly TerrainCollider collider;
    readonly World world;
    readonly Dictionary<int, Patch> patches = new();
    readonly Dictionary<int, Patch> resting = new();
    readonly List<int> expired = new();

    // The mesh copies what it is given, so one set of buffers serves every patch built.
    readonly JVector[] vertexScratch = new JVector[(PatchCells + 1) * (PatchCells + 1)];
    readonly int[] indexScratch = new int[PatchCells * PatchCells * 6];
    readonly Action<RigidBodyShape, Collider> registerShape;
    readonly Action<RigidBodyShape> unregisterShape;

    public TerrainPatches(TerrainCollider collider, World world, Action<RigidBodyShape, Collider> registerShape, Action<RigidBodyShape> unregisterShape)
    {
        this.collider = collider;
        this.world = world;
        this.registerShape = registerShape;
        this.unregisterShape = unregisterShape;
    }

    /// <summary>Makes sure the patches under a world box exist, and marks them as needed at this step.</summary>
    public void Require(in Vector3 min, in Vector3 max, int step)
    {
        var data = collider.terrainData;
        if (data is null) return;
        var p = data.position;
        if (max.X < p.X || max.Z < p.Z || min.X > p.X + data.size.X || min.Z > p.Z + data.size.Z) return;
        if (min.Y > p.Y + data.MaxHeight + 1f) return;
        int cells = data.Resolution - 1;
        int patchesPerSide = (cells + PatchCells - 1) / PatchCells;
        int x0 = Cell(min.X - p.X, data.CellX, cells) / PatchCells, x1 = Cell(max.X - p.X, data.CellX, cells) / PatchCells;
        int z0 = Cell(min.Z - p.Z, data.CellZ, cells) / PatchCells, z1 = Cell(max.Z - p.Z, data.CellZ, cells) / PatchCells;
        for (int pz = z0; pz <= z1; pz++)
            for (int px = x0; px <= x1; px++)
            {
                int key = pz * patchesPerSide + px;
                if (patches.TryGetValue(key, out var patch) && patch.Version != data.version)
                {
                    Drop(patch);
                    patches.Remove(key);
                    patch = null;
                }
                if (patch is null)
                {
                    patch = Wake(key, data) ?? Build(data, px, pz);
                    patches[key] = patch;
                }
                patch.LastNeeded = step;
            }
    }

    static int Cell(float offset, float cellSize, int cells) => Math.Clamp((int)MathF.Floor(offset / cellSize), 0, cells - 1);

    Patch Build(TerrainData data, int px, int pz)
    {
        int cells = data.Resolution - 1;
        int x0 = px * PatchCells, z0 = pz * PatchCells;
        int nx = Math.Min(PatchCells, cells - x0), nz = Math.Min(PatchCells, cells - z0);
        var verts = vertexScratch.AsSpan(0, (nx + 1) * (nz + 1));
        var p = data.position;
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
                verts[z * (nx + 1) + x] = new JVector(p.X + (x0 + x) * data.CellX, p.Y + data.H(x0 + x, z0 + z), p.Z + (z0 + z) * data.CellZ);
        var indices = indexScratch.AsSpan(0, nx * nz * 6);
        int k = 0;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int i00 = z * (nx + 1) + x, i10 = i00 + 1, i01 = i00 + nx + 1, i11 = i01 + 1;
                // Counter-clockwise seen from above, so normals point up.
                indices[k++] = i00; indices[k++] = i01; indices[k++] = i11;
                indices[k++] = i00; indices[k++] = i11; indices[k++] = i10;
            }
        var mesh = new TriangleMesh(verts, indices, true);
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Friction = 0.6f;
        var patch = new Patch { Body = body, Version = data.version };
        patch.Shapes.AddRange(TriangleShape.CreateAllShapes(mesh));
        Attach(patch);
        return patch;
    }

    /// <summary>The patch kept for that cell, back in the broadphase; none when there is none or the terrain changed.</summary>
    Patch? Wake(int key, TerrainData data)
    {
        if (!resting.Remove(key, out var patch)) return null;
        if (patch.Version != data.version)
        {
            world.Remove(patch.Body);
            return null;
        }
        Attach(patch);
        return patch;
    }

    void Attach(Patch patch)
    {
        foreach (var shape in patch.Shapes)
        {
            patch.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            registerShape(shape, collider);
        }
    }

    // Out of the broadphase and out of the queries, but kept for the next body that falls on the cell.
    void Rest(int key, Patch patch)
    {
        foreach (var shape in patch.Shapes) unregisterShape(shape);
        patch.Body.ClearShapes(MassInertiaUpdateMode.Preserve);
        if (resting.Count >= MaxResting) DropLongestUnneeded();
        resting[key] = patch;
    }

    void DropLongestUnneeded()
    {
        int oldestKey = 0, oldestStep = int.MaxValue;
        foreach (var (key, patch) in resting)
            if (patch.LastNeeded < oldestStep)
            {
                oldestStep = patch.LastNeeded;
                oldestKey = key;
            }
        resting.Remove(oldestKey, out var oldest);
        world.Remove(oldest!.Body);
    }

    /// <summary>Drops patches that no body has needed for a while.</summary>
    public void Expire(int step)
    {
        foreach (var (key, patch) in patches)
            if (step - patch.LastNeeded > KeepSteps) expired.Add(key);
        foreach (var key in expired)
        {
            patches.Remove(key, out var patch);
            Rest(key, patch!);
        }
        expired.Clear();
    }

    public void Clear()
    {
        foreach (var patch in patches.Values) Drop(patch);
        patches.Clear();
        foreach (var patch in resting.Values) world.Remove(patch.Body);
        resting.Clear();
    }

    void Drop(Patch patch)
    {
        foreach (var shape in patch.Body.Shapes) unregisterShape(shape);
        world.Remove(patch.Body);
    }

    public int Count => patches.Count;
}
