namespace Ironfield.Game.Combat;

/// <summary>Anything a hit can be delivered to: a combatant's hit box, a vehicle's.</summary>
public interface IDamageable
{
    void ReceiveDamage(DamageData damageData);
}
