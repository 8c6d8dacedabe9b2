using Ironfield.Engine.Core;

namespace Ironfield.Game.Core;

/// <summary>
/// One live component of type <typeparamref name="T"/>: a later copy removes its scene object at the end of the frame.
/// <see cref="Instance"/> never creates one.
/// These usually outlive their scene, so they take per-frame calls from the engine rather than from a scene's
/// <see cref="UpdateManager"/>, which does not follow them across loads.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    static T? instance;

    public static T? Instance => instance;

    /// <summary>An instance is stored and not destroyed.</summary>
    public static bool IsInitialized => IsAlive(instance);

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            Destroy(gameObject);
            return;
        }
        instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
