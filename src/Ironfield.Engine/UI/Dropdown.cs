/*
 * Turns an index into a list of options into a caption and, on demand, into a pop-up built from
 * scratch. Value changes go through Set, which clamps, refreshes the caption and raises the event.
 * A click toggles between Show and Hide: Show measures the control in the root canvas's units,
 * builds a full-canvas layer with a click-catching blocker and a masked panel of entries, and
 * hands scrolling to ListScroll. Picking an entry calls Set and then Hide. The entries are made
 * from the options as they stand at opening, so later edits to the options don't reach an open
 * list.
 */
using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>
/// A choice among <see cref="options"/>, showing the chosen one in <see cref="captionText"/>. A click opens a list
/// over its canvas, below the control (above it when there is no room); clicking an entry chooses it, clicking
/// anywhere else closes the list. Long lists scroll with the wheel.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public string text { get; set; } = "";
        public Sprite? image { get; set; }

        public OptionData() { }
        public OptionData(string text, Sprite? image = null)
        {
            this.text = text ?? "";
            this.image = image;
        }
    }

    /// <summary>
    /// May point past the end when options are removed directly; RefreshShownValue then shows an
    /// empty caption, and the next Set clamps it.
    /// </summary>
    int valueField;
    /// <summary>
    /// Root of the open pop-up. It hangs under the root canvas, not under this control, so this
    /// reference is what ties its lifetime to the dropdown.
    /// </summary>
    GameObject? list;

    public List<OptionData> options { get; } = new();
    public Text? captionText { get; set; }
    public Image? captionImage { get; set; }
    public UiEvent<int> onValueChanged { get; } = new();

    /// <summary>
    /// Row height in canvas units. It also sets the panel height, the icon size and the distance of
    /// one wheel step.
    /// </summary>
    public float itemHeight { get; set; } = 44f;
    public int maxVisibleItems { get; set; } = 6;
    public int itemFontSize { get; set; } = UiStyle.BodySize;
    public Color listColor { get; set; } = new(0.1f, 0.11f, 0.12f, 0.97f);
    public Color itemColor { get; set; } = new(1f, 1f, 1f, 0f);
    public Color highlightColor { get; set; } = new(1f, 1f, 1f, 0.14f);
    public Color chosenItemColor { get; set; } = new(0.23f, 0.4f, 0.77f, 0.55f);

    /// <summary>Whether the list is open.</summary>
    public bool expanded => EngineObject.IsAlive(list);

    /// <summary>The chosen option's index (0 with no options).</summary>
    public int value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, notify: false);

    /// <summary>
    /// Clamps into the option range: with 3 options, 7 becomes 2 and -1 becomes 0. An unchanged
    /// index still refreshes the caption, because the option behind it may have been edited, but
    /// raises no event.
    /// </summary>
    void Set(int input, bool notify)
    {
        int v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (v == valueField)
        {
            RefreshShownValue();
            return;
        }
        valueField = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        // The current index may just have gained an option: filling an empty dropdown makes option
        // 0 appear in the caption.
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> more)
    {
        options.AddRange(more);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Written directly rather than through Set, so clearing raises no onValueChanged.
        valueField = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption (after changing <see cref="options"/> directly).</summary>
    public void RefreshShownValue()
    {
        var option = valueField < options.Count ? options[valueField] : null;
        if (captionText is not null && !captionText.isDestroyed) captionText.text = option?.text ?? "";
        if (captionImage is not null && !captionImage.isDestroyed)
        {
            captionImage.sprite = option?.image;
            // An Image without a sprite could still draw as a plain rectangle, so the component is
            // switched off when the option has no picture.
            captionImage.enabled = option?.image is not null;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        // The list lives elsewhere in the hierarchy and would stay on screen if the dropdown alone
        // were disabled.
        Hide();
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        if (expanded) Hide();
        else Show();
    }

    public void Hide()
    {
        if (!EngineObject.IsAlive(list)) return;
        // Deactivating first takes the list out of view and input right away, without depending on
        // when Destroy takes effect.
        list!.SetActive(false);
        Destroy(list);
        list = null;
    }

    /// <summary>Opens the list over the root canvas.</summary>
    public void Show()
    {
        if (expanded || options.Count == 0) return;
        Canvas? canvas = null;
        // Climbs to the top without stopping at the first match, so the outermost canvas wins and
        // nested canvases neither clip nor cover the list.
        for (var t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) canvas = c;
        if (canvas is null)
        {
            Log.Warning($"Dropdown {name} is not inside a canvas; its list cannot open");
            return;
        }
        var canvasRt = canvas.rectTransform;
        // Corners come in screen pixels while the list is laid out in canvas units, so the canvas
        // matrix is inverted to convert them. A matrix that can't be inverted, such as one with
        // zero scale, leaves the list closed.
        if (!Matrix3x2.Invert(canvasRt.LocalToScreen(), out var toCanvas)) return;
        var corners = new Vector3[4];
        GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the top right.
        var bottomLeft = Vector2.Transform(new Vector2(corners[0].X, corners[0].Y), toCanvas);
        var topRight = Vector2.Transform(new Vector2(corners[2].X, corners[2].Y), toCanvas);
        var area = canvasRt.rect;

        // Rows shown at once. With 10 options, a limit of 6 and 44-unit rows, the panel is 6 * 44
        // + 2 * 4 = 272 units high.
        int visible = Math.Clamp(options.Count, 1, Math.Max(1, maxVisibleItems));
        const float pad = 4f;
        float height = visible * itemHeight + 2f * pad;
        float width = MathF.Max(topRight.X - bottomLeft.X, 40f);
        float top = bottomLeft.Y;
        // Y grows upward and top is the panel's upper edge. The list flips above when it would
        // cross the canvas bottom and fits over the control; its lower edge then rests on the
        // control's top. If neither side has room it stays below.
        if (top - height < area.yMin && topRight.Y + height <= area.yMax) top = topRight.Y + height;

        list = UiFactory.CreateObject("Dropdown List", canvas.transform);
        list.GetComponent<RectTransform>()!.Stretch();
        // The last sibling is drawn over the rest of the canvas and is hit first.
        list.transform.SetAsLastSibling();

        // Transparent layer over the whole canvas that turns a click outside the panel into Hide.
        // It is created before the panel so that the panel lies above it.
        var blocker = UiFactory.CreateImage(list.transform, "Blocker", Color.clear);
        blocker.rectTransform.Stretch();
        var close = blocker.gameObject.AddComponent<Button>();
        close.transition = Transition.None;
        close.onClick.AddListener(Hide);

        var panel = UiFactory.CreateImage(list.transform, "Panel", listColor);
        panel.cornerRadius = UiStyle.CornerRadius;
        var prt = panel.rectTransform;
        // Canvas units are measured from the canvas pivot, so anchoring there lets the converted
        // corner serve directly as the position. The pivot set next makes that position the
        // panel's top left corner.
        prt.anchorMin = prt.anchorMax = canvasRt.pivot;
        prt.pivot = new Vector2(0f, 1f);
        prt.anchoredPosition = new Vector2(bottomLeft.X, top);
        prt.sizeDelta = new Vector2(width, height);
        // Cuts off the rows that lie outside the panel, which is what lets the content be taller
        // than the view.
        panel.gameObject.AddComponent<RectMask2D>();

        var content = UiFactory.CreateObject("Content", panel.transform).GetComponent<RectTransform>()!;
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.offsetMin = new Vector2(pad, -pad - options.Count * itemHeight);
        content.offsetMax = new Vector2(-pad, -pad);
        // Resting height of the unscrolled content, read back after the offsets are set;
        // ListScroll adds its offset to it.
        float contentTop = content.anchoredPosition.Y;

        for (int i = 0; i < options.Count; i++)
        {
            var item = UiFactory.CreateImage(content.transform, "Item " + i, Color.white);
            item.cornerRadius = UiStyle.CornerRadius * 0.5f;
            var irt = item.rectTransform;
            irt.anchorMin = new Vector2(0f, 1f);
            irt.anchorMax = new Vector2(1f, 1f);
            irt.pivot = new Vector2(0.5f, 1f);
            irt.anchoredPosition = new Vector2(0f, -i * itemHeight);
            irt.sizeDelta = new Vector2(0f, itemHeight);
            var button = item.gameObject.AddComponent<Button>();
            // The image is white so that these tints show unaltered. The pressed tint is the
            // highlight with 1.6 times its alpha, 0.14 becoming 0.224 by default.
            button.colors = new ColorBlock(i == valueField ? chosenItemColor : itemColor, highlightColor, highlightColor with { a = highlightColor.a * 1.6f },
                itemColor, itemColor, 1f, 0.05f);
            float textLeft = 12f;
            var sprite = options[i].image;
            if (sprite is not null)
            {
                var icon = UiFactory.CreateImage(item.transform, "Icon", Color.white, sprite);
                icon.preserveAspect = true;
                // Keeps the icon out of hit-testing, so the pointer meets the row behind it.
                icon.raycastTarget = false;
                UiFactory.Place(icon.rectTransform, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(itemHeight - 12f, itemHeight - 12f));
                textLeft += itemHeight;
            }
            var label = UiFactory.CreateText(item.transform, options[i].text, itemFontSize, TextAnchor.MiddleLeft);
            label.rectTransform.Stretch(textLeft, 0f, 8f, 0f);
            // The lambda needs its own copy: the loop shares a single i, which equals
            // options.Count by the time a row is clicked.
            int index = i;
            button.onClick.AddListener(() =>
            {
                Set(index, notify: true);
                Hide();
            });
        }

        var scroll = panel.gameObject.AddComponent<ListScroll>();
        scroll.content = content;
        scroll.top = contentTop;
        scroll.step = itemHeight;
        // Height of the rows that don't fit: 10 rows with 6 visible give 440 - 264 = 176, and a
        // list that fits gives 0.
        scroll.maxOffset = MathF.Max(0f, options.Count * itemHeight - visible * itemHeight);
        // Centres the chosen row where the range allows. With 6 visible 44-unit rows, row 4 gives
        // 176 - 110 = 66, putting its middle halfway down the view; row 7 of 10 gives 198, held to
        // 176. ScrollTo clamps with maxOffset, so the fields above must be set first.
        scroll.ScrollTo(valueField * itemHeight - (visible - 1) * itemHeight * 0.5f);
    }

    /// <summary>Moves a long list's entries with the mouse wheel.</summary>
    internal sealed class ListScroll : Behaviour, IScrollHandler
    {
        internal RectTransform? content;
        internal float step, maxOffset, top;
        float offset;

        /// <summary>
        /// A positive offset lifts the content and reveals later rows. Both the opening position
        /// and the wheel come through here, so the offset stays between 0 and maxOffset.
        /// </summary>
        internal void ScrollTo(float y)
        {
            offset = Math.Clamp(y, 0f, maxOffset);
            if (content is not null) content.anchoredPosition = new Vector2(content.anchoredPosition.X, top + offset);
        }

        /// <summary>
        /// Wheel up is positive and moves back towards the first row, hence the subtraction.
        /// </summary>
        public void OnScroll(PointerEventData eventData) => ScrollTo(offset - eventData.scrollDelta.Y * step);
    }
}
