/*
 * Builds each widget as a small tree of game objects: CreateObject makes an object with its
 * rectangle, CreateImage and CreateText put a graphic on it, and the widget methods combine these
 * and wire the parts together. The widget component goes on the topmost object of its tree, after
 * the graphics it refers to exist. UiTree visits children in order and paints later ones over
 * earlier ones, so the order of the Create calls is also the layering. The sizes set here are
 * starting values that a caller may change.
 */
using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>
/// Builds ready-made UI objects in the game's look (<see cref="UiStyle"/>): canvases, panels, texts and the widgets
/// with their child objects wired up. Every object gets a <see cref="RectTransform"/>; place it afterwards with
/// <see cref="Place"/> or the rectangle's own properties.
/// </summary>
public static class UiFactory
{
    /// <summary>An empty UI object (with a rectangle) under <paramref name="parent"/>, or at the root.</summary>
    public static GameObject CreateObject(string name, Transform? parent)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        // The widget methods read this component back with GetComponent and a null-forgiving mark,
        // so it has to be added to every object here.
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>A screen-overlay canvas scaled from 1920×1080.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = CreateObject(name, null);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>Anchors and pivots the rectangle at one point of its parent (0,0 bottom-left … 1,1 top-right) and sizes it.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        // With anchor and pivot at the same point, a zero position puts that point of the
        // rectangle on the same point of the parent. Anchor (1, 0.5), position (-14, 0) and size
        // (16, 10) leave the right edge 14 units inside the parent's right edge, centred in
        // height.
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Leaves the new rectangle as created, so the caller has to size, place or stretch it.
    /// </summary>
    public static Image CreateImage(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var image = CreateObject(name, parent).AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    /// <summary>A translucent dark panel with rounded corners that fills its parent.</summary>
    public static Image CreatePanel(Transform parent, string name = "Panel")
    {
        var panel = CreateImage(parent, name, UiStyle.Panel);
        panel.cornerRadius = UiStyle.CornerRadius;
        panel.rectTransform.Stretch();
        return panel;
    }

    /// <summary>A text filling its parent; it does not catch the pointer.</summary>
    public static Text CreateText(Transform parent, string text, int fontSize = UiStyle.BodySize, TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Text")
    {
        var t = CreateObject(name, parent).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = UiStyle.Text;
        // UiTree.Raycast passes over this graphic, so a press on the text reaches the graphic
        // behind it, such as a button's background.
        t.raycastTarget = false;
        t.rectTransform.Stretch();
        return t;
    }

    /// <summary>
    /// The Button sits on the same object as its background image, so the object the pointer hits
    /// is also the one that handles the click.
    /// </summary>
    public static Button CreateButton(Transform parent, string label, string name = "Button")
    {
        var background = CreateImage(parent, name, UiStyle.Control);
        background.cornerRadius = UiStyle.CornerRadius;
        background.rectTransform.sizeDelta = new Vector2(240f, UiStyle.ControlHeight);
        var button = background.gameObject.AddComponent<Button>();
        button.targetGraphic = background;
        // As factors on the control colour, 1.35 raises its red from 0.16 to 0.216 and 0.75 lowers
        // it to 0.12.
        button.colors = ColorBlock.defaultColorBlock with { highlightedColor = new Color(1.35f, 1.35f, 1.35f), pressedColor = new Color(0.75f, 0.75f, 0.75f) };
        CreateText(background.transform, label, UiStyle.BodySize, TextAnchor.MiddleCenter, "Label");
        return button;
    }

    /// <summary>
    /// The root carries the Toggle but no graphic, so the pointer can hit it only through the box
    /// or the label; the event then climbs from that child to the root.
    /// </summary>
    public static Toggle CreateToggle(Transform parent, string label, bool isOn = false, string name = "Toggle")
    {
        var root = CreateObject(name, parent);
        root.GetComponent<RectTransform>()!.sizeDelta = new Vector2(240f, 40f);
        var box = CreateImage(root.transform, "Background", UiStyle.Control);
        box.cornerRadius = 4f;
        Place(box.rectTransform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(32f, 32f));
        var check = CreateImage(box.transform, "Checkmark", UiStyle.Accent);
        check.cornerRadius = 3f;
        check.raycastTarget = false;
        // Six units off each side of the 32-unit box leave a 20 by 20 mark.
        check.rectTransform.Stretch(6f, 6f, 6f, 6f);
        var text = CreateText(root.transform, label, UiStyle.BodySize, TextAnchor.MiddleLeft, "Label");
        // The box takes the first 32 units, which leaves a gap of 12 before the label.
        text.rectTransform.Stretch(44f, 0f, 0f, 0f);
        // The label is part of the switch: clicking it flips the toggle too.
        text.raycastTarget = true;
        var toggle = root.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        // The starting state is set silently, before any caller could have added a listener.
        toggle.SetIsOnWithoutNotify(isOn);
        // A duration of zero makes the mark match isOn at once instead of fading in or out.
        check.CrossFadeAlpha(isOn ? 1f : 0f, 0f, true);
        return toggle;
    }

    /// <summary>
    /// The fill and the handle each get an area object of their own because their insets differ:
    /// the fill area spans the full width, while the handle area is shortened at both ends.
    /// </summary>
    public static Slider CreateSlider(Transform parent, float minValue = 0f, float maxValue = 1f, float value = 0f, string name = "Slider")
    {
        var root = CreateObject(name, parent);
        root.GetComponent<RectTransform>()!.sizeDelta = new Vector2(300f, 24f);
        var background = CreateImage(root.transform, "Background", UiStyle.Control);
        background.cornerRadius = 6f;
        // Six units off the top and bottom of the 24-unit root leave a bar 12 units tall, so the
        // corner radius of 6 rounds its ends completely.
        background.rectTransform.Stretch(0f, 6f, 0f, 6f);

        var fillArea = CreateObject("Fill Area", root.transform).GetComponent<RectTransform>()!;
        fillArea.Stretch(0f, 6f, 0f, 6f);
        var fill = CreateImage(fillArea.transform, "Fill", UiStyle.Accent);
        fill.cornerRadius = 6f;
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();

        var handleArea = CreateObject("Handle Slide Area", root.transform).GetComponent<RectTransform>()!;
        // The inset of 12 is half the handle's width of 24, so a handle centred on either end of
        // this area still lies within the root.
        handleArea.Stretch(12f, 0f, 12f, 0f);
        var handle = CreateImage(handleArea.transform, "Handle", Color.white);
        handle.cornerRadius = 12f;
        handle.rectTransform.sizeDelta = new Vector2(24f, 0f);

        var slider = root.AddComponent<Slider>();
        slider.targetGraphic = handle;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.minValue = minValue;
        slider.maxValue = maxValue;
        // The range is assigned first, so the slider already has its limits when the value
        // arrives.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>
    /// The hint and the typed text are two texts with the same insets and alignment, so they start
    /// at the same spot; the typed text is created later and paints on top.
    /// </summary>
    public static InputField CreateInputField(Transform parent, string placeholder = "", string name = "InputField")
    {
        var background = CreateImage(parent, name, UiStyle.Control);
        background.cornerRadius = UiStyle.CornerRadius;
        background.rectTransform.sizeDelta = new Vector2(360f, UiStyle.ControlHeight);
        var hint = CreateText(background.transform, "", UiStyle.BodySize, TextAnchor.MiddleLeft, "Placeholder");
        hint.SetLiteral(placeholder);
        hint.color = UiStyle.TextDim;
        hint.horizontalOverflow = HorizontalWrapMode.Overflow;
        hint.rectTransform.Stretch(12f, 4f, 12f, 4f);
        var text = CreateText(background.transform, "", UiStyle.BodySize, TextAnchor.MiddleLeft, "Text");
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.rectTransform.Stretch(12f, 4f, 12f, 4f);
        var field = background.gameObject.AddComponent<InputField>();
        field.targetGraphic = background;
        field.placeholder = hint;
        field.textComponent = text;
        return field;
    }

    public static Dropdown CreateDropdown(Transform parent, IEnumerable<string>? options = null, string name = "Dropdown")
    {
        var background = CreateImage(parent, name, UiStyle.Control);
        background.cornerRadius = UiStyle.CornerRadius;
        background.rectTransform.sizeDelta = new Vector2(300f, UiStyle.ControlHeight);
        var caption = CreateText(background.transform, "", UiStyle.BodySize, TextAnchor.MiddleLeft, "Label");
        // The 40 units kept free on the right hold the arrow, which covers the strip from 14 to 30
        // units off that edge.
        caption.rectTransform.Stretch(12f, 0f, 40f, 0f);
        var arrow = CreateObject("Arrow", background.transform).AddComponent<Arrow>();
        arrow.raycastTarget = false;
        Place(arrow.rectTransform, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(16f, 10f));
        var dropdown = background.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = background;
        dropdown.captionText = caption;
        // Options are added once the caption is wired, so the drop-down has its text at hand when
        // they arrive; null leaves the list as a new Dropdown has it.
        if (options is not null) dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>The small downward triangle of a drop-down.</summary>
    internal sealed class Arrow : Graphic
    {
        protected internal override void OnPaint(UiPainter painter)
        {
            var r = painter.rect;
            // The y axis points up here, so yMax is the top edge. A 16 by 10 rectangle with pivot
            // (1, 0.5) gives the corners (-16, 5), (0, 5) and (-8, -5), a triangle pointing down.
            painter.DrawTriangle(new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.center.X, r.yMin), color);
        }
    }
}
