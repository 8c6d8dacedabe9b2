/*
 * Checks routines: enumerators that a behaviour starts and the host resumes at fixed points of a
 * frame. Small enumerators record "name@frame" in the journal, so an expected list states both the
 * order and the exact frame of each resume. The tests go through the kinds of wait, then nesting
 * and waiting on other routines, and finally the ways a routine ends: stopped, orphaned by its
 * host, or broken by an exception.
 */
using System.Collections;
using Ironfield.Engine.Core;
using Ironfield.Engine.Tests.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Tests.Timing;

public sealed class RoutineTests : EngineTest
{
    // Made in the constructor, after the base class has started this test's engine run.
    readonly Caller caller;

    public RoutineTests() => caller = new GameObject("caller").AddComponent<Caller>();

    static void Mark(string what) => Journal.Add($"{what}@{Time.frameCount}");

    /// <summary>
    /// Starting this runs it to the first yield, so Frames("r", 2) started on frame 3 gives r0@3,
    /// r1@4 and r done@5.
    /// </summary>
    static IEnumerator Frames(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Mark($"{name}{i}");
            yield return null;
        }
        Mark($"{name} done");
    }

    [Fact]
    public void YieldNullResumesOnTheNextFrameAfterUpdate()
    {
        var updater = Spawn("u");
        // The routine starts inside Update, ahead of that frame's routine pass, and still must not
        // resume until frame 4.
        updater.onUpdate = _ => { if (Time.frameCount == 3) caller.StartRoutine(Frames("r", 2)); };

        host.Step(6);

        Assert.Equal(new[] { "r0@3", "r1@4", "r done@5" }, Journal.Where(e => e.StartsWith('r')));
        int resume = Journal.IndexOf("r1@4");
        Assert.Equal("u.Update", Journal[resume - 1]);               // routines run after Update…
        Assert.Equal("u.LateUpdate", Journal[resume + 1]);           // …and before LateUpdate
    }

    /// <summary>
    /// The expected frame is the start plus 60 times the seconds: 10 + 15 = 25. A wait of zero
    /// still costs one frame, so 7 becomes 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 30)]
    [InlineData(10, 0.25f, 25)]
    [InlineData(0, 0.1f, 6)]
    [InlineData(7, 0f, 8)]
    [InlineData(3, 1f, 63)]
    public void SecondsResumesOnTheFirstFrameAtOrPastTheDeadline(int startFrame, float seconds, int resumeFrame)
    {
        host.Step(startFrame);
        double start = Time.timeAsDouble;
        caller.StartRoutine(WaitThenMark(Wait.Seconds(seconds)));
        double previousFrameTime = start;
        // Stops at the first journal entry, leaving previousFrameTime at the frame before the
        // resume. The limit of 200 keeps a routine that never resumes from hanging the test.
        for (int i = 0; i < 200 && Journal.Count == 0; i++)
        {
            previousFrameTime = Time.timeAsDouble;
            host.Step(1);
        }

        Assert.Equal($"resumed@{resumeFrame}", Journal.Single());
        Assert.True(Time.timeAsDouble >= start + seconds);
        // The frame before was still short of the deadline, so the resume was not late. With zero
        // seconds that frame is the start itself and the comparison could not hold.
        if (seconds > 0) Assert.True(previousFrameTime < start + seconds);
    }

    static IEnumerator WaitThenMark(object wait)
    {
        yield return wait;
        Mark("resumed");
    }

    [Fact]
    public void RealSecondsRunWhileTheGameIsPausedAndSecondsDoNot()
    {
        Time.timeScale = 0f;
        caller.StartRoutine(Tagged("real", Wait.RealSeconds(0.5f)));
        caller.StartRoutine(Tagged("game", Wait.Seconds(0.5f)));

        host.Step(40);
        // Frames still count while paused, but game time stands at zero, so just the real-time
        // wait ends, at frame 30.
        Assert.Equal(new[] { "real@30" }, Journal);
        Assert.Equal(0f, Time.time);

        Time.timeScale = 1f;
        host.Step(30);
        // The game wait needs its full 30 frames after the pause: 40 + 30 = 70.
        Assert.Equal(new[] { "real@30", "game@70" }, Journal);
    }

    static IEnumerator Tagged(string tag, object wait)
    {
        yield return wait;
        Mark(tag);
    }

    [Fact]
    public void EndOfFrameResumesAfterTheInterfacePassOncePerFrame()
    {
        var p = Spawn("p");
        caller.StartRoutine(EveryEndOfFrame("eof", 3));
        host.Step(4);

        Assert.Equal(new[] { "eof@1", "eof@2", "eof@3" }, Journal.Where(e => e.StartsWith("eof")));
        int first = Journal.IndexOf("eof@1");
        // The interface pass is p's last entry in a frame, so the resume directly after it marks
        // the end of the frame.
        Assert.Equal("p.OnGUI", Journal[first - 1]);
    }

    static IEnumerator EveryEndOfFrame(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return Wait.EndOfFrame;
            Mark(name);
        }
    }

    [Fact]
    public void RoutineStartedAtTheEndOfAFrameWaitsForTheNextEnd()
    {
        caller.StartRoutine(StarterAtEndOfFrame());
        host.Step(3);
        // The inner routine begins waiting during the end-of-frame pass of frame 1. Resuming it in
        // that same pass would give inner@1.
        Assert.Equal(new[] { "starter@1", "inner@2", "inner@3" }, Journal);
    }

    IEnumerator StarterAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        Mark("starter");
        caller.StartRoutine(EveryEndOfFrame("inner", 5));
    }

    [Fact]
    public void UntilAndWhileCheckOncePerFrame()
    {
        bool open = false;
        caller.StartRoutine(Tagged("until", Wait.Until(() => open)));
        caller.StartRoutine(Tagged("while", Wait.While(() => !open)));

        host.Step(3);
        Assert.Empty(Journal);
        // The conditions read the captured variable, so the change made between frames is seen on
        // the next one, frame 4.
        open = true;
        host.Step(1);
        Assert.Equal(new[] { "until@4", "while@4" }, Journal);
    }

    [Fact]
    public void ConditionThatThrowsEndsOnlyItsRoutine()
    {
        caller.StartRoutine(Tagged("broken", Wait.Until(() => throw new InvalidOperationException("bad condition"))));
        caller.StartRoutine(Frames("fine", 2));
        host.Step(4);
        Assert.Contains(log.Errors, e => e.Contains("bad condition"));
        Assert.Contains("fine done@2", Journal);
        // The code after the yield must not run when its condition throws; a wait that treated the
        // failure as finished would leave a "broken" entry.
        Assert.DoesNotContain(Journal, e => e.StartsWith("broken"));
    }

    [Fact]
    public void NestedEnumeratorsRunInlineAndHandBackToTheirCaller()
    {
        caller.StartRoutine(Outer());
        host.Step(4);
        // Entering and leaving the inner enumerator costs no frame: inner0 shares frame 0 with
        // outer, and outer after shares frame 2 with inner done. The later yield of null moves
        // outer end to frame 3.
        Assert.Equal(new[] { "outer@0", "inner0@0", "inner1@1", "inner done@2", "outer after@2", "outer end@3" }, Journal);
    }

    static IEnumerator Outer()
    {
        Mark("outer");
        yield return Frames("inner", 2);
        Mark("outer after");
        yield return null;
        Mark("outer end");
    }

    [Fact]
    public void YieldingARoutineWaitsForItToFinish()
    {
        var slow = caller.StartRoutine(Frames("slow", 3));
        // Yielding a routine's handle waits for that routine, which keeps running on its own;
        // yielding an enumerator would run it inline.
        caller.StartRoutine(Tagged("waiter", slow));
        host.Step(5);
        Assert.Equal(new[] { "slow0@0", "slow1@1", "slow2@2", "slow done@3", "waiter@3" }, Journal);
        Assert.False(slow.isRunning);
    }

    [Fact]
    public void WaitingOnARoutineWhoseHostDiesResumes()
    {
        var other = new GameObject("other").AddComponent<Caller>();
        var endless = other.StartRoutine("Ticker");
        caller.StartRoutine(Tagged("waiter", endless));
        host.Step(2);

        // The Ticker never finishes by itself, so the waiter can resume only because the destroyed
        // host ended it. That happens between frames 2 and 3, hence waiter@3.
        EngineObject.DestroyImmediate(other.gameObject);
        host.Step(2);

        Assert.False(endless.isRunning);
        Assert.Equal(new[] { "waiter@3" }, Journal);
    }

    [Fact]
    public void WaitingOnAnAsyncOperationResumesWhenItIsDone()
    {
        SceneManager.Register("next", 1, _ => { });
        // Without this, loading the scene could destroy the caller and end the routine before it
        // records anything.
        EngineObject.DontDestroyOnLoad(caller);
        var op = SceneManager.LoadSceneAsync("next");
        caller.StartRoutine(Tagged("loaded", op));

        host.Step(5);

        Assert.Equal(new[] { "loaded@3" }, Journal);
        Assert.Equal("next", SceneManager.GetActiveScene().name);
    }

    public enum Stopping { Handle, Name, All }

    [Theory]
    [InlineData(Stopping.Handle)]
    [InlineData(Stopping.Name)]
    [InlineData(Stopping.All)]
    public void StoppedRoutinesNeverResume(Stopping how)
    {
        var ticker = caller.StartRoutine("Ticker");
        // Ten yields outlast the six frames stepped here, so this routine is still running at the
        // end unless it was stopped.
        var other = caller.StartRoutine(Frames("other", 10));
        host.Step(3);

        switch (how)
        {
            case Stopping.Handle: caller.StopRoutine(ticker); break;
            case Stopping.Name: caller.StopRoutine("Ticker"); break;
            case Stopping.All: caller.StopAllRoutines(); break;
        }
        host.Step(3);

        // One tick on starting plus three frames; the three frames after the stop add none.
        Assert.Equal(4, caller.ticks);
        Assert.False(ticker.isRunning);
        Assert.Equal(how != Stopping.All, other.isRunning);
    }

    public enum Ending { Disabled, Deactivated, ParentDeactivated, Destroyed }

    [Theory]
    [InlineData(Ending.Disabled)]
    [InlineData(Ending.Deactivated)]
    [InlineData(Ending.ParentDeactivated)]
    [InlineData(Ending.Destroyed)]
    public void RoutinesEndWithTheirHost(Ending ending)
    {
        var parent = new GameObject("parent");
        caller.transform.SetParent(parent.transform);
        var ticker = caller.StartRoutine("Ticker");
        host.Step(2);

        // Destroyed removes just the component, while the other cases switch off the component,
        // its object or the object's parent.
        switch (ending)
        {
            case Ending.Disabled: caller.enabled = false; break;
            case Ending.Deactivated: caller.gameObject.SetActive(false); break;
            case Ending.ParentDeactivated: parent.SetActive(false); break;
            case Ending.Destroyed: EngineObject.DestroyImmediate(caller); break;
        }
        host.Step(2);
        // Switching the host back on must not revive the routine. A destroyed component has
        // nothing to switch on.
        if (ending != Ending.Destroyed)
        {
            caller.enabled = true;
            parent.SetActive(true);
            caller.gameObject.SetActive(true);
        }
        host.Step(2);

        Assert.False(ticker.isRunning);
        // One tick on starting and two from the first two frames. The four frames after the host
        // ended add none, with the host off or on.
        Assert.Equal(3, caller.ticks);
    }

    [Fact]
    public void RoutineCanStartInAwake()
    {
        // The callback is assigned after AddComponent returns, so this relies on Awake running at
        // Instantiate, not while the template is being set up.
        var t = new Template("eager", go => go.AddComponent<Probe>().onAwake = p => p.StartRoutine(Frames("awake", 2)));
        EngineObject.Instantiate(t);
        host.Step(2);
        Assert.Equal(new[] { "awake0@0", "awake1@1", "awake done@2" }, Journal.Where(e => e.StartsWith("awake")));
    }

    [Fact]
    public void RoutinesCannotStartOnAnInactiveHost()
    {
        caller.gameObject.SetActive(false);
        // A refused start still returns a handle, not null, so callers can read isRunning. The
        // empty journal shows that not even the part before the first yield ran.
        var r = caller.StartRoutine(Frames("never", 1));
        Assert.False(r.isRunning);
        Assert.Empty(Journal);
        Assert.Contains(log.Warnings, w => w.Contains("inactive"));

        caller.gameObject.SetActive(true);
        // An unknown name is logged as an error, where the inactive host gave a warning.
        var missing = caller.StartRoutine("NoSuchRoutine");
        Assert.False(missing.isRunning);
        Assert.Contains(log.Errors, e => e.Contains("NoSuchRoutine"));
    }

    [Fact]
    public void AnExceptionEndsOnlyItsRoutine()
    {
        caller.StartRoutine(Throwing());
        caller.StartRoutine(Frames("fine", 3));
        host.Step(4);
        Assert.Contains(log.Errors, e => e.Contains("routine broke"));
        // The exception comes on frame 1 from the routine started first, and the other still
        // reaches its end on frame 3.
        Assert.Contains("fine done@3", Journal);
    }

    static IEnumerator Throwing()
    {
        yield return null;
        throw new InvalidOperationException("routine broke");
    }
}
