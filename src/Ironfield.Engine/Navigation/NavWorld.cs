using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// The navigation state of one engine run: the baked grid and the scene it belongs to, the live agents and their
/// queue of path requests. It hooks into the frame after Update: it serves up to
/// <see cref="requestsPerFrame"/> searches, fewer once they have expanded <see cref="ExpansionBudget"/> cells, then
/// moves every agent. A new engine loop starts a new one.
/// </summary>
internal sealed class NavWorld
{
    static NavWorld? current;

    readonly EngineLoop? loop;
    NavGrid? grid;
    Scene? gridScene;
    public int requestsPerFrame = 4;

    /// <summary>
    /// Cells the searches of one frame may expand before the rest wait for the next. A wave of soldiers respawning
    /// together each wants a path across the map, and four such searches in one frame would stall it.
    /// </summary>
    public const int ExpansionBudget = 2000;

    readonly AgentCrowd crowd = new();
    NavMeshAgent?[] queue = new NavMeshAgent?[64];
    int queueHead, queueCount;
    readonly NavMeshPath scratch = new();

    NavWorld(EngineLoop? loop)
    {
        this.loop = loop;
        loop?.AddSystem(FrameStage.AfterUpdate, Tick);
    }

    public static NavWorld Current
    {
        get
        {
            var loop = EngineLoop.Current;
            if (current is null || current.loop != loop) current = new NavWorld(loop);
            return current;
        }
    }

    /// <summary>The grid, while the scene it was baked for is still the active one.</summary>
    public NavGrid? Grid => grid is not null && ReferenceEquals(gridScene, SceneManager.GetActiveScene()) ? grid : null;

    public void SetGrid(NavGrid g)
    {
        grid = g;
        gridScene = SceneManager.GetActiveScene();
    }

    public void Add(NavMeshAgent a) => crowd.Add(a);

    /// <summary>The live agents.</summary>
    public ReadOnlySpan<NavMeshAgent> Agents => crowd.Agents;

    public void Remove(NavMeshAgent a)
    {
        Cancel(a);
        crowd.Remove(a);
    }

    /// <summary>Puts the agent onto the current grid if it is not on it yet. False when there is no grid or it is too far off.</summary>
    public bool Place(NavMeshAgent a)
    {
        var g = Grid;
        if (g is null) return false;
        if (ReferenceEquals(a.boundGrid, g)) return true;
        var from = a.updatePosition || a.boundGrid is null ? a.transform.position : a.simPosition;
        if (!g.TryNearest(from, NavMeshAgent.PlacementDistance, out var p))
        {
            if (!a.warnedOffMesh) Log.Warning($"{a.name}: navigation agent is not near the walkable area at {from}");
            a.warnedOffMesh = true;
            return false;
        }
        // A path on another grid means nothing here; search again for the same destination.
        bool hadPath = a.followingPath || a.requestPending;
        a.boundGrid = g;
        a.simPosition = p;
        a.ClearPath();
        if (a.updatePosition) a.WriteTransform();
        if (hadPath) Request(a);
        return true;
    }

    /// <summary>Queues a search from where the agent is to its destination; a queued agent keeps its place.</summary>
    public void Request(NavMeshAgent a)
    {
        a.requestPending = true;
        if (a.queued) return;
        if (queueCount == queue.Length)
        {
            var bigger = new NavMeshAgent?[queue.Length * 2];
            for (int i = 0; i < queueCount; i++) bigger[i] = queue[(queueHead + i) % queue.Length];
            queue = bigger;
            queueHead = 0;
        }
        queue[(queueHead + queueCount) % queue.Length] = a;
        queueCount++;
        a.queued = true;
    }

    /// <summary>Forgets the agent's pending search; its queue slot is skipped when reached.</summary>
    public void Cancel(NavMeshAgent a) => a.requestPending = false;

    void Tick()
    {
        var g = Grid;
        if (g is null) return;
        ServeRequests(g);
        crowd.Step(this, g, Time.deltaTime);
    }

    void ServeRequests(NavGrid g)
    {
        int served = 0;
        var search = g.Planner.Search;
        long budgetEnd = search.expanded + ExpansionBudget;
        while (queueCount > 0 && served < requestsPerFrame && search.expanded < budgetEnd)
        {
            var a = queue[queueHead]!;
            queue[queueHead] = null;
            queueHead = (queueHead + 1) % queue.Length;
            queueCount--;
            a.queued = false;
            if (!a.requestPending || !EngineObject.IsAlive(a) || !a.isActiveAndEnabled) continue;
            a.requestPending = false;
            if (!Place(a)) continue;
            served++;
            var status = g.Planner.Plan(a.simPosition, a.target, scratch);
            if (status == NavMeshPathStatus.PathInvalid)
            {
                a.ClearPath();
                continue;
            }
            a.Adopt(scratch.corners, status);
        }
    }
}
