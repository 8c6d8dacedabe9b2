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

    public int DefinitionCount => byName.Count;

    public void AddRoot(GameObject go, Scene? scene = null)
    {
        scene ??= Active;
        go.scene = scene;
        scene.roots.Add(go);
    }

    public void RemoveRoot(GameObject go)
    {
        go.scene?.roots.Remove(go);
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
        foreach (var go in old.roots.ToArray())
            Lifecycle.DestroyGameObject(go);
        old.isLoaded = false;
        Active = new Scene(name, buildIndex);
        return Active;
    }

    /// <summary>Marks every object of every loaded scene destroyed without calling into it.</summary>
    public void Abandon()
    {
        foreach (var s in Loaded())
            foreach (var root in s.roots)
                MarkDestroyed(root.transform);
    }

    static void MarkDestroyed(Transform t)
    {
        foreach (var child in t.children) MarkDestroyed(child);
        foreach (var c in t.gameObject.components) c.isDestroyed = true;
        t.gameObject.isDestroyed = true;
    }

    IEnumerable<Scene> Loaded()
    {
        yield return Active;
        yield return kept;
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var s in Loaded())
            foreach (var root in s.roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    public void FindAll<T>(List<T> into, bool includeInactive) where T : class
    {
        var buffer = new List<T>();
        foreach (var s in Loaded())
            foreach (var root in s.roots.ToArray())
            {
                root.GetComponentsInChildren(buffer, includeInactive);
                into.AddRange(buffer);
            }
    }

    public GameObject? FindByName(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var s in Loaded())
            foreach (var root in s.roots)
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
        var all = FindAllByTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    public GameObject[] FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var s in Loaded())
            foreach (var root in s.roots)
                CollectTagged(root.transform, tag, list);
        return list.ToArray();
    }

    static void CollectTagged(Transform t, string tag, List<GameObject> into)
    {
        if (!t.gameObject.activeSelf) return;
        if (t.gameObject.CompareTag(tag)) into.Add(t.gameObject);
        foreach (var c in t.children) CollectTagged(c, tag, into);
    }
}
