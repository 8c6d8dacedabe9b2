/*
 * Checks calls scheduled by method name or delegate on a behaviour: when they fire, how they
 * repeat, and what cancels them. The base class supplies the host that steps frames, the captured
 * log and the shared journal. Tests schedule on a Caller, step the host by whole frames at 60 a
 * second, and read the frame numbers or counters the calls left behind.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Tests.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Tests.Timing;

public sealed class DeferredCallTests : EngineTest
{
    // Made in the constructor, after the base class has started this test's engine run.
    readonly Caller caller;

    public DeferredCallTests() => caller = new GameObject("caller").AddComponent<Caller>();

    [Fact]
    public void InvokeCallsOnceOnTheFirstFrameAtOrPastTheDelay()
    {
        caller.Invoke("Ping", 0.5f);
        Assert.True(caller.IsInvoking("Ping"));
        Assert.True(caller.IsInvoking());

        host.Step(40);

        // At 60 frames a second, 0.5 s falls on frame 30; the ten extra frames would reveal a
        // second call.
        Assert.Equal(new[] { 30 }, caller.pingFrames);
        Assert.False(caller.IsInvoking("Ping"));
    }

    [Fact]
    public void PuttingOffANamedCallAgainAllocatesNothing()
    {
        // As a combatant's damage record is kept ten more seconds on every hit.
        long bytes = AllocationProbe.SteadyBytes(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                // The call is cancelled one frame after being set, long before its 600 frames are
                // up, so pings stays at zero.
                caller.CancelInvoke("Ping");
                caller.Invoke("Ping", 10f);
                host.Step(1);
            }
        });
        Assert.Equal(0, bytes);
        Assert.Equal(0, caller.pings);
    }

    [Fact]
    public void DeferredCallsRunAfterUpdateAndBeforeRoutines()
    {
        // Awake and OnEnable are journalled by Spawn itself; the remaining entries come from the
        // single step. The routine runs to its yield at once, so its entry comes from the resume.
        var p = Spawn("p");
        p.Invoke(() => Journal.Add("deferred"), 0f);
        p.StartRoutine(Resume());
        host.Step(1);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "deferred", "routine", "p.LateUpdate", "p.OnGUI" }, Journal);

        static System.Collections.IEnumerator Resume()
        {
            yield return null;
            Journal.Add("routine");
        }
    }

    [Fact]
    public void InvokeRepeatingKeepsItsRateUntilCancelled()
    {
        caller.InvokeRepeating("Ping", 0.1f, 0.2f);
        // Sixty frames hold five calls; the sixth would be due at 1.1 s, on frame 66.
        host.RunFor(1f);
        Assert.Equal(new[] { 6, 18, 30, 42, 54 }, caller.pingFrames);     // 0.1, 0.3, 0.5, 0.7, 0.9 s

        caller.CancelInvoke("Ping");
        Assert.False(caller.IsInvoking("Ping"));
        host.RunFor(1f);
        Assert.Equal(5, caller.pings);
    }

    [Fact]
    public void CancelInvokeWithoutANameCancelsEveryCall()
    {
        caller.Invoke("Ping", 0.1f);
        caller.InvokeRepeating(() => caller.ticks++, 0f, 0.05f);
        caller.CancelInvoke();
        Assert.False(caller.IsInvoking());
        host.Step(20);
        Assert.Equal(0, caller.pings);
        // Even the call with zero delay has not run, so scheduling never calls the method on the
        // spot.
        Assert.Equal(0, caller.ticks);
    }

    [Fact]
    public void MissingMethodIsReportedAndNothingIsScheduled()
    {
        caller.Invoke("Pong", 0.1f);
        caller.InvokeRepeating("Pong", 0.1f, 1f);
        Assert.Equal(2, log.Warnings.Count(w => w.Contains("Pong")));
        Assert.False(caller.IsInvoking("Pong"));
        host.Step(10);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void DeferredCallsSurviveDisablingButEndWithTheHost()
    {
        // The period is one frame, so pings counts frames: two while disabled and two while
        // inactive make 4.
        caller.InvokeRepeating("Ping", 0f, 1f / 60f);
        caller.enabled = false;
        host.Step(2);
        caller.gameObject.SetActive(false);
        host.Step(2);
        Assert.Equal(4, caller.pings);

        EngineObject.Destroy(caller.gameObject);
        host.Step(3);
        Assert.Equal(5, caller.pings);                                    // the frame of the Destroy still ran it
        Assert.False(caller.IsInvoking());
    }

    [Fact]
    public void AFailingCallIsLoggedAndOthersStillRun()
    {
        // Both calls are due in the first frame, and the failing one was scheduled first. It must
        // neither block Ping nor lose its own repeats.
        caller.InvokeRepeating("Fail", 0f, 0.1f);
        caller.Invoke("Ping", 0f);
        host.RunFor(0.5f);
        Assert.Contains(log.Errors, e => e.Contains("deferred call failed"));
        Assert.Equal(1, caller.pings);
        Assert.True(caller.IsInvoking("Fail"));
    }
}
