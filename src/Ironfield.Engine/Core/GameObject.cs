/*
 * Holds an object's component list and its own active flag, and answers lookups by scanning that
 * list and walking the transform hierarchy. Construction attaches a transform and then joins a
 * parent or the scene roots, so an object is in the hierarchy before other components arrive.
 * Adding a component or changing activity hands over to Lifecycle, which can run game code before
 * the call returns. Lookups skip components marked destroyed, because a marked one can still be
 * listed.
 */
using System.Numerics;
using System.Reflection;

namespace Ironfield.Engine.Core;

/// <summary>A scene object: a transform plus the components attached to it.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Kept in the order added with the transform first, which decides which match a lookup
    /// returns.
    /// </summary>
    internal readonly List<Component> components = new();
    bool selfActive = true;
    internal Scene? scene;

    public string tag { get; set; } = "Untagged";

    /// <summary>Layer index 0–31; names live in <see cref="Layers"/>.</summary>
    public int layer { get; set; }

    public Transform transform { get; }

    public GameObject(string name = "GameObject") : this(name, (Transform?)null) { }

    /// <summary>
    /// Outside a construction scope each component wakes before the next is added, so Awake of the
    /// first type cannot find the second.
    /// </summary>
    public GameObject(string name, params Type[] componentTypes) : this(name, (Transform?)null)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal GameObject(string name, Transform? parent)
    {
        this.name = name;
        transform = new Transform();
        // The transform is attached and listed by hand because AddComponent rejects transforms.
        transform.Attach(this);
        components.Add(transform);
        var runtime = EngineRuntime.Current;
        if (parent is not null) transform.SetParent(parent, false);
        else runtime.Scenes.AddRoot(this);
    }

    /// <summary>
    /// Read from the root, so the scene field of a nested object is not consulted.
    /// </summary>
    public Scene? Scene => transform.root.gameObject.scene;

    public bool activeSelf => selfActive;

    /// <summary>
    /// True only if this object and its ancestors all have their own flag set: an active child of
    /// an inactive parent gives false.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (!t.gameObject.selfActive) return false;
            return !isDestroyed;
        }
    }

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (selfActive == value || isDestroyed) return;
        // Only a change in effective activity is reported. Under an inactive parent,
        // SetActive(true) stores the flag, but the result is false before and after, so no
        // behaviour is told.
        bool wasActive = activeInHierarchy;
        selfActive = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) Lifecycle.HierarchyActivationChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), new T());

    public Component AddComponent(Type type)
    {
        // Transform passes this test and is refused later, in the private overload.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        return AddComponent(type, (Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Attaching and listing come before ComponentAdded, because that call reads the component's
    /// gameObject and may run Awake, which can look the component up. Start waits in the runtime's
    /// queue.
    /// </summary>
    Component AddComponent(Type type, Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A game object has exactly one transform.");
        c.Attach(this);
        components.Add(c);
        Lifecycle.ComponentAdded(c);
        return c;
    }

    /// <summary>
    /// T may be an interface, as the test is on the instance. Returns the earliest added match, or
    /// null.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.isDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Replaces the contents of the caller's list; earlier entries are lost.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) results.Add(t);
    }

    /// <summary>
    /// Searches depth first: this object, then the first child's whole subtree, then the next
    /// child. Unless inactive objects are included, an inactive one ends the search of its branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.childList)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Appends without clearing, since the recursion shares one list; the public overload clears it
    /// once beforehand.
    /// </summary>
    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) results.Add(t);
        foreach (var child in transform.childList)
            child.gameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and ignores activity, so a match on an inactive ancestor is
    /// returned.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Calls every method of that name on this object's components (no argument, or one string).</summary>
    public void SendMessage(string methodName, string? argument = null)
    {
        // Loops over a copy because an invoked method may add or remove components. One destroyed
        // by an earlier call is still in the copy, hence the check below.
        foreach (var c in components.ToArray())
        {
            if (c.isDestroyed) continue;
            var m = MessageTable.Find(c.GetType(), methodName, argument is not null);
            if (m is null) continue;
            // A method without parameters is invoked without the argument. Reflection wraps what
            // the method throws, so the inner exception is logged and the remaining components
            // still get the message.
            try { m.Invoke(c, m.GetParameters().Length == 0 ? null : new object?[] { argument }); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{c.GetType().Name}.{methodName}"); }
        }
    }

    /// <summary>The first active root-level or nested object with that name, searched through the loaded scenes. A path "a/b" walks children.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current.Scenes.FindByName(name);

    public static GameObject? FindWithTag(string tag) => EngineRuntime.Current.Scenes.FindByTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineRuntime.Current.Scenes.FindAllByTag(tag);

    /// <summary>Creates an empty object at a position, optionally under a parent.</summary>
    public static GameObject Create(string name, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        return go;
    }

    /// <summary>
    /// Only unlists the component. The runtime calls it after Lifecycle.DestroyComponent, so
    /// OnDisable and OnDestroy run while it is still listed.
    /// </summary>
    internal void RemoveComponent(Component c) => components.Remove(c);
}
