using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.UI;

/// <summary>
/// A picture for images: a rectangle of a texture. <see cref="rect"/> is in texture pixels with the origin at the
/// texture's top-left (rows run downwards as in <see cref="Texture2D.pixels"/>). <see cref="border"/> holds the
/// unstretched margins for sliced drawing: (left, bottom, right, top) in pixels.
/// </summary>
public sealed class Sprite
{
    public string name { get; set; } = "";
    public Texture2D texture { get; }
    public Rect rect { get; }
    /// <summary>Normalised pivot (0,0 bottom-left … 1,1 top-right).</summary>
    public Vector2 pivot { get; }
    /// <summary>For native sizing: one texture pixel covers 100 ÷ pixelsPerUnit canvas units.</summary>
    public float pixelsPerUnit { get; }
    public Vector4 border { get; }

    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture.name;
    }

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f), 100f, border);

    /// <summary>A sprite over part of a texture; the rectangle is clamped to the texture.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var clamped = Rect.MinMax(
            Math.Clamp(rect.xMin, 0, texture.width), Math.Clamp(rect.yMin, 0, texture.height),
            Math.Clamp(rect.xMax, 0, texture.width), Math.Clamp(rect.yMax, 0, texture.height));
        if (clamped != rect) Log.Warning($"Sprite rectangle {rect} lies outside texture '{texture.name}' ({texture.width}×{texture.height}); clamped");
        if (pixelsPerUnit <= 0f) pixelsPerUnit = 100f;
        return new Sprite(texture, clamped, pivot, pixelsPerUnit, Vector4.Max(border, Vector4.Zero));
    }

    public override string ToString() => $"Sprite {name} {rect}";
}
