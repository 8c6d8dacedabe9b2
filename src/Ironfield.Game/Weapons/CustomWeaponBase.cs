using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// Takes over the fire input of a weapon whose shots are not projectiles of its own (the remote bomb, a vehicle's
/// mounted gun). The weapon hands the held trigger to <see cref="OnFire"/> when it is an automatic weapon and a
/// press to <see cref="OnFireDown"/> otherwise.
/// </summary>
public abstract class CustomWeaponBase : BehaviourBase
{
    /// <summary>Told once which weapon it serves.</summary>
    public abstract void Initialitate(Weapon weapon);

    /// <summary>A press of the trigger; answers whether the weapon now counts as firing.</summary>
    public abstract bool OnFireDown(bool inputDown);

    /// <summary>A frame of held trigger; answers whether the weapon now counts as firing.</summary>
    public abstract bool OnFire();

    /// <summary>A shot seen from outside the weapon's view.</summary>
    public abstract void TPFire();
}
