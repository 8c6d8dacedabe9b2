using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// Steps the engine without a window at an exact frame rate, so every run with the same seed is the same run.
/// Disposing it ends its run (see <see cref="EngineLoop.End"/>).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public EngineLoop Loop { get; }

    float frameTime;

    /// <summary>Seconds per frame; 1/60 unless given.</summary>
    public float FrameTime
    {
        get => frameTime;
        set
        {
            if (value > 0f) frameTime = value;
            else Log.Error($"Frame time must be positive, not {value}; keeping {frameTime}");
        }
    }

    public HeadlessHost(int seed = 1, float frameRate = 60f, IBackend? backend = null)
    {
        Loop = new EngineLoop(backend, headless: true);
        if (frameRate > 0f) FrameTime = 1f / frameRate;
        else
        {
            Log.Error($"Frame rate must be positive, not {frameRate}; running at 60");
            FrameTime = 1f / 60f;
        }
        Rand.Seed(seed);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Loop.Frame(FrameTime);
    }

    /// <summary>
    /// Steps whole frames until at least <paramref name="seconds"/> of host time have passed. Host time is
    /// unscaled, so a paused game (time scale 0) still returns.
    /// </summary>
    public void RunFor(float seconds)
    {
        double end = Time.unscaledTimeNow + seconds - 1e-9;
        while (Time.unscaledTimeNow < end) Loop.Frame(FrameTime);
    }

    /// <summary>Steps until the condition holds or <paramref name="maxSeconds"/> of host time pass; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        double end = Time.unscaledTimeNow + maxSeconds - 1e-9;
        while (!condition())
        {
            if (Time.unscaledTimeNow >= end) return false;
            Loop.Frame(FrameTime);
        }
        return true;
    }

    public void Dispose() => Loop.End();
}
