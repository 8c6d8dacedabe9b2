using System.Numerics;

namespace Ironfield.Engine.Core;

/// <summary>
/// A named recipe for a game object: what a prefab is elsewhere. <see cref="EngineObject.Instantiate(Template, Vector3, Quaternion, Transform?)"/>
/// runs the recipe on a fresh object; the new components wake only after the recipe has set them up.
/// </summary>
public sealed class Template
{
    static readonly Dictionary<string, Template> registry = new(StringComparer.Ordinal);

    readonly Action<GameObject> build;

    public string name { get; }

    public Template(string name, Action<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    /// <summary>Adds the template to the catalogue, replacing one of the same name.</summary>
    public static Template Register(string name, Action<GameObject> build)
    {
        var t = new Template(name, build);
        registry[name] = t;
        return t;
    }

    /// <summary>The registered template of that name, or none (with an error in the log).</summary>
    public static Template? Find(string name)
    {
        if (registry.TryGetValue(name, out var t)) return t;
        Log.Error($"No template named '{name}'");
        return null;
    }

    public static bool Exists(string name) => registry.ContainsKey(name);

    /// <summary>A copy placed at a world pose, optionally under a parent.</summary>
    internal GameObject Create(Vector3 position, Quaternion rotation, Transform? parent) => Create(parent, true, position, rotation);

    /// <summary>A copy under a parent that keeps the pose the recipe gave it, now relative to the parent.</summary>
    internal GameObject Create(Transform? parent) => Create(parent, false, default, default);

    GameObject Create(Transform? parent, bool place, Vector3 position, Quaternion rotation)
    {
        using (Lifecycle.Construct())
        {
            // The recipe runs on an unparented object at the origin, so whatever it places in world space
            // ends up where it meant relative to the object once that is moved into place.
            var go = new GameObject(name);
            try { build(go); }
            catch (Exception e) { Log.Exception(e, $"Building template {name}"); }
            if (go.isDestroyed) return go;
            if (parent is not null) go.transform.SetParent(parent, false);
            if (place) go.transform.SetPositionAndRotation(position, rotation);
            return go;
        }
    }
}
