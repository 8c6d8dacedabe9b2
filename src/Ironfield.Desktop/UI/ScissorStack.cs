using Ironfield.Engine.Core;

namespace Ironfield.Desktop.UI;

/// <summary>
/// Nested clip rectangles of the interface: each push clips to its rectangle inside the enclosing ones, each pop
/// restores the enclosing clip. A pop without a push is ignored, so one unbalanced widget cannot unclip its parents.
/// </summary>
internal sealed class ScissorStack
{
    readonly Stack<Rect> stack = new();

    public int Depth => stack.Count;

    /// <summary>Pushes a rectangle; returns the clip now in force.</summary>
    public Rect Push(Rect r)
    {
        var clip = stack.Count > 0 ? UiGeometry.Intersect(stack.Peek(), r) : r;
        stack.Push(clip);
        return clip;
    }

    /// <summary>Pops the innermost rectangle; returns the clip now in force, or null when nothing clips any more.</summary>
    public Rect? Pop()
    {
        if (stack.Count > 0) stack.Pop();
        return stack.Count > 0 ? stack.Peek() : null;
    }

    public void Clear() => stack.Clear();
}
