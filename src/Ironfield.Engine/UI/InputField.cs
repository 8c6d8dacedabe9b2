/*
 * Holds a string with two caret indices and edits it from pointer and keyboard while the field is
 * focused. Selection drives focus: OnSelect and OnDeselect lead to ActivateInputField and
 * DeactivateInputField, and OnUpdateSelected acts on keys only while isFocused. Key edits go
 * through Replace and assignments through SetText; both refresh the shown text before raising
 * onValueChanged. A Caret graphic under the text calls back into PaintCaret, which also scrolls
 * the text and records the scale that IndexAt needs to turn a pointer position into an index.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.UI;

/// <summary>
/// A one-line text box. A click focuses it and puts the caret there (drag or shift-click selects); while focused it
/// takes typed characters (any Unicode the platform delivers), Backspace, Delete, arrows, Home/End,
/// Ctrl+A/C/X/V, Enter (submit) and Escape (leave). Leaving it any way calls <see cref="onEndEdit"/>.
/// The text is always shown literally in <see cref="textComponent"/>, so markup typed by a player stays visible
/// as typed. <see cref="placeholder"/> shows while the text is empty.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IDragHandler, IInitializePotentialDragHandler
{
    string textValue = "";
    int limit;
    /// <summary>
    /// UTF-16 indices from 0 to textValue.Length. focusPos is the end that moves and anchorPos the
    /// end that stays; they may be in either order, and equal values mean no selection.
    /// </summary>
    int anchorPos, focusPos;
    Text? textComponentValue;
    Caret? caret;
    float blinkStart;
    /// <summary>
    /// Cache filled by Offsets. It may be longer than needed, so only the first textValue.Length +
    /// 1 entries count; the next three fields record which text and scale it was measured for.
    /// </summary>
    float[] offsets = new float[16];
    int offsetsFor = -1;
    string? offsetsText;
    float offsetsPpu;
    /// <summary>
    /// Scale of the latest paint, kept because pointer events arrive without a painter; it is 1
    /// until PaintCaret has run.
    /// </summary>
    float lastPpu = 1f;

    public UiEvent<string> onValueChanged { get; } = new();
    /// <summary>Called when the field loses focus (Enter, Escape, a click elsewhere, or deactivation) with the text.</summary>
    public UiEvent<string> onEndEdit { get; } = new();
    /// <summary>Called after <see cref="onEndEdit"/> when the player pressed Enter.</summary>
    public UiEvent<string> onSubmit { get; } = new();

    public Graphic? placeholder { get; set; }
    public bool readOnly { get; set; }
    public Color caretColor { get; set; } = Color.white;
    public Color selectionColor { get; set; } = new(0.55f, 0.7f, 1f, 0.45f);
    /// <summary>Caret blinks per second (0: steady).</summary>
    public float caretBlinkRate { get; set; } = 0.85f;
    /// <summary>
    /// In drawn pixels, not canvas units: PaintCaret divides it by pixelsPerUnit, so 2 at a scale
    /// of 2 is 1 canvas unit.
    /// </summary>
    public float caretWidth { get; set; } = 2f;

    public bool isFocused { get; private set; }

    public Text? textComponent
    {
        get => textComponentValue;
        set
        {
            textComponentValue = value;
            // The old caret sits under the previous text, so forgetting it lets EnsureCaret build
            // one under the new text at the next focus.
            caret = null;
            ShowText();
        }
    }

    public string text
    {
        get => textValue;
        set => SetText(value, notify: true);
    }

    /// <summary>Most characters (UTF-16 units) the text may hold; 0 for no limit.</summary>
    public int characterLimit
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
            // SetText does the cutting, so a lowered limit also clamps the caret and notifies
            // listeners.
            if (limit > 0 && textValue.Length > limit) SetText(textValue, notify: true);
        }
    }

    public int caretPosition
    {
        get => focusPos;
        set => anchorPos = focusPos = ClampIndex(value);
    }

    public int selectionAnchorPosition { get => anchorPos; set => anchorPos = ClampIndex(value); }
    public int selectionFocusPosition { get => focusPos; set => focusPos = ClampIndex(value); }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>
    /// Line breaks go before the limit is applied, so they use up no room. Null becomes the empty
    /// string, and a value that ends up equal to the current text changes nothing and raises no
    /// event.
    /// </summary>
    void SetText(string? value, bool notify)
    {
        value ??= "";
        value = StripLineBreaks(value);
        if (limit > 0 && value.Length > limit) value = value[..CutAt(value, limit)];
        if (value == textValue) return;
        textValue = value;
        // Both indices may lie beyond a shorter text, so they are clamped after textValue changes
        // and before listeners can read them.
        anchorPos = ClampIndex(anchorPos);
        focusPos = ClampIndex(focusPos);
        ShowText();
        if (notify) onValueChanged.Invoke(textValue);
    }

    /// <summary>
    /// Limits an index to the text and moves it off the middle of a surrogate pair. In "a" followed
    /// by one emoji (length 3), index 2 falls between the two halves and becomes 1.
    /// </summary>
    int ClampIndex(int i)
    {
        i = Math.Clamp(i, 0, textValue.Length);
        if (i > 0 && i < textValue.Length && char.IsLowSurrogate(textValue[i]) && char.IsHighSurrogate(textValue[i - 1])) i--;
        return i;
    }

    /// <summary>How many units of <paramref name="s"/> fit into <paramref name="max"/> without splitting a surrogate pair.</summary>
    static int CutAt(string s, int max)
    {
        if (max >= s.Length) return s.Length;
        // If the last unit kept would be a high surrogate, its partner is being cut off, so it is
        // dropped too: the result can be one less than max.
        if (max > 0 && char.IsHighSurrogate(s[max - 1])) max--;
        return max;
    }

    static string StripLineBreaks(string s) =>
        s.IndexOfAny(lineBreaks) < 0 ? s : string.Concat(s.Split(lineBreaks, StringSplitOptions.RemoveEmptyEntries));

    static readonly char[] lineBreaks = { '\r', '\n' };

    void ShowText()
    {
        if (textComponentValue is not null && !textComponentValue.isDestroyed) textComponentValue.SetLiteral(textValue);
        if (placeholder is not null && !placeholder.isDestroyed) placeholder.enabled = textValue.Length == 0;
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (GetComponent<RectMask2D>() is null) gameObject.AddComponent<RectMask2D>();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected internal override void OnDisable()
    {
        // Done before the base call, so a field disabled while focused still delivers onEndEdit.
        if (isFocused) DeactivateInputField();
        base.OnDisable();
    }

    // ---- focus ------------------------------------------------------------------------------------

    /// <summary>Focuses the field with the caret at the end (as a click on it would, without placing the caret).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        if (!ReferenceEquals(EventSystem.current.currentSelectedGameObject, gameObject))
            EventSystem.current.SetSelectedGameObject(gameObject);
        // Selecting the object can lead back here through OnSelect. That inner call has then set
        // up the focus already, and a second pass must not repeat it.
        if (isFocused) return;
        isFocused = true;
        anchorPos = focusPos = textValue.Length;
        blinkStart = Time.unscaledTime;
        EnsureCaret();
    }

    /// <summary>Leaves the field; <see cref="onEndEdit"/> runs if it was focused.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Cleared before the selection is changed: if that calls OnDeselect, the nested call
        // returns at the check above and onEndEdit runs once.
        isFocused = false;
        anchorPos = focusPos;
        if (ReferenceEquals(EventSystem.current.currentSelectedGameObject, gameObject))
            EventSystem.current.SetSelectedGameObject(null);
        onEndEdit.Invoke(textValue);
    }

    public override void OnSelect(PointerEventData? eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(PointerEventData? eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base call comes first because it may select the field, which puts the caret at the
        // end; the code below then moves it to the click.
        if (eventData.button != PointerButton.Left || !isFocused) return;
        int at = IndexAt(eventData.position);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        // A double click selects the whole text. A single click moves the focus end, and with
        // shift held the anchor stays, which extends the selection.
        if (eventData.clickCount >= 2)
        {
            anchorPos = 0;
            focusPos = textValue.Length;
        }
        else
        {
            focusPos = at;
            if (!shift) anchorPos = at;
        }
        blinkStart = Time.unscaledTime;
    }

    /// <summary>
    /// Without the threshold, selecting starts at the smallest movement, which matters between
    /// narrow letters.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isFocused) return;
        // Only the focus end follows the pointer; the anchor stays where the press put it.
        focusPos = IndexAt(eventData.position);
        blinkStart = Time.unscaledTime;
    }

    // ---- editing ----------------------------------------------------------------------------------

    public void OnUpdateSelected()
    {
        if (!isFocused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)
            || Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            // onEndEdit runs inside this call, so it comes before onSubmit, and focus is already
            // gone when either handler runs. Returning at once also keeps this frame's typed
            // characters out of the text.
            DeactivateInputField();
            onSubmit.Invoke(textValue);
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            return;
        }

        bool moved = false;
        if (ctrl && Input.GetKeyDown(KeyCode.A)) { anchorPos = 0; focusPos = textValue.Length; moved = true; }
        if (ctrl && Input.GetKeyDown(KeyCode.C) && HasSelection) Clipboard.text = SelectedText;
        if (ctrl && Input.GetKeyDown(KeyCode.X) && HasSelection && !readOnly)
        {
            Clipboard.text = SelectedText;
            Replace("");
        }
        if (ctrl && Input.GetKeyDown(KeyCode.V) && !readOnly) Replace(StripLineBreaks(Clipboard.text));

        if (Input.GetKeyRepeat(KeyCode.Backspace) && !readOnly)
        {
            // With nothing selected, the character before the caret is selected first, so Replace
            // only has to delete a selection. At index 0 nothing gets selected and Replace returns
            // early.
            if (!HasSelection && focusPos > 0) anchorPos = Step(focusPos, -1);
            Replace("");
        }
        if (Input.GetKeyRepeat(KeyCode.Delete) && !readOnly)
        {
            if (!HasSelection && focusPos < textValue.Length) anchorPos = Step(focusPos, +1);
            Replace("");
        }
        // Without shift, an arrow collapses an existing selection to its edge on that side instead
        // of stepping from the focus end.
        if (Input.GetKeyRepeat(KeyCode.LeftArrow)) { MoveCaret(HasSelection && !shift ? SelectionStart : Step(focusPos, -1), shift); moved = true; }
        if (Input.GetKeyRepeat(KeyCode.RightArrow)) { MoveCaret(HasSelection && !shift ? SelectionEnd : Step(focusPos, +1), shift); moved = true; }
        if (Input.GetKeyDown(KeyCode.Home)) { MoveCaret(0, shift); moved = true; }
        if (Input.GetKeyDown(KeyCode.End)) { MoveCaret(textValue.Length, shift); moved = true; }

        var typed = Input.inputString;
        // Characters are ignored while Ctrl or Command is held, so a shortcut doesn't also type
        // its letter.
        if (typed.Length > 0 && !ctrl && !readOnly) Replace(typed);
        // Restarting the blink shows the caret at once after a move; Replace does the same for
        // edits.
        if (moved) blinkStart = Time.unscaledTime;
    }

    bool HasSelection => anchorPos != focusPos;
    int SelectionStart => Math.Min(anchorPos, focusPos);
    int SelectionEnd => Math.Max(anchorPos, focusPos);
    string SelectedText => textValue.Substring(SelectionStart, SelectionEnd - SelectionStart);

    /// <summary>
    /// Moves one character, counting a surrogate pair as one. With a pair at units 1 and 2, going
    /// forward from 1 reaches 2 and is pushed on to 3; going back from 3 reaches 2 and ClampIndex
    /// pulls it to 1.
    /// </summary>
    int Step(int from, int dir)
    {
        int i = Math.Clamp(from + dir, 0, textValue.Length);
        return ClampIndex(dir < 0 ? i : i < textValue.Length && char.IsLowSurrogate(textValue[i]) ? i + 1 : i);
    }

    void MoveCaret(int to, bool extend)
    {
        focusPos = ClampIndex(to);
        if (!extend) anchorPos = focusPos;
    }

    /// <summary>Replaces the selection (or inserts at the caret) with as much of <paramref name="insert"/> as the limit allows.</summary>
    void Replace(string insert)
    {
        int start = SelectionStart, end = SelectionEnd;
        if (start == end && insert.Length == 0) return;
        // The selection is about to go, so its length counts as free: with a limit of 10, 9 units
        // of text and 2 selected, room is 3 and a longer insert is cut to fit.
        int room = limit > 0 ? limit - (textValue.Length - (end - start)) : int.MaxValue;
        if (room < insert.Length) insert = insert[..CutAt(insert, Math.Max(0, room))];
        if (start == end && insert.Length == 0) return;
        var next = string.Concat(textValue.AsSpan(0, start), insert, textValue.AsSpan(end));
        // The caret moves even if the text stays the same, as when a selected letter is replaced
        // by itself; only the event is skipped.
        anchorPos = focusPos = start + insert.Length;
        blinkStart = Time.unscaledTime;
        if (next == textValue) return;
        textValue = next;
        ShowText();
        onValueChanged.Invoke(textValue);
    }

    // ---- caret geometry ---------------------------------------------------------------------------

    /// <summary>Left edges of every caret position in canvas units, measured at the drawn pixel size.</summary>
    ReadOnlySpan<float> Offsets(float ppu)
    {
        var t = textComponentValue!;
        // Reuse depends on the same string instance and the same scale. The span returned points
        // into the shared array, so a later call that measures again overwrites it.
        if (offsetsFor == textValue.Length && ReferenceEquals(offsetsText, textValue) && offsetsPpu == ppu)
            return offsets.AsSpan(0, textValue.Length + 1);
        if (offsets.Length < textValue.Length + 1) offsets = new float[textValue.Length + 16];
        offsets[0] = 0f;
        for (int i = 1; i <= textValue.Length; i++)
        {
            if (i < textValue.Length && char.IsLowSurrogate(textValue[i]) && char.IsHighSurrogate(textValue[i - 1]))
            {
                // The middle of a pair gets the edge before the pair, so it takes no width of its
                // own.
                offsets[i] = offsets[i - 1];
                continue;
            }
            // Measures the whole prefix at the drawn size, then converts back: 50 pixels at a
            // scale of 2 gives 25 canvas units.
            offsets[i] = UiText.Measure(textValue.AsSpan(0, i), t.fontSize * ppu, t.bold).X / ppu;
        }
        offsetsFor = textValue.Length;
        offsetsText = textValue;
        offsetsPpu = ppu;
        return offsets.AsSpan(0, textValue.Length + 1);
    }

    float TextStart(Rect r, ReadOnlySpan<float> o)
    {
        // Alignment values run row by row, three to a row: the remainder gives the column and, in
        // PaintCaret, the quotient gives the row. Value 5 is column 2, row 1.
        int column = (int)textComponentValue!.alignment % 3;
        float total = o[^1];
        return column switch { 0 => r.xMin, 1 => r.xMin + (r.width - total) * 0.5f, _ => r.xMax - total };
    }

    /// <summary>
    /// Picks the caret position nearest to the point, the lower index on a tie. Without a text
    /// component it gives the end of the text, and if the point can't be mapped, the current focus
    /// index.
    /// </summary>
    int IndexAt(Vector2 screenPoint)
    {
        var t = textComponentValue;
        if (t is null || t.isDestroyed) return textValue.Length;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(t.rectTransform, screenPoint, out var local)) return focusPos;
        var o = Offsets(lastPpu);
        // Adding scrollX turns the visible position into one within the whole text, the reverse of
        // the subtraction in PaintCaret.
        float x = local.X - TextStart(t.rectTransform.rect, o) + t.scrollX;
        int best = 0;
        for (int i = 1; i < o.Length; i++)
            if (MathF.Abs(o[i] - x) < MathF.Abs(o[best] - x)) best = i;
        return ClampIndex(best);
    }

    void EnsureCaret()
    {
        var t = textComponentValue;
        if (t is null || t.isDestroyed || (caret is not null && !caret.isDestroyed)) return;
        var go = new GameObject("Caret", t.transform);
        var rt = go.AddComponent<RectTransform>();
        // PaintCaret places the caret from this rectangle while IndexAt uses the text's own, so
        // the two must coincide.
        rt.Stretch();
        caret = go.AddComponent<Caret>();
        caret.field = this;
        // Lying over the text, the caret would otherwise catch clicks meant for the field.
        caret.raycastTarget = false;
    }

    /// <summary>Draws the selection and the blinking caret over the text, and scrolls the text to keep the caret in view.</summary>
    void PaintCaret(UiPainter painter)
    {
        var t = textComponentValue;
        if (t is null || t.isDestroyed) return;
        float ppu = painter.pixelsPerUnit;
        // Written as a negation so that NaN is rejected along with zero and negative scales,
        // before anything is divided by it.
        if (!(ppu > 0f)) return;
        lastPpu = ppu;
        var r = painter.rect;
        var o = Offsets(ppu);
        float start = TextStart(r, o);

        // Scroll only a left-aligned text; centred and right-aligned ones are expected to fit.
        if ((int)t.alignment % 3 == 0)
        {
            // Keeps space for the caret itself at the right edge. With room 98, no scroll and the
            // caret at 120, scrollX becomes 22.
            float room = r.width - caretWidth / ppu;
            float caretX = o[focusPos] - t.scrollX;
            if (caretX > room) t.scrollX = o[focusPos] - room;
            else if (caretX < 0f) t.scrollX = o[focusPos];
            // Takes back scroll left over when the text gets shorter; a text that fits returns to
            // 0.
            t.scrollX = Math.Clamp(t.scrollX, 0f, MathF.Max(0f, o[^1] - room));
        }
        else t.scrollX = 0f;

        // Scrolling above also runs without focus; only the selection and caret depend on it.
        if (!isFocused) return;
        float lineH = t.fontSize * TextLayout.LineHeightFactor;
        int row = (int)t.alignment / 3;
        float y = row switch { 0 => r.yMax - lineH, 1 => r.center.Y - lineH * 0.5f, _ => r.yMin };
        if (HasSelection)
        {
            float x0 = start + o[SelectionStart] - t.scrollX, x1 = start + o[SelectionEnd] - t.scrollX;
            painter.FillRect(new Rect(x0, y, x1 - x0, lineH), selectionColor);
        }
        // Visible for the first half of each period: at a rate of 0.85 a period lasts about 1.18
        // seconds, so the caret shows for about 0.59.
        bool on = caretBlinkRate <= 0f || ((Time.unscaledTime - blinkStart) * caretBlinkRate) % 1f < 0.5f;
        if (on)
        {
            float cx = start + o[focusPos] - t.scrollX;
            painter.FillRect(new Rect(cx, y, caretWidth / ppu, lineH), caretColor);
        }
    }

    /// <summary>The caret's drawing, a child of the text so it paints over it.</summary>
    internal sealed class Caret : Graphic
    {
        internal InputField? field;

        protected internal override void OnPaint(UiPainter painter)
        {
            if (field is not null && !field.isDestroyed) field.PaintCaret(painter);
        }
    }
}
