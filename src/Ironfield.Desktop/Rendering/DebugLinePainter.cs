using System.Numerics;
using Ironfield.Engine.Rendering;
using Raylib_cs;

namespace Ironfield.Desktop.Rendering;

/// <summary>
/// Draws the engine's debug view as lines through the camera being rendered: first faintly over everything, so
/// outlines inside walls and bodies still show, then at full strength where nothing stands in front of them.
/// </summary>
internal sealed class DebugLinePainter
{
    const float HiddenAlpha = 0.3f;
    readonly DebugLineBuffer lines = new();

    /// <summary>Call with the camera's matrices in place and depth testing on.</summary>
    public void Paint(Vector3 eye)
    {
        DebugView.Collect(lines, eye);
        if (lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Draw(HiddenAlpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Draw(1f);
        Rlgl.DrawRenderBatchActive();
        RenderStats.CountPass();
    }

    void Draw(float alpha)
    {
        foreach (ref readonly var l in lines.Lines)
        {
            var (r, g, b, a) = (l.color with { a = l.color.a * alpha }).ToBytes();
            // Room for both ends in the current batch first: a long run of lines would overrun it otherwise.
            Rlgl.CheckRenderBatchLimit(2);
            Rlgl.Begin(DrawMode.Lines);
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.Vertex3f(l.from.X, l.from.Y, l.from.Z);
            Rlgl.Vertex3f(l.to.X, l.to.Y, l.to.Z);
            Rlgl.End();
        }
    }
}
