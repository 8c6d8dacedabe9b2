/*
 * Checks how UpdateManager collects components and calls their hooks frame by frame. A component
 * registers for the hooks its class overrides, and the dispatcher walks one array per hook. Probes
 * write to the static Calls.Log, which Frame clears, fills by stepping the host once and returns
 * as a copy. The dispatcher has to exist before the probes are made, because a component created
 * without one is not picked up later by itself. Array order is call order, so many tests simply
 * compare the labels of one frame.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Core;

public class UpdateManagerTests
{
    HeadlessHost host = new(seed: 1);
    UpdateManager manager = null!;

    public UpdateManagerTests() => Calls.Log.Clear();

    void NewScene(float frameRate = 60f)
    {
        // The host comes first because a new run drops the previous dispatcher, and the new
        // dispatcher must belong to this run.
        host = new HeadlessHost(seed: 1, frameRate: frameRate);
        // At 5 frames per second a frame lasts 0.2 s; a lower cap would shorten it and shift the
        // expected times.
        Time.maximumDeltaTime = Math.Max(Time.maximumDeltaTime, 1f / frameRate); // long frames must stay long
        manager = new GameObject("Dispatcher").AddComponent<UpdateManager>();
    }

    UpdateProbe Probe(string label, Action<UpdateProbe>? during = null)
    {
        // The label and action are set after AddComponent, which is early enough because OnUpdate
        // is called only from the dispatcher's pass.
        var p = new GameObject(label).AddComponent<UpdateProbe>();
        p.Label = label;
        p.During = during;
        return p;
    }

    List<string> Frame()
    {
        Calls.Log.Clear();
        host.Step();
        // Returns a copy, since the shared list is cleared by the next call and earlier results
        // would change with it.
        return new List<string>(Calls.Log);
    }

    /// <summary>
    /// Names are joined in the fixed order regular, fixed, slow, gui, late, and expected strings
    /// must follow it. A component found in no array gives an empty string.
    /// </summary>
    string ListsHolding(BehaviourBase b)
    {
        var names = new List<string>();
        if (manager.regularArray.Contains(b)) names.Add("regular");
        if (manager.fixedArray.Contains(b)) names.Add("fixed");
        if (manager.slowArray.Contains(b)) names.Add("slow");
        if (manager.guiArray.Contains(b)) names.Add("gui");
        if (manager.lateArray.Contains(b)) names.Add("late");
        return string.Join(",", names);
    }

    [Theory]
    [InlineData(typeof(SlowProbe), "slow")]
    [InlineData(typeof(InheritsUpdate), "regular")]
    [InlineData(typeof(PlainBehaviour), "")]
    [InlineData(typeof(FixedAndLate), "fixed,late")]
    [InlineData(typeof(GuiOnly), "gui")]
    [InlineData(typeof(AllHooks), "regular,fixed,slow,gui,late")]
    public void A_component_sits_only_in_the_lists_of_the_hooks_its_class_overrides(Type type, string expected)
    {
        NewScene();
        var b = (BehaviourBase)new GameObject("probe").AddComponent(type);

        Assert.Equal(expected, ListsHolding(b));
        Assert.Equal(manager.regularArray.Length, manager.regularUpdateArrayCount);
        Assert.Equal(manager.slowArray.Length, manager.slowUpdateArrayCount);

        b.enabled = false;
        Assert.Equal("", ListsHolding(b));
        Assert.Equal(0, manager.regularUpdateArrayCount + manager.fixedUpdateArrayCount + manager.slowUpdateArrayCount
            + manager.guiArrayCount + manager.lateUpdateArrayCount);
    }

    [Fact]
    public void A_frame_runs_fixed_then_slow_before_update_then_late_then_gui()
    {
        // At 50 frames per second there is one physics step per frame, so Fixed appears exactly
        // once in the expected order.
        NewScene(frameRate: 50f);
        new GameObject("all").AddComponent<AllHooks>();
        Assert.False(manager.Initializate);

        Assert.Equal(new[] { "Fixed", "Update", "Late", "Gui" }, Frame());
        Assert.True(manager.Initializate);
        host.RunFor(0.6f);
        int slow = Calls.Log.IndexOf("Slow");
        // The first frame has no slow pass, so the test finds the first Slow and compares the five
        // entries from the one before it, which is that frame's Fixed.
        Assert.Equal(new[] { "Fixed", "Slow", "Update", "Late", "Gui" }, Calls.Log.GetRange(slow - 1, 5));
    }

    [Fact]
    public void The_slow_pass_comes_on_the_first_frame_at_least_the_period_after_the_last_one()
    {
        NewScene(frameRate: 5f);
        var slow = new GameObject("slow").AddComponent<SlowProbe>();

        host.RunFor(2.0f);

        // Frames fall every 0.2 s. The pass is not yet due at 0.4 and runs at 0.6; the wait then
        // restarts from that time, giving 1.2 and 1.8.
        Assert.Equal(new[] { 0.6f, 1.2f, 1.8f }, slow.Times.ToArray(), new ToleranceComparer(1e-4f));
    }

    [Fact]
    public void Without_slow_components_the_slow_timer_is_left_alone()
    {
        NewScene(frameRate: 5f);
        host.Step(3); // game time 0.6: a timer read here would be reset to 0.6
        Assert.Equal(0f, manager.lastSlowCall);

        var slow = new GameObject("slow").AddComponent<SlowProbe>();
        host.Step(2);

        // The timer still stands at 0, so the pass is due on the first frame after the component
        // arrives. Had the timer moved to 0.6, 0.8 would be too early. The next frame, at 1.0, is
        // only 0.2 s later and adds no second entry.
        Assert.Equal(0.8f, slow.Times[0], 1e-4f);
        Assert.Single(slow.Times);
    }

    /// <summary>
    /// Removal moves later entries down while the pass index still advances. If A leaves [A, B, C],
    /// the array becomes [B, C] and index 1 is now C, so B misses this frame and is back in the
    /// next. If C leaves, nobody is skipped.
    /// </summary>
    [Theory]
    [InlineData(0, "A,C", "B,C")]
    [InlineData(1, "A,B", "A,C")]
    [InlineData(2, "A,B,C", "A,B")]
    public void A_component_that_disables_itself_mid_pass_shrinks_the_array_at_once(int disabler, string thisFrame, string nextFrame)
    {
        NewScene();
        string[] labels = { "A", "B", "C" };
        for (int i = 0; i < labels.Length; i++)
            Probe(labels[i], i == disabler ? static p => p.enabled = false : null);

        Assert.Equal(thisFrame, string.Join(",", Frame()));
        Assert.Equal(2, manager.regularUpdateArrayCount);
        Assert.Equal(nextFrame, string.Join(",", Frame()));
    }

    [Fact]
    public void Switching_a_registered_component_off_and_on_allocates_nothing()
    {
        NewScene();
        for (int i = 0; i < 40; i++) new GameObject("filler").AddComponent<AllHooks>();
        var pooled = new GameObject("pooled").AddComponent<AllHooks>();
        host.Step(); // a component that has not started yet queues its Start on every enable
        // One toggle before the reading keeps any first-time cost out of the measured loop.
        pooled.enabled = false;
        pooled.enabled = true;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            pooled.enabled = false;
            pooled.enabled = true;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 40 fillers and the pooled component are each still registered once after the
        // toggles.
        Assert.Equal(41, manager.regularUpdateArrayCount);
    }

    [Fact]
    public void A_component_created_inside_a_hook_is_called_in_the_same_pass()
    {
        NewScene();
        bool spawned = false;
        // The pass must notice that the array grew while it was running: D is appended after B and
        // is reached in the same frame. The flag limits A to one spawn.
        Probe("A", _ =>
        {
            if (spawned) return;
            spawned = true;
            Probe("D");
        });
        Probe("B");

        Assert.Equal(new[] { "A", "B", "D" }, Frame());
    }

    [Fact]
    public void Disabling_and_enabling_moves_a_component_to_the_end_of_the_call_order()
    {
        NewScene();
        Probe("A");
        var b = Probe("B");
        Probe("C");

        // Disabling takes B out of the array and enabling appends it, so B does not get its old
        // place back.
        b.enabled = false;
        b.enabled = true;

        Assert.Equal(new[] { "A", "C", "B" }, Frame());
    }

    [Fact]
    public void A_component_created_disabled_is_registered_once_and_skipped_until_enabled()
    {
        NewScene();
        var template = new Template("disabled probe", go =>
        {
            var p = go.AddComponent<UpdateProbe>();
            p.Label = "P";
            p.enabled = false;
        });
        var probe = EngineObject.Instantiate(template).GetComponent<UpdateProbe>()!;

        // The component is in the array although it is disabled, so the dispatcher has to check
        // the enabled state before calling it. Enabling must not add it a second time.
        Assert.Equal(1, manager.regularUpdateArrayCount);
        Assert.Empty(Frame());

        probe.enabled = true;
        Assert.Equal(1, manager.regularUpdateArrayCount);
        Assert.Equal(new[] { "P" }, Frame());
    }

    [Fact]
    public void Without_a_dispatcher_nothing_registers_and_a_later_dispatcher_takes_components_only_after_a_toggle()
    {
        host = new HeadlessHost(seed: 1);
        var early = Probe("early");
        Assert.Null(UpdateManager.instance);
        // The flag is set even though there was no dispatcher to hold the component, so it does
        // not prove that an array contains it.
        Assert.True(early.isRegister);
        host.Step();
        Assert.Empty(Calls.Log);

        manager = new GameObject("Dispatcher").AddComponent<UpdateManager>();
        Probe("late");
        Assert.Equal(new[] { "late" }, Frame());

        // Disabling clears the earlier registration, and enabling then registers with the
        // dispatcher that exists now, behind the probe that is already there.
        early.enabled = false;
        early.enabled = true;
        Assert.Equal(new[] { "late", "early" }, Frame());
    }

    [Fact]
    public void A_new_run_forgets_the_previous_runs_dispatcher()
    {
        NewScene();
        Assert.Same(manager, UpdateManager.instance);

        host = new HeadlessHost(seed: 2);

        Assert.Null(UpdateManager.instance);
    }

    [Fact]
    public void A_hook_that_throws_ends_its_pass_for_that_frame_only()
    {
        NewScene(frameRate: 50f); // one physics step per frame
        Probe("A");
        var thrower = new GameObject("B").AddComponent<ThrowingProbe>();
        thrower.Label = "B";
        thrower.Fail = true;
        Probe("C");
        new GameObject("all").AddComponent<AllHooks>();

        using var log = Log.Capture();
        // B logs its label before it throws. C and the Update of AllHooks come after it in the
        // same pass and are lost for this frame, but the late and GUI passes still run.
        Assert.Equal(new[] { "Fixed", "A", "B", "Late", "Gui" }, Frame());
        Assert.Contains(log.Errors, e => e.Contains("probe failure"));

        thrower.Fail = false;
        Assert.Equal(new[] { "Fixed", "A", "B", "C", "Update", "Late", "Gui" }, Frame());
    }

    [Fact]
    public void Destroyed_entries_left_in_the_arrays_are_skipped_and_removal_leaves_empty_slots()
    {
        NewScene();
        // These probes do not unregister when destroyed, which leaves dead entries in front of the
        // live one.
        var leak1 = new GameObject("L1").AddComponent<LeakingProbe>();
        var leak2 = new GameObject("L2").AddComponent<LeakingProbe>();
        leak1.Label = "L1";
        leak2.Label = "L2";
        Probe("A");

        EngineObject.DestroyImmediate(leak1.gameObject);
        EngineObject.DestroyImmediate(leak2.gameObject);
        Assert.Equal(3, manager.regularUpdateArrayCount);
        Assert.Equal(new[] { "A" }, Frame());

        // Both destroyed entries compare equal to the one removed, so the copy ends in an empty slot.
        UpdateManager.RemoveSpecificItem(leak1);
        // The count drops by one, but neither dead entry is copied: [L1, L2, A] becomes [A, null].
        // The pass must therefore tolerate null as well as destroyed entries.
        Assert.Equal(2, manager.regularUpdateArrayCount);
        Assert.Null(manager.regularArray[1]);
        Assert.Equal(new[] { "A" }, Frame());
    }

    [Fact]
    public void RemoveSpecificItemAndDestroyIt_unregisters_at_once_and_destroys_the_object_at_the_end_of_the_frame()
    {
        NewScene();
        var a = Probe("A");
        Probe("B");

        UpdateManager.RemoveSpecificItemAndDestroyIt(a);

        Assert.Equal(1, manager.regularUpdateArrayCount);
        // Unregistering is immediate while destruction waits for the end of the frame, so A is
        // alive here but no longer called.
        Assert.True(EngineObject.IsAlive(a.gameObject));
        Assert.Equal(new[] { "B" }, Frame());
        Assert.False(EngineObject.IsAlive(a.gameObject));
    }

    [Fact]
    public void A_destroyed_dispatcher_lets_go_of_its_lists_and_the_next_lookup_finds_the_new_one()
    {
        NewScene();
        Probe("A");
        // Keeps a reference to the old dispatcher so that its arrays can be inspected after it is
        // destroyed.
        var old = manager;

        EngineObject.DestroyImmediate(old.gameObject);
        Assert.Equal(0, old.regularUpdateArrayCount);
        Assert.Empty(old.regularArray);

        manager = new GameObject("Dispatcher 2").AddComponent<UpdateManager>();
        Assert.Same(manager, UpdateManager.instance);
    }

    /// <summary>
    /// Frame times are sums of floats and may miss the exact decimal slightly, so they are compared
    /// within a tolerance.
    /// </summary>
    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values that count as equal need the same hash, and nearby floats would hash differently,
        /// so one constant serves for all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
