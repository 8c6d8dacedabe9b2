using RlMesh = Raylib_cs.Mesh;

namespace Ironfield.Desktop.Rendering;

/// <summary>A mesh on the graphics card: one or more parts, since Raylib indexes at most 65 535 vertices per part.</summary>
internal sealed class GpuMesh
{
    public readonly RlMesh[] Parts;

    public GpuMesh(RlMesh[] parts) => Parts = parts;
}
