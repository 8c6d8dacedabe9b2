using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Control;

/// <summary>
/// A touch button: pressing it outputs state true, lifting outputs false, and a press and lift on it outputs a click.
/// Only the primary pointer button counts (the mouse's left button when it stands in for a finger). While held, the
/// <see cref="targetGraphic"/> shows brighter.
/// </summary>
public sealed class UIButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    const float PressedBrightness = 1.6f;

    public readonly UiEvent<bool> buttonStateOutputEvent = new();
    public readonly UiEvent buttonClickOutputEvent = new();

    /// <summary>The picture that lights up while the button is held.</summary>
    public Image? targetGraphic;

    Color m_RestColor;
    bool m_Pressed;

    public bool isPressed => m_Pressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        Light(true);
        OutputButtonStateValue(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        Light(false);
        OutputButtonStateValue(false);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        OutputButtonClickEvent();
    }

    public void OutputButtonStateValue(bool state) => buttonStateOutputEvent.Invoke(state);

    public void OutputButtonClickEvent() => buttonClickOutputEvent.Invoke();

    // A button hidden while held (its group faded out) must not stay lit or held.
    protected override void OnDisable()
    {
        if (!m_Pressed) return;
        Light(false);
        OutputButtonStateValue(false);
    }

    void Light(bool pressed)
    {
        if (pressed == m_Pressed) return;
        m_Pressed = pressed;
        if (targetGraphic == null) return;
        if (pressed)
        {
            m_RestColor = targetGraphic.color;
            var c = m_RestColor;
            targetGraphic.color = new Color(MathF.Min(1f, c.r * PressedBrightness + 0.1f), MathF.Min(1f, c.g * PressedBrightness + 0.1f), MathF.Min(1f, c.b * PressedBrightness + 0.1f), c.a);
        }
        else targetGraphic.color = m_RestColor;
    }
}
