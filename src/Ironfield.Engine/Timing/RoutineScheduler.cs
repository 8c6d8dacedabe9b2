using System.Collections;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Timing;

/// <summary>Steps routines between frames and at the end of the frame.</summary>
internal sealed class RoutineScheduler
{
    readonly List<Routine> running = new();
    bool inEndOfFrame;

    public int Count => running.Count;

    /// <summary>
    /// Starts a routine on a host that is enabled on an active object (Awake included, before the host is live)
    /// and runs it to its first wait.
    /// </summary>
    public Routine Start(Behaviour host, IEnumerator body, string? name)
    {
        var r = new Routine { host = host, name = name, isRunning = true };
        if (!host.enabled || host.isDestroyed || host.destroyCalled || !host.gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine not started: {host.GetType().Name} on {host.name} is inactive");
            r.isRunning = false;
            return r;
        }
        r.stack.Push(body);
        running.Add(r);
        host.routineCount++;
        Step(r);
        return r;
    }

    public void StopAll(Behaviour host)
    {
        if (host.routineCount == 0) return;
        foreach (var r in running)
            if (ReferenceEquals(r.host, host)) r.isRunning = false;
    }

    public void StopByName(Behaviour host, string name)
    {
        foreach (var r in running)
            if (ReferenceEquals(r.host, host) && r.name == name) r.isRunning = false;
    }

    /// <summary>Resumes every routine whose wait is over (end-of-frame waits excepted).</summary>
    public void RunFrame() => Run(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    public void RunEndOfFrame()
    {
        inEndOfFrame = true;
        try { Run(endOfFrame: true); }
        finally { inEndOfFrame = false; }
    }

    void Run(bool endOfFrame)
    {
        int frame = Time.frameCount;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.isRunning || !EngineObject.IsAlive(r.host)) continue;
            if (endOfFrame != (r.waitKind == WaitKind.EndOfFrame)) continue;
            // Once per pass: a routine stepped earlier this frame (or started during this end-of-frame pass)
            // waits for the next opportunity.
            if (r.lastStepFrame == frame && (!endOfFrame || r.steppedAtEndOfFrame)) continue;
            if (IsReady(r)) Step(r);
        }
        RemoveEnded();
    }

    void RemoveEnded()
    {
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.isRunning && EngineObject.IsAlive(r.host))
            {
                running[w++] = r;
                continue;
            }
            r.isRunning = false;
            r.host!.routineCount--;
        }
        running.RemoveRange(w, running.Count - w);
    }

    static bool IsReady(Routine r) => r.waitKind switch
    {
        WaitKind.NextFrame or WaitKind.EndOfFrame => true,
        WaitKind.Seconds => Time.timeAsDouble >= r.wakeAt - 1e-9,
        WaitKind.RealSeconds => Time.realtimeSinceStartupAsDouble >= r.wakeAt - 1e-9,
        WaitKind.Condition => SafeCondition(r) == r.resumeWhen,
        WaitKind.Operation => r.operation!.isDone,
        WaitKind.Routine => !r.awaited!.isRunning,
        _ => true,
    };

    static bool SafeCondition(Routine r)
    {
        try { return r.condition!(); }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine condition on {r.host?.name}");
            r.isRunning = false;
            return !r.resumeWhen;
        }
    }

    /// <summary>Advances the routine to its next wait; nested enumerators run inline.</summary>
    void Step(Routine r)
    {
        r.lastStepFrame = Time.frameCount;
        r.steppedAtEndOfFrame = inEndOfFrame;
        while (r.isRunning && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine on {r.host?.GetType().Name}");
                r.isRunning = false;
                return;
            }
            if (!more)
            {
                r.stack.Pop();
                continue;
            }
            if (Park(r, top.Current)) return;
        }
        r.isRunning = false;
    }

    /// <summary>Records what the routine waits for; false when the yielded value is a nested enumerator to run now.</summary>
    static bool Park(Routine r, object? yielded)
    {
        switch (yielded)
        {
            case null:
                r.waitKind = WaitKind.NextFrame;
                return true;
            case WaitSeconds ws:
                r.waitKind = ws.realtime ? WaitKind.RealSeconds : WaitKind.Seconds;
                r.wakeAt = (ws.realtime ? Time.realtimeSinceStartupAsDouble : Time.timeAsDouble) + ws.seconds;
                return true;
            case WaitEndOfFrame:
                r.waitKind = WaitKind.EndOfFrame;
                return true;
            case WaitUntil wu:
                r.waitKind = WaitKind.Condition;
                r.condition = wu.condition;
                r.resumeWhen = wu.resumeWhen;
                return true;
            case AsyncOperation op:
                r.waitKind = WaitKind.Operation;
                r.operation = op;
                return true;
            case Routine other:
                r.waitKind = WaitKind.Routine;
                r.awaited = other;
                return true;
            case IEnumerator nested:
                r.stack.Push(nested);
                return false;
            default:
                r.waitKind = WaitKind.NextFrame;
                return true;
        }
    }
}
