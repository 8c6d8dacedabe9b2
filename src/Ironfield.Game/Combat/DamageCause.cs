/*
 * Selects a hit's sound, marker and death text.
 */
namespace Ironfield.Game.Combat;

/// <summary>What caused a hit.</summary>
public enum DamageCause
{
    Player = 0,
    Bot = 1,
    Explosion = 3,
    FallDamage = 4,
    Self = 5,
    Map = 6,
    /// <summary>
    /// Plays no hit sound, like FallDamage.
    /// </summary>
    Fire = 7,
    Vehicle = 8,
}
