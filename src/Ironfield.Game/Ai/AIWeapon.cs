using Ironfield.Engine.Animation;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Ai;

/// <summary>One weapon model a bot carries: which player weapon it is, where its shots leave, and its sounds.</summary>
public sealed class AIWeapon : Behaviour
{
    public WeaponType weaponType;

    /// <summary>Identity and numbers; <c>FireRate</c> is the bots' own interval, not the player weapon's.</summary>
    public WeaponInfor weaponInfor = new();

    /// <summary>The muzzle: shots start here and the aim solver points it at the target.</summary>
    public Transform? FirePoint;

    /// <summary>Kept for the authored model; nothing aims it.</summary>
    public Transform? AimTransform;

    public ParticleSystem? MuzzleFlash;

    /// <summary>The draw gesture; its length is the time firing waits after the weapon comes into the hand.</summary>
    public AnimationClip? EquipClip;

    /// <summary>Seconds the draw takes.</summary>
    public float EquipTime => EquipClip is null ? 0f : EquipClip.length;

    public AudioClip[] FireAudioClips = Array.Empty<AudioClip>();
    public AudioClip? ReloadClip;

    /// <summary>Pool of the projectile fired.</summary>
    public string BulletName = "Bullet";

    /// <summary>Size of the kick per shot.</summary>
    public float recoil = 1.5f;

    /// <summary>Shots after which a pause may come.</summary>
    public int maxFollowingShots = 5;

    /// <summary>Rounds left in the magazine.</summary>
    public int leftBullet;
}
