using System.Numerics;
using Ironfield.Engine.Core;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Ironfield.Desktop.Rendering;

/// <summary>
/// Every mesh draw of one camera in one frame, with the view it was drawn from, so the same draws can be replayed
/// without the engine around them (the render benchmark compares the two). The meshes stay the renderer's.
/// </summary>
internal sealed class FrameCapture
{
    public readonly record struct Draw(RlMesh Part, Engine.Rendering.Material Material, RlTexture? Texture, Matrix4x4[] Transforms, bool Blended);

    public readonly List<Draw> Draws = new();
    public Matrix4x4 Projection, ModelView;
    public Vector3 CameraPosition, SunDirection;
    public Color SunColor;
    public bool Complete { get; internal set; }

    public int Instances
    {
        get
        {
            int n = 0;
            foreach (var d in Draws) n += d.Transforms.Length;
            return n;
        }
    }
}
