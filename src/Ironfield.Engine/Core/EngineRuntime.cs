using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Core;

/// <summary>
/// Everything one engine run holds: scenes, live behaviour lists, routines, deferred calls and pending destroys.
/// There is one current run; a new <see cref="Hosting.EngineLoop"/> ends it and replaces it, which is how tests start clean.
/// </summary>
internal sealed class EngineRuntime
{
    static EngineRuntime? current;

    public static EngineRuntime Current => current ??= new EngineRuntime();

    public static void MakeCurrent(EngineRuntime runtime) => current = runtime;

    /// <summary>Ends the current run, if any (see <see cref="End"/>); the next object or loop starts a fresh one.</summary>
    public static void EndCurrentRun() => current?.End();

    /// <summary>
    /// Ends this run: its scenes are torn down as a scene load tears one down, so components drop their hub
    /// listeners, service entries and singletons, and a later run never hears from a world that no longer steps.
    /// Starts and destroys still waiting are dropped. Ending twice does nothing.
    /// </summary>
    public void End()
    {
        if (Ended) return;
        Ended = true;
        var previous = current;
        // The teardown's handlers act on this run: whatever they destroy, find or start is its own.
        current = this;
        try { Scenes.TearDown(); }
        finally { current = ReferenceEquals(previous, this) ? null : previous; }
        pendingStarts.Clear();
        pendingDestroys.Clear();
    }

    public bool Ended { get; private set; }

    public readonly SceneSet Scenes = new();
    public readonly RoutineScheduler Routines = new();
    public readonly DeferredCalls Deferred = new();
    public readonly BehaviourList FixedList = new(0), UpdateList = new(1), LateList = new(2), GuiList = new(3);
    public readonly List<(SceneDefinition, AsyncOperation)> AsyncLoads = new();
    public SceneDefinition? PendingLoad;
    public bool InFrame;

    readonly List<Behaviour> pendingStarts = new();
    readonly List<Behaviour> startBatch = new();
    readonly List<(EngineObject obj, double due)> pendingDestroys = new();

    public void QueueStart(Behaviour b) => pendingStarts.Add(b);

    /// <summary>Runs Start of every behaviour waiting for its first frame, including ones created by those Starts.</summary>
    public void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var b in startBatch) Lifecycle.RunStart(b);
            startBatch.Clear();
        }
    }

    public void GoLive(Behaviour b)
    {
        var h = b.hooks;
        if ((h & BehaviourHooks.FixedUpdate) != 0) FixedList.Add(b);
        if ((h & BehaviourHooks.Update) != 0) UpdateList.Add(b);
        if ((h & BehaviourHooks.LateUpdate) != 0) LateList.Add(b);
        if ((h & BehaviourHooks.OnGUI) != 0) GuiList.Add(b);
    }

    public void LeaveLists(Behaviour b)
    {
        FixedList.Remove(b);
        UpdateList.Remove(b);
        LateList.Remove(b);
        GuiList.Remove(b);
    }

    public void ScheduleDestroy(EngineObject obj, float delay) =>
        pendingDestroys.Add((obj, Time.timeAsDouble + Math.Max(0f, delay)));

    public void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: Lifecycle.DestroyGameObject(go); break;
            case Transform t: Lifecycle.DestroyGameObject(t.gameObject); break;
            case Component c:
                Lifecycle.DestroyComponent(c);
                c.gameObject.RemoveComponent(c);
                break;
        }
    }

    /// <summary>Destroys what is due; objects whose delay has not run out wait for a later frame.</summary>
    public void RunPendingDestroys()
    {
        double now = Time.timeAsDouble;
        for (int i = 0; i < pendingDestroys.Count; i++)
        {
            var (obj, due) = pendingDestroys[i];
            if (due > now + 1e-9) continue;
            pendingDestroys.RemoveAt(i--);
            if (EngineObject.IsAlive(obj)) DestroyNow(obj);
        }
    }
}
