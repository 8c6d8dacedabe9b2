using System.Numerics;
using Ironfield.Engine.Rendering;

namespace Ironfield.Desktop.Rendering;

/// <summary>Every visible copy of one mesh with one material, drawn in a single instanced call.</summary>
internal sealed class DrawBatch
{
    public readonly Mesh Mesh;
    public readonly Material Material;
    public Matrix4x4[] Transforms = new Matrix4x4[16];
    public int Count;
    public int LastUsedFrame;

    public DrawBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    /// <summary>Adds an instance; the transform is already in Raylib's layout.</summary>
    public void Add(in Matrix4x4 transform)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Transforms.Length * 2);
        Transforms[Count++] = transform;
    }
}
