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
    readonly Shader shader;
    readonly int viewportLoc, rightLoc, upLoc, forwardLoc, tanLoc, zenithLoc, horizonLoc, sunLoc, sunColorLoc;

    public SkyPainter()
    {
        shader = LoadShaderFromMemory(null, ShaderSources.SkyFragment);
        viewportLoc = GetShaderLocation(shader, "viewport");
        rightLoc = GetShaderLocation(shader, "cameraRight");
        upLoc = GetShaderLocation(shader, "cameraUp");
        forwardLoc = GetShaderLocation(shader, "cameraForward");
        tanLoc = GetShaderLocation(shader, "tanHalfFov");
        zenithLoc = GetShaderLocation(shader, "zenithColor");
        horizonLoc = GetShaderLocation(shader, "horizonColor");
        sunLoc = GetShaderLocation(shader, "towardSun");
        sunColorLoc = GetShaderLocation(shader, "sunColor");
    }

    /// <summary>Fills the current viewport (x, y, width, height in framebuffer pixels, y up) with sky.</summary>
    public void Paint(Vector4 viewport, Quaternion cameraRotation, float tanHalfFov, float aspect, Vector3 sunDirection, Color sunColor)
    {
        SetShaderValue(shader, viewportLoc, viewport, ShaderUniformDataType.Vec4);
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
        BeginShaderMode(shader);
        DrawRectangleV(new Vector2(-1f, -1f), new Vector2(2f, 2f), Raylib_cs.Color.White);
        EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    public void Dispose() => UnloadShader(shader);
}
