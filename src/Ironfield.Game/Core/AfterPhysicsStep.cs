using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;

namespace Ironfield.Game.Core;

/// <summary>
/// Calls that want the physics world as it stands right after a physics step, when every hit box already matches its
/// figure. An area query made anywhere else in the frame (a grenade's fuse runs out in a deferred call) first has to
/// bring every soldier moved since the step up to date, which in a full battle costs more than the query itself.
/// A queued call runs once, after the next step; a frame without a step leaves it for the next frame that has one.
/// </summary>
public static class AfterPhysicsStep
{
    static EngineLoop? installedOn;
    static readonly Action run = Run;
    static List<Action> due = new(), running = new();

    public static void Queue(Action call)
    {
        var loop = EngineLoop.Current;
        if (loop is null) return;
        if (!ReferenceEquals(loop, installedOn))
        {
            due.Clear();
            installedOn = loop;
            // Installed after the physics step of the loop (the scene's colliders came first), so it runs right after it.
            loop.AddSystem(FrameStage.FixedStep, run);
        }
        due.Add(call);
    }

    static void Run()
    {
        if (due.Count == 0) return;
        // Calls queued from inside a call wait for the next step.
        (due, running) = (running, due);
        for (int i = 0; i < running.Count; i++)
        {
            try { running[i](); }
            catch (Exception e) { Log.Exception(e, nameof(AfterPhysicsStep)); }
        }
        running.Clear();
    }
}
