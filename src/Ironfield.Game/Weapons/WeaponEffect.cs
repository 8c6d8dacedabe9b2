namespace Ironfield.Game.Weapons;

/// <summary>A weapon's shot effects.</summary>
public enum WeaponEffect
{
    MuzzleFlash = 0,
    CartridgeEject = 1,
}
