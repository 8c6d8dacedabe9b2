using System.Collections.Concurrent;
using System.Reflection;

namespace Ironfield.Engine.Core;

/// <summary>
/// Drives the entries of behaviours as components are added, objects change activity and things are destroyed.
/// Every call into game code is guarded: an exception is logged and the engine goes on.
/// </summary>
internal static class Lifecycle
{
    static readonly ConcurrentDictionary<Type, BehaviourHooks> hookCache = new();
    [ThreadStatic] static List<Behaviour>? constructionQueue;
    [ThreadStatic] static int constructionDepth;

    /// <summary>
    /// While open, Awake and OnEnable of new behaviours wait until it closes, so a builder can set every field
    /// of a template or scene before any of its components wakes.
    /// </summary>
    public static ConstructionScope Construct()
    {
        constructionDepth++;
        return new ConstructionScope();
    }

    internal readonly struct ConstructionScope : IDisposable
    {
        public void Dispose()
        {
            if (--constructionDepth > 0) return;
            var queue = constructionQueue;
            constructionQueue = null;
            if (queue is not null)
                foreach (var b in queue)
                    if (!b.isDestroyed && !b.awoken && b.gameObject.activeInHierarchy) Wake(b);
            var after = afterWake;
            afterWake = null;
            if (after is null) return;
            foreach (var action in after)
            {
                try { action(); }
                catch (Exception e) { Log.Exception(e, "After waking a build"); }
            }
        }
    }

    [ThreadStatic] static List<Action>? afterWake;

    /// <summary>Whether a scene or template is being built, so its new behaviours have not woken yet.</summary>
    public static bool Constructing => constructionDepth > 0;

    /// <summary>Runs <paramref name="action"/> once the build under way has woken its behaviours; at once when none is.</summary>
    public static void AfterWake(Action action)
    {
        if (constructionDepth == 0) action();
        else (afterWake ??= new List<Action>()).Add(action);
    }

    public static void ComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        b.hooks = HooksOf(b.GetType());
        if (constructionDepth > 0)
        {
            (constructionQueue ??= new List<Behaviour>()).Add(b);
            return;
        }
        if (b.gameObject.activeInHierarchy) Wake(b);
    }

    static void Wake(Behaviour b)
    {
        b.awoken = true;
        Guard(b, static x => x.Awake(), "Awake");
        if (!b.isDestroyed && b.enabled && b.gameObject.activeInHierarchy) Enable(b);
    }

    public static void Enable(Behaviour b)
    {
        if (b.live) return;
        b.live = true;
        Guard(b, static x => x.OnEnable(), "OnEnable");
        if (b.isDestroyed || !b.live) return;
        var runtime = EngineRuntime.Current;
        if (b.started) runtime.GoLive(b);
        else runtime.QueueStart(b);
    }

    /// <summary>Takes the behaviour out of frames and ends its routines, including ones started before it went live.</summary>
    public static void Disable(Behaviour b)
    {
        var runtime = EngineRuntime.Current;
        runtime.Routines.StopAll(b);
        if (!b.live) return;
        b.live = false;
        runtime.LeaveLists(b);
        Guard(b, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>Runs Start once, before the behaviour's first frame.</summary>
    public static void RunStart(Behaviour b)
    {
        if (b.started || b.isDestroyed || !b.live) return;
        b.started = true;
        Guard(b, static x => x.Start(), "Start");
        if (!b.isDestroyed && b.live) EngineRuntime.Current.GoLive(b);
    }

    /// <summary>
    /// Tells the behaviours of an object and of its active descendants that the object became active or inactive.
    /// An entry that flips the object back stops the walk: its own SetActive has already told everyone below.
    /// </summary>
    public static void HierarchyActivationChanged(GameObject go, bool active)
    {
        var components = ScratchList<Component>.Rent(go.components);
        try
        {
            foreach (var c in components)
            {
                if (go.activeInHierarchy != active) return;
                if (c is not Behaviour b || b.isDestroyed) continue;
                if (active)
                {
                    if (!b.awoken)
                    {
                        if (constructionDepth == 0) Wake(b);
                    }
                    else if (b.enabled) Enable(b);
                }
                else Disable(b);
            }
        }
        finally { ScratchList<Component>.Return(components); }

        var children = ScratchList<Transform>.Rent(go.transform.childList);
        try
        {
            foreach (var child in children)
            {
                if (go.activeInHierarchy != active) return;
                if (child.gameObject.activeSelf && !child.isDestroyed) HierarchyActivationChanged(child.gameObject, active);
            }
        }
        finally { ScratchList<Transform>.Return(children); }
    }

    /// <summary>Destroys a component: disable, OnDestroy, then it compares equal to null.</summary>
    public static void DestroyComponent(Component c)
    {
        if (c.isDestroyed) return;
        if (c is Behaviour b)
        {
            Disable(b);
            EngineRuntime.Current.Deferred.Cancel(b, null);
            if (b.awoken && !b.destroyCalled)
            {
                b.destroyCalled = true;
                Guard(b, static x => x.OnDestroy(), "OnDestroy");
            }
        }
        c.isDestroyed = true;
    }

    /// <summary>Destroys an object and everything under it, children first.</summary>
    public static void DestroyGameObject(GameObject go)
    {
        if (go.isDestroyed) return;
        var children = ScratchList<Transform>.Rent(go.transform.childList);
        foreach (var child in children) DestroyGameObject(child.gameObject);
        ScratchList<Transform>.Return(children);

        var components = ScratchList<Component>.Rent(go.components);
        foreach (var c in components)
            if (c is Behaviour b) Disable(b);
        foreach (var c in components)
            if (c is not Transform) DestroyComponent(c);
        ScratchList<Component>.Return(components);
        go.transform.isDestroyed = true;
        go.isDestroyed = true;
        go.transform.DetachFromParentOnDestroy();
        EngineRuntime.Current.Scenes.RemoveRoot(go);
    }

    static void Guard(Behaviour b, Action<Behaviour> call, string stage)
    {
        try { call(b); }
        catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.{stage}"); }
    }

    static BehaviourHooks HooksOf(Type type) => hookCache.GetOrAdd(type, static t =>
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(t, "FixedUpdate")) hooks |= BehaviourHooks.FixedUpdate;
        if (Overrides(t, "Update")) hooks |= BehaviourHooks.Update;
        if (Overrides(t, "LateUpdate")) hooks |= BehaviourHooks.LateUpdate;
        if (Overrides(t, "OnGUI")) hooks |= BehaviourHooks.OnGUI;
        return hooks;
    });

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
