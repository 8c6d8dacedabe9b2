using Ironfield.Engine.Core;

namespace Ironfield.Game.Core;

/// <summary>
/// One live component of type <typeparamref name="T"/>: a later copy destroys its own scene object while it is being
/// created, so nothing else ever sees it. <see cref="Instance"/> never creates one.
/// These usually outlive their scene, so they take per-frame calls from the engine rather than from a scene's
/// <see cref="UpdateManager"/>, which does not follow them across loads.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>
{
    static T? instance;

    public static T? Instance => instance;

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            DestroyImmediate(gameObject);
            return;
        }
        instance = (T)this;
    }

    // Only the stored component lets go of the reference: the refused copy is destroyed too, and it must not
    // leave the live one unreachable.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
