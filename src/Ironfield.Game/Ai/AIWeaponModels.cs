using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Content.Effects;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Ai;

/// <summary>
/// The weapon models bots carry, made from a career's bot weapon entry and the player weapon it names: a long gun,
/// a pistol or a grenade in gunmetal and polymer, with the muzzle where the barrel ends. Meshes and sound clips are
/// made once and shared by every bot.
/// </summary>
public static class AIWeaponModels
{
    static readonly Color Gunmetal = Color.Hex("#3B3F44"), Polymer = Color.Hex("#2A2C2E"), Olive = Color.Hex("#4A5A3A");

    /// <summary>One material for every bot weapon; the colour lives in the meshes.</summary>
    static readonly Material material = new(Color.white, "Bot weapon");

    static readonly Dictionary<string, AudioClip[]> fireClips = new(StringComparer.Ordinal);
    static readonly Dictionary<string, AudioClip?> reloadClips = new(StringComparer.Ordinal);
    static Mesh? longGun, pistol, grenade;

    /// <summary>Where the muzzle of each shape sits, in the model's space (+Z is the barrel).</summary>
    static readonly Vector3 LongGunMuzzle = new(0f, 0.03f, 0.62f), PistolMuzzle = new(0f, 0.03f, 0.17f), GrenadeHand = Vector3.Zero;

    /// <summary>The draw gesture of a soldier state machine (its "Equip" state), or none.</summary>
    public static AnimationClip? EquipClipOf(Animator? animator)
    {
        var controller = animator != null ? animator.runtimeController : null;
        if (controller is null) return null;
        foreach (var layer in controller.layers)
            if (layer.FindState(SoldierAnimation.Equip) is { motion: AnimationClip clip }) return clip;
        return null;
    }

    /// <summary>A hidden-until-drawn model of the entry's weapon under <paramref name="parent"/>; none (logged) for an unknown weapon.</summary>
    public static AIWeapon? Create(AIClassWeapon entry, Transform parent, AnimationClip? equipClip)
    {
        var definition = WeaponCatalog.GetDefinition(entry.Weapon);
        if (definition is null)
        {
            Log.Error($"Bot weapons: no weapon named '{entry.Weapon}'; the bot goes without it");
            return null;
        }
        var go = new GameObject(entry.Weapon) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.material = material;
        renderer.castShadows = false;
        var muzzle = new GameObject("FirePoint") { layer = go.layer };
        muzzle.transform.SetParent(go.transform, false);

        var type = definition.weaponType;
        switch (type)
        {
            case WeaponType.Grenade:
                renderer.mesh = grenade ??= BuildGrenade();
                muzzle.transform.localPosition = GrenadeHand;
                break;
            case WeaponType.Pistol:
                renderer.mesh = pistol ??= BuildPistol();
                muzzle.transform.localPosition = PistolMuzzle;
                break;
            default:
                renderer.mesh = longGun ??= BuildLongGun();
                muzzle.transform.localPosition = LongGunMuzzle;
                break;
        }

        var weapon = go.AddComponent<AIWeapon>();
        weapon.weaponType = type;
        var source = definition.weaponInfor;
        weapon.weaponInfor = new WeaponInfor
        {
            WeaponName = source.WeaponName,
            WeaponID = source.WeaponID,
            PickupPrefabe = source.PickupPrefabe,
            WeaponIdleType = source.WeaponIdleType,
            // The bots' own interval, never quicker than the player weapon's.
            FireRate = MathF.Max(entry.FireRate, source.FireRate),
            Weight = source.Weight,
            ReloadTime = source.ReloadTime,
            bulletsPerClip = Math.Max(1, source.bulletsPerClip),
            Range = source.Range,
            WeaponIcon = source.WeaponIcon,
            crossHairType = source.crossHairType,
        };
        weapon.FirePoint = muzzle.transform;
        weapon.MuzzleFlash = MuzzleEffects.FlashFor(type, muzzle.transform);
        weapon.AimTransform = muzzle.transform;
        weapon.EquipClip = equipClip;
        weapon.BulletName = string.IsNullOrEmpty(definition.BulletName) ? "Bullet" : definition.BulletName;
        weapon.recoil = entry.recoil;
        weapon.maxFollowingShots = entry.maxFollowingShots;
        weapon.FireAudioClips = FireClipsOf(definition);
        weapon.ReloadClip = ReloadClipOf(definition);
        return weapon;
    }

    static AudioClip[] FireClipsOf(Weapon definition)
    {
        string key = definition.weaponInfor.WeaponName;
        if (fireClips.TryGetValue(key, out var clips)) return clips;
        var made = new List<AudioClip>();
        foreach (var name in definition.fireClips)
            if (!string.IsNullOrEmpty(name) && Synth.Has(name)) made.Add(Synth.Get(name));
        return fireClips[key] = made.ToArray();
    }

    static AudioClip? ReloadClipOf(Weapon definition)
    {
        string key = definition.weaponInfor.WeaponName;
        if (reloadClips.TryGetValue(key, out var clip)) return clip;
        // Bolt guns cycle with their own sound; everything else changes magazines.
        string name = !string.IsNullOrEmpty(definition.fireReloadClip) ? definition.fireReloadClip : SoundRecipes.MagazineIn;
        return reloadClips[key] = Synth.Has(name) ? Synth.Get(name) : null;
    }

    static void Box(MeshBuilder b, Color color, Vector3 centre, Vector3 size)
    {
        b.color = color;
        b.SetTransform(centre);
        b.AddBox(size);
    }

    static Mesh BuildLongGun()
    {
        var b = new MeshBuilder();
        Box(b, Gunmetal, new Vector3(0f, 0.03f, 0.12f), new Vector3(0.05f, 0.08f, 0.36f));
        Box(b, Gunmetal, new Vector3(0f, 0.035f, 0.46f), new Vector3(0.022f, 0.022f, 0.32f));
        Box(b, Polymer, new Vector3(0f, 0.03f, 0.36f), new Vector3(0.045f, 0.06f, 0.16f));
        Box(b, Polymer, new Vector3(0f, -0.06f, 0.16f), new Vector3(0.035f, 0.12f, 0.06f));
        Box(b, Polymer, new Vector3(0f, -0.04f, 0.0f), new Vector3(0.03f, 0.09f, 0.04f));
        Box(b, Polymer, new Vector3(0f, 0.01f, -0.16f), new Vector3(0.04f, 0.09f, 0.22f));
        Box(b, Gunmetal, new Vector3(0f, 0.085f, 0.1f), new Vector3(0.025f, 0.03f, 0.1f));
        return b.ToMesh("Bot long gun");
    }

    static Mesh BuildPistol()
    {
        var b = new MeshBuilder();
        Box(b, Gunmetal, new Vector3(0f, 0.03f, 0.07f), new Vector3(0.03f, 0.035f, 0.19f));
        Box(b, Polymer, new Vector3(0f, -0.03f, 0.0f), new Vector3(0.028f, 0.1f, 0.045f));
        return b.ToMesh("Bot pistol");
    }

    static Mesh BuildGrenade()
    {
        var b = new MeshBuilder { color = Olive };
        b.AddSphere(0.035f, 10, 6);
        Box(b, Gunmetal, new Vector3(0f, 0.04f, 0f), new Vector3(0.02f, 0.025f, 0.02f));
        return b.ToMesh("Bot grenade");
    }
}
