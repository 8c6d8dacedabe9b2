/*
 * Clicks and the isOn property both go through Set, which may refuse, then stores the state, lets
 * the group switch its other toggles off, fades the graphic and raises the event. The group
 * switches toggles off through ForceOff, which doesn't report back to it. A toggle is registered
 * with its group only while active and enabled, so OnEnable and OnDisable join and leave on its
 * behalf.
 */
namespace Ironfield.Engine.UI;

/// <summary>
/// A switch flipped by a click. <see cref="graphic"/> (the check mark) fades in while on. In a
/// <see cref="ToggleGroup"/> turning one on turns the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public enum ToggleTransition { None, Fade }

    bool isOnValue;
    ToggleGroup? groupValue;

    public Graphic? graphic { get; set; }
    public ToggleTransition toggleTransition { get; set; } = ToggleTransition.Fade;
    public UiEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, notify: true);
    }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            if (ReferenceEquals(groupValue, value)) return;
            if (groupValue is not null) groupValue.Unregister(this);
            groupValue = value;
            // An inactive toggle only remembers the group here; OnEnable registers it later.
            if (value is not null && isActiveAndEnabled)
            {
                value.Register(this);
                if (isOnValue) value.NotifyToggleOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (isOnValue == value) return;
        // The one that is on in a group that must keep one on stays on.
        if (!value && groupValue is not null && !groupValue.allowSwitchOff && isActiveAndEnabled && !OtherOn()) return;
        isOnValue = value;
        // Runs before this toggle's own event, so listeners hear the others go off first.
        if (value && groupValue is not null && isActiveAndEnabled) groupValue.NotifyToggleOn(this, notify);
        ShowState(instant: toggleTransition == ToggleTransition.None);
        if (notify) onValueChanged.Invoke(value);
    }

    bool OtherOn()
    {
        var first = groupValue!.GetFirstActiveToggle();
        return first is not null && !ReferenceEquals(first, this);
    }

    /// <summary>
    /// Skips the refusal in Set, which could otherwise keep this toggle on when it is registered
    /// ahead of the one just turned on.
    /// </summary>
    internal void ForceOff(bool notify)
    {
        if (!isOnValue) return;
        isOnValue = false;
        ShowState(instant: toggleTransition == ToggleTransition.None);
        if (notify) onValueChanged.Invoke(false);
    }

    void ShowState(bool instant)
    {
        if (graphic is null || graphic.isDestroyed) return;
        graphic.CrossFadeAlpha(isOnValue ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (groupValue is not null)
        {
            groupValue.Register(this);
            // A toggle that comes back on takes over from whichever was turned on while it was
            // away.
            if (isOnValue) groupValue.NotifyToggleOn(this);
        }
        ShowState(instant: true);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // The group reference and the on state are kept, so enabling it again rejoins.
        if (groupValue is not null) groupValue.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOnValue;
    }
}
