/*
 * Pins the order of work inside one frame, and what happens when a stage throws, when work is
 * posted to the main thread and when a run quits. Callbacks, loop systems and a fake backend write
 * to one shared Journal, so a single list shows how they interleave. MainThread and Application
 * hold static state, so the tests also check when it is drained or reset.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Tests.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Tests.Hosting;

public sealed class FrameOrderTests : EngineTest
{
    /// <summary>A backend that writes its calls into the journal.</summary>
    sealed class RecordingBackend : IBackend
    {
        public void PollInput() => Journal.Add("input");
        public void Render() => Journal.Add("render");
        public void RunUiPass(Action runGuiPass)
        {
            // Logged before the callback runs, so the OnGUI entry lands after this one; the GUI
            // pass happens because the backend calls it.
            Journal.Add("ui");
            runGuiPass();
        }
        public void Present() => Journal.Add("present");
    }

    [Fact]
    public void AFrameRunsItsStagesInOrder()
    {
        var h = new HeadlessHost(backend: new RecordingBackend());
        var loop = h.Loop;
        foreach (var stage in Enum.GetValues<FrameStage>())
            loop.AddSystem(stage, () => Journal.Add(stage.ToString()));
        Journal.Clear();
        var p = Spawn("p");
        // Both delays run out in the second frame and the routine resumes there too, so that frame
        // shows deferred calls, coroutines and destruction together.
        p.onStart = x =>
        {
            x.Invoke(() => Journal.Add("deferred"), 0.02f);
            x.StartRoutine(Routine());
            EngineObject.Destroy(x.gameObject, 0.03f);
        };
        h.Step(1);
        // Posting queues the action, so the Clear below removes the first frame's entries and not
        // this one.
        MainThread.Post(() => Journal.Add("posted"));
        Journal.Clear();

        h.Step(1);

        Assert.Equal(new[]
        {
            "posted", "input", "FrameStart",
            "p.FixedUpdate", "FixedStep",
            "p.Update", "AfterUpdate", "deferred", "routine", "p.LateUpdate", "Animation",
            "render", "ui", "p.OnGUI", "FrameEnd", "end of frame", "p.OnDisable", "p.OnDestroy", "present",
        }, Journal);

        static System.Collections.IEnumerator Routine()
        {
            yield return null;
            Journal.Add("routine");
            yield return Wait.EndOfFrame;
            Journal.Add("end of frame");
        }
    }

    [Fact]
    public void AThrowingSystemOrBackendDoesNotStopTheFrame()
    {
        var h = new HeadlessHost(backend: new ThrowingBackend());
        h.Loop.AddSystem(FrameStage.AfterUpdate, () => throw new InvalidOperationException("system broke"));
        var p = Spawn("p");
        // Destruction waits for the end of the frame: p still gets one LateUpdate after the
        // throwing system, and it is gone afterwards although the UI pass threw before that point.
        EngineObject.Destroy(p.gameObject);

        h.Step(2);

        Assert.Contains(log.Errors, e => e.Contains("system broke"));
        Assert.Contains(log.Errors, e => e.Contains("ui broke"));
        Assert.Equal(1, p.lateUpdates);
        Assert.True(p == null);
    }

    sealed class ThrowingBackend : IBackend
    {
        public void PollInput() { }
        public void Render() { }
        public void RunUiPass(Action runGuiPass) => throw new InvalidOperationException("ui broke");
        public void Present() { }
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheNextFrame()
    {
        int ranOn = -1;
        var thread = new Thread(() => MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        thread.Start();
        // Join makes sure the post has happened before Pending is read; the action itself waits
        // for the thread that steps the host.
        thread.Join();
        Assert.Equal(1, MainThread.Pending);

        host.Step(1);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.Equal(0, MainThread.Pending);
    }

    [Fact]
    public void WorkPostedWhileDrainingWaitsForTheNextFrame()
    {
        int frame = -1;
        // The outer action runs in frame 1 and posts the inner one, which is left for frame 2.
        // Were the queue drained until empty, work that reposts itself would never let the frame
        // end.
        MainThread.Post(() => MainThread.Post(() => frame = Time.frameCount));
        host.Step(1);
        Assert.Equal(-1, frame);
        host.Step(1);
        Assert.Equal(2, frame);
    }

    [Fact]
    public void QuitIsReportedByTheLoopAndForgottenByTheNextRun()
    {
        Application.targetFrameRate = 30;
        Application.Quit();
        host.Step(1);
        Assert.True(host.Loop.QuitRequested);

        var next = new HeadlessHost();
        next.Step(1);
        Assert.False(next.Loop.QuitRequested);
        Assert.Equal(-1, Application.targetFrameRate);
    }
}
