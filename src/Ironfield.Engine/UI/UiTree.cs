/*
 * Flattens the canvas hierarchy into one array of nodes, which Paint reads forwards and Raycast
 * backwards, so the graphic painted last is the first one tested for a hit. Build has to run
 * before either, and both then work on that snapshot until the next Build. Visit does the
 * flattening depth first, handing matrix, rectangle, group state and clip down from parent to
 * child. Scene objects may change after the snapshot is taken, so Paint and Raycast check the
 * graphics again.
 */
using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>
/// The laid-out interface of one moment: every visible graphic of the root canvases in painting order, with its
/// rectangle, its mapping to the screen, its canvas-group state and its clip. Built twice per UI pass (for hit
/// testing before the event handlers run, for drawing after them), reusing its buffer.
/// </summary>
internal sealed class UiTree
{
    /// <summary>
    /// Visit appends a push before a mask's children and the matching pop after them, so the pairs
    /// nest. Raycast ignores both kinds and uses the clip stored on each graphic node.
    /// </summary>
    internal enum NodeKind : byte { Graphic, ClipPush, ClipPop }

    /// <summary>
    /// A Graphic node fills every field except that its clip only counts when clipped is set; a
    /// ClipPush carries just the clip, and a ClipPop nothing but its kind.
    /// </summary>
    internal struct Node
    {
        public NodeKind kind;
        public Graphic? graphic;
        /// <summary>Rectangle units to screen pixels (origin bottom-left).</summary>
        public Matrix3x2 matrix;
        public Rect rect;
        public float alpha;
        public bool blocksRaycasts;
        /// <summary>Clip in screen pixels (origin bottom-left), when <see cref="clipped"/>.</summary>
        public Rect clip;
        public bool clipped;
    }

    /// <summary>
    /// Slots from count onwards hold default values, so clearing the first count slots is enough to
    /// release every reference.
    /// </summary>
    Node[] nodes = new Node[256];
    int count;
    readonly UiPainter painter = new();

    public void Build(List<Canvas> rootCanvases)
    {
        // Without this, a smaller tree would leave graphics of the previous one referenced past
        // its end.
        Array.Clear(nodes, 0, count);
        count = 0;
        for (int i = 0; i < rootCanvases.Count; i++)
        {
            var canvas = rootCanvases[i];
            if (!canvas.isActiveAndEnabled) continue;
            var rt = canvas.rectTransform;
            if (!canvas.TryRootMatrix(rt, out var m)) continue;
            var size = canvas.CanvasSize(rt.sizeDelta);
            // Places the pivot at the origin: 1920 by 1080 with pivot (0.5, 0.5) runs from -960 to
            // 960 and from -540 to 540.
            var rect = new Rect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y);
            Visit(canvas.transform, m, rect, 1f, true, default, false, isRoot: true);
        }
    }

    /// <summary>
    /// The parameters are copies, so a group or mask that changes them here affects this object's
    /// children but not its siblings. The first loop gathers groups and masks before any graphic is
    /// appended, which makes the order of the components irrelevant to the result.
    /// </summary>
    void Visit(Transform t, Matrix3x2 m, Rect rect, float alpha, bool blocks, Rect clip, bool clipped, bool isRoot)
    {
        var components = t.gameObject.components;
        bool mask = false;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup g when !g.isDestroyed && g.enabled:
                    // Under a parent alpha of 0.5, a group with alpha 0.8 yields 0.4, or 0.8 when
                    // it ignores its parents.
                    if (g.ignoreParentGroups)
                    {
                        alpha = g.alpha;
                        blocks = g.blocksRaycasts;
                    }
                    else
                    {
                        alpha *= g.alpha;
                        blocks &= g.blocksRaycasts;
                    }
                    break;
                case Canvas nested when !isRoot && !nested.isDestroyed && !nested.enabled:
                    // Nothing has been appended yet, so a disabled nested canvas drops its whole
                    // subtree without leaving an unmatched push.
                    return;
                case RectMask2D mk when !mk.isDestroyed && mk.enabled:
                    mask = true;
                    break;
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || g.isDestroyed || !g.enabled) continue;
            ref var n = ref Append();
            n.kind = NodeKind.Graphic;
            n.graphic = g;
            n.matrix = m;
            n.rect = rect;
            n.alpha = alpha;
            n.blocksRaycasts = blocks;
            n.clip = clip;
            n.clipped = clipped;
        }

        // Runs after the object's own graphics are appended, so the mask clips only its children.
        // Nested masks can only shrink the clip.
        if (mask)
        {
            var bounds = ScreenBounds(rect, m);
            clip = clipped ? Intersect(clip, bounds) : bounds;
            clipped = true;
            ref var push = ref Append();
            push.kind = NodeKind.ClipPush;
            push.clip = clip;
            push.clipped = true;
        }

        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            // Checking activeSelf is enough, since the walk reaches a child only through active
            // ancestors.
            if (!child.gameObject.activeSelf || child.isDestroyed) continue;
            var rt = child.gameObject.GetComponent<RectTransform>();
            if (rt is null)
            {
                // A child without a rectangle passes its parent's matrix and rectangle on; its own
                // transform is not applied.
                Visit(child, m, rect, alpha, blocks, clip, clipped, false);
                continue;
            }
            var size = rt.SizeIn(rect);
            var childRect = new Rect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y);
            // System.Numerics transforms row vectors, so the left matrix acts first: child units
            // to parent units, then parent units to the screen.
            Visit(child, rt.LocalMatrix(rect) * m, childRect, alpha, blocks, clip, clipped, false);
        }

        if (mask) Append().kind = NodeKind.ClipPop;
    }

    /// <summary>
    /// The returned reference is good only until the next Append, which may move the nodes to a
    /// larger array; fill the node before appending another.
    /// </summary>
    ref Node Append()
    {
        if (count == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
        ref var n = ref nodes[count++];
        n = default;
        return ref n;
    }

    /// <summary>
    /// Gives the upright box around the four transformed corners, so a rotated mask clips to more
    /// than its own shape: a 100-unit square turned by 45 degrees gets a box about 141 wide.
    /// </summary>
    internal static Rect ScreenBounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Keeps rectangles that do not meet from getting a negative size: x ranges 0 to 10 and 20
        // to 30 give x0 = 20 and x1 = 10, which becomes width 0 at 20.
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>Appends the drawing of every node to <paramref name="list"/>.</summary>
    public void Paint(UiDrawList list, float screenHeight)
    {
        painter.list = list;
        painter.screenHeight = screenHeight;
        for (int i = 0; i < count; i++)
        {
            ref var n = ref nodes[i];
            switch (n.kind)
            {
                case NodeKind.Graphic:
                    var g = n.graphic!;
                    if (g.isDestroyed) continue;
                    var tint = g.rendererColor;
                    tint = tint with { a = tint.a * n.alpha };
                    // Skips painting only; Raycast does not look at alpha, so an invisible graphic
                    // can still catch the pointer.
                    if (tint.a <= 0f) continue;
                    painter.matrix = n.matrix;
                    painter.rect = n.rect;
                    painter.tint = tint;
                    // Catching per graphic lets the loop go on to the later nodes, including the
                    // pops that balance earlier scissor pushes.
                    try { g.OnPaint(painter); }
                    catch (Exception e) { Log.Exception(e, $"{g.GetType().Name}.OnPaint"); }
                    break;
                case NodeKind.ClipPush:
                    // Flips y for the draw list: on a screen 1080 high, a clip from y 100 to 300
                    // starts 780 from the top and stays 200 high.
                    list.PushScissor(new Rect(n.clip.x, screenHeight - n.clip.yMax, n.clip.width, n.clip.height));
                    break;
                case NodeKind.ClipPop:
                    list.PopScissor();
                    break;
            }
        }
    }

    /// <summary>The topmost graphic that catches the pointer at <paramref name="screenPoint"/> (origin bottom-left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            ref var n = ref nodes[i];
            if (n.kind != NodeKind.Graphic || !n.blocksRaycasts) continue;
            var g = n.graphic!;
            if (!g.raycastTarget || !g.isActiveAndEnabled) continue;
            if (n.clipped && !n.clip.Contains(screenPoint)) continue;
            // A matrix that flattens the graphic, such as one with zero scale, has no inverse, so
            // the graphic cannot be hit.
            if (!Matrix3x2.Invert(n.matrix, out var inverse)) continue;
            var local = Vector2.Transform(screenPoint, inverse);
            if (!n.rect.Contains(local)) continue;
            bool hit;
            try { hit = g.HitTest(local); }
            catch (Exception e)
            {
                Log.Exception(e, $"{g.GetType().Name}.HitTest");
                // A failing test counts as a miss, and the search goes on to the graphics beneath.
                hit = false;
            }
            if (hit) return g;
        }
        return null;
    }

    /// <summary>Drops the references to scene objects so a finished run is not kept alive.</summary>
    public void Clear()
    {
        Array.Clear(nodes, 0, count);
        count = 0;
    }
}
