/*
 * Gives the interface tests one engine run to drive by hand: input is set first, then a frame is
 * stepped so that the interface can react to it. UiHarness owns the host and canvas and turns
 * presses, releases and clicks into input changes followed by frames. EventLog sits on an object
 * under test and keeps what the handlers received, so a test can compare the order of events
 * afterwards.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Platform;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.UI;

/// <summary>A fresh engine run with one overlay canvas, a window size, and a mouse driven in UI screen points (y up).</summary>
internal sealed class UiHarness
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;

    public UiHarness(int width = 1920, int height = 1080)
    {
        // The host comes first because starting a new run drops the interface of the one before; a
        // canvas made earlier would be lost with it.
        Host = new HeadlessHost(1);
        Screen.SetSize(width, height);
        Canvas = UiFactory.CreateCanvas();
    }

    public Transform Root => Canvas.transform;

    public void Frame(int frames = 1) => Host.Step(frames);

    /// <summary>Moves the mouse to a UI screen point (origin bottom-left).</summary>
    public void MouseTo(Vector2 p) => InputState.SetMousePosition(new Vector2(p.X, Screen.height - p.Y));

    /// <summary>
    /// Leaves the button down, so MouseTo followed by Frame then acts as a drag until Release is
    /// called.
    /// </summary>
    public void Press(Vector2 p)
    {
        MouseTo(p);
        InputState.SetMouseButton(0, true);
        Frame();
    }

    public void Release(Vector2 p)
    {
        MouseTo(p);
        InputState.SetMouseButton(0, false);
        Frame();
    }

    /// <summary>
    /// Spends two frames, one with the button down and one with it up, so the interface sees both
    /// states.
    /// </summary>
    public void Click(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    /// <summary>A raycast-target image placed by one anchor point of its parent.</summary>
    public Image Box(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var image = UiFactory.CreateImage(parent ?? Root, name, Color.white);
        UiFactory.Place(image.rectTransform, anchor, position, size);
        return image;
    }

    public static Vector2 Center(RectTransform rt) => RectTransformUtility.ScreenBounds(rt).center;
}

/// <summary>Records the pointer events one object receives, in order.</summary>
internal sealed class EventLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> events = new();
    public int lastPointerId = -1;

    void Note(string what, PointerEventData e)
    {
        events.Add(what);
        lastPointerId = e.pointerId;
    }

    public void OnPointerDown(PointerEventData e) => Note("down", e);
    public void OnPointerUp(PointerEventData e) => Note("up", e);
    public void OnPointerClick(PointerEventData e) => Note("click", e);
    public void OnPointerEnter(PointerEventData e) => Note("enter", e);
    public void OnPointerExit(PointerEventData e) => Note("exit", e);
    public void OnBeginDrag(PointerEventData e) => Note("begin", e);
    public void OnEndDrag(PointerEventData e) => Note("end", e);

    /// <summary>
    /// Keeps the newest delta and the running sum: drags of (5, 0) and (3, 1) leave lastDelta at
    /// (3, 1) and totalDelta at (8, 1).
    /// </summary>
    public void OnDrag(PointerEventData e)
    {
        Note("drag", e);
        lastDelta = e.delta;
        totalDelta += e.delta;
    }

    public Vector2 lastDelta, totalDelta;
}
