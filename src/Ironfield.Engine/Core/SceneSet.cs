namespace Ironfield.Engine.Core;

/// <summary>
/// The scenes of one engine run: the active scene, the scene of objects kept across loads, and the
/// registered definitions. Searches walk active scene first, then the kept objects, in hierarchy order.
/// </summary>
internal sealed class SceneSet
{
    readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.Ordinal);
    readonly Dictionary<int, SceneDefinition> byIndex = new();
    readonly Scene kept = new("DontDestroyOnLoad", -1);

    public Scene Active { get; private set; } = new("Untitled", -1);

    public Scene Kept => kept;

    public void Register(SceneDefinition def)
    {
        byName[def.Name] = def;
        byIndex[def.BuildIndex] = def;
    }

    public SceneDefinition? Lookup(string name) => byName.GetValueOrDefault(name);
    public SceneDefinition? Lookup(int index) => byIndex.GetValueOrDefault(index);

    public void AddRoot(GameObject go, Scene? scene = null)
    {
        scene ??= Active;
        go.scene = scene;
        scene.roots.Add(go);
    }

    public void RemoveRoot(GameObject go)
    {
        if (go.scene is not null) SameObjectList.Remove(go.scene.roots, go);
        go.scene = null;
    }

    public Scene? SceneOf(Transform t) => t.root.gameObject.scene;

    public void KeepAcrossLoads(GameObject root)
    {
        if (root.scene == kept) return;
        RemoveRoot(root);
        AddRoot(root, kept);
    }

    /// <summary>Destroys every object of the active scene and starts an empty one with the given identity.</summary>
    public Scene Replace(string name, int buildIndex)
    {
        var old = Active;
        DestroyAll(old);
        old.isLoaded = false;
        Active = new Scene(name, buildIndex);
        return Active;
    }

    /// <summary>
    /// Destroys every object of both scenes the way a scene load destroys them, so each component undoes in
    /// OnDisable and OnDestroy whatever it plugged into process-wide hooks. Kept objects go first: what their
    /// handlers make lands in the active scene, which goes next.
    /// </summary>
    public void TearDown()
    {
        while (kept.roots.Count > 0 || Active.roots.Count > 0)
        {
            DestroyAll(kept);
            DestroyAll(Active);
        }
        Active.isLoaded = false;
    }

    static void DestroyAll(Scene scene)
    {
        // Objects made by OnDestroy handlers while the scene is torn down land in it too, and go with it.
        while (scene.roots.Count > 0)
        {
            var go = scene.roots[0];
            Lifecycle.DestroyGameObject(go);
            if (scene.roots.Count > 0 && ReferenceEquals(scene.roots[0], go)) scene.roots.RemoveAt(0);
        }
    }

    /// <summary>The loaded scenes in search order: 0 is the active scene, 1 the kept objects.</summary>
    Scene Loaded(int i) => i == 0 ? Active : kept;

    const int LoadedCount = 2;

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < LoadedCount; i++)
            foreach (var root in Loaded(i).roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    public void FindAll<T>(List<T> into, bool includeInactive) where T : class
    {
        for (int i = 0; i < LoadedCount; i++)
            foreach (var root in Loaded(i).roots)
                root.CollectInChildren(into, includeInactive);
    }

    public GameObject? FindByName(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        for (int i = 0; i < LoadedCount; i++)
            foreach (var root in Loaded(i).roots)
            {
                if (!root.activeInHierarchy) continue;
                if (slash < 0)
                {
                    var hit = FindActiveNamed(root.transform, first);
                    if (hit is not null) return hit;
                }
                else if (root.name == first)
                {
                    var t = root.transform.Find(path[(slash + 1)..]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            }
        return null;
    }

    static GameObject? FindActiveNamed(Transform t, string name)
    {
        if (!t.gameObject.activeSelf) return null;
        if (t.gameObject.name == name) return t.gameObject;
        foreach (var c in t.children)
        {
            var hit = FindActiveNamed(c, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    public GameObject? FindByTag(string tag)
    {
        for (int i = 0; i < LoadedCount; i++)
            foreach (var root in Loaded(i).roots)
            {
                var hit = FirstTagged(root.transform, tag);
                if (hit is not null) return hit;
            }
        return null;
    }

    static GameObject? FirstTagged(Transform t, string tag)
    {
        if (!t.gameObject.activeSelf) return null;
        if (t.gameObject.CompareTag(tag)) return t.gameObject;
        foreach (var c in t.childList)
        {
            var hit = FirstTagged(c, tag);
            if (hit is not null) return hit;
        }
        return null;
    }

    public GameObject[] FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < LoadedCount; i++)
            foreach (var root in Loaded(i).roots)
                CollectTagged(root.transform, tag, list);
        return list.ToArray();
    }

    static void CollectTagged(Transform t, string tag, List<GameObject> into)
    {
        if (!t.gameObject.activeSelf) return;
        if (t.gameObject.CompareTag(tag)) into.Add(t.gameObject);
        foreach (var c in t.childList) CollectTagged(c, tag, into);
    }
}
