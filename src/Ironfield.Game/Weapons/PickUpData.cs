namespace Ironfield.Game.Weapons;

/// <summary>What a weapon pick-up hands to the weapon manager. Pick-ups carry nothing yet, so neither does this.</summary>
public sealed class PickUpData
{
}
