namespace Ironfield.Game.Weapons;

/// <summary>An optical sight: it takes over the view while the weapon aims, and the weapon then leaves the field of view alone.</summary>
public interface IScope
{
    void WeaponAim(Weapon weapon);

    void CancleAim();
}
