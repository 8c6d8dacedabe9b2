namespace Ironfield.Engine.Tweening;

/// <summary>
/// A handle to a running tween, for chaining settings: <c>Tween.To(…).SetEase(Ease.OutQuad).SetDelay(1).OnComplete(Done)</c>.
/// Settings may be changed while the tween runs. Once the tween has finished or been killed the handle goes quiet:
/// its calls do nothing and <see cref="IsActive"/> is false, even after the tween's storage is reused.
/// The default handle (from a tween that could not be made) is quiet from the start.
/// </summary>
public readonly struct Tweener
{
    readonly TweenState? state;
    readonly int id;

    internal Tweener(TweenState state)
    {
        this.state = state;
        id = state.id;
    }

    TweenState? Live => state is not null && state.id == id ? state : null;

    public bool IsActive() => Live is not null;

    public Tweener SetEase(Ease ease)
    {
        if (Live is { } s) s.ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before moving; the start value is read when the wait is over.</summary>
    public Tweener SetDelay(float seconds)
    {
        if (Live is { } s) s.delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles in all (-1: for ever, until killed).</summary>
    public Tweener SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } s)
        {
            s.loops = loops < 0 ? -1 : Math.Max(1, loops);
            s.loopType = type;
        }
        return this;
    }

    /// <summary>With <paramref name="unscaled"/> true the tween runs on real time, so it plays on while the game is paused.</summary>
    public Tweener SetUpdate(bool unscaled)
    {
        if (Live is { } s) s.unscaled = unscaled;
        return this;
    }

    /// <summary>
    /// Ties the tween to an object: <see cref="Tween.Kill"/> by that object ends it, and a destroyed engine object
    /// ends it silently.
    /// </summary>
    public Tweener SetTarget(object target)
    {
        if (Live is { } s) s.target = target;
        return this;
    }

    /// <summary>Called once, when the last cycle ends (or on <c>Kill(complete: true)</c>); not when killed otherwise.</summary>
    public Tweener OnComplete(Action action)
    {
        if (Live is { } s) s.onComplete = action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } s) TweenRunner.Kill(s, complete);
    }
}
