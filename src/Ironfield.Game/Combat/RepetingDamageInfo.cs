namespace Ironfield.Game.Combat;

/// <summary>Damage that an area deals over and over while a combatant is in it.</summary>
public sealed class RepetingDamageInfo
{
    /// <summary>Damage per tick.</summary>
    public int Damage;

    /// <summary>Seconds between ticks.</summary>
    public float Rate = 1f;

    /// <summary>Seconds the damage goes on after the victim leaves the area.</summary>
    public float FixedTime;

    /// <summary>The record to apply each tick; none for plain area damage.</summary>
    public DamageData? DamageData;
}
