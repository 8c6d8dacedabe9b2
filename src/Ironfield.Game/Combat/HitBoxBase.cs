using Ironfield.Engine.Core;

namespace Ironfield.Game.Combat;

/// <summary>A part of a combatant's body that takes hits and passes them, scaled, to the combatant's health.</summary>
public abstract class HitBoxBase : Behaviour, IDamageable
{
    public HitBoxInfo hitBoxInfo = new();

    public PlayerHealthManagerBase? healthManager;

    /// <summary>Armour covers this part.</summary>
    public bool CanEquipArmor;

    public abstract void ReceiveDamage(DamageData damageData);
}
