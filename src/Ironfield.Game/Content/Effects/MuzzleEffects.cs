using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Content.Effects;

/// <summary>
/// The shot effects on a weapon model: the brief warm-white star of the muzzle flash, and the spent cases thrown out
/// of the side. They take the layer of the weapon they sit on, so a first-person weapon's flash is drawn by the
/// weapon camera and a bot's by the world cameras.
/// </summary>
public static class MuzzleEffects
{
    /// <summary>Where the cases leave the receiver, relative to the weapon's origin.</summary>
    static readonly Vector3 EjectionPort = new(0.025f, 0.035f, 0.05f);

    /// <summary>
    /// Gives a weapon its flash at <paramref name="flashPoint"/> (the muzzle when none is given) and, for firearms, its
    /// case ejection. Weapons that fire no rounds (knives, grenades, remote bombs and kits) get nothing.
    /// </summary>
    public static void Attach(Weapon weapon, Transform? flashPoint = null)
    {
        if (!FiresRounds(weapon.weaponType)) return;
        var muzzle = flashPoint != null ? flashPoint : weapon.muzzle != null ? weapon.muzzle : weapon.transform;
        if (weapon.muzzleFlash == null) weapon.muzzleFlash = FlashFor(weapon.weaponType, muzzle);
        if (weapon.cartridgeEjectEffect == null && weapon.weaponType != WeaponType.Launcher)
            weapon.cartridgeEjectEffect = AddEjection(weapon.transform, weapon.weaponType == WeaponType.Shotgun);
    }

    /// <summary>The flash a weapon of <paramref name="type"/> shows at <paramref name="point"/>, a player's or a bot's; none for one that fires no rounds.</summary>
    public static ParticleSystem? FlashFor(WeaponType type, Transform point) =>
        FiresRounds(type) ? AddFlash(point, type == WeaponType.Launcher ? 0.6f : 0.3f) : null;

    /// <summary>A flash of <paramref name="size"/> metres that plays on each shot at the point's forward.</summary>
    public static ParticleSystem AddFlash(Transform point, float size)
    {
        var flash = Particles.ChildBurst(point, "MuzzleFlash", 1f, 0.05f, 0f, new FloatRange(size * 0.8f, size * 1.2f),
            Color.Hex("#FFE7A3"), EffectTextures.star, EffectBlend.Additive, 0f).Growing(1f, 0.6f);
        flash.main.playOnAwake = false;
        flash.main.simulationSpace = ParticleSimulationSpace.Local;
        var glow = Particles.ChildBurst(flash.transform, "Glow", 2f, 0.04f, new FloatRange(1f, 3f), size * 0.6f,
            Color.Hex("#FFB347").WithAlpha(0.8f), EffectTextures.softDot, EffectBlend.Additive, 8f);
        glow.main.playOnAwake = false;
        glow.main.simulationSpace = ParticleSimulationSpace.Local;
        return flash;
    }

    static ParticleSystem AddEjection(Transform weapon, bool shells)
    {
        var colour = shells ? Color.Hex("#A8322C") : Color.Hex("#C9A24A");
        var cases = Particles.ChildBurst(weapon, "CaseEjection", 1f, 0.7f, new FloatRange(1.5f, 2.5f), shells ? 0.03f : 0.018f,
            colour, EffectTextures.softDot, EffectBlend.Alpha, 12f).Streaks(1f, 0.5f);
        cases.main.playOnAwake = false;
        cases.transform.localPosition = EjectionPort;
        // Out to the right and a little up.
        cases.shape.PointAlong(new Vector3(1f, 0.6f, -0.1f));
        return cases;
    }

    static bool FiresRounds(WeaponType type) =>
        type is WeaponType.Machinegun or WeaponType.Pistol or WeaponType.Burst or WeaponType.Sniper or WeaponType.Shotgun or WeaponType.Launcher;
}
