using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.UI;

public enum UiCommandKind : byte { Rect, Image, Text, Line, Circle, ScissorPush, ScissorPop, Triangle }

public enum TextAnchor : byte { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One drawing command of the interface, in screen pixels with (0,0) at the top-left. Text commands carry
/// plain runs: rich text is split into runs by the toolkit before it gets here.
/// </summary>
public struct UiCommand
{
    public UiCommandKind kind;
    public Rect rect;
    public Color color;
    public float cornerRadius;
    /// <summary>Lines: thickness; circles: ring thickness (0 = filled).</summary>
    public float thickness;
    public Texture? texture;
    /// <summary>Source rectangle in texture pixels for images.</summary>
    public Rect source;
    /// <summary>Rotation in degrees about the rect centre (images and rects), clockwise on screen.</summary>
    public float rotation;
    public string? text;
    public float fontSize;
    public bool bold;
    public TextAnchor anchor;
    /// <summary>Lines: the end points. Triangles: the corners <c>from</c>, <c>to</c>, <c>third</c>.</summary>
    public Vector2 from, to;
    public Vector2 third;
    /// <summary>Textured triangles: where each corner samples the texture, in texture pixels (origin top-left).</summary>
    public Vector2 uvFrom, uvTo, uvThird;
}

/// <summary>
/// The interface of one frame as a flat list of commands in painting order. The UI toolkit and the
/// immediate-mode <c>Gui</c> append to <see cref="Current"/>; the desktop paints it after the 3-D scene, then it is cleared.
/// </summary>
public sealed class UiDrawList
{
    UiCommand[] items = new UiCommand[256];

    public static UiDrawList Current { get; } = new();

    public int Count { get; private set; }

    public ref UiCommand this[int index] => ref items[index];

    public void Clear()
    {
        for (int i = 0; i < Count; i++)
        {
            items[i].texture = null;
            items[i].text = null;
        }
        Count = 0;
    }

    public ref UiCommand Add(UiCommandKind kind)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[Count++];
        c = default;
        c.kind = kind;
        c.color = Color.white;
        return ref c;
    }

    public void Rect(Rect r, Color color, float cornerRadius = 0f)
    {
        ref var c = ref Add(UiCommandKind.Rect);
        c.rect = r;
        c.color = color;
        c.cornerRadius = cornerRadius;
    }

    public void Image(Rect r, Texture texture, Rect source, Color tint, float rotation = 0f)
    {
        ref var c = ref Add(UiCommandKind.Image);
        c.rect = r;
        c.texture = texture;
        c.source = source;
        c.color = tint;
        c.rotation = rotation;
    }

    public void Text(Rect r, string text, float fontSize, Color color, TextAnchor anchor = TextAnchor.UpperLeft, bool bold = false)
    {
        ref var c = ref Add(UiCommandKind.Text);
        c.rect = r;
        c.text = text;
        c.fontSize = fontSize;
        c.color = color;
        c.anchor = anchor;
        c.bold = bold;
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        ref var c = ref Add(UiCommandKind.Line);
        c.from = from;
        c.to = to;
        c.thickness = thickness;
        c.color = color;
    }

    public void Circle(Vector2 centre, float radius, Color color, float ringThickness = 0f)
    {
        ref var c = ref Add(UiCommandKind.Circle);
        c.rect = new Rect(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f);
        c.color = color;
        c.thickness = ringThickness;
    }

    /// <summary>
    /// A filled triangle (radial fills, custom shapes); textured when <paramref name="texture"/> is set. The corners
    /// are stored counter-clockwise as seen on screen (Raylib's order), whatever order they come in.
    /// </summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color, Texture2D? texture = null,
        Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        var ab = b - a;
        var ac = c - a;
        if (ab.X * ac.Y - ab.Y * ac.X > 0f)
        {
            (b, c) = (c, b);
            (uvB, uvC) = (uvC, uvB);
        }
        ref var cmd = ref Add(UiCommandKind.Triangle);
        cmd.from = a;
        cmd.to = b;
        cmd.third = c;
        cmd.color = color;
        cmd.texture = texture;
        cmd.uvFrom = uvA;
        cmd.uvTo = uvB;
        cmd.uvThird = uvC;
    }

    /// <summary>Scissor rectangles are already intersected with the enclosing ones; a pop restores the previous.</summary>
    public void PushScissor(Rect r)
    {
        ref var c = ref Add(UiCommandKind.ScissorPush);
        c.rect = r;
    }

    public void PopScissor() => Add(UiCommandKind.ScissorPop);

    /// <summary>Moves the commands from <paramref name="start"/> to the end so that they come before those from <paramref name="before"/>.</summary>
    internal void MoveTailBefore(int before, int start)
    {
        if (before < 0 || start <= before || start >= Count) return;
        Array.Reverse(items, before, start - before);
        Array.Reverse(items, start, Count - start);
        Array.Reverse(items, before, Count - before);
    }
}
