using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Control;

/// <summary>
/// The on-screen move stick. A drag inside the container outputs the finger's offset from the container's centre,
/// 1 at 0.4 of the container's size and more beyond (the move handler clamps it); the handle follows up to
/// <see cref="joystickRange"/> units. Lifting the finger outputs zero and re-centres the handle.
/// </summary>
public sealed class UIJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    /// <summary>Offset per container size that reads as full deflection: 1 ÷ 2.5 of the size, from the centre.</summary>
    const float SizeToOutput = 2.5f;

    public RectTransform? containerRect;
    public RectTransform? handleRect;

    /// <summary>Handle travel in UI units.</summary>
    public float joystickRange = 50f;

    public float magnitudeMultiplier = 1f;
    public bool invertXOutputValue;
    public bool invertYOutputValue;

    /// <summary>Touching down already moves the stick to the finger.</summary>
    public bool downDragMove;

    public readonly UiEvent<Vector2> joystickOutputEvent = new();

    bool m_Held;

    protected override void Start() => SetupHandle();

    public void SetupHandle() => UpdateHandleRectPosition(Vector2.Zero);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        m_Held = true;
        if (downDragMove) OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || containerRect == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(containerRect, eventData.position, out var local)) return;
        var value = ApplySizeDelta(local);
        var clamped = ClampValuesToMagnitude(value);
        OutputPointerEventValue(ApplyInversionFilter(value) * magnitudeMultiplier);
        UpdateHandleRectPosition(clamped * joystickRange);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        Release();
    }

    // Hidden while held (the player died or got into a vehicle): let go.
    protected override void OnDisable()
    {
        if (m_Held) Release();
    }

    void Release()
    {
        m_Held = false;
        OutputPointerEventValue(Vector2.Zero);
        UpdateHandleRectPosition(Vector2.Zero);
    }

    public void UpdateHandleRectPosition(Vector2 position)
    {
        if (handleRect != null) handleRect.anchoredPosition = position;
    }

    public Vector2 ApplySizeDelta(Vector2 position)
    {
        var size = containerRect == null ? Vector2.One : containerRect.rect.size;
        return new Vector2(
            size.X > 0f ? position.X / size.X * SizeToOutput : 0f,
            size.Y > 0f ? position.Y / size.Y * SizeToOutput : 0f);
    }

    public Vector2 ClampValuesToMagnitude(Vector2 position)
    {
        float length = position.Length();
        return length > 1f ? position / length : position;
    }

    public Vector2 ApplyInversionFilter(Vector2 position) => new(
        invertXOutputValue ? InvertValue(position.X) : position.X,
        invertYOutputValue ? InvertValue(position.Y) : position.Y);

    public void OutputPointerEventValue(Vector2 value) => joystickOutputEvent.Invoke(value);

    public float InvertValue(float value) => -value;
}
