using System.Numerics;

namespace Ironfield.Engine.UI;

/// <summary>Screen points (pixels, origin bottom-left, as UI events give them) against UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in the rectangle's own units (relative to its pivot); false when the rectangle is degenerate.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (rect is null || !Matrix3x2.Invert(rect.LocalToScreen(), out var inverse)) return false;
        localPoint = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.rect.Contains(local);

    /// <summary>The rectangle's bounding box on the screen (pixels, origin bottom-left).</summary>
    public static Core.Rect ScreenBounds(RectTransform rect) => UiTree.ScreenBounds(rect.rect, rect.LocalToScreen());
}
