using Ironfield.Engine.Platform;
using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// A perspective view from its transform (looking along +Z, +Y up). Cameras draw in order of <see cref="depth"/>,
/// each into its <see cref="rect"/> of the window or into its <see cref="targetTexture"/>.
/// Screen points are in pixels with (0,0) at the bottom-left; their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Cameras with a higher depth draw later, over those with a lower one.</summary>
    public float depth { get; set; }

    public LayerMask cullingMask { get; set; } = LayerMask.Everything;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = Color.Hex("#314D79");

    /// <summary>The part of the target the camera draws into, from 0 to 1, (0,0) at the bottom-left.</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);

    public RenderTexture? targetTexture { get; set; }

    /// <summary>The camera tagged "MainCamera" or, failing that, the enabled camera with the highest depth.</summary>
    public static Camera? main
    {
        get
        {
            Camera? deepest = null;
            foreach (var c in RenderRegistry.Current.Cameras)
            {
                if (c.CompareTag(MainCameraTag)) return c;
                if (deepest is null || c.depth > deepest.depth) deepest = c;
            }
            return deepest;
        }
    }

    /// <summary>The enabled cameras, in no particular order.</summary>
    public static Camera[] allCameras => RenderRegistry.Current.Cameras.ToArray();

    public static int allCamerasCount => RenderRegistry.Current.Cameras.Count;

    /// <summary>The enabled cameras without copying, for the renderer.</summary>
    internal static List<Camera> enabledCameras => RenderRegistry.Current.Cameras;

    protected internal override void OnEnable() => RenderRegistry.Current.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);

    // ---- the view --------------------------------------------------------------------------------

    int TargetWidth => targetTexture?.width ?? Screen.width;
    int TargetHeight => targetTexture?.height ?? Screen.height;

    /// <summary>The camera's rectangle in target pixels, (0,0) at the bottom-left.</summary>
    public Rect pixelRect
    {
        get
        {
            var r = rect;
            float x0 = Math.Clamp(r.x, 0f, 1f), y0 = Math.Clamp(r.y, 0f, 1f);
            float x1 = Math.Clamp(r.xMax, 0f, 1f), y1 = Math.Clamp(r.yMax, 0f, 1f);
            int w = TargetWidth, h = TargetHeight;
            return Rect.MinMax(x0 * w, y0 * h, x1 * w, y1 * h);
        }
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round(pixelRect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(pixelRect.height));

    /// <summary>Width over height of the camera's rectangle.</summary>
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>World to camera space: +X right, +Y up, +Z forward, in metres (scale ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(cameraToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Matrix4x4 cameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>Half the view's height at one metre in front of the camera.</summary>
    internal float tanHalfFov => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * MathEx.Deg2Rad);

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var c = Vector3.Transform(position, worldToCameraMatrix);
        float z = MathF.Abs(c.Z) < 1e-6f ? MathF.CopySign(1e-6f, c.Z) : c.Z;
        float tan = tanHalfFov;
        float nx = c.X / (z * tan * aspect);
        float ny = c.Y / (z * tan);
        var px = pixelRect;
        return new Vector3(px.x + (nx * 0.5f + 0.5f) * px.width, px.y + (ny * 0.5f + 0.5f) * px.height, c.Z);
    }

    /// <summary>The world point at a screen position and a distance <c>z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        var px = pixelRect;
        float nx = px.width > 0f ? (position.X - px.x) / px.width * 2f - 1f : 0f;
        float ny = px.height > 0f ? (position.Y - px.y) / px.height * 2f - 1f : 0f;
        float tan = tanHalfFov;
        float z = position.Z;
        var c = new Vector3(nx * tan * aspect * z, ny * tan * z, z);
        return Vector3.Transform(c, cameraToWorldMatrix);
    }

    /// <summary>The ray from the near plane through a screen position (z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 position)
    {
        var onNear = ScreenToWorldPoint(new Vector3(position.X, position.Y, nearClipPlane));
        return new Ray(onNear, onNear - transform.position);
    }

    public Ray ScreenPointToRay(Vector2 position) => ScreenPointToRay(new Vector3(position, 0f));

    /// <summary>The six planes bounding what the camera sees, normals pointing inwards.</summary>
    public Frustum GetFrustum() => Frustum.FromCamera(this);

}
