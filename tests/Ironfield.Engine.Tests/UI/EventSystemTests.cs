/*
 * Drives the UI event dispatch with simulated mouse and touch input and checks which object gets
 * which event, and in what order. A test builds boxes or buttons in a `UiHarness`, attaches an
 * `EventLog` or a counting listener, moves the input, and compares the recorded strings or counts.
 * Mouse positions have their origin at the bottom left, while touch positions count y downwards.
 * Input state, cursor lock and the current event system are reached through static members, so the
 * harness has to exist before input is sent.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.UI;

namespace Ironfield.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Centre of a 1920×1080 window, so a box anchored at 0.5 with no offset lies centred under
    /// this point.
    /// </summary>
    static readonly Vector2 Middle = new(960, 540);

    /// <summary>
    /// Attaches the recorder to the image's own object, so a log holds what was dispatched to that
    /// object.
    /// </summary>
    static EventLog Logged(Image image) => image.gameObject.AddComponent<EventLog>();

    [Fact]
    public void The_topmost_target_gets_the_press_later_siblings_and_children_above()
    {
        var ui = new UiHarness();
        // Around x = 960, back covers 760–1160 and front covers 860–1060. The child is centred at
        // 1110 and covers 1085–1135, so the second click misses front and still lies over back.
        var back = Logged(ui.Box("back", new(0.5f), Vector2.Zero, new(400, 400)));
        var front = Logged(ui.Box("front", new(0.5f), Vector2.Zero, new(200, 200)));
        var child = Logged(ui.Box("child", new(0.5f), new(150, 0), new(50, 50), back.transform));
        ui.Click(Middle);
        ui.Click(Middle + new Vector2(150, 0));
        Assert.Contains("down", front.events);
        Assert.DoesNotContain("down", back.events);
        // The child of the back box lies outside the front box, so it is the top there.
        Assert.Contains("down", child.events);
    }

    [Fact]
    public void A_higher_sorting_order_canvas_is_above_a_later_one()
    {
        var ui = new UiHarness();
        // The second canvas is created later and would otherwise be a candidate for the top, so
        // only the raised order can explain the result. The full event list also shows that a
        // click delivers nothing twice.
        ui.Canvas.sortingOrder = 5;
        var onTop = Logged(ui.Box("top", new(0.5f), Vector2.Zero, new(200, 200)));
        var later = UiFactory.CreateCanvas("later");
        var below = Logged(ui.Box("below", new(0.5f), Vector2.Zero, new(200, 200), later.transform));
        ui.Click(Middle);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, onTop.events);
        Assert.Empty(below.events);
    }

    [Fact]
    public void Groups_that_do_not_block_let_the_pointer_through_and_non_interactable_ones_still_block()
    {
        var ui = new UiHarness();
        var under = Logged(ui.Box("under", new(0.5f), Vector2.Zero, new(300, 300)));
        var button = UiFactory.CreateButton(ui.Root, "Go");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var group = button.gameObject.AddComponent<CanvasGroup>();

        // A disabled group swallows the click: the button does not fire, and the box beneath does
        // not even see an enter.
        group.interactable = false;
        ui.Click(Middle);
        Assert.Equal(0, clicks);
        Assert.Empty(under.events);

        group.interactable = true;
        // Interactable is true again here, so the missing click comes from `blocksRaycasts` alone,
        // which takes the button out of hit testing and lets the box below receive the whole
        // click.
        group.blocksRaycasts = false;
        ui.Click(Middle + new Vector2(1, 0));
        Assert.Equal(0, clicks);
        Assert.Contains("click", under.events);

        group.blocksRaycasts = true;
        ui.Click(Middle);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Graphics_that_are_not_raycast_targets_and_clipped_parts_do_not_catch_the_pointer()
    {
        var ui = new UiHarness();
        var under = Logged(ui.Box("under", new(0.5f), Vector2.Zero, new(600, 300)));
        var ghost = ui.Box("ghost", new(0.5f), Vector2.Zero, new(100, 100));
        ghost.raycastTarget = false;
        // The mask covers x 1110–1210, while its 400-wide child covers 960–1360. The child
        // therefore reaches under the first click at x = 960, but that part is clipped away and
        // the click must land on the box below.
        var mask = ui.Box("mask", new(0.5f), new(200, 0), new(100, 100));
        mask.raycastTarget = false;
        mask.gameObject.AddComponent<RectMask2D>();
        var wide = Logged(ui.Box("wide", new(0.5f), Vector2.Zero, new(400, 100), mask.transform));
        ui.Click(Middle);
        Assert.Contains("click", under.events);
        ui.Click(Middle + new Vector2(200, 0));
        Assert.Contains("click", wide.events);
        // The first click already left a "click" here, so without clearing, the last assertion
        // would pass whatever the third click did.
        under.events.Clear();
        // Inside the wide box but outside its clipping parent.
        ui.Click(Middle + new Vector2(280, 0));
        Assert.Equal(1, wide.events.Count(e => e == "click"));
        Assert.Contains("click", under.events);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_object()
    {
        var ui = new UiHarness();
        var a = UiFactory.CreateButton(ui.Root, "a");
        var b = UiFactory.CreateButton(ui.Root, "b");
        UiFactory.Place(a.GetComponent<RectTransform>()!, new(0.5f), new(-200, 0), new(100, 100));
        UiFactory.Place(b.GetComponent<RectTransform>()!, new(0.5f), new(200, 0), new(100, 100));
        var log = a.gameObject.AddComponent<EventLog>();
        int clicksA = 0, clicksB = 0;
        a.onClick.AddListener(() => clicksA++);
        b.onClick.AddListener(() => clicksB++);
        ui.Press(Middle + new Vector2(-200, 0));
        // The release lies 400 pixels from the press, so one step has to deliver the hover change,
        // the drag start and the release. The expected list fixes that order: the exit comes
        // before the drag begins, and the drag ends after the up.
        ui.Release(Middle + new Vector2(200, 0));
        Assert.Equal((0, 0), (clicksA, clicksB));
        Assert.Equal(new[] { "enter", "down", "exit", "begin", "drag", "up", "end" }, log.events);
        // A complete click on b shows that the earlier release there left no stale press behind.
        ui.Click(Middle + new Vector2(200, 0));
        Assert.Equal((0, 1), (clicksA, clicksB));
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_reports_its_movement_and_ends_at_release()
    {
        var ui = new UiHarness();
        var box = Logged(ui.Box("box", new(0.5f), Vector2.Zero, new(400, 400)));
        ui.Press(Middle);
        // Three pixels stay under the drag threshold, so no drag may begin yet.
        ui.MouseTo(Middle + new Vector2(3, 0));
        ui.Frame();
        Assert.DoesNotContain("begin", box.events);
        for (int i = 1; i <= 4; i++)
        {
            // Positions run 13, 23, 33, 43, so the first step crosses the threshold and each step
            // adds 10 pixels.
            ui.MouseTo(Middle + new Vector2(3 + 10 * i, 0));
            ui.Frame();
        }
        // A frame without movement must add no "drag" entry. The release at the same spot adds
        // none either, which keeps the count at four.
        ui.Frame();
        ui.Release(Middle + new Vector2(43, 0));
        // A press and release on the same object still clicks after a drag of that object.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "drag", "drag", "up", "click", "end" }, box.events);
        // The sum is 43 − 3 = 40: the three pixels moved before the drag began are not reported.
        Assert.Equal(new Vector2(40, 0), box.totalDelta);
    }

    [Fact]
    public void Dragging_away_from_a_button_inside_a_draggable_panel_cancels_its_click()
    {
        var ui = new UiHarness();
        var panel = Logged(ui.Box("panel", new(0.5f), Vector2.Zero, new(600, 600)));
        var button = UiFactory.CreateButton(panel.transform, "Inside");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Press(Middle);
        ui.MouseTo(Middle + new Vector2(0, 30));
        ui.Frame();
        // The pointer is back over the button at release, so position alone would allow a click.
        // It is cancelled because the drag went to the panel, a different object from the one
        // pressed; a box that is itself dragged keeps its click.
        ui.Release(Middle);
        Assert.Equal(0, clicks);
        Assert.Contains("begin", panel.events);
    }

    [Fact]
    public void Hover_enters_and_exits_along_the_hierarchy()
    {
        var ui = new UiHarness();
        var parent = Logged(ui.Box("parent", new(0.5f), Vector2.Zero, new(400, 400)));
        var child = Logged(ui.Box("child", new(0.5f), Vector2.Zero, new(100, 100), parent.transform));
        // x = 1110 is inside the parent (760–1160) but outside the child (910–1010). Moving on to
        // the child must not make the parent exit, since the pointer is still within its
        // hierarchy; only the last move to the corner does that.
        ui.MouseTo(Middle + new Vector2(150, 0));
        ui.Frame();
        ui.MouseTo(Middle);
        ui.Frame();
        ui.MouseTo(Middle + new Vector2(150, 0));
        ui.Frame();
        ui.MouseTo(new Vector2(5, 5));
        ui.Frame();
        Assert.Equal(new[] { "enter", "exit" }, parent.events);
        Assert.Equal(new[] { "enter", "exit" }, child.events);
    }

    [Fact]
    public void Touches_are_pointers_one_and_up_and_each_drags_its_own_target()
    {
        var ui = new UiHarness();
        var left = Logged(ui.Box("left", new(0.5f), new(-300, 0), new(200, 200)));
        var right = Logged(ui.Box("right", new(0.5f), new(300, 0), new(200, 200)));
        float h = 1080;
        // Touch y runs downwards, so it is flipped with the window height. Touch ids 0 and 1
        // arrive as pointer ids 1 and 2.
        InputState.AddTouch(0, new Vector2(660, h - 540));
        InputState.AddTouch(1, new Vector2(1260, h - 540));
        ui.Frame();
        for (int i = 1; i <= 3; i++)
        {
            // Lowering the touch y by 10 moves the finger up the screen, which is why the left box
            // reports +30 in y after three steps.
            InputState.MoveTouch(0, new Vector2(660, h - 540 - 10 * i));
            InputState.MoveTouch(1, new Vector2(1260 + 10 * i, h - 540));
            ui.Frame();
        }
        InputState.EndTouch(0);
        InputState.EndTouch(1);
        ui.Frame();
        Assert.Equal(1, left.lastPointerId);
        Assert.Equal(2, right.lastPointerId);
        Assert.Contains("begin", left.events);
        Assert.Equal(new Vector2(0, 30), left.totalDelta);
        Assert.Equal(new Vector2(30, 0), right.totalDelta);
        // A lifted finger no longer hovers anywhere, so a touch closes with an exit.
        Assert.Equal("exit", left.events[^1]);
    }

    [Fact]
    public void A_tap_that_starts_and_ends_in_one_frame_still_clicks()
    {
        var ui = new UiHarness();
        var box = Logged(ui.Box("box", new(0.5f), Vector2.Zero, new(200, 200)));
        InputState.AddTouch(4, new Vector2(960, 540));
        // Both the start and the end are queued before the frame runs, so a system that looked
        // only at touches still held would miss the tap.
        InputState.EndTouch(4);
        ui.Frame();
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, box.events);
        Assert.Equal(5, box.lastPointerId);
    }

    [Fact]
    public void A_locked_cursor_sends_nothing_to_the_interface()
    {
        var ui = new UiHarness();
        var box = Logged(ui.Box("box", new(0.5f), Vector2.Zero, new(200, 200)));
        Cursor.lockState = CursorLockMode.Locked;
        ui.Click(Middle);
        Assert.Empty(box.events);
        // Locking also clears the hover query, so game code asking whether the pointer is over the
        // interface gets no. After unlocking, a fresh frame is needed before the answer turns
        // true.
        Assert.False(EventSystem.current.IsPointerOverGameObject());
        Cursor.lockState = CursorLockMode.None;
        ui.MouseTo(Middle);
        ui.Frame();
        Assert.True(EventSystem.current.IsPointerOverGameObject());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void An_anchored_button_is_hit_where_its_anchors_put_it_at_any_window_size(int width, int height)
    {
        var ui = new UiHarness(width, height);
        var button = UiFactory.CreateButton(ui.Root, "Fire");
        // The anchor also serves as the pivot, so the button's lower-right corner sits 24 units in
        // from the window's lower-right corner and its far edges lie at 24 + 160 = 184 units.
        UiFactory.Place(button.GetComponent<RectTransform>()!, new Vector2(1, 0), new Vector2(-24, 24), new Vector2(160, 160));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Both sizes are 16:9, so height alone gives the canvas scale. At 1280×720 it is 2/3,
        // which puts the centre 104 × 2/3 ≈ 69.3 pixels from the right and bottom edges.
        float scale = height / 1080f;
        var centre = new Vector2(width - (24 + 80) * scale, (24 + 80) * scale);
        ui.Click(centre);
        Assert.Equal(1, clicks);
        // The two misses lie at 186 units, two past the far edges at 184; the last click, at 182
        // on both axes, is just inside the corner.
        ui.Click(new Vector2(width - (24 + 162) * scale, centre.Y));
        ui.Click(new Vector2(centre.X, (24 + 162) * scale));
        Assert.Equal(1, clicks);
        ui.Click(new Vector2(width - (24 + 158) * scale, (24 + 158) * scale));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_pass_goes_on()
    {
        var ui = new UiHarness();
        var button = UiFactory.CreateButton(ui.Root, "Boom");
        int after = 0;
        // The throwing listener is registered first, so the second one runs only if the exception
        // is caught per listener and not around the whole list.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => after++);
        using var log = Log.Capture();
        ui.Click(Middle);
        Assert.Equal(1, after);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }
}
