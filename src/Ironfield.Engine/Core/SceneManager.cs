namespace Ironfield.Engine.Core;

/// <summary>
/// Loads registered scenes by name or build index. A load destroys every object that is not kept across
/// loads, then builds the new scene; Awake and OnEnable of its objects run once the whole scene is built.
/// A load asked for during a frame happens at the start of the next frame.
/// </summary>
public static class SceneManager
{
    /// <summary>Raised after a scene has been built and woken.</summary>
    public static event Action<Scene>? sceneLoaded;

    public static void Register(SceneDefinition definition) => EngineRuntime.Current.Scenes.Register(definition);

    public static void Register(string name, int buildIndex, Action<Scene> build) => Register(new SceneDefinition(name, buildIndex, build));

    public static Scene GetActiveScene() => EngineRuntime.Current.Scenes.Active;

    public static void LoadScene(string name) => Request(EngineRuntime.Current.Scenes.Lookup(name), name, null);

    public static void LoadScene(int buildIndex) => Request(EngineRuntime.Current.Scenes.Lookup(buildIndex), $"#{buildIndex}", null);

    /// <summary>
    /// Loads in the background: progress rises to 0.9 and waits there until <see cref="AsyncOperation.allowSceneActivation"/>
    /// is set, then the scene is swapped in on the next frame and the operation is done.
    /// </summary>
    public static AsyncOperation LoadSceneAsync(string name) => RequestAsync(EngineRuntime.Current.Scenes.Lookup(name), name);

    public static AsyncOperation LoadSceneAsync(int buildIndex) => RequestAsync(EngineRuntime.Current.Scenes.Lookup(buildIndex), $"#{buildIndex}");

    static void Request(SceneDefinition? def, string asked, AsyncOperation? op)
    {
        if (def is null)
        {
            Log.Error($"Scene '{asked}' is not registered");
            return;
        }
        var runtime = EngineRuntime.Current;
        if (runtime.InFrame) runtime.PendingLoad = def;
        else Load(def);
    }

    static AsyncOperation RequestAsync(SceneDefinition? def, string asked)
    {
        var op = new AsyncOperation();
        if (def is null)
        {
            Log.Error($"Scene '{asked}' is not registered");
            op.Complete();
            return op;
        }
        EngineRuntime.Current.AsyncLoads.Add((def, op));
        return op;
    }

    internal static void Load(SceneDefinition def)
    {
        var runtime = EngineRuntime.Current;
        var scene = runtime.Scenes.Replace(def.Name, def.BuildIndex);
        using (Lifecycle.Construct())
        {
            try { def.Build(scene); }
            catch (Exception e) { Log.Exception(e, $"Building scene {def.Name}"); }
        }
        sceneLoaded?.Invoke(scene);
    }

    /// <summary>Moves background loads forward; called once per frame by the loop.</summary>
    internal static void AdvanceAsyncLoads(EngineRuntime runtime)
    {
        var loads = runtime.AsyncLoads;
        for (int i = 0; i < loads.Count; i++)
        {
            var (def, op) = loads[i];
            if (op.progress < 0.9f)
            {
                op.progress = MathF.Min(0.9f, op.progress + 0.45f);
                continue;
            }
            if (!op.allowSceneActivation) continue;
            loads.RemoveAt(i);
            Load(def);
            op.Complete();
            return; // one activation per frame
        }
    }

    internal static void ClearEvents() => sceneLoaded = null;
}
