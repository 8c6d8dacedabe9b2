using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Ai;

/// <summary>
/// A bot's weapon handler. It arms the bot for its career, turns the controller's fire requests into shots spaced by
/// the weapon's bot fire rate with pauses after bursts, reloads, now and then lobs a grenade, and makes the shots:
/// pooled bullets scattered by the bot's accuracy grade, or at point-blank range a direct hit. Damage, bullet speed,
/// range and drop come from the player weapon the bot weapon stands for. Reloads and throws are timed steps that the
/// controller ticks each frame.
/// </summary>
public sealed class AIAttack : Behaviour
{
    /// <summary>Within this distance a shot is a direct hit without a bullet.</summary>
    public const float PointBlankRange = 2f;

    /// <summary>Within this distance every fire request is forced (with <see cref="ForceFireWhenTargetClose"/>).</summary>
    public const float ForcedFireRange = 10f;

    /// <summary>Shots in a row after which a grenade may come instead.</summary>
    const int ShotsBeforeGrenade = 5;

    /// <summary>Seconds after a throw starts before the next shot or throw.</summary>
    const float ThrowBlock = 3.3f;

    const float ReloadDelay = 0.25f, ReloadDuration = 2f;
    const float ThrowGestureLead = 0.2f, ThrowRecover = 0.15f;
    const int GrenadeDamage = 100;
    const float GrenadeTumble = -5500f;

    /// <summary>Slot of the grenade among the bot weapons.</summary>
    const int GrenadeSlot = 2;

    public int Grenades = 3;

    /// <summary>Launch speed of a grenade, m/s.</summary>
    public float GrenadeSpeed = 50f;

    /// <summary>Metres: no grenade at a nearer target.</summary>
    public float MinumumDistanceForGranades = 30f;

    public bool ForceFireWhenTargetClose = true;

    /// <summary>Pool of the grenade thrown; the grenade weapon's own projectile pool when it names one.</summary>
    public string Grenade = "Grenade";

    /// <summary>Where the weapon models hang (the weapon hand).</summary>
    public Transform? WeaponParent;

    public AudioSource? fireAudio, SoilderAudio;

    /// <summary>Kicked by each shot.</summary>
    public AIFullBodySolver? recoil;

    /// <summary>Kept for the authored data; shots hit what the game data's bot layers say.</summary>
    public LayerMask attackLayer;

    public bool CanFire, IsReloading, IsFiring;

    public AIWeapon? CurrentWeapon;

    public AIController? m_Controller;

    AIWeapon[] m_Weapons = Array.Empty<AIWeapon>();
    PlayerClassLoadout? m_Loadout;
    int m_GrenadesPerLife;
    readonly BulletData m_BulletData = new();
    readonly DamageData m_DamageData = new();
    float m_AttackTime;
    int m_FollowingShoots;
    AIAnimator? m_Animator;

    // The reload and the throw as timed steps: the step running and when it ends; 0 while none runs.
    int m_ReloadStep, m_ThrowStep;
    float m_ReloadDue, m_ThrowDue;
    AIWeapon? m_Reloading;

    static readonly RaycastHit[] pointBlankHits = new RaycastHit[16];
    static bool poolWarned;

    /// <summary>The weapons of the career, in loadout order.</summary>
    public IReadOnlyList<AIWeapon> Weapons => m_Weapons;

    /// <summary>Shots since the last pause.</summary>
    public int FollowingShoots => m_FollowingShoots;

    /// <summary>Earliest time of the next shot or throw.</summary>
    public float AttackTime => m_AttackTime;

    public bool IsThrowing => m_ThrowStep != 0;

    /// <summary>Creates the career's bot weapons under the weapon hand, magazines full, and takes the first in hand.</summary>
    public void InitAIWeapon(PlayerClass playerClass)
    {
        if (m_Controller == null) m_Controller = GetComponent<AIController>();
        var references = GetComponent<AIReferences>();
        m_Animator = references != null ? references.aIAnimator : GetComponentInChildren<AIAnimator>();
        m_Loadout = LoadoutOf(playerClass);
        if (m_Loadout is null)
        {
            Log.Warning($"{name}: no loadout for {playerClass}; the bot carries no weapon");
            return;
        }
        var parent = WeaponParent != null ? WeaponParent : transform;
        var equip = AIWeaponModels.EquipClipOf(m_Animator != null ? m_Animator.stateMachine : null);
        var made = new List<AIWeapon>(m_Loadout.AIClassLoadouts.Count);
        foreach (var entry in m_Loadout.AIClassLoadouts)
        {
            var weapon = AIWeaponModels.Create(entry, parent, equip);
            if (weapon is not null) made.Add(weapon);
        }
        m_Weapons = made.ToArray();
        if (m_Weapons.Length > GrenadeSlot && !string.IsNullOrEmpty(m_Weapons[GrenadeSlot].BulletName)) Grenade = m_Weapons[GrenadeSlot].BulletName;
        m_GrenadesPerLife = Grenades;
        Rearm();
    }

    /// <summary>
    /// Arms the bot for a life with the weapons it already carries: every magazine full, the grenades back, nothing
    /// under way, the first weapon coming into the hand.
    /// </summary>
    public void Rearm()
    {
        var loadout = m_Loadout;
        if (loadout is null) return;
        foreach (var weapon in m_Weapons)
        {
            weapon.gameObject.SetActive(false);
            weapon.leftBullet = weapon.weaponInfor.bulletsPerClip;
        }
        CurrentWeapon = null;
        Grenades = m_GrenadesPerLife;
        m_AttackTime = 0f;
        m_FollowingShoots = 0;
        m_ReloadStep = m_ThrowStep = 0;
        m_ReloadDue = m_ThrowDue = 0f;
        m_Reloading = null;
        IsReloading = IsFiring = false;
        SyncWeapon(0);

        if (fireAudio != null) fireAudio.spatialBlend = 1f;
        if (SoilderAudio != null)
        {
            SoilderAudio.spatialBlend = 1f;
            if (loadout.clothClips.Count > 0)
            {
                SoilderAudio.clip = Synth.Get(loadout.clothClips[Rand.Range(0, loadout.clothClips.Count)]);
                SoilderAudio.Play();
            }
        }
    }

    static PlayerClassLoadout? LoadoutOf(PlayerClass career)
    {
        var data = GameData.Instance;
        return career switch
        {
            PlayerClass.Captain => data.CaptainClass,
            PlayerClass.Assault => data.AssaultClass,
            PlayerClass.Medic => data.MedicClass,
            PlayerClass.Enginner => data.EnginnerClass,
            PlayerClass.Support => data.SupportClass,
            PlayerClass.Recon => data.ReconClass,
            _ => null,
        };
    }

    /// <summary>Puts weapon <paramref name="index"/> in hand; the draw blocks firing for its equip time.</summary>
    public void SyncWeapon(int index)
    {
        if (index < 0 || index >= m_Weapons.Length) return;
        var weapon = m_Weapons[index];
        if (weapon == CurrentWeapon) return;
        if (CurrentWeapon != null) CurrentWeapon.gameObject.SetActive(false);
        weapon.gameObject.SetActive(true);
        CurrentWeapon = weapon;
        var controller = m_Controller;
        if (controller != null && controller.aimSolver != null) controller.aimSolver.aimTransform = weapon.FirePoint;
        if (m_Animator != null) m_Animator.SwitchWeapon(weapon.weaponInfor.WeaponIdleType, weapon.EquipTime);
    }

    /// <summary>A fire request from the controller: a shot, a grenade, or nothing, by the rules of the weapon and the target.</summary>
    public void Fire(FireReason fireReason)
    {
        var controller = m_Controller;
        if (controller == null || !CanFire || controller.ObstacleBetweenTarget) return;
        if (ForceFireWhenTargetClose && controller.CachedTargetDistance < ForcedFireRange) fireReason = FireReason.Forced;
        else if (fireReason == FireReason.Normal && !controller.playerInFront) return;
        var weapon = CurrentWeapon;
        if (weapon == null) return;
        var target = controller.TargetTransform;
        if (target == null) return;
        if (target.name.Contains(PlayerHealthManagerBase.DeathMark, StringComparison.Ordinal))
        {
            controller.KillTheTarget();
            return;
        }
        float now = Time.time;
        if (now < m_AttackTime) return;

        if (Grenades > 0 && m_Weapons.Length > GrenadeSlot && controller.TargetDistance >= MinumumDistanceForGranades
            && m_FollowingShoots > ShotsBeforeGrenade && Rand.Range(0, 200) > 165)
        {
            StartThrow();
            m_AttackTime = now + ThrowBlock;
            return;
        }

        float rate = weapon.weaponInfor.FireRate;
        m_AttackTime = now + (fireReason == FireReason.OnMove ? Rand.Range(2f * rate, 5f * rate) : rate);
        var muzzle = weapon.FirePoint != null ? weapon.FirePoint : weapon.transform;
        HitBoxManager.KeepPosingFigureOf(target);
        FireSingleProjectile(muzzle.position, muzzle.forward, false);
        PlayFireEffects();
        weapon.leftBullet--;
        m_FollowingShoots++;
        if (recoil != null) recoil.Kick(weapon.recoil);

        if (weapon.leftBullet <= 0)
        {
            CanFire = false;
            StartReload(weapon);
        }
        else if (m_FollowingShoots > weapon.maxFollowingShots && Rand.Range(0, 15) > 12)
        {
            m_FollowingShoots = 0;
            m_AttackTime += Rand.Range(0.01f, 5f);
        }
        IsFiring = true;
    }

    /// <summary>
    /// One shot from <paramref name="origin"/> along the muzzle: a direct hit on whatever stands between the two aim
    /// points at point-blank range, otherwise a pooled bullet. <paramref name="direction"/> is what the muzzle faced.
    /// </summary>
    public void FireSingleProjectile(Vector3 origin, Vector3 direction, bool remote)
    {
        var weapon = CurrentWeapon;
        var controller = m_Controller;
        if (weapon == null || controller == null) return;
        if (controller.CachedTargetDistance <= PointBlankRange && controller.HasATarget && HitPointBlank(controller)) return;

        var definition = WeaponCatalog.GetDefinition(weapon.weaponInfor.WeaponID);
        var muzzle = weapon.FirePoint != null ? weapon.FirePoint : weapon.transform;
        var shot = m_BulletData;
        shot.Damage = definition is null ? 0 : definition.damage;
        shot.isNetwork = remote;
        shot.Position = controller.transform.position;
        shot.WeaponID = weapon.weaponInfor.WeaponID;
        shot.SetInaccuracity(SpreadBase(controller.behaviorSettings.weaponAccuracy), muzzle);
        shot.Speed = definition is null ? 0f : definition.bulletSpeed;
        shot.Range = definition is null ? 0f : definition.weaponInfor.Range;
        shot.WeaponName = weapon.weaponInfor.WeaponName;
        shot.ActorViewID = controller.PlayerServerID;
        shot.Actor = controller;
        shot.DropFactor = definition is null ? 1f : definition.bulletDropFactor;
        shot.ImpactForce = definition is null ? 0f : definition.impactForce;
        shot.IsLocalPlayer = false;
        shot.driveBase = null;
        shot.cameraPos = null;
        shot.muzzlePos = muzzle;
        Launch(weapon.BulletName, origin, MathEx.LookRotation(shot.Inaccuracity));
    }

    /// <summary>Spread bases of the accuracy grades: the larger, the wider the shots scatter.</summary>
    public static float SpreadBase(AIWeaponAccuracy accuracy) => accuracy switch
    {
        AIWeaponAccuracy.Pro => 2f,
        AIWeaponAccuracy.Novice => 8f,
        _ => 5f,
    };

    // The first thing on the line between the two aim points that takes damage and is not on the bot's side.
    bool HitPointBlank(AIController controller)
    {
        var from = controller.aimTarget != null ? controller.aimTarget.position : controller.transform.position;
        var to = controller.TargetPosition - from;
        float length = to.Length();
        if (length < 1e-4f) return false;
        int mask = TagsAndLayers.RemotePlayerHitableLayers.value;
        int count = Physics.RaycastNonAlloc(from, to / length, pointBlankHits, length + 0.1f, mask, QueryTriggerInteraction.Collide);
        var ownRoot = controller.transform.root;
        for (int i = 0; i < count; i++)
        {
            var hit = pointBlankHits[i];
            var collider = hit.collider;
            if (collider == null || collider.transform.root == ownRoot) continue;
            var victim = collider.gameObject.GetComponentInParent<Player>();
            if (victim != null && victim.PlayerTeamType == controller.PlayerTeamType) continue;
            if (collider.gameObject.GetComponent<IDamageable>() is not { } receiver) continue;
            BuildDamageData(hit);
            receiver.ReceiveDamage(m_DamageData);
            Array.Clear(pointBlankHits, 0, count);
            return true;
        }
        Array.Clear(pointBlankHits, 0, count);
        return false;
    }

    static readonly TagsAndLayersSettings standardLayers = new();

    static TagsAndLayersSettings TagsAndLayers => GameData.Instance.TagsAndLayerSettings ?? standardLayers;

    /// <summary>Fills the reused damage record of a direct hit.</summary>
    public DamageData BuildDamageData(RaycastHit hit)
    {
        var controller = m_Controller;
        var weapon = CurrentWeapon;
        int gunId = weapon != null ? weapon.weaponInfor.WeaponID : 0;
        var definition = WeaponCatalog.GetDefinition(gunId);
        var record = m_DamageData;
        record.Damage = definition is null ? 0 : definition.damage;
        record.Cause = DamageCause.Bot;
        record.Direction = controller != null && controller.aimTarget != null ? controller.aimTarget.position : transform.position;
        record.Actor = controller;
        record.ActorViewID = controller != null ? controller.PlayerServerID : 0;
        record.GunID = gunId;
        record.HitPosition = hit.point;
        record.HitCollider = hit.collider;
        record.isHeadShot = false;
        record.EquipArmor = false;
        record.CarDriveBase = null;
        return record;
    }

    ProjectileBase? Launch(string pool, Vector3 position, Quaternion rotation)
    {
        var pooling = ObjectPoolingBase.Instance;
        if (pooling == null)
        {
            if (!poolWarned) Log.Warning("Bot shots: the scene has no object pool; bots fire nothing");
            poolWarned = true;
            return null;
        }
        var go = pooling.Instantiate(pool, position, rotation);
        if (go == null) return null;
        var projectile = go.GetComponent<ProjectileBase>();
        if (projectile == null) return null;
        projectile.InitProjectile(m_BulletData);
        return projectile;
    }

    public void PlayFireEffects()
    {
        var weapon = CurrentWeapon;
        if (weapon == null) return;
        var source = fireAudio;
        if (source != null && source.enabled && weapon.FireAudioClips.Length > 0)
        {
            source.pitch = Rand.Range(0.85f, 1.1f);
            source.clip = weapon.FireAudioClips[Rand.Range(0, weapon.FireAudioClips.Length)];
            source.Play();
        }
        // Each round flashes anew; a flash still burning from the last round would otherwise take no new start.
        if (weapon.MuzzleFlash != null) weapon.MuzzleFlash.Restart();
    }

    /// <summary>The launch velocity that lobs a grenade onto <paramref name="target"/> on the higher arc, or a 35° throw when out of reach.</summary>
    public Vector3 GetVelocity(Vector3 target)
    {
        float s = GrenadeSpeed;
        var g = Physics.gravity;
        var toTarget = target - transform.position;
        float g2 = g.LengthSquared();
        if (g2 < 1e-8f) return MathEx.NormalizeSafe(toTarget) * s;
        float b = Vector3.Dot(toTarget, g) + s * s;
        float disc = b * b - g2 * toTarget.LengthSquared();
        if (disc < 0f)
        {
            var flat = MathEx.NormalizeSafe(new Vector3(toTarget.X, 0f, toTarget.Z));
            return new Vector3(flat.X, 0.7f, flat.Z) * s;
        }
        float time = MathF.Sqrt(2f * (b + MathF.Sqrt(disc)) / g2);
        return toTarget / time - g * time / 2f;
    }

    // ---- reload and throw -------------------------------------------------------------------------

    void StartReload(AIWeapon weapon)
    {
        m_Reloading = weapon;
        m_ReloadStep = 1;
        m_ReloadDue = Time.time + ReloadDelay;
    }

    void StartThrow()
    {
        SyncWeapon(GrenadeSlot);
        var grenade = CurrentWeapon;
        m_AttackTime = Time.time + (grenade != null ? grenade.weaponInfor.FireRate : ThrowBlock);
        m_ThrowStep = 1;
        m_ThrowDue = Time.time + (grenade != null ? grenade.EquipTime : 0f);
    }

    /// <summary>Moves the reload and the throw on when their time has come; called every frame.</summary>
    public void Tick()
    {
        float now = Time.time;
        if (m_ReloadStep != 0 && now >= m_ReloadDue) StepReload(now);
        if (m_ThrowStep != 0 && now >= m_ThrowDue) StepThrow(now);
    }

    void StepReload(float now)
    {
        var weapon = m_Reloading;
        if (m_ReloadStep == 1)
        {
            IsReloading = true;
            if (SoilderAudio != null && weapon != null && weapon.ReloadClip is not null) SoilderAudio.PlayOneShot(weapon.ReloadClip);
            if (m_Animator != null) m_Animator.PlayReloadBullet();
            m_ReloadStep = 2;
            m_ReloadDue = now + ReloadDuration;
            return;
        }
        if (weapon != null) weapon.leftBullet = weapon.weaponInfor.bulletsPerClip;
        CanFire = true;
        IsReloading = false;
        m_ReloadStep = 0;
        m_Reloading = null;
    }

    void StepThrow(float now)
    {
        switch (m_ThrowStep)
        {
            case 1:
                if (m_Animator != null) m_Animator.SwordAttack();
                m_ThrowStep = 2;
                m_ThrowDue = now + ThrowGestureLead;
                break;
            case 2:
                var controller = m_Controller;
                if (controller != null) ThrowGrenade(false, GetVelocity(controller.TargetPosition), Vector3.Zero);
                if (CurrentWeapon != null) CurrentWeapon.gameObject.SetActive(false);
                m_ThrowStep = 3;
                m_ThrowDue = now + ThrowRecover;
                break;
            default:
                m_ThrowStep = 0;
                SyncWeapon(0);
                break;
        }
    }

    /// <summary>
    /// Lets a grenade go from the hand: one of the grenade pool, started with the shot record, then given its lob
    /// (or, for a replica, the velocity and facing it was thrown with) and a tumble.
    /// </summary>
    public void ThrowGrenade(bool network, Vector3 velocity, Vector3 forward)
    {
        var weapon = CurrentWeapon;
        var controller = m_Controller;
        if (weapon == null || controller == null) return;
        var muzzle = weapon.FirePoint != null ? weapon.FirePoint : weapon.transform;
        var shot = m_BulletData;
        shot.Damage = GrenadeDamage;
        shot.isNetwork = network;
        shot.Position = controller.transform.position;
        shot.WeaponID = weapon.weaponInfor.WeaponID;
        shot.SetInaccuracity(SpreadBase(AIWeaponAccuracy.Pro), muzzle);
        shot.Speed = GrenadeSpeed;
        shot.DropFactor = 1f;
        shot.Range = weapon.weaponInfor.Range;
        shot.WeaponName = weapon.weaponInfor.WeaponName;
        shot.ImpactForce = 0f;
        shot.ActorViewID = controller.PlayerServerID;
        shot.Actor = controller;
        shot.IsLocalPlayer = false;
        shot.driveBase = null;
        shot.cameraPos = null;
        shot.muzzlePos = muzzle;
        var projectile = Launch(Grenade, muzzle.position, controller.transform.root.rotation);
        if (projectile == null) return;
        var body = projectile.GetComponent<Rigidbody>();
        var facing = network ? forward : controller.TargetPosition - projectile.transform.position;
        if (body != null)
        {
            body.velocity = velocity;
            body.AddRelativeTorque(new Vector3(GrenadeTumble, 0f, 0f));
        }
        if (facing.LengthSquared() > 1e-6f) projectile.transform.rotation = MathEx.LookRotation(facing);
        if (!network) Grenades--;
    }

    /// <summary>Dying puts the weapon away and ends any reload or throw.</summary>
    public void OnDeath()
    {
        if (CurrentWeapon != null) CurrentWeapon.gameObject.SetActive(false);
        m_ReloadStep = m_ThrowStep = 0;
        m_Reloading = null;
        IsReloading = false;
        CanFire = false;
    }
}
