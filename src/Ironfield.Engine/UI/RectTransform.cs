using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;

namespace Ironfield.Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed relative to the rectangle of the nearest parent object that has one
/// (for a canvas: the screen). Canvas units have y up; a canvas scales them to pixels.
/// <para>
/// Size: the anchors pick a part of the parent (<c>anchorMin</c>/<c>anchorMax</c>, 0–1 from the parent's
/// bottom-left); the size is that part plus <see cref="sizeDelta"/>. Place: the <see cref="pivot"/> point of the
/// rectangle sits at the anchors' reference point plus <see cref="anchoredPosition"/>.
/// The object's <c>transform.localScale</c> (x, y) and rotation about z apply around the pivot;
/// <c>transform.localPosition</c> is not read by layout — move UI objects with <see cref="anchoredPosition"/>,
/// <see cref="localPosition"/> or <see cref="position"/>.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMinValue = new(0.5f), anchorMaxValue = new(0.5f), pivotValue = new(0.5f);
    Vector2 anchoredPositionValue, sizeDeltaValue = new(100f, 100f);

    public Vector2 anchorMin { get => anchorMinValue; set => anchorMinValue = value; }
    public Vector2 anchorMax { get => anchorMaxValue; set => anchorMaxValue = value; }
    public Vector2 pivot { get => pivotValue; set => pivotValue = value; }
    public Vector2 anchoredPosition { get => anchoredPositionValue; set => anchoredPositionValue = value; }
    public Vector2 sizeDelta { get => sizeDeltaValue; set => sizeDeltaValue = value; }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var max = offsetMax;
            sizeDeltaValue = max - value;
            anchoredPositionValue = value + sizeDeltaValue * pivotValue;
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var min = offsetMin;
            sizeDeltaValue = value - min;
            anchoredPositionValue = min + sizeDeltaValue * pivotValue;
        }
    }

    /// <summary>Stretches to fill the parent with the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.One;
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        int i = (int)axis;
        var sd = sizeDeltaValue;
        float span = (anchorMaxValue - anchorMinValue)[i] * parentSize[i];
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDeltaValue = sd;
    }

    public enum Axis { Horizontal, Vertical }

    /// <summary>The rectangle in its own units, relative to the pivot (x, y is the lower-left corner).</summary>
    public Rect rect
    {
        get
        {
            var size = SizeIn(ParentRect());
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot's place in the parent rectangle's units, relative to the parent's pivot.</summary>
    public Vector3 localPosition
    {
        get
        {
            var p = PivotIn(ParentRect());
            return new Vector3(p, 0f);
        }
        set
        {
            var p = PivotIn(ParentRect());
            anchoredPositionValue += new Vector2(value.X, value.Y) - p;
        }
    }

    /// <summary>The pivot's place on the screen in pixels (origin bottom-left, y up).</summary>
    public Vector3 position
    {
        get
        {
            var m = LocalToScreen();
            return new Vector3(m.Translation, 0f);
        }
        set
        {
            var parent = ParentRectTransform();
            var parentToScreen = parent is null ? Matrix3x2.Identity : parent.LocalToScreen();
            if (!Matrix3x2.Invert(parentToScreen, out var toParent)) return;
            var local = Vector2.Transform(new Vector2(value.X, value.Y), toParent);
            localPosition = new Vector3(local, 0f);
        }
    }

    /// <summary>
    /// Fills <paramref name="corners"/> (at least 4) with the rectangle's corners in screen pixels (origin bottom-left):
    /// bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4)
        {
            Log.Error("GetWorldCorners needs an array of four corners");
            return;
        }
        var m = LocalToScreen();
        var r = rect;
        corners[0] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMin), m), 0f);
        corners[1] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMax), m), 0f);
        corners[2] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMax), m), 0f);
        corners[3] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMin), m), 0f);
    }

    // ---- layout -------------------------------------------------------------------------------------

    /// <summary>The canvas that sizes this rectangle from the screen, when this is a root canvas's object.</summary>
    internal Canvas? DrivingCanvas()
    {
        var c = gameObject.GetComponent<Canvas>();
        return c is not null && c.isRootCanvas ? c : null;
    }

    internal RectTransform? ParentRectTransform()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt is not null) return rt;
        }
        return null;
    }

    /// <summary>The parent's rectangle in its own units; a rectangle outside any canvas is placed on the screen.</summary>
    Rect ParentRect()
    {
        var parent = ParentRectTransform();
        if (parent is not null) return parent.rect;
        return new Rect(0, 0, Screen.width, Screen.height);
    }

    internal Vector2 SizeIn(Rect parentRect)
    {
        var canvas = DrivingCanvas();
        if (canvas is not null) return canvas.CanvasSize(sizeDeltaValue);
        return parentRect.size * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
    }

    internal Vector2 PivotIn(Rect parentRect)
    {
        var anchorPoint = anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue;
        return parentRect.position + parentRect.size * anchorPoint + anchoredPositionValue;
    }

    /// <summary>Scale, rotation about z and placement of this rectangle in its parent's units.</summary>
    internal Matrix3x2 LocalMatrix(Rect parentRect)
    {
        var t = transform;
        var s = t.localScale;
        var x = Vector3.Transform(Vector3.UnitX, t.localRotation);
        float angle = MathF.Atan2(x.Y, x.X);
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (MathF.Abs(angle) > 1e-6f) m *= Matrix3x2.CreateRotation(angle);
        return m * Matrix3x2.CreateTranslation(PivotIn(parentRect));
    }

    /// <summary>Maps this rectangle's units to screen pixels (origin bottom-left).</summary>
    internal Matrix3x2 LocalToScreen()
    {
        var canvas = DrivingCanvas();
        if (canvas is not null) return canvas.RootMatrix(this);
        var parent = ParentRectTransform();
        if (parent is null) return LocalMatrix(new Rect(0, 0, Screen.width, Screen.height));
        return LocalMatrix(parent.rect) * parent.LocalToScreen();
    }

}
