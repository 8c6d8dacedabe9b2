using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Core;

/// <summary>The scene's pool of often-made objects (bullets, impacts, explosions, blood), handed out by pool name.</summary>
public abstract class ObjectPoolingBase : Behaviour
{
    static ObjectPoolingBase? instance;

    /// <summary>The pool of the loaded scenes, or none; never creates one.</summary>
    public static ObjectPoolingBase? Instance
    {
        get
        {
            if (instance == null) instance = FindFirstObjectByType<ObjectPoolingBase>();
            return instance;
        }
    }

    /// <summary>The next object of the named pool, placed and active; none for an unknown pool.</summary>
    public abstract GameObject? Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null);

    /// <summary>
    /// As <see cref="Instantiate(string, Vector3, Quaternion, Transform?)"/>, telling whether the copy was still out:
    /// switching it on again then wakes nothing, so an effect taken again while it plays must be started over.
    /// </summary>
    public abstract GameObject? Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent, out bool wasOut);

    /// <summary>Copies in the named pool's ring; 0 for an unknown pool.</summary>
    public abstract int Copies(string name);
}
