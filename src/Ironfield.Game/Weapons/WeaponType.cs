namespace Ironfield.Game.Weapons;

/// <summary>Kind of weapon; decides firing, animation and HUD.</summary>
public enum WeaponType
{
    Shotgun = 0,
    Machinegun = 1,
    Sniper = 2,
    Pistol = 3,
    Burst = 4,
    Grenade = 5,
    Knife = 6,
    Launcher = 7,
    Charge = 8,
    Prop = 9,
}
