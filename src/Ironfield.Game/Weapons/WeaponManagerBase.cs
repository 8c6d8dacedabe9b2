using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>The local player's weapon holder as the rest of the game sees it.</summary>
public abstract class WeaponManagerBase : BehaviourBase
{
    /// <summary>A dropped weapon was touched; dropped weapons cannot be picked up.</summary>
    public abstract void PickUpWeapon(PickUpData data);

    /// <summary>Draws the next selectable slot that holds a weapon, upwards or downwards, wrapping round.</summary>
    public abstract void SwitchWeapon(bool ascendingOrder);

    /// <summary>Draws the weapon of a slot; <paramref name="force"/> breaks off a switch or throw in progress.</summary>
    public abstract void SwtichToWeaponIndex(int newWeaponIndex, bool force);

    /// <summary>Makes the weapon the drawn one, when switching is allowed or <paramref name="forced"/>.</summary>
    public abstract void TakeWeapon(Weapon? weapon, int weaponIndex, bool forced);

    /// <summary>Takes the weapon out of its slot and destroys it.</summary>
    public abstract void RemoveWeapon(Weapon weapon);

    /// <summary>Takes the weapon of that slot out and destroys it.</summary>
    public abstract void RemoveWeaponIndex(int index);
}
