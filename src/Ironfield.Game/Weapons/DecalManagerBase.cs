using System.Numerics;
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

    /// <summary>Holes one ring holds at once; the oldest is taken again for the next.</summary>
    public abstract int Capacity { get; }

    /// <summary>Places a hole at the hit.</summary>
    public void InstanceDecal(RaycastHit hit) => InstanceDecal(hit.collider, hit.point, hit.normal);

    /// <summary>Places a hole on <paramref name="collider"/> at <paramref name="point"/>, facing into the surface of <paramref name="normal"/>.</summary>
    public abstract void InstanceDecal(Collider? collider, Vector3 point, Vector3 normal);
}
