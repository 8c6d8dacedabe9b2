using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

public enum PointerButton { Left, Right, Middle }

/// <summary>
/// One pointer's state as UI handlers see it. Positions are screen pixels with the origin at the BOTTOM-LEFT
/// (y up), like camera screen points; <see cref="delta"/> is the movement since the last UI pass.
/// The mouse is pointer 0; touch fingers are pointers 1, 2, … (finger id + 1). The event system reuses one
/// object per pointer and button: copy what you need to keep.
/// </summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }
    public PointerButton button { get; internal set; }
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 scrollDelta { get; internal set; }
    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime { get; internal set; }
    /// <summary>Presses in quick succession at about the same place (2 for a double click).</summary>
    public int clickCount { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    /// <summary>When true (the default) a drag starts only after the pointer travelled the event system's threshold.</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>The object under the pointer that received enter.</summary>
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>The object that took the press (it gets up and click).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The graphic's object that was hit at the press, whatever handled it.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    /// <summary>The topmost raycast target under the pointer now.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>True while the pointer is held down.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>The object of this pointer's previous press, for counting double clicks.</summary>
    internal GameObject? previousPress;
    internal Vector2 lastPosition;
    internal bool hasLastPosition;

    public override string ToString() => $"pointer {pointerId} {button} at {position}";
}
