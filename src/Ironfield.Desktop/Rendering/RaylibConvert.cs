using System.Numerics;
using Ironfield.Engine.Core;
using RlColor = Raylib_cs.Color;

namespace Ironfield.Desktop.Rendering;

/// <summary>
/// Conversions between the engine's conventions and Raylib's. Our world is left-handed (+Z forward); OpenGL
/// looks down -Z. The view matrix turns camera space around its z axis, which keeps the picture the right way
/// round but reverses the on-screen winding of every triangle, so uploaded meshes have their winding reversed too.
/// System.Numerics matrices act on row vectors, Raylib's on column vectors: matrices are transposed on the way.
/// </summary>
internal static class RaylibConvert
{
    public static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    public static Vector4 Rgba(Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>World to OpenGL eye space (looking down -Z) for a camera at a position and rotation.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        return worldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>OpenGL perspective projection (clip z from -1 to 1), in row-vector form.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * 0.5f * MathEx.Deg2Rad);
        float range = near - far;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, -1,
            0, 0, 2f * far * near / range, 0);
    }

    /// <summary>A row-vector matrix as Raylib expects it.</summary>
    public static Matrix4x4 ToRl(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
