using Ironfield.Engine.Core;

namespace Ironfield.Game.Core;

/// <summary>
/// A component of type <typeparamref name="T"/> that exists on demand: <see cref="GetInstance"/> makes a scene object
/// named after the type when none is stored. Every copy survives scene loads; the first one stays the stored one.
/// These usually outlive their scene, so they take per-frame calls from the engine rather than from a scene's
/// <see cref="UpdateManager"/>, which does not follow them across loads.
/// </summary>
public abstract class SingletonBehavior<T> : Behaviour where T : SingletonBehavior<T>, new()
{
    static T? instance;

    public static T Instance => GetInstance();

    public static T GetInstance()
    {
        if (!IsAlive(instance)) instance = new GameObject(typeof(T).Name).AddComponent<T>();
        return instance!;
    }

    protected override void Awake()
    {
        if (!IsAlive(instance)) instance = GetComponent<T>();
        EngineObject.DontDestroyOnLoad(gameObject);
    }
}
