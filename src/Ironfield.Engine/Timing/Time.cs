namespace Ironfield.Engine.Timing;

/// <summary>The clock of the current frame. The loop sets it; game code only reads it (and <see cref="timeScale"/>).</summary>
public static class Time
{
    internal static double timeNow, unscaledTimeNow, fixedTimeNow;
    internal static System.Diagnostics.Stopwatch realClock = System.Diagnostics.Stopwatch.StartNew();
    static float scale = 1f;
    static float fixedStep = 0.02f;
    static float maxDelta = 0.1f;

    /// <summary>Scaled game time in seconds since start; during fixed steps, the fixed clock.</summary>
    public static float time => (float)(inFixedTimeStep ? fixedTimeNow : timeNow);
    public static double timeAsDouble => inFixedTimeStep ? fixedTimeNow : timeNow;
    public static float unscaledTime => (float)unscaledTimeNow;
    public static float fixedTime => (float)fixedTimeNow;

    /// <summary>Scaled seconds of this frame (the fixed step inside fixed steps).</summary>
    public static float deltaTime => inFixedTimeStep ? fixedDeltaTime : frameDelta;
    public static float unscaledDeltaTime { get; internal set; }

    /// <summary>Seconds of game time per fixed step (0.02: 50 steps a second).</summary>
    public static float fixedDeltaTime
    {
        get => fixedStep;
        set => fixedStep = MathF.Max(0.0001f, value);
    }

    /// <summary>The longest a frame may count for; a longer stall is played as this much time.</summary>
    public static float maximumDeltaTime
    {
        get => maxDelta;
        set => maxDelta = MathF.Max(0.0001f, value);
    }

    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>Wall-clock seconds since the engine started (headless runs advance it with the frames).</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;

    public static double realtimeSinceStartupAsDouble => HeadlessClock ? unscaledTimeNow : realClock.Elapsed.TotalSeconds;

    public static float timeScale
    {
        get => scale;
        set => scale = value < 0f ? 0f : value;
    }

    internal static float frameDelta;
    internal static bool HeadlessClock;

    internal static void Reset(bool headless)
    {
        timeNow = unscaledTimeNow = fixedTimeNow = 0;
        frameDelta = 0f;
        unscaledDeltaTime = 0f;
        frameCount = 0;
        inFixedTimeStep = false;
        scale = 1f;
        fixedStep = 0.02f;
        maxDelta = 0.1f;
        HeadlessClock = headless;
        realClock = System.Diagnostics.Stopwatch.StartNew();
    }
}
