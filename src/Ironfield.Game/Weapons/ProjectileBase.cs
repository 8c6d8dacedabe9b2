using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>Anything a weapon launches from the object pool: bullets, grenades, rockets, remote bombs.</summary>
public abstract class ProjectileBase : BehaviourBase
{
    /// <summary>Starts the projectile the pool has just placed and turned, with the shooter's shot record.</summary>
    public abstract void InitProjectile(BulletData data);
}
