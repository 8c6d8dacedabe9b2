namespace Ironfield.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so
/// <c>if (obj == null)</c> covers both "never set" and "destroyed". The null-conditional and
/// null-coalescing operators bypass that comparison: use <see cref="IsAlive"/> instead.
/// </summary>
public abstract class EngineObject
{
    string objectName = "";
    internal bool isDestroyed;

    public string name
    {
        get => NameCore;
        set => NameCore = value ?? "";
    }

    /// <summary>Where the name lives: a component shares its object's name.</summary>
    private protected virtual string NameCore
    {
        get => objectName;
        set => objectName = value;
    }

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.isDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aDead = !IsAlive(a), bDead = !IsAlive(b);
        if (aDead || bDead) return aDead && bDead;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && isDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a game object or component at the end of the frame, or after <paramref name="delay"/> seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        EngineRuntime.Current.ScheduleDestroy(obj!, delay);
    }

    /// <summary>Destroys at once, within the call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        EngineRuntime.Current.DestroyNow(obj!);
    }

    /// <summary>Keeps a root game object (or a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        EngineRuntime.Current.Scenes.KeepAcrossLoads(go.transform.root.gameObject);
    }

    /// <summary>Builds a fresh copy of a registered template.</summary>
    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => template.Create(position, rotation, parent);

    /// <summary>Builds a fresh copy of a registered template under <paramref name="parent"/>, keeping its own pose relative to it.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Create(parent);

    /// <summary>Copies a data asset by value.</summary>
    public static T Instantiate<T>(T asset) where T : DataAsset => (T)asset.Clone();

    /// <summary>First live component of type T (or implementing T) in the loaded scenes, active objects only unless asked.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Current.Scenes.FindFirst<T>(includeInactive);

    /// <summary>Every live component of type T in the loaded scenes, in hierarchy order.</summary>
    public static List<T> FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        EngineRuntime.Current.Scenes.FindAll(list, includeInactive);
        return list;
    }
}
