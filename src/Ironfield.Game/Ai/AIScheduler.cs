using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;

namespace Ironfield.Game.Ai;

/// <summary>
/// Spreads the bots' heavier work over frames. The match calls every bot's slow pass in the same frame; the bots
/// queue it here and at most <see cref="SlowPassesPerFrame"/> of them run it each frame (after Update), so the sight
/// tests and target searches of a full match are shared out over a quarter of a second instead of landing in one
/// frame. The bots' look and aim solvers run here too, right after the animation has posed the figures, because a
/// solver run before the pose would be overwritten by it.
/// </summary>
public static class AIScheduler
{
    /// <summary>Slow passes run per frame: 240 bots take 15 frames, well inside the half-second slow period.</summary>
    public const int SlowPassesPerFrame = 16;

    static EngineLoop? installedOn;
    static readonly Action runSlowPasses = RunSlowPasses, runSolvers = RunSolvers;

    static AIController?[] slowQueue = new AIController?[256];
    static int slowHead, slowCount;

    static AIController?[] solverQueue = new AIController?[256];
    static int solverCount;

    /// <summary>Slow passes waiting for their turn.</summary>
    public static int PendingSlowPasses => slowCount;

    /// <summary>Hooks into the running engine loop once per run; a new run starts with empty queues.</summary>
    public static void EnsureInstalled()
    {
        var loop = EngineLoop.Current;
        if (loop is null || ReferenceEquals(loop, installedOn)) return;
        Array.Clear(slowQueue);
        Array.Clear(solverQueue);
        slowHead = slowCount = solverCount = 0;
        installedOn = loop;
        loop.AddSystem(FrameStage.AfterUpdate, runSlowPasses);
        loop.AddSystem(FrameStage.Animation, runSolvers);
    }

    /// <summary>Queues the bot's slow pass; a bot already waiting keeps its place.</summary>
    public static void QueueSlowPass(AIController bot)
    {
        EnsureInstalled();
        if (bot.slowPassQueued) return;
        if (slowCount == slowQueue.Length)
        {
            var bigger = new AIController?[slowQueue.Length * 2];
            for (int i = 0; i < slowCount; i++) bigger[i] = slowQueue[(slowHead + i) % slowQueue.Length];
            slowQueue = bigger;
            slowHead = 0;
        }
        slowQueue[(slowHead + slowCount) % slowQueue.Length] = bot;
        slowCount++;
        bot.slowPassQueued = true;
    }

    /// <summary>Queues the bot's solvers for after this frame's posing.</summary>
    public static void QueueSolvers(AIController bot)
    {
        EnsureInstalled();
        if (bot.solversQueued) return;
        if (solverCount == solverQueue.Length) Array.Resize(ref solverQueue, solverQueue.Length * 2);
        solverQueue[solverCount++] = bot;
        bot.solversQueued = true;
    }

    static void RunSlowPasses()
    {
        int budget = SlowPassesPerFrame;
        while (budget > 0 && slowCount > 0)
        {
            var bot = slowQueue[slowHead];
            slowQueue[slowHead] = null;
            slowHead = (slowHead + 1) % slowQueue.Length;
            slowCount--;
            if (!EngineObject.IsAlive(bot)) continue;
            bot!.slowPassQueued = false;
            budget--;
            Guarded(bot, slow: true);
        }
    }

    static void RunSolvers()
    {
        for (int i = 0; i < solverCount; i++)
        {
            var bot = solverQueue[i];
            solverQueue[i] = null;
            if (!EngineObject.IsAlive(bot)) continue;
            bot!.solversQueued = false;
            Guarded(bot, slow: false);
        }
        solverCount = 0;
    }

    // One bot's fault ends only its own turn, as the engine does for a hook.
    static void Guarded(AIController bot, bool slow)
    {
        try
        {
            if (slow) bot.RunSlowPass();
            else bot.UpdateSolvers();
        }
        catch (Exception e)
        {
            Log.Exception(e, slow ? $"Slow pass of {bot.name}" : $"Solvers of {bot.name}");
        }
    }
}
