using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Tweening;

/// <summary>
/// Plays the tweens of one engine run, right after Update. It installs itself on the current loop the first time a
/// tween is made; a new loop gets a new runner and the old run's tweens are dropped. Finished tweens go back to a
/// shared pool, so a steady stream of tweens allocates nothing once the pool has grown.
/// </summary>
internal sealed class TweenRunner
{
    static TweenRunner? current;
    static readonly Stack<TweenState> pool = new();

    readonly EngineLoop loop;
    readonly List<TweenState> active = new();

    TweenRunner(EngineLoop loop)
    {
        this.loop = loop;
        loop.AddSystem(FrameStage.AfterUpdate, Step);
    }

    /// <summary>The runner of the current loop, made and installed if needed; null with no loop.</summary>
    public static TweenRunner? ForCurrentLoop()
    {
        var loop = EngineLoop.Current;
        if (loop is null) return null;
        if (current is null || current.loop != loop)
        {
            current?.Abandon();
            current = new TweenRunner(loop);
        }
        return current;
    }

    public TweenState Rent()
    {
        var s = pool.Count > 0 ? pool.Pop() : new TweenState();
        active.Add(s);
        return s;
    }

    /// <summary>Ends every tween on <paramref name="target"/>; returns how many.</summary>
    public static int KillTarget(object target, bool complete)
    {
        if (current is null) return 0;
        int killed = 0;
        var list = current.active;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.alive || !ReferenceEquals(s.target, target)) continue;
            Kill(s, complete);
            killed++;
        }
        return killed;
    }

    public static void Kill(TweenState s, bool complete)
    {
        if (!complete || s.TargetDestroyed)
        {
            s.End();
            return;
        }
        try { s.Finish(); }
        catch (Exception e)
        {
            Fail(s, e);
            return;
        }
        s.End();
        Notify(s);
    }

    void Step()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        int frame = Time.frameCount;
        // Tweens made during this frame, including by completion callbacks below, start moving next frame.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var s = active[i];
            if (!s.alive || s.createdFrame == frame) continue;
            if (s.TargetDestroyed)
            {
                s.End();
                continue;
            }
            float dt = s.unscaled ? unscaled : scaled;
            bool done;
            try { done = s.Advance(dt); }
            catch (Exception e)
            {
                Fail(s, e);
                continue;
            }
            if (!done) continue;
            s.End();
            Notify(s);
        }
        Compact();
    }

    /// <summary>A getter or setter that throws ends its tween with a log line; the other tweens go on.</summary>
    static void Fail(TweenState s, Exception e)
    {
        Log.Exception(e, "Tween");
        s.End();
    }

    static void Notify(TweenState s)
    {
        var callback = s.onComplete;
        s.onComplete = null;
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "Tween OnComplete"); }
    }

    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var s = active[i];
            if (s.alive) active[kept++] = s;
            else Recycle(s);
        }
        active.RemoveRange(kept, active.Count - kept);
    }

    static void Recycle(TweenState s)
    {
        s.Clear();
        pool.Push(s);
    }

    void Abandon()
    {
        foreach (var s in active)
        {
            if (s.alive) s.End();
            Recycle(s);
        }
        active.Clear();
    }
}
