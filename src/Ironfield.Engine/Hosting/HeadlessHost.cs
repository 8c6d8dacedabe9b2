using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// Steps the engine without a window at an exact frame rate, so every run with the same seed is the same run.
/// </summary>
public sealed class HeadlessHost
{
    public EngineLoop Loop { get; }

    /// <summary>Seconds per frame; 1/60 unless given.</summary>
    public float FrameTime { get; set; }

    public HeadlessHost(int seed = 1, float frameRate = 60f, IBackend? backend = null)
    {
        Loop = new EngineLoop(backend, headless: true);
        FrameTime = 1f / frameRate;
        Rand.Seed(seed);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Loop.Frame(FrameTime);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds)
    {
        double end = Time.timeAsDouble + seconds - 1e-9;
        while (Time.timeAsDouble < end) Loop.Frame(FrameTime);
    }

    /// <summary>Steps until the condition holds or the time limit passes; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        double end = Time.timeAsDouble + maxSeconds;
        while (!condition())
        {
            if (Time.timeAsDouble >= end) return false;
            Loop.Frame(FrameTime);
        }
        return true;
    }
}
