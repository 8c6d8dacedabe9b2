using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Game.Weapons;

/// <summary>Places bullet holes; the scene's first one serves every bullet.</summary>
public abstract class DecalManagerBase : Behaviour
{
    static DecalManagerBase? instance;

    /// <summary>The scene's decal manager (found once and kept), or none.</summary>
    public static DecalManagerBase? Instance
    {
        get
        {
            if (instance == null) instance = FindFirstObjectByType<DecalManagerBase>();
            return instance;
        }
    }

    /// <summary>Places a hole at the hit through the scene's manager; nothing without one.</summary>
    public static void InstantiateDecal(RaycastHit hit)
    {
        var manager = Instance;
        if (manager != null) manager.InstanceDecal(hit);
    }

    public abstract void InstanceDecal(RaycastHit hit);
}
