using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>A weapon of the local player as the weapon manager, the HUD and the vehicles see it.</summary>
public abstract class WeaponBase : BehaviourBase
{
    /// <summary>Kind of weapon; for a firearm also its current fire mode, rewritten by the fire-mode switch.</summary>
    public WeaponType weaponType = WeaponType.Machinegun;

    /// <summary>The trigger is held and the weapon is producing shots.</summary>
    public bool isFiring { get; protected set; }

    /// <summary>Sets the weapon up once, after it is created; later calls do nothing.</summary>
    public abstract void Initialized();

    /// <summary>Part of <see cref="Initialized"/> that depends on the kind of weapon.</summary>
    public abstract void Setup();

    public abstract FireType GetFireType();

    /// <summary>Weapon skins are not supported.</summary>
    public abstract void WeaponSwitchSkin();

    /// <summary>Draws the weapon; a quick draw (<paramref name="fastFire"/>, the quick grenade) skips the draw movement.</summary>
    public abstract void ShowWeapon(bool fastFire);
}
