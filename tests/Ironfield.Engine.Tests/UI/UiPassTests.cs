/*
 * Checks the interface pass as a whole: paint order, the life of the draw list, what is skipped
 * when disabled, and allocation once things are steady. The tests build canvases and widgets
 * through UiHarness and UiFactory, run passes, then read UiDrawList.Current or an EventLog.
 * Behaviour tests step whole frames, while the allocation tests call UiSystem.RunPass directly so
 * that the rest of the frame stays out of the measurement.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Platform;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.UI;

public class UiPassTests
{
    sealed class ImmediateLabel : Behaviour
    {
        protected internal override void OnGUI() => UiDrawList.Current.Text(new Rect(0, 0, 10, 10), "gui", 12, Color.white);
    }

    /// <summary>
    /// The red channel of each box serves as its name in the result. The harness canvas is the
    /// oldest, but its sorting order of 2 puts it after the two newer canvases, which tie and so
    /// keep their hierarchy order. The immediate label's object is created before those two and
    /// still paints last.
    /// </summary>
    [Fact]
    public void Canvases_paint_in_sorting_order_then_hierarchy_order_with_immediate_drawing_on_top()
    {
        var ui = new UiHarness();
        new GameObject("gui").AddComponent<ImmediateLabel>();
        ui.Canvas.sortingOrder = 2;
        ui.Box("two", Vector2.Zero, Vector2.Zero, new(10, 10)).color = new Color(0.2f, 0, 0);
        var first = UiFactory.CreateCanvas("first");
        ui.Box("zero-a", Vector2.Zero, Vector2.Zero, new(10, 10), first.transform).color = new Color(0.0f, 0, 0);
        var second = UiFactory.CreateCanvas("second");
        ui.Box("zero-b", Vector2.Zero, Vector2.Zero, new(10, 10), second.transform).color = new Color(0.1f, 0, 0);
        ui.Frame();
        var dl = UiDrawList.Current;
        var order = new List<string>();
        for (int i = 0; i < dl.Count; i++)
            order.Add(dl[i].kind == UiCommandKind.Text ? dl[i].text! : dl[i].color.r.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(new[] { "0.0", "0.1", "0.2", "gui" }, order);
    }

    [Fact]
    public void Each_pass_starts_a_fresh_draw_list_and_a_new_run_forgets_the_old_interface()
    {
        var ui = new UiHarness();
        ui.Box("box", Vector2.Zero, Vector2.Zero, new(10, 10));
        ui.Frame(3);
        // Three frames were stepped, so a list that carried over would hold three rectangles here.
        Assert.Single(RectTransformTests.Commands(UiCommandKind.Rect));
        // The new run has no canvas of its own, so any command found would come from the old one.
        new HeadlessHost(2).Step();
        Assert.Equal(0, UiDrawList.Current.Count);
    }

    [Fact]
    public void Disabled_canvases_and_inactive_objects_are_neither_drawn_nor_hit()
    {
        var ui = new UiHarness();
        var box = ui.Box("box", new(0.5f), Vector2.Zero, new(100, 100));
        var log = box.gameObject.AddComponent<EventLog>();
        ui.Canvas.enabled = false;
        ui.Click(new Vector2(960, 540));
        Assert.Empty(RectTransformTests.Commands(UiCommandKind.Rect));
        ui.Canvas.enabled = true;
        box.gameObject.SetActive(false);
        ui.Click(new Vector2(960, 540));
        Assert.Empty(log.events);
        box.gameObject.SetActive(true);
        // The same click now lands, which shows that the earlier ones missed because of the
        // disabled canvas and the inactive object, not because of their position.
        ui.Click(new Vector2(960, 540));
        Assert.Contains("click", log.events);
    }

    [Fact]
    public void A_steady_interface_pass_allocates_nothing()
    {
        var ui = new UiHarness(1280, 720);
        var panel = UiFactory.CreatePanel(ui.Root);
        panel.rectTransform.Stretch(24, 24, 24, 24);
        UiFactory.CreateText(panel.transform, "<b>Kills</b> 12  <color=red>Deaths</color> 3", UiStyle.BodySize, TextAnchor.UpperLeft);
        var fill = UiFactory.CreateImage(panel.transform, "ring", Color.white);
        fill.type = Image.ImageType.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillAmount = 0.4f;
        UiFactory.CreateButton(panel.transform, "Respawn");
        UiFactory.CreateSlider(panel.transform, 0, 100, 40);
        UiFactory.CreateInputField(panel.transform, "Name");
        ui.MouseTo(new Vector2(640, 360));
        // Warm-up passes let first-use allocations, such as building the text layout, happen
        // before measuring.
        for (int i = 0; i < 5; i++) UiSystem.RunPass(null);
        Assert.Equal(0, AllocationProbe.SteadyBytes(() =>
        {
            for (int i = 0; i < 20; i++) UiSystem.RunPass(null);
        }));
        // Guards against a pass that allocates nothing because it draws nothing.
        Assert.True(UiDrawList.Current.Count > 5);
    }

    [Fact]
    public void A_plain_label_that_keeps_changing_lays_out_without_allocating()
    {
        var ui = new UiHarness(1280, 720);
        var label = UiFactory.CreateText(ui.Root, "0%", UiStyle.NumberSize, TextAnchor.MiddleLeft);
        UiFactory.Place(label.rectTransform, Vector2.Zero, new Vector2(100, 100), new Vector2(300, 60));
        // Counters show strings made up front; changing to one of them must not make any more.
        var values = Enumerable.Range(0, 101).Select(p => $"{p}%").ToArray();
        // Shows each string once beforehand, so first-use costs are paid before the measurement.
        for (int i = 0; i < values.Length; i++)
        {
            label.text = values[i];
            UiSystem.RunPass(null);
        }
        Assert.Equal(0, AllocationProbe.SteadyBytes(() =>
        {
            for (int i = 0; i < values.Length; i++)
            {
                // 37 and 101 share no factor, so the loop visits all the values once in jumps: 0,
                // 37, 74, then 111 − 101 = 10. The label thus changes from one pass to the next.
                label.text = values[(i * 37) % values.Length];
                UiSystem.RunPass(null);
            }
        }));
        var drawn = Assert.Single(RectTransformTests.Commands(UiCommandKind.Text));
        // The command carries the label's own string object, so drawing plain text makes no copy.
        Assert.Same(label.text, drawn.text);
    }
}
