/*
 * Fixes the order in which behaviours receive their callbacks as they are added, switched on and
 * off, and destroyed. Probe writes each callback it gets to a shared journal and can run a hook
 * there, so a test steps the headless host by whole frames and compares the journal with the
 * expected sequence. Frames last 1/60 s and the first brings no fixed step, so FixedUpdate shows
 * up from the second frame on. Several tests run one frame and clear the journal first, to leave
 * the waking entries out of the comparison.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void AddComponentWakesInsideTheCallAndStartComesBeforeTheFirstFrame()
    {
        Spawn("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Journal);

        host.Step(2);

        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable",
            "a.Start", "a.Update", "a.LateUpdate", "a.OnGUI",          // 1/60 s: no fixed step due yet
            "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnGUI",
        }, Journal);
    }

    [Fact]
    public void TemplateComponentsWakeAfterTheFactoryReturnsInTheOrderTheyWereAdded()
    {
        var crate = new Template("crate", go =>
        {
            var body = go.AddComponent<Probe>();
            // The hook is set after AddComponent has returned and still runs, which is possible
            // only because a template's components wake after its factory is done.
            body.onAwake = _ => Journal.Add("hook set by the factory ran");
            var lid = new GameObject("lid");
            lid.transform.SetParent(go.transform, false);
            lid.AddComponent<Probe>();
            Journal.Add("factory done");
        });

        EngineObject.Instantiate(crate);

        Assert.Equal(new[]
        {
            "factory done",
            "crate.Awake", "hook set by the factory ran", "crate.OnEnable",
            "lid.Awake", "lid.OnEnable",
        }, Journal);
    }

    [Fact]
    public void TemplateUnderAnInactiveParentWakesWhenTheParentActivates()
    {
        var shelf = new GameObject("shelf");
        shelf.SetActive(false);
        var box = new Template("box", go => go.AddComponent<Probe>());

        EngineObject.Instantiate(box, shelf.transform);
        host.Step(1);
        // Under an inactive parent not even Awake runs.
        Assert.Empty(Journal);

        shelf.SetActive(true);
        host.Step(1);
        // FixedUpdate appears in the box's first active frame because the run is already in its
        // second.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnGUI" }, EntriesOf("box"));
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsOnTheNextFrameAndRunsOncePerEntry()
    {
        Probe? born = null;
        var a = Spawn("a");
        // The null check keeps a from spawning another b in the second frame.
        a.onUpdate = _ => { if (born == null) born = Spawn("b"); };

        host.Step(1);
        // b was born during the Update pass but gets no LateUpdate or OnGUI in that frame; its
        // frame callbacks begin with Start in the next.
        Assert.Equal(new[] { "Awake", "OnEnable" }, EntriesOf("b"));

        host.Step(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnGUI" }, EntriesOf("b"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BehaviourReenabledDuringAPassGetsOneUpdatePerFrame(bool reenabledAfterItsTurn)
    {
        Probe first = Spawn("first"), second = Spawn("second");
        // Behaviours update in the order they were spawned. With true, the toggled one has already
        // had its turn when it is re-enabled and must not get a second; with false, its turn is
        // still to come and must not be lost.
        var (toggler, toggled) = reenabledAfterItsTurn ? (second, first) : (first, second);
        toggler.onUpdate = _ => { toggled.enabled = false; toggled.enabled = true; };

        host.Step(3);

        Assert.Equal(3, toggled.updates);
        Assert.Equal(3, toggled.lateUpdates);
        // Being re-enabled does not bring Start again.
        Assert.Equal(1, toggled.starts);
    }

    [Fact]
    public void DeferredDestroyKeepsTheObjectAliveUntilTheEndOfTheFrame()
    {
        Probe a = Spawn("a"), b = Spawn("b");
        bool aliveInLateUpdate = false;
        // The request comes in frame 2, the first one after the journal is cleared, so b's last
        // full frame and its end can be read from the journal.
        a.onUpdate = _ => { if (Time.frameCount == 2) EngineObject.Destroy(b.gameObject); };
        a.onLateUpdate = _ => { if (Time.frameCount == 2) aliveInLateUpdate = EngineObject.IsAlive(b); };
        host.Step(1);
        Journal.Clear();

        host.Step(2);

        Assert.True(aliveInLateUpdate);
        Assert.True(b == null);
        Assert.Equal(new[]
        {
            "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnGUI", "b.OnGUI",
            "b.OnDisable", "b.OnDestroy",
            "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnGUI",
        }, Journal);
    }

    [Fact]
    public void DestroyImmediateDuringAPassEndsTheVictimAtOnce()
    {
        Probe a = Spawn("a"), b = Spawn("b");
        a.onUpdate = _ => { if (Time.frameCount == 2) EngineObject.DestroyImmediate(b.gameObject); };
        host.Step(1);
        Journal.Clear();

        host.Step(1);

        // b is gone before its turn in the Update pass, so its final callbacks stand where its
        // Update would have been, and the later passes skip it.
        Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.OnDisable", "b.OnDestroy", "a.LateUpdate", "a.OnGUI" }, Journal);
    }

    [Fact]
    public void DestroyWithADelayWaitsForThatMuchGameTime()
    {
        var go = Spawn("timed").gameObject;
        EngineObject.Destroy(go, 0.5f);

        // Half a second is 30 frames of 1/60 s: after 29 the clock shows about 0.483 s and the
        // object lives, and the 30th reaches the limit.
        host.Step(29);
        Assert.True(go != null);
        host.Step(1);
        Assert.True(go == null);
        Assert.True(Time.timeAsDouble >= 0.5);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        var p = Spawn("keep");
        var go = p.gameObject;
        EngineObject.Destroy(p);
        host.Step(1);

        Assert.True(p == null);
        Assert.True(go != null);
        Assert.Null(go.GetComponent<Probe>());
        // There is no FixedUpdate because the component lived for the first frame alone.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnGUI", "OnDisable", "OnDestroy" }, EntriesOf("keep"));
    }

    [Fact]
    public void DeactivatingAParentDisablesItsHierarchyAndReactivatingEnablesIt()
    {
        var parent = Spawn("p");
        var child = Spawn("c", parent.transform);
        var off = Spawn("off", parent.transform);
        // This child is switched off on its own account, so the parent's return must not wake it,
        // as the last check confirms.
        off.gameObject.SetActive(false);
        host.Step(1);
        Journal.Clear();

        parent.gameObject.SetActive(false);
        // Disabling goes from parent to child, and happens inside the SetActive call.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, Journal);
        Assert.False(child.isActiveAndEnabled);
        Assert.True(child.gameObject.activeSelf);
        Assert.False(child.gameObject.activeInHierarchy);

        host.Step(2);
        // The count is still the two OnDisable entries, so two frames have added nothing.
        Assert.Equal(2, Journal.Count);

        parent.gameObject.SetActive(true);
        host.Step(1);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnEnable", "c.OnEnable",
            "p.FixedUpdate", "c.FixedUpdate", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnGUI", "c.OnGUI" }, Journal);
        Assert.False(off.isActiveAndEnabled);
    }

    [Fact]
    public void ComponentOnAnInactiveObjectWakesOnlyWhenItBecomesActive()
    {
        var go = new GameObject("sleeper");
        go.SetActive(false);
        go.AddComponent<Probe>();
        host.Step(2);
        Assert.Empty(Journal);

        go.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, EntriesOf("sleeper"));
        host.Step(1);
        Assert.Equal("Start", EntriesOf("sleeper")[2]);
    }

    [Fact]
    public void AwakeThatDeactivatesItsObjectStopsTheRestOfTheObjectWaking()
    {
        var go = new GameObject("g");
        go.SetActive(false);
        var first = go.AddComponent<Probe>();
        var second = go.AddComponent<Probe>();
        // The hook runs inside Awake. Switching the object off there cancels the rest of the
        // waking: first gets no OnEnable and second does not even get Awake.
        first.onAwake = p => p.gameObject.SetActive(false);

        go.SetActive(true);

        Assert.Equal(new[] { "g.Awake" }, Journal);
        Assert.False(second.isActiveAndEnabled);
        host.Step(1);
        Assert.Equal(new[] { "g.Awake" }, Journal);
    }

    [Fact]
    public void DisabledBehaviourGetsNoFrameEntriesUntilEnabled()
    {
        // Disabling inside the factory comes before waking, so Awake runs but OnEnable waits until
        // the behaviour is enabled.
        var t = new Template("idle", go => go.AddComponent<Probe>().enabled = false);
        var p = EngineObject.Instantiate(t).GetComponent<Probe>()!;
        host.Step(3);
        Assert.Equal(new[] { "Awake" }, EntriesOf("idle"));

        p.enabled = true;
        host.Step(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnGUI" }, EntriesOf("idle"));
    }

    [Fact]
    public void DisablingBeforeTheFirstFrameHoldsStartBack()
    {
        var p = Spawn("late");
        p.enabled = false;
        host.Step(2);
        // Start is held back, not dropped: it comes in the first frame after enabling, together
        // with that frame's Update.
        Assert.Equal(0, p.starts);

        p.enabled = true;
        host.Step(1);
        Assert.Equal(1, p.starts);
        Assert.Equal(1, p.updates);
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnGUI")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void AnExceptionInAnEntryIsLoggedAndEveryoneCarriesOn(string entry)
    {
        // The fault is set inside the factory because Awake and OnEnable would otherwise have run
        // before the field could be assigned.
        var faulty = new Template("bad", go => go.AddComponent<Probe>().throwIn = entry);
        var bad = EngineObject.Instantiate(faulty).GetComponent<Probe>()!;
        var good = Spawn("good");

        host.Step(3);
        EngineObject.DestroyImmediate(bad.gameObject);
        host.Step(1);

        Assert.Contains(log.Errors, e => e.Contains($"Probe.{entry}") && e.Contains($"bad fails in {entry}"));
        // good runs through all four frames, while bad is destroyed after the third. Probe raises
        // its counters before it throws, so bad's count is 3 even when Update is the failing
        // entry.
        Assert.Equal(4, good.updates);
        Assert.Equal(3, bad.updates);
        Assert.Equal(3, bad.lateUpdates);
        Assert.True(bad == null);
        // Probe writes to the journal before throwing, so OnDestroy is recorded even when it
        // fails.
        Assert.Equal("OnDestroy", EntriesOf("bad")[^1]);
    }
}
