using System.Collections;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Timing;

/// <summary>A running routine. It ends when its enumerator ends, when stopped, or when its host is disabled or destroyed.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Behaviour? host;
    internal string? name;
    internal WaitKind waitKind;
    internal double wakeAt;
    internal Func<bool>? condition;
    internal bool resumeWhen;
    internal AsyncOperation? operation;
    internal Routine? awaited;
    internal int lastStepFrame = -1;
    internal bool steppedAtEndOfFrame;

    public bool isRunning { get; internal set; }

    /// <summary>A routine that has already ended.</summary>
    public static Routine Finished => new();

    public void Stop() => isRunning = false;
}

internal enum WaitKind { NextFrame, Seconds, RealSeconds, EndOfFrame, Condition, Operation, Routine }
