using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Raylib_cs;
using Color = Ironfield.Engine.Core.Color;
using Mesh = Ironfield.Engine.Rendering.Mesh;
using static Raylib_cs.Raylib;

namespace Ironfield.Desktop.Rendering;

/// <summary>Paints the sky gradient and the sun over a camera's viewport.</summary>
internal sealed class SkyPainter : IDisposable
{
    /// <summary>Clip-space depth of the sky: behind everything but what lies in the last few metres before the far plane, which the fog has hidden.</summary>
    const float BackDepth = 0.99999f;

    readonly Shader shader;
    readonly int rightLoc, upLoc, forwardLoc, tanLoc, zenithLoc, horizonLoc, sunLoc, sunColorLoc;

    public SkyPainter()
    {
        shader = LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        rightLoc = GetShaderLocation(shader, "cameraRight");
        upLoc = GetShaderLocation(shader, "cameraUp");
        forwardLoc = GetShaderLocation(shader, "cameraForward");
        tanLoc = GetShaderLocation(shader, "tanHalfFov");
        zenithLoc = GetShaderLocation(shader, "zenithColor");
        horizonLoc = GetShaderLocation(shader, "horizonColor");
        sunLoc = GetShaderLocation(shader, "towardSun");
        sunColorLoc = GetShaderLocation(shader, "sunColor");
    }

    /// <summary>
    /// Fills what nothing has covered yet of the current viewport with sky: the quad sits at the very back of the
    /// depth range, so only pixels still at the cleared depth are shaded. Drawn after the solid objects, which saves shading the sky where they stand.
    /// </summary>
    public void Paint(Quaternion cameraRotation, float tanHalfFov, float aspect, Vector3 sunDirection, Color sunColor)
    {
        SetShaderValue(shader, rightLoc, Vector3.Transform(Vector3.UnitX, cameraRotation), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, upLoc, Vector3.Transform(Vector3.UnitY, cameraRotation), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, forwardLoc, Vector3.Transform(Vector3.UnitZ, cameraRotation), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, tanLoc, new Vector2(tanHalfFov * aspect, tanHalfFov), ShaderUniformDataType.Vec2);
        SetShaderValue(shader, zenithLoc, RaylibConvert.Rgb(RenderSettings.skyZenithColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, horizonLoc, RaylibConvert.Rgb(RenderSettings.skyHorizonColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, sunLoc, -Vector3.Normalize(sunDirection), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, sunColorLoc, RaylibConvert.Rgb(sunColor), ShaderUniformDataType.Vec3);

        // A quad over the whole clip space; the shader works from each pixel's position alone.
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        BeginShaderMode(shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, BackDepth);
        Rlgl.Vertex3f(1f, -1f, BackDepth);
        Rlgl.Vertex3f(1f, 1f, BackDepth);
        Rlgl.Vertex3f(-1f, 1f, BackDepth);
        Rlgl.End();
        EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    public void Dispose() => UnloadShader(shader);
}
