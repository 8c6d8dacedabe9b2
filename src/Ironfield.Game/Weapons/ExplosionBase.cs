using Ironfield.Engine.Core;
using Ironfield.Game.Combat;

namespace Ironfield.Game.Weapons;

/// <summary>What every exploding projectile (and a vehicle blowing up) starts on the explosion it takes from the pool.</summary>
public abstract class ExplosionBase : Behaviour
{
    /// <summary>Sets the blast off: sound, damage, pushes and shake, on behalf of <paramref name="fromPlayer"/>.</summary>
    public abstract void InitExplosion(BulletData data, Player? fromPlayer);

    /// <summary>The blast's reach in metres, for this use of the pooled explosion.</summary>
    public abstract void SetRadius(float radius);
}
