/*
 * Drives sliders, toggles, text fields, dropdowns and buttons with simulated mouse and keys, and
 * checks their values, events and looks. Each test creates its widget through UiFactory on a fresh
 * UiHarness, sets input, steps frames and then reads the widget back. Listeners append to lists,
 * so the tests see how often and in what order changes are reported, not just the final value.
 * Input takes effect when a frame is stepped, which is why the Type and Tap helpers step frames
 * themselves.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The centre of the default 1920 × 1080 window, where widgets land when a test does not place
    /// them.
    /// </summary>
    static readonly Vector2 Middle = new(960, 540);

    [Fact]
    public void Pressing_and_dragging_a_slider_sets_its_value_along_the_track()
    {
        var ui = new UiHarness();
        var slider = UiFactory.CreateSlider(ui.Root, 0f, 10f, 0f);
        // 300 wide with a handle area inset 12 on both sides: the track runs from x 822 to 1098.
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        // A quarter of the 276 px track is x = 822 + 69 = 891, which on a range of 0 to 10 gives
        // 2.5.
        ui.Press(new Vector2(822 + 276 * 0.25f, 540));
        Assert.Equal(2.5f, slider.value, 3);
        ui.MouseTo(new Vector2(822 + 276 * 0.75f, 545));
        ui.Frame();
        Assert.Equal(7.5f, slider.value, 3);
        // Far beyond the track and even the window: the drag goes on while the button is held, and
        // the value stops at the maximum.
        ui.MouseTo(new Vector2(2000, 545));
        ui.Frame();
        Assert.Equal(10f, slider.value);
        ui.Release(new Vector2(2000, 545));
        // Three values for a press, two moves and a release: letting go at the same spot reports
        // nothing more. Rounding removes float noise from the pixel positions.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, values.Select(v => MathF.Round(v, 3)));
        // The fill's right anchor and the handle's anchor carry the normalized value, which is 1
        // at the end of the track.
        Assert.Equal(1f, slider.fillRect!.anchorMax.X);
        Assert.Equal(1f, slider.handleRect!.anchorMin.X);
    }

    [Fact]
    public void A_slider_with_whole_numbers_rounds_and_a_non_interactable_one_ignores_the_pointer()
    {
        var ui = new UiHarness();
        var slider = UiFactory.CreateSlider(ui.Root, 0f, 4f, 0f);
        slider.wholeNumbers = true;
        // 0.6 of a range of 4 is 2.4, which rounds to 2, or 0.5 when normalized.
        ui.Click(new Vector2(822 + 276 * 0.6f, 540));
        Assert.Equal(2f, slider.value);
        Assert.Equal(0.5f, slider.normalizedValue);
        slider.interactable = false;
        // On an interactable slider this point would give (1090 − 822) / 276 × 4, about 3.9, and
        // round to 4, so a value still at 2 shows that the click was ignored.
        ui.Click(new Vector2(1090, 540));
        Assert.Equal(2f, slider.value);
        // Setting the value from code works even when the slider is not interactable, and is
        // clamped to the maximum.
        slider.value = 99f;
        Assert.Equal(4f, slider.value);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        var ui = new UiHarness();
        var group = UiFactory.CreateObject("group", ui.Root).AddComponent<ToggleGroup>();
        var a = UiFactory.CreateToggle(ui.Root, "A", isOn: true);
        var b = UiFactory.CreateToggle(ui.Root, "B");
        UiFactory.Place(a.GetComponent<RectTransform>()!, new(0.5f), new(0, 100), new(240, 40));
        UiFactory.Place(b.GetComponent<RectTransform>()!, new(0.5f), new(0, -100), new(240, 40));
        // Both toggles join the group before the listeners are added, so the change list holds
        // only what the clicks cause.
        a.group = group;
        b.group = group;
        var changes = new List<string>();
        a.onValueChanged.AddListener(on => changes.Add("a" + on));
        b.onValueChanged.AddListener(on => changes.Add("b" + on));
        ui.Click(Middle + new Vector2(0, -100));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        // Clicking the toggle that is already on leaves it on and reports nothing, because the
        // group does not allow it to be switched off yet.
        ui.Click(Middle + new Vector2(0, -100));
        Assert.True(b.isOn);
        // The toggle being replaced reports before the one that was clicked.
        Assert.Equal(new[] { "aFalse", "bTrue" }, changes);
        group.allowSwitchOff = true;
        ui.Click(Middle + new Vector2(0, -100));
        Assert.False(b.isOn);
        // The check mark follows the state.
        ui.Frame(10);
        Assert.Equal(0f, b.graphic!.rendererColor.a, 3);
    }

    /// <summary>
    /// A limit of 0 means no limit; the tests that leave it out type longer texts and get them back
    /// whole.
    /// </summary>
    static InputField Field(UiHarness ui, int limit = 0)
    {
        var field = UiFactory.CreateInputField(ui.Root, "Your name");
        field.characterLimit = limit;
        return field;
    }

    static void Type(UiHarness ui, string text)
    {
        InputState.TypeText(text);
        ui.Frame();
    }

    /// <summary>
    /// Down and up get a frame each, so two taps of the same key count as two presses. Other keys
    /// are left alone, which lets a test hold Control around several taps.
    /// </summary>
    static void Tap(UiHarness ui, KeyCode key)
    {
        InputState.SetKey(key, true);
        ui.Frame();
        InputState.SetKey(key, false);
        ui.Frame();
    }

    [Fact]
    public void A_text_field_takes_typing_only_while_focused_and_reports_the_end_of_editing()
    {
        var ui = new UiHarness();
        var field = Field(ui);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        // Typing without focus is dropped, not kept for later: after the click, the field holds
        // only what was typed from then on.
        Type(ui, "ignored");
        Assert.Equal("", field.text);
        ui.Click(Middle);
        Assert.True(field.isFocused);
        Type(ui, "Ada");
        Type(ui, " L");
        Tap(ui, KeyCode.Backspace);
        Tap(ui, KeyCode.Backspace);
        Assert.Equal("Ada", field.text);
        Assert.Equal(3, field.caretPosition);
        Tap(ui, KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Ada" }, ended);
        Type(ui, "x");
        Assert.Equal("Ada", field.text);
        // A click elsewhere also ends editing.
        ui.Click(Middle);
        ui.Click(new Vector2(10, 10));
        // The second entry shows that the end of editing is reported even when the text did not
        // change.
        Assert.Equal(new[] { "Ada", "Ada" }, ended);
    }

    [Fact]
    public void A_text_field_keeps_to_its_limit_and_edits_at_the_caret()
    {
        var ui = new UiHarness();
        var field = Field(ui, limit: 6);
        ui.Click(Middle);
        Type(ui, "abcdefgh");
        Assert.Equal("abcdef", field.text);
        // Two steps left from the end put the caret at 4, so Backspace removes "d" and leaves the
        // caret at 3. One place is then free under the limit of 6, so only the X of "XYZ" goes in.
        Tap(ui, KeyCode.LeftArrow);
        Tap(ui, KeyCode.LeftArrow);
        Tap(ui, KeyCode.Backspace);
        Assert.Equal("abcef", field.text);
        Type(ui, "XYZ");
        Assert.Equal("abcXef", field.text);
        Tap(ui, KeyCode.Home);
        Tap(ui, KeyCode.Delete);
        Assert.Equal("bcXef", field.text);
        // The limit counts UTF-16 units: 2 + 2 for the emoji + 2 makes exactly 6. A limit of 3
        // would fall between the emoji's two halves, so the whole emoji goes and 2 units remain.
        field.text = "名字😀ab";
        Assert.Equal("名字😀ab", field.text);
        field.characterLimit = 3;
        // The limit never cuts a character in half.
        Assert.Equal("名字", field.text);
    }

    [Fact]
    public void Selection_copy_and_paste_go_through_the_clipboard()
    {
        var ui = new UiHarness();
        var field = Field(ui);
        ui.Click(Middle);
        Type(ui, "hello");
        InputState.SetKey(KeyCode.LeftControl, true);
        Tap(ui, KeyCode.A);
        Tap(ui, KeyCode.C);
        // Cutting empties the field but leaves "hello" on the clipboard, so the two pastes that
        // follow give it twice.
        Tap(ui, KeyCode.X);
        Assert.Equal("", field.text);
        Tap(ui, KeyCode.V);
        Tap(ui, KeyCode.V);
        InputState.SetKey(KeyCode.LeftControl, false);
        Assert.Equal("hellohello", field.text);
        Assert.Equal("hello", Clipboard.text);
    }

    [Fact]
    public void Markup_typed_into_a_text_field_is_shown_as_typed()
    {
        var ui = new UiHarness();
        var field = Field(ui);
        ui.Click(Middle);
        Type(ui, "<b>Bob</b><size=90>");
        Assert.Equal("<b>Bob</b><size=90>", field.text);
        var texts = RectTransformTests.Commands(UiCommandKind.Text);
        // Looks for the name among the text commands because the field may draw other texts. One
        // match also shows that the markup was not split into several runs.
        var shown = Assert.Single(texts, t => t.text!.Contains("Bob"));
        Assert.Equal("<b>Bob</b><size=90>", shown.text);
        Assert.False(shown.bold);
        Assert.Equal(UiStyle.BodySize, shown.fontSize, 3);
    }

    [Fact]
    public void A_dropdown_opens_on_click_and_choosing_an_entry_closes_it()
    {
        var ui = new UiHarness();
        var dropdown = UiFactory.CreateDropdown(ui.Root, new[] { "60 players", "120 players", "240 players" });
        var chosen = new List<int>();
        dropdown.onValueChanged.AddListener(chosen.Add);
        Assert.Equal("60 players", dropdown.captionText!.text);
        ui.Click(Middle);
        Assert.True(dropdown.expanded);
        // Entries hang below the control: 44 high after a 4 padding, the control's bottom at 516.
        ui.Click(new Vector2(960, 516 - 4 - 44 * 2 - 22));
        Assert.False(dropdown.expanded);
        Assert.Equal(new[] { 2 }, chosen);
        Assert.Equal("240 players", dropdown.captionText.text);
        ui.Click(Middle);
        Assert.True(dropdown.expanded);
        // A click away from the list closes it without choosing, so the list of chosen entries
        // still holds one.
        ui.Click(new Vector2(100, 1000));
        Assert.False(dropdown.expanded);
        Assert.Single(chosen);
    }

    [Fact]
    public void Buttons_tint_their_graphic_on_hover_and_press_and_when_disabled()
    {
        var ui = new UiHarness();
        var button = UiFactory.CreateButton(ui.Root, "Play");
        var graphic = button.targetGraphic!;
        ui.Frame();
        Assert.Equal(SelectionState.Normal, button.currentSelectionState);
        ui.MouseTo(Middle);
        // Tints fade over time, so the colour is compared only after enough frames for the fade to
        // end.
        ui.Frame(20);
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
        Assert.Equal(button.colors.highlightedColor.r, graphic.rendererColor.r, 3);
        InputState.SetMouseButton(0, true);
        ui.Frame(20);
        Assert.Equal(button.colors.pressedColor.r, graphic.rendererColor.r, 3);
        InputState.SetMouseButton(0, false);
        // The button's own flag is untouched: a CanvasGroup that is not interactable is enough to
        // disable it.
        button.gameObject.AddComponent<CanvasGroup>().interactable = false;
        ui.Frame(20);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
        Assert.Equal(button.colors.disabledColor.a, graphic.rendererColor.a, 3);
        // A new look shows at once, without waiting for the state to change.
        button.colors = button.colors with { disabledColor = new Color(0.1f, 0.2f, 0.3f, 0.4f) };
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), graphic.rendererColor);
    }
}
