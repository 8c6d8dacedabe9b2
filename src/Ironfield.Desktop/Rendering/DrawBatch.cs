using System.Numerics;
using Ironfield.Engine.Rendering;

namespace Ironfield.Desktop.Rendering;

/// <summary>
/// Every visible copy of one mesh with one material, drawn in a single instanced call. Batches left unused for a
/// while are given back and serve another mesh later, keeping their grown transform array.
/// </summary>
internal sealed class DrawBatch
{
    /// <summary>What the batch draws; null while it waits, given back, for another mesh.</summary>
    public Mesh? Mesh { get; private set; }
    public Material? Material { get; private set; }
    public Matrix4x4[] Transforms = new Matrix4x4[16];
    public int Count;
    public int LastUsedFrame;

    public DrawBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    /// <summary>Takes the batch over for another mesh and material.</summary>
    public void Reuse(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
        Count = 0;
    }

    /// <summary>Lets go of the mesh and material, so a spare batch keeps neither alive.</summary>
    public void Release()
    {
        Mesh = null;
        Material = null;
        Count = 0;
    }

    /// <summary>Adds an instance; the transform is already in Raylib's layout.</summary>
    public void Add(in Matrix4x4 transform)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Transforms.Length * 2);
        Transforms[Count++] = transform;
    }
}
