using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;

namespace Ironfield.Game.Ai;

/// <summary>
/// Spreads the bots' heavier work over frames. The match calls every bot's slow pass in the same frame; the bots
/// queue it here and at most <see cref="SlowPassesPerFrame"/> of them run it per frame, so the sight tests and target
/// searches of a full match are shared out over a third of a second instead of landing in one frame. They run right
/// after a physics step, when the physics world already matches the scene: a sight test at any other moment would
/// first have to bring every moved hit box of the match up to date, which costs more than all the tests together.
/// (A frame without a physics step runs none; the steps come often enough to keep up.) Replacements of dead bots
/// that have come due wait for the same moment, for the ground probe of the spawn point they are placed at. The bots'
/// look and aim solvers run here too, right after the animation has posed the figures, because a solver run before
/// the pose would be overwritten by it.
/// </summary>
public static class AIScheduler
{
    /// <summary>Slow passes run per frame: 240 bots take 15 frames with a physics step, well inside the half-second slow period.</summary>
    public const int SlowPassesPerFrame = 16;

    static EngineLoop? installedOn;
    static readonly Action runSlowPasses = RunSlowPasses, runSolvers = RunSolvers;

    static AIController?[] slowQueue = new AIController?[256];
    static int slowHead, slowCount;
    static int budgetFrame = -1, budgetLeft;

    static AIController?[] solverQueue = new AIController?[256];
    static int solverCount;

    static AIManager? dueRoster;
    static int dueReplacements;

    /// <summary>Slow passes waiting for their turn.</summary>
    public static int PendingSlowPasses => slowCount;

    /// <summary>Hooks into the running engine loop once per run; a new run starts with empty queues.</summary>
    public static void EnsureInstalled()
    {
        var loop = EngineLoop.Current;
        if (loop is null || ReferenceEquals(loop, installedOn)) return;
        Array.Clear(slowQueue);
        Array.Clear(solverQueue);
        slowHead = slowCount = solverCount = dueReplacements = 0;
        dueRoster = null;
        budgetFrame = -1;
        installedOn = loop;
        // Installed after the physics step of the loop (the scene's colliders came first), so it runs right after it.
        loop.AddSystem(FrameStage.FixedStep, runSlowPasses);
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

    /// <summary>One more of the roster's dead bots is due to come back, after the next physics step.</summary>
    public static void QueueReplacement(AIManager roster)
    {
        EnsureInstalled();
        dueRoster = roster;
        dueReplacements++;
    }

    /// <summary>Replacements due and not yet made.</summary>
    public static int PendingReplacements => dueReplacements;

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
        for (; dueReplacements > 0; dueReplacements--)
            if (EngineObject.IsAlive(dueRoster)) dueRoster!.SpawnPendingBot();
        // A frame may hold several physics steps; the budget is the frame's.
        if (budgetFrame != Time.frameCount)
        {
            budgetFrame = Time.frameCount;
            budgetLeft = SlowPassesPerFrame;
        }
        while (budgetLeft > 0 && slowCount > 0)
        {
            var bot = slowQueue[slowHead];
            slowQueue[slowHead] = null;
            slowHead = (slowHead + 1) % slowQueue.Length;
            slowCount--;
            if (!EngineObject.IsAlive(bot)) continue;
            bot!.slowPassQueued = false;
            budgetLeft--;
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
