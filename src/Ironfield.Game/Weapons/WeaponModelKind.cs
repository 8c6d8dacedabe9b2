namespace Ironfield.Game.Weapons;

/// <summary>The first-person model a weapon is shown with.</summary>
public enum WeaponModelKind
{
    Rifle,
    Carbine,
    MachineGun,
    Marksman,
    Pistol,
    Sniper,
    Shotgun,
    Knife,
    Grenade,
    Launcher,
    Charge,
    AmmoKit,
    MedKit,
}
