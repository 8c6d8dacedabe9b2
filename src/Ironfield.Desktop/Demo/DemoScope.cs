using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;

namespace Ironfield.Desktop.Demo;

/// <summary>
/// A spotting scope in the top-right corner: a second camera with a narrow lens draws the ribbed container into a
/// render texture before the main view, and a raw image shows it behind a round black mask with cross-hairs.
/// The container's pale band near its top shows at once if the picture came out upside down.
/// </summary>
internal static class DemoScope
{
    const int Resolution = 256;
    const float Size = 300f, Margin = 24f;

    public static void Add(Vector3 eye, Vector3 target)
    {
        var view = new RenderTexture(Resolution, Resolution) { name = "Scope view" };
        var camera = new GameObject("Scope camera").AddComponent<Camera>();
        camera.fieldOfView = 9f;
        camera.farClipPlane = 400f;
        // Drawn before the main camera, so the interface shows this frame's view.
        camera.depth = -1f;
        camera.targetTexture = view;
        camera.transform.position = eye;
        camera.transform.LookAt(target);

        var canvas = UiFactory.CreateCanvas("Scope", 5);
        var lens = UiFactory.CreateObject("Scope view", canvas.transform).AddComponent<RawImage>();
        lens.texture = view;
        lens.raycastTarget = false;
        UiFactory.Place(lens.rectTransform, Vector2.One, new Vector2(-Margin, -Margin), new Vector2(Size, Size));
        var mask = UiFactory.CreateObject("Scope mask", lens.transform).AddComponent<RawImage>();
        mask.texture = Mask();
        mask.raycastTarget = false;
        mask.rectTransform.Stretch();
    }

    /// <summary>Black outside a round lens with a soft rim, and thin cross-hairs through the middle.</summary>
    static Texture2D Mask()
    {
        var tex = new Texture2D(Resolution, Resolution) { name = "Scope mask" };
        float half = Resolution * 0.5f;
        for (int y = 0; y < Resolution; y++)
            for (int x = 0; x < Resolution; x++)
            {
                float dx = x + 0.5f - half, dy = y + 0.5f - half;
                float r = MathF.Sqrt(dx * dx + dy * dy) / half;
                float outside = Math.Clamp((r - 0.9f) / 0.06f, 0f, 1f);
                bool hair = (MathF.Abs(dx) < 0.8f || MathF.Abs(dy) < 0.8f) && r < 0.9f;
                tex.SetPixel(x, y, new Color(0f, 0f, 0f, hair ? 0.85f : outside));
            }
        tex.Apply();
        return tex;
    }
}
