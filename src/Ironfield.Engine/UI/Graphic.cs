using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.UI;

/// <summary>
/// Something drawn in a canvas: it paints into its <see cref="rectTransform"/>, in hierarchy order (children over
/// parents, later siblings over earlier ones). With <see cref="raycastTarget"/> it also catches the pointer, which
/// makes it the target of UI events for its object and the objects above it.
/// <para>
/// The painted colour is <see cref="color"/> × the renderer colour (what <see cref="CrossFadeColor"/> and
/// <see cref="CrossFadeAlpha"/> animate, and what buttons tint) × the alpha of the canvas groups above.
/// </para>
/// Subclasses draw in <see cref="OnPaint"/>; one that overrides <c>Awake</c> calls <c>base.Awake()</c>.
/// </summary>
public abstract class Graphic : Behaviour
{
    struct Fade
    {
        public Vector4 from, to;
        public double start;
        public float duration;
        public bool unscaled;

        public readonly Vector4 Value
        {
            get
            {
                if (duration <= 0f) return to;
                double now = unscaled ? Time.unscaledTime : Time.timeAsDouble;
                float t = (float)Math.Clamp((now - start) / duration, 0.0, 1.0);
                return Vector4.Lerp(from, to, t);
            }
        }

        public static Fade Constant(Vector4 v) => new() { from = v, to = v };
    }

    Color colorValue = Color.white;
    Fade tint = Fade.Constant(Vector4.One);
    Fade fadeAlpha = Fade.Constant(Vector4.One);
    RectTransform? rectTransformCache;

    public Color color
    {
        get => colorValue;
        set => colorValue = value;
    }

    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform
    {
        get
        {
            if (rectTransformCache is null || rectTransformCache.isDestroyed)
                rectTransformCache = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return rectTransformCache;
        }
    }

    /// <summary>The root canvas this graphic is drawn in, or null outside any canvas.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? root = null;
            for (var t = transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>The renderer colour now (fades in progress included).</summary>
    public Color rendererColor
    {
        get
        {
            var v = tint.Value;
            return new Color(v.X, v.Y, v.Z, v.W * fadeAlpha.Value.W);
        }
    }

    protected internal override void Awake() => _ = rectTransform;

    /// <summary>Fades the renderer colour to <paramref name="target"/> (its alpha too when <paramref name="useAlpha"/>).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var current = tint.Value;
        var goal = new Vector4(target.r, target.g, target.b, useAlpha ? target.a : current.W);
        tint = Start(current, goal, duration, ignoreTimeScale);
    }

    /// <summary>Fades the renderer alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var current = fadeAlpha.Value;
        fadeAlpha = Start(current, new Vector4(1f, 1f, 1f, Math.Clamp(alpha, 0f, 1f)), duration, ignoreTimeScale);
    }

    static Fade Start(Vector4 from, Vector4 to, float duration, bool unscaled) => new()
    {
        from = from,
        to = to,
        duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f,
        unscaled = unscaled,
        start = unscaled ? Time.unscaledTime : Time.timeAsDouble,
    };

    /// <summary>The colour this graphic paints with, before canvas groups.</summary>
    internal Color PaintColor() => colorValue * rendererColor;

    /// <summary>Draws the graphic. <paramref name="painter"/> works in this graphic's rectangle units.</summary>
    protected internal abstract void OnPaint(UiPainter painter);

    /// <summary>Whether a point (in rectangle units) inside the rectangle counts as a hit.</summary>
    protected internal virtual bool HitTest(Vector2 localPoint) => true;

    /// <summary>The size this graphic would like, in canvas units (0 when it has no opinion).</summary>
    public virtual float preferredWidth => 0f;
    public virtual float preferredHeight => 0f;
}
