using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// The base of widgets the pointer acts on. It tracks hover, press and selection and tints its
/// <see cref="targetGraphic"/> (by default the graphic on the same object) with <see cref="colors"/>.
/// It reacts only while <see cref="IsInteractable"/>: its own flag and every canvas group above allow it.
/// Subclasses that override an entry or handler call the base.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint }

    bool interactableValue = true;
    bool hovered, pressed, selected;
    SelectionState applied = (SelectionState)(-1);

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            if (!value) pressed = false;
            if (isActiveAndEnabled) RefreshState();
        }
    }

    Graphic? targetGraphicValue;
    ColorBlock colorsValue = ColorBlock.defaultColorBlock;
    Transition transitionValue = Transition.ColorTint;

    public Graphic? targetGraphic
    {
        get => targetGraphicValue;
        set { targetGraphicValue = value; Reapply(); }
    }

    public ColorBlock colors
    {
        get => colorsValue;
        set { colorsValue = value; Reapply(); }
    }

    public Transition transition
    {
        get => transitionValue;
        set { transitionValue = value; Reapply(); }
    }

    /// <summary>Shows the current state again at once, after the look or the target changed.</summary>
    void Reapply()
    {
        applied = (SelectionState)(-1);
        if (isActiveAndEnabled) RefreshState(instant: true);
    }

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : pressed ? SelectionState.Pressed
        : hovered ? SelectionState.Highlighted
        : selected ? SelectionState.Selected
        : SelectionState.Normal;

    protected internal override void Awake()
    {
        if (targetGraphicValue is null) targetGraphicValue = GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        UiSystem.Register(this);
        applied = (SelectionState)(-1);
        RefreshState(instant: true);
    }

    protected internal override void OnDisable()
    {
        UiSystem.Unregister(this);
        hovered = pressed = selected = false;
        applied = (SelectionState)(-1);
        if (transition == Transition.ColorTint && targetGraphic is not null && !targetGraphic.isDestroyed)
            targetGraphic.CrossFadeColor(Color.white, 0f, true, true);
    }

    /// <summary>Whether the widget takes input now: its own flag and no canvas group above that forbids it.</summary>
    public bool IsInteractable()
    {
        if (!interactableValue) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.components;
            bool stop = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || g.isDestroyed || !g.enabled) continue;
                if (!g.interactable) return false;
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
        return true;
    }

    /// <summary>Applies the tint of the current state when it changed (the UI pass calls it every frame).</summary>
    internal void RefreshState(bool instant = false)
    {
        var state = currentSelectionState;
        if (state == applied) return;
        applied = state;
        if (transition != Transition.ColorTint || targetGraphic is null || targetGraphic.isDestroyed) return;
        var c = colors;
        var tint = state switch
        {
            SelectionState.Highlighted => c.highlightedColor,
            SelectionState.Pressed => c.pressedColor,
            SelectionState.Selected => c.selectedColor,
            SelectionState.Disabled => c.disabledColor,
            _ => c.normalColor,
        };
        tint = new Color(tint.r * c.colorMultiplier, tint.g * c.colorMultiplier, tint.b * c.colorMultiplier, tint.a);
        targetGraphic.CrossFadeColor(tint, instant ? 0f : c.fadeDuration, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        pressed = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        pressed = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        RefreshState();
    }

    public virtual void OnSelect(PointerEventData? eventData)
    {
        selected = true;
        RefreshState();
    }

    public virtual void OnDeselect(PointerEventData? eventData)
    {
        selected = false;
        RefreshState();
    }
}
