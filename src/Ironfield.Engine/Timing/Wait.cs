using Ironfield.Engine.Core;

namespace Ironfield.Engine.Timing;

/// <summary>
/// What a routine can yield besides <c>null</c> (next frame), another routine, a nested enumerator or an
/// <see cref="AsyncOperation"/>. Wait objects hold only their settings, so one can be kept and yielded again.
/// </summary>
public abstract class Wait
{
    internal Wait() { }

    /// <summary>Resume on the first frame at least this many seconds of game time later.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, false);

    /// <summary>Like <see cref="Seconds"/>, but in unscaled time, so it runs on while the game is paused.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, true);

    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Resume on the first frame on which the condition is true.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition, true);

    /// <summary>Resume on the first frame on which the condition is false.</summary>
    public static WaitUntil While(Func<bool> condition) => new(condition, false);
}

public sealed class WaitSeconds : Wait
{
    public float seconds { get; }
    public bool realtime { get; }

    internal WaitSeconds(float seconds, bool realtime)
    {
        this.seconds = seconds;
        this.realtime = realtime;
    }
}

public sealed class WaitEndOfFrame : Wait
{
    internal WaitEndOfFrame() { }
}

public sealed class WaitUntil : Wait
{
    internal readonly Func<bool> condition;
    internal readonly bool resumeWhen;

    internal WaitUntil(Func<bool> condition, bool resumeWhen)
    {
        this.condition = condition;
        this.resumeWhen = resumeWhen;
    }
}
