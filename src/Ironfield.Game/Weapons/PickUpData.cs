namespace Ironfield.Game.Weapons;

/// <summary>
/// What a weapon pick-up hands to the weapon manager. Dropped weapons cannot be picked up, so it carries nothing;
/// it only gives the pick-up event its argument.
/// </summary>
public sealed class PickUpData
{
}
