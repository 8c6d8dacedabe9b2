/*
 * Turns raw mouse and touch state into calls on UI components. Process runs the mouse, then the
 * touches, then the selected object's update, so that update sees a selection made in the same
 * pass. Each pointer keeps its history in a PointerEventData, which Move, ChangeEnter, Press, Drag
 * and Release advance in that order; this lets a press and release within one pass still click.
 * FindHandler picks the receiving object by climbing the hierarchy, and Send makes the calls,
 * shielding the pass from handlers that throw, disable things or trigger further events.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.UI;

/// <summary>
/// Routes the pointers to the interface once per UI pass: the mouse as pointer 0 (left, right and middle button
/// each with their own press), touch fingers as pointers 1, 2, … . Each pointer is hit-tested against the raycast
/// targets, topmost first; the hit object and its parents receive enter/exit, down, up, click (press and release on
/// the same handler, no drag in between), drag (after <see cref="pixelDragThreshold"/> pixels of travel) and wheel
/// scroll. A locked cursor sends nothing. There is one event system per engine run, made on first use.
/// </summary>
public sealed class EventSystem
{
    const float DoubleClickTime = 0.3f;

    /// <summary>
    /// One record per button, since each button has its own press and drag. Hover and wheel are
    /// tracked through the first record alone.
    /// </summary>
    readonly PointerEventData[] mouse = new PointerEventData[3];
    readonly List<PointerEventData> touches = new();
    /// <summary>
    /// Records of lifted fingers, kept for reuse. They retain the last press and its time, so a
    /// second tap that gets the same record can count as a double click.
    /// </summary>
    readonly List<PointerEventData> spareTouches = new();
    /// <summary>
    /// Shared by nested Send calls, each using its own stretch at the end.
    /// </summary>
    readonly List<Component> handlerBuffer = new();
    /// <summary>
    /// Whether the mouse was in use in the last pass, so that losing it can end presses still held.
    /// </summary>
    bool mouseWasActive;

    public static EventSystem current => UiSystem.State.events;

    public bool enabled { get; set; } = true;

    /// <summary>Pixels a pressed pointer must travel before a drag starts.</summary>
    public int pixelDragThreshold { get; set; } = 8;

    public GameObject? currentSelectedGameObject { get; private set; }

    internal EventSystem()
    {
        // The index serves both as PointerButton value and as the button number asked of Input, so
        // the two numberings must agree.
        for (int b = 0; b < mouse.Length; b++) mouse[b] = new PointerEventData { pointerId = 0, button = (PointerButton)b };
    }

    /// <summary>Whether the mouse is over a raycast target.</summary>
    public bool IsPointerOverGameObject() => mouseWasActive && mouse[0].pointerCurrentRaycast is not null;

    /// <summary>Whether that pointer (0 mouse, 1+ fingers) is over a raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (pointerId <= 0) return IsPointerOverGameObject();
        foreach (var t in touches)
            if (t.pointerId == pointerId) return t.pointerCurrentRaycast is not null;
        return false;
    }

    public void SetSelectedGameObject(GameObject? go) => Select(go, null);

    /// <summary>
    /// The data is null when code rather than a pointer changes the selection, and handlers must
    /// accept that. A dead object counts as no selection, and selecting the current object again
    /// sends nothing.
    /// </summary>
    void Select(GameObject? go, PointerEventData? data)
    {
        if (!EngineObject.IsAlive(go)) go = null;
        if (ReferenceEquals(go, currentSelectedGameObject)) return;
        var old = currentSelectedGameObject;
        // Stored before either event goes out, so a handler that reads the current selection
        // already sees the new object.
        currentSelectedGameObject = go;
        if (EngineObject.IsAlive(old)) Send<IDeselectHandler>(old!, data, static (h, d) => h.OnDeselect(d));
        if (go is not null) Send<ISelectHandler>(go, data, static (h, d) => h.OnSelect(d));
    }

    // ---- the pass -----------------------------------------------------------------------------------

    internal void Process(UiTree tree)
    {
        if (!enabled) return;
        ProcessMouse(tree);
        ProcessTouches(tree);
        UpdateSelected();
    }

    void ProcessMouse(UiTree tree)
    {
        bool active = Input.mousePresent && Cursor.lockState != CursorLockMode.Locked;
        if (!active)
        {
            if (mouseWasActive)
                for (int b = 0; b < mouse.Length; b++)
                {
                    // The pressed object still gets its up event, and a drag its end, but no click
                    // follows.
                    if (mouse[b].isPressed) Release(mouse[b], null, canceled: true);
                    // Without this the first move after the mouse returns would report the whole
                    // jump as its delta.
                    mouse[b].hasLastPosition = false;
                }
            ChangeEnter(mouse[0], null);
            mouse[0].pointerCurrentRaycast = null;
            mouseWasActive = false;
            return;
        }
        mouseWasActive = true;
        var pos = Input.mousePositionBottomLeft;
        // One hit test serves all three buttons, and all three records are brought up to date
        // before the first handler runs.
        var hit = tree.Raycast(pos)?.gameObject;
        for (int b = 0; b < mouse.Length; b++)
        {
            var d = mouse[b];
            Move(d, pos);
            d.pointerCurrentRaycast = hit;
        }
        // Hover changes before the press, so an object hears enter ahead of pointer down.
        ChangeEnter(mouse[0], hit);
        for (int b = 0; b < mouse.Length; b++)
        {
            var d = mouse[b];
            if (Input.GetMouseButtonDown(b)) Press(d, hit);
            if (d.isPressed) Drag(d);
            if (Input.GetMouseButtonUp(b) && d.isPressed) Release(d, hit, canceled: false);
        }
        var scroll = Input.mouseScrollDelta;
        if (scroll != Vector2.Zero && hit is not null)
        {
            // The wheel delta is filled in just for this call and zeroed after it, so later events
            // don't carry a stale scroll.
            mouse[0].scrollDelta = scroll;
            var target = FindHandler<IScrollHandler>(hit);
            if (target is not null) Send<IScrollHandler>(target, mouse[0], static (h, d) => h.OnScroll(d!));
            mouse[0].scrollDelta = Vector2.Zero;
        }
    }

    void ProcessTouches(UiTree tree)
    {
        int n = InputState.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var touch = InputState.GetTouch(i);
            // Finger ids are shifted by one because pointer 0 is the mouse.
            var d = TouchData(touch.fingerId + 1);
            // Touch positions count from the top and the UI from the bottom: on a 1080-pixel-high
            // screen, touch Y 100 becomes 980.
            var pos = new Vector2(touch.position.X, Screen.height - touch.position.Y);
            Move(d, pos);
            var hit = tree.Raycast(pos)?.gameObject;
            d.pointerCurrentRaycast = hit;
            bool began = InputState.TouchBegan(i);
            // A finger that is down but has no press on record, as after Clear, gets no hover and
            // no drag until it is lifted.
            if (began || d.isPressed) ChangeEnter(d, hit);
            if (began) Press(d, hit);
            if (d.isPressed) Drag(d);
            if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                if (d.isPressed) Release(d, hit, touch.phase == TouchPhase.Canceled);
                // A lifted finger hovers nowhere, so the whole hovered chain gets exit before the
                // record goes back to the spares.
                ChangeEnter(d, null);
                touches.Remove(d);
                d.hasLastPosition = false;
                d.pointerCurrentRaycast = null;
                spareTouches.Add(d);
            }
        }
    }

    PointerEventData TouchData(int pointerId)
    {
        foreach (var t in touches)
            if (t.pointerId == pointerId) return t;
        PointerEventData d;
        if (spareTouches.Count > 0)
        {
            d = spareTouches[^1];
            spareTouches.RemoveAt(spareTouches.Count - 1);
        }
        else d = new PointerEventData();
        d.pointerId = pointerId;
        d.button = PointerButton.Left;
        touches.Add(d);
        return d;
    }

    /// <summary>
    /// A record without a last position gets a zero delta, so a new finger or a returning mouse
    /// doesn't start with a jump.
    /// </summary>
    static void Move(PointerEventData d, Vector2 pos)
    {
        d.delta = d.hasLastPosition ? pos - d.lastPosition : Vector2.Zero;
        d.position = pos;
        d.lastPosition = pos;
        d.hasLastPosition = true;
    }

    /// <summary>
    /// Resets the press state first, then selects, sends down, and finally prepares a drag. The
    /// order matters to handlers, which find the press position and flags already set.
    /// </summary>
    void Press(PointerEventData d, GameObject? hit)
    {
        d.isPressed = true;
        d.eligibleForClick = true;
        d.dragging = false;
        // Set before the potential-drag event below, so that a handler can switch the threshold
        // off for this press.
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        d.rawPointerPress = hit;

        if (d.button == PointerButton.Left)
        {
            // Pressing where nothing selectable lies yields null, which clears the selection;
            // other buttons leave it alone.
            var selectable = FindHandler<ISelectHandler>(hit);
            if (!ReferenceEquals(selectable, currentSelectedGameObject)) Select(selectable, d);
        }

        // The nearest down handler takes the press. Where there is none, the nearest click handler
        // does, so an object that handles just clicks still works.
        var press = ExecuteHierarchy<IPointerDownHandler>(hit, d, static (h, e) => h.OnPointerDown(e!)) ?? FindHandler<IPointerClickHandler>(hit);
        float now = Time.unscaledTime;
        // Counts presses on the same object, each less than 0.3 seconds after the one before:
        // presses at 1.0, 1.2 and 1.4 count 1, 2, 3, and one at 1.8 starts again at 1.
        d.clickCount = press is not null && ReferenceEquals(press, d.previousPress) && now - d.clickTime < DoubleClickTime ? d.clickCount + 1 : 1;
        d.clickTime = now;
        d.pointerPress = press;
        d.pointerDrag = FindHandler<IDragHandler>(hit);
        if (d.pointerDrag is not null)
            Send<IInitializePotentialDragHandler>(d.pointerDrag, d, static (h, e) => h.OnInitializePotentialDrag(e!));
    }

    void Drag(PointerEventData d)
    {
        if (d.pointerDrag is null || d.delta == Vector2.Zero) return;
        if (!EngineObject.IsAlive(d.pointerDrag))
        {
            d.pointerDrag = null;
            return;
        }
        if (!d.dragging)
        {
            float threshold = pixelDragThreshold;
            // Straight-line distance from the press point, compared squared to save a root. With
            // the threshold at 8, a travel of (6, 5) gives 61 against 64 and waits; (6, 6) gives
            // 72 and starts the drag.
            if (d.useDragThreshold && Vector2.DistanceSquared(d.position, d.pressPosition) < threshold * threshold) return;
            d.dragging = true;
            Send<IBeginDragHandler>(d.pointerDrag, d, static (h, e) => h.OnBeginDrag(e!));
            // When another object takes the drag, such as a scrolling parent of a pressed button,
            // the pressed one gets up and loses its click. An object that handles both keeps its
            // press.
            if (d.pointerPress is not null && !ReferenceEquals(d.pointerPress, d.pointerDrag))
            {
                Send<IPointerUpHandler>(d.pointerPress, d, static (h, e) => h.OnPointerUp(e!));
                d.eligibleForClick = false;
                d.pointerPress = null;
                d.rawPointerPress = null;
            }
            // The handlers just called may have cleared the pointer state, so the target is
            // checked again.
            if (d.pointerDrag is null) return;
        }
        Send<IDragHandler>(d.pointerDrag, d, static (h, e) => h.OnDrag(e!));
    }

    /// <summary>
    /// Sends up, then click, then end drag, and afterwards wipes the press. Callers pass canceled
    /// when the pointer was lost rather than lifted, which suppresses the click.
    /// </summary>
    void Release(PointerEventData d, GameObject? hit, bool canceled)
    {
        var press = d.pointerPress;
        if (press is not null) Send<IPointerUpHandler>(press, d, static (h, e) => h.OnPointerUp(e!));
        // The click handler now under the pointer must be the object that took the press, so
        // sliding off before release cancels the click, while moving between children of one
        // button does not.
        if (!canceled && press is not null && d.eligibleForClick && ReferenceEquals(press, FindHandler<IPointerClickHandler>(hit)))
            Send<IPointerClickHandler>(press, d, static (h, e) => h.OnPointerClick(e!));
        if (d.dragging && d.pointerDrag is not null)
            Send<IEndDragHandler>(d.pointerDrag, d, static (h, e) => h.OnEndDrag(e!));
        // Kept for the next Press, which compares against it to count repeated clicks.
        d.previousPress = press;
        d.isPressed = false;
        d.eligibleForClick = false;
        d.dragging = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
    }

    /// <summary>Exit to the old object and its parents up to the common parent, then enter down to the new one.</summary>
    void ChangeEnter(PointerEventData d, GameObject? target)
    {
        var old = d.pointerEnter;
        if (ReferenceEquals(old, target)) return;
        var common = CommonAncestor(old, target);
        for (var t = old is null ? null : old.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
            Send<IPointerExitHandler>(t.gameObject, d, static (h, e) => h.OnPointerExit(e!));
        d.pointerEnter = target;
        for (var t = target is null ? null : target.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
            Send<IPointerEnterHandler>(t.gameObject, d, static (h, e) => h.OnPointerEnter(e!));
    }

    static GameObject? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        // Climbs from the first object and takes the first match, which is the nearest shared one.
        // Either object can itself be the answer when it contains the other.
        for (var x = a.transform; x is not null; x = x.parent)
            for (var y = b.transform; y is not null; y = y.parent)
                if (ReferenceEquals(x, y)) return x.gameObject;
        return null;
    }

    void UpdateSelected()
    {
        var go = currentSelectedGameObject;
        if (go is null) return;
        // An object destroyed or hidden since it was selected gives up the selection here instead
        // of receiving updates.
        if (!EngineObject.IsAlive(go) || !go.activeInHierarchy)
        {
            Select(null, null);
            return;
        }
        Send<IUpdateSelectedHandler>(go, null, static (h, _) => h.OnUpdateSelected());
    }

    // ---- dispatch -----------------------------------------------------------------------------------

    static bool Accepts<T>(Component c) where T : class =>
        c is T && !c.isDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>The object itself or its nearest parent with an active handler of that kind.</summary>
    internal static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        // A disabled handler is passed over, so the event can reach a working one further up.
        for (var t = go is null || go.isDestroyed ? null : go.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.components;
            for (int i = 0; i < components.Count; i++)
                if (Accepts<T>(components[i])) return t.gameObject;
        }
        return null;
    }

    GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData d, Action<T, PointerEventData?> call) where T : class
    {
        var target = FindHandler<T>(go);
        if (target is not null) Send(target, d, call);
        return target;
    }

    /// <summary>Calls every active handler of that kind on the object; a handler that throws is logged.</summary>
    void Send<T>(GameObject go, PointerEventData? d, Action<T, PointerEventData?> call) where T : class
    {
        if (go.isDestroyed) return;
        var buffer = handlerBuffer;
        int start = buffer.Count;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (Accepts<T>(components[i])) buffer.Add(components[i]);
        for (int i = start; i < buffer.Count; i++)
        {
            var c = buffer[i];
            // Checked again because an earlier handler in this loop may have disabled or destroyed
            // this one.
            if (!Accepts<T>(c)) continue;
            // Catching here lets the remaining handlers run and makes sure the buffer is trimmed
            // below; entries left behind would pile up.
            try { call((c as T)!, d); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} UI event"); }
        }
        buffer.RemoveRange(start, buffer.Count - start);
    }

    /// <summary>Forgets pointer and selection state that refers to scene objects.</summary>
    internal void Clear()
    {
        foreach (var m in mouse)
        {
            m.pointerEnter = m.pointerPress = m.rawPointerPress = m.pointerDrag = m.pointerCurrentRaycast = m.previousPress = null;
            m.isPressed = false;
        }
        touches.Clear();
        currentSelectedGameObject = null;
    }
}
