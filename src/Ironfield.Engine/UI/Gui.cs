using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.UI;

/// <summary>
/// Immediate-mode drawing for <c>OnGUI</c>: each call adds to this frame's interface, in screen pixels with
/// (0,0) at the top-left. Nothing is kept between frames, so draw every frame what should stay visible.
/// </summary>
public static class Gui
{
    /// <summary>The panel colour of the interface: black at 45%.</summary>
    public static readonly Color PanelColor = new(0f, 0f, 0f, 0.45f);

    public const float PanelCornerRadius = 6f;

    public static void Label(Rect position, string text, float fontSize, Color color, TextAnchor anchor = TextAnchor.UpperLeft, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return;
        UiDrawList.Current.Text(position, text, fontSize, color, anchor, bold);
    }

    /// <summary>A panel: the interface's translucent black with rounded corners.</summary>
    public static void Box(Rect position) => UiDrawList.Current.Rect(position, PanelColor, PanelCornerRadius);

    public static void Box(Rect position, Color color, float cornerRadius = PanelCornerRadius) =>
        UiDrawList.Current.Rect(position, color, cornerRadius);

    /// <summary>The whole texture stretched over the rectangle, multiplied by <paramref name="tint"/>.</summary>
    public static void DrawTexture(Rect position, Texture texture, Color tint) =>
        UiDrawList.Current.Image(position, texture, new Rect(0, 0, texture.width, texture.height), tint);

    public static void DrawTexture(Rect position, Texture texture) => DrawTexture(position, texture, Color.white);
}
