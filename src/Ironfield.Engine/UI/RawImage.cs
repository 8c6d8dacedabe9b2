using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.UI;

/// <summary>
/// Shows a texture (or a plain colour without one). <see cref="uvRect"/> picks the part shown in normalised
/// texture coordinates with the origin at the bottom-left; sizes above 1 repeat the texture.
/// </summary>
public sealed class RawImage : Graphic
{
    /// <summary>A texture made in code, or a camera's render texture (a scope's view).</summary>
    public Texture? texture { get; set; }
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void OnPaint(UiPainter painter)
    {
        var r = painter.rect;
        if (texture is null)
        {
            painter.FillRect(r, color);
            return;
        }
        var uv = uvRect;
        float w = texture.width, h = texture.height;
        var source = new Rect(uv.x * w, (1f - uv.y - uv.height) * h, uv.width * w, uv.height * h);
        painter.DrawImage(r, texture, source, color);
    }

    public override float preferredWidth => texture is null ? 0f : texture.width * uvRect.width;
    public override float preferredHeight => texture is null ? 0f : texture.height * uvRect.height;

    /// <summary>Sizes the rectangle to the shown part of the texture.</summary>
    public void SetNativeSize()
    {
        if (texture is null) return;
        rectTransform.sizeDelta = new System.Numerics.Vector2(preferredWidth, preferredHeight);
    }
}
