/*
 * Input, properties and visuals meet in one stored number. A left press or drag is turned into a
 * 0…1 position along the click area, which goes through normalizedValue and value into Set. Set
 * bounds the number, stores it, redraws and then tells the listeners. Changing a bound or
 * whole-number mode sends the stored number through Set again, while a new rectangle or direction
 * only redraws. UpdateVisuals derives the anchors from the current state, so it can be called at
 * any time.
 */
using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill and a handle, set by pressing or
/// dragging along it while interactable. The fill's anchors follow the value (a filled <see cref="Image"/> as fill
/// gets its <see cref="Image.fillAmount"/> set instead); the handle's anchors sit at the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float valueField;
    float minField, maxField = 1f;
    bool wholeNumbersField;
    RectTransform? fillRectField, handleRectField;
    Direction directionField;

    public UiEvent<float> onValueChanged { get; } = new();

    public RectTransform? fillRect { get => fillRectField; set { fillRectField = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => handleRectField; set { handleRectField = value; UpdateVisuals(); } }
    public Direction direction { get => directionField; set { directionField = value; UpdateVisuals(); } }

    /// <summary>
    /// Redraws even when Set finds the value unchanged, because its position between the bounds
    /// still moves: with value 0.2 and minimum 0, lowering the maximum from 1 to 0.5 shifts the
    /// handle from 0.2 to 0.4. A value left outside the new bounds is pulled in and listeners are
    /// told.
    /// </summary>
    public float minValue { get => minField; set { minField = value; Set(valueField, true); UpdateVisuals(); } }
    public float maxValue { get => maxField; set { maxField = value; Set(valueField, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => wholeNumbersField; set { wholeNumbersField = value; Set(valueField, true); UpdateVisuals(); } }

    public float value
    {
        get => wholeNumbersField ? MathF.Round(valueField) : valueField;
        set => Set(value, true);
    }

    /// <summary>The value as 0…1 between the bounds.</summary>
    public float normalizedValue
    {
        // Equal bounds give 0, as there is no range to divide by.
        get => MathF.Abs(maxField - minField) < 1e-12f ? 0f : MathEx.InverseLerp(minField, maxField, value);
        set => this.value = MathEx.LerpUnclamped(minField, maxField, MathEx.Clamp01(value));
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    float Clamp(float v)
    {
        // NaN would pass through Math.Clamp and never equal the stored value, so it becomes the
        // minimum here.
        if (float.IsNaN(v)) v = minField;
        // Math.Clamp throws when its lower bound exceeds the upper, so the bounds are ordered
        // first and minValue may be the larger.
        float lo = MathF.Min(minField, maxField), hi = MathF.Max(minField, maxField);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbersField ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        float v = Clamp(input);
        if (v == valueField) return;
        valueField = v;
        // State and visuals are updated before the event, so a listener reads the new value, and
        // one that sets the same value again stops at the equality check.
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    bool Horizontal => directionField is Direction.LeftToRight or Direction.RightToLeft;
    bool Reversed => directionField is Direction.RightToLeft or Direction.TopToBottom;

    void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fillRectField is not null && !fillRectField.isDestroyed)
        {
            var fillImage = fillRectField.GetComponent<Image>();
            if (fillImage is not null && fillImage.type == Image.ImageType.Filled)
                fillImage.fillAmount = n;
            else
            {
                Vector2 min = Vector2.Zero, max = Vector2.One;
                // The fill grows from the starting edge: at 0.25, LeftToRight spans 0 to 0.25 and
                // RightToLeft spans 0.75 to 1.
                if (Reversed) min = With(min, axis, 1f - n);
                else max = With(max, axis, n);
                fillRectField.anchorMin = min;
                fillRectField.anchorMax = max;
            }
        }
        if (handleRectField is not null && !handleRectField.isDestroyed)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Both anchors share one position along the axis but keep 0 and 1 across it.
            handleRectField.anchorMin = With(min, axis, at);
            handleRectField.anchorMax = With(max, axis, at);
        }
    }

    static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    /// <summary>The area the pointer moves over: the handle's container, else the fill's, else the slider itself.</summary>
    RectTransform ClickArea()
    {
        // A live handle whose parent yields no rectangle leads to the slider's own, without trying
        // the fill's.
        var area = handleRectField is not null && !handleRectField.isDestroyed ? handleRectField.ParentRectTransform()
            : fillRectField is not null && !fillRectField.isDestroyed ? fillRectField.ParentRectTransform() : null;
        return area ?? GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
    }

    void UpdateDrag(PointerEventData e)
    {
        var area = ClickArea();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, out var local)) return;
        var r = area.rect;
        // Measured from the rectangle's lower edge on the axis: x -100, width 200 and a local 50
        // give 0.75, or 0.25 once reversed. An empty rectangle gives 0 instead of a division by
        // zero.
        float t = Horizontal ? (r.width > 0f ? (local.X - r.x) / r.width : 0f) : (r.height > 0f ? (local.Y - r.y) / r.height : 0f);
        normalizedValue = Reversed ? 1f - MathEx.Clamp01(t) : MathEx.Clamp01(t);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerButton.Left && IsInteractable()) UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && IsInteractable()) UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
