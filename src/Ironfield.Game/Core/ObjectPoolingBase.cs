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
}
