using System.Numerics;
using Ironfield.Engine.Platform;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Control;

/// <summary>
/// The look drag area. A drag that starts in the right <see cref="drageWidthScale"/> of the screen outputs its
/// movement in pixels × (0.06, −0.06) in the frame it happens, and zero after the frame, so a finger held still does
/// not turn the view. A drag that starts further left turns nothing, wherever it goes.
/// </summary>
public sealed class InputDrag : BehaviourBase, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    const float PixelsToLook = 0.06f;

    /// <summary>The share of the screen width, counted from the right edge, where a look drag may start.</summary>
    public float drageWidthScale = 0.7f;

    public float mStickX, mStickY;
    public readonly UiEvent<Vector2> lookDragOutputEvent = new();

    public bool m_CanDrag;
    public bool lastIsDraging;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        m_CanDrag = eventData.position.X / Screen.width >= 1f - drageWidthScale;
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_CanDrag || eventData.button != PointerButton.Left) return;
        Output(eventData.delta.X * PixelsToLook, eventData.delta.Y * -PixelsToLook);
        lastIsDraging = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        m_CanDrag = false;
        Output(0f, 0f);
    }

    public override void OnLateUpdate()
    {
        if (!lastIsDraging) return;
        Output(0f, 0f);
        lastIsDraging = false;
    }

    void Output(float x, float y)
    {
        mStickX = x;
        mStickY = y;
        lookDragOutputEvent.Invoke(new Vector2(x, y));
    }
}
