namespace Ironfield.Game.Weapons;

/// <summary>
/// Fire mode of a firearm, as the HUD and the fire-mode event report it. A firearm's current mode is its
/// <see cref="WeaponType"/>: <see cref="WeaponType.Machinegun"/> fires automatically, <see cref="WeaponType.Burst"/>
/// in bursts and <see cref="WeaponType.Pistol"/> once per press.
/// </summary>
public enum FireType
{
    Undefined = 0,
    Auto = 1,
    Single = 2,
    Semi = 3,
}
