using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;

namespace Ironfield.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// The root of a UI tree. Every enabled root canvas is laid out, hit-tested and drawn in each UI pass: canvases with
/// a lower <see cref="sortingOrder"/> first (under the others), equal orders in hierarchy order. A canvas inside
/// another canvas is part of the outer one's tree; disabling it hides its subtree.
/// <para>
/// Screen overlay: the canvas covers the window; with <see cref="CanvasScaleMode.ScaleWithScreenSize"/> one canvas
/// unit is <c>scaleFactor</c> pixels, where the factor blends the width and height ratios to
/// <see cref="referenceResolution"/> (geometrically) by <see cref="matchWidthOrHeight"/> (0 width, 1 height).
/// </para>
/// <para>
/// World space: the canvas's pivot sits where <see cref="worldToScreen"/> projects the object's world position,
/// <see cref="worldPixelsPerUnit"/> pixels per canvas unit (shrinking with distance when
/// <see cref="worldReferenceDistance"/> is set); the size is the rectangle's <c>sizeDelta</c>. Behind the camera, or
/// with no projector installed, it is not drawn.
/// </para>
/// </summary>
public sealed class Canvas : Behaviour
{
    static bool warnedNoProjector;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder { get; set; }

    public CanvasScaleMode scaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution { get; set; } = new(1920f, 1080f);
    public float matchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>Pixels per canvas unit with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float constantScaleFactor { get; set; } = 1f;

    public float worldPixelsPerUnit { get; set; } = 1f;
    /// <summary>Depth at which a world canvas is drawn at <see cref="worldPixelsPerUnit"/>; 0 keeps a constant size.</summary>
    public float worldReferenceDistance { get; set; }
    public float worldMinScale { get; set; } = 0.25f;
    public float worldMaxScale { get; set; } = 1f;

    /// <summary>
    /// Projects a world point to the screen: x, y in pixels (origin bottom-left), z the depth in front of the camera.
    /// Installed by whoever owns the rendering camera; world-space canvases need it.
    /// </summary>
    public static Func<Vector3, Vector3>? worldToScreen { get; set; }

    /// <summary>Pixels per canvas unit as of the last layout.</summary>
    public float scaleFactor { get; private set; } = 1f;

    RectTransform? rectTransformCache;

    public RectTransform rectTransform
    {
        get
        {
            if (rectTransformCache is null || rectTransformCache.isDestroyed)
                rectTransformCache = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return rectTransformCache;
        }
    }

    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    protected internal override void Awake() => _ = rectTransform;

    protected internal override void OnEnable() => UiSystem.Register(this);

    protected internal override void OnDisable() => UiSystem.Unregister(this);

    /// <summary>The overlay scale for a window of the given size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScaleFactor > 0f ? constantScaleFactor : 1f;
        var reference = referenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f) return 1f;
        float logW = MathF.Log2(screenWidth / reference.X), logH = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * MathEx.Clamp01(matchWidthOrHeight));
    }

    /// <summary>The canvas rectangle's size in canvas units.</summary>
    internal Vector2 CanvasSize(Vector2 authoredSize)
    {
        if (renderMode == RenderMode.WorldSpace) return authoredSize;
        scaleFactor = ScaleFor(Screen.width, Screen.height);
        return new Vector2(Screen.width, Screen.height) / scaleFactor;
    }

    /// <summary>Maps canvas units to screen pixels; false (nothing to draw) for a world canvas that cannot be placed.</summary>
    internal bool TryRootMatrix(RectTransform rt, out Matrix3x2 matrix)
    {
        if (renderMode == RenderMode.ScreenSpaceOverlay)
        {
            scaleFactor = ScaleFor(Screen.width, Screen.height);
            var p = rt.pivot;
            matrix = Matrix3x2.CreateScale(scaleFactor) * Matrix3x2.CreateTranslation(p.X * Screen.width, p.Y * Screen.height);
            return true;
        }
        matrix = Matrix3x2.Identity;
        var project = worldToScreen;
        if (project is null)
        {
            if (!warnedNoProjector) Log.Warning("A world-space canvas needs Canvas.worldToScreen; it is not drawn");
            warnedNoProjector = true;
            return false;
        }
        var sp = project(transform.position);
        if (!(sp.Z > 0f) || !float.IsFinite(sp.X) || !float.IsFinite(sp.Y)) return false;
        float k = worldReferenceDistance > 0f ? Math.Clamp(worldReferenceDistance / sp.Z, worldMinScale, worldMaxScale) : 1f;
        scaleFactor = worldPixelsPerUnit * k;
        matrix = Matrix3x2.CreateScale(scaleFactor) * Matrix3x2.CreateTranslation(sp.X, sp.Y);
        return true;
    }

    internal Matrix3x2 RootMatrix(RectTransform rt) => TryRootMatrix(rt, out var m) ? m : Matrix3x2.Identity;
}
