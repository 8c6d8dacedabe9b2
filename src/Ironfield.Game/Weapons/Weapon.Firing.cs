using System.Collections;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

public partial class Weapon
{
    const float KnifeCastRadius = 0.2f;
    const float BoltDelay = 0.3f;

    DamageData? m_KnifeDamage;
    WaitSeconds? quickThrowWait;
    bool warnedNoPool, warnedNoProjectile;

    // The timed sequences of firing, and what they remember between their steps.
    WeaponSequence burst, bolt, swing, throwing;
    int burstShots, burstCount;
    float boltStart, throwTime;
    bool throwFast;

    /// <summary>
    /// The trigger, as the input hands it over; answers whether the weapon counts as firing. Automatic weapons need
    /// the trigger held, a remote bomb its release, everything else a press. The first shot while sprinting comes a
    /// moment late.
    /// </summary>
    bool WeaponFire(bool down, bool held, bool released, bool autoFire)
    {
        bool auto = IsHeldTriggerType;
        if (!autoFire)
        {
            if (auto)
            {
                if (!held)
                {
                    if (weaponType == WeaponType.Prop && isUsingProp) StopUsingProp();
                    return false;
                }
            }
            else if (weaponType == WeaponType.Charge ? !released : !down) return false;
        }

        float now = Time.time;
        if (IsRunning && now - lastShotTime > 2f * FireInterval)
        {
            if (!pendingFirstShot)
            {
                pendingFirstShot = true;
                Invoke(nameof(FireDelayedFirstShot), delayFireOnSprinting);
                lastShotTime = now;
            }
            return false;
        }
        if (pendingFirstShot) return false;
        bool firing = GunTypeFire(auto);
        lastShotTime = now;
        return firing;
    }

    void FireDelayedFirstShot()
    {
        pendingFirstShot = false;
        GunTypeFire(IsHeldTriggerType);
    }

    /// <summary>Fires as the kind of weapon fires; answers whether the weapon counts as firing.</summary>
    bool GunTypeFire(bool auto)
    {
        var clip = RandomClip(shotClips);
        if (clip is not null) fireSound = clip;
        if (customWeapon != null) return weaponType == WeaponType.Machinegun ? customWeapon.OnFire() : customWeapon.OnFireDown(true);

        switch (weaponType)
        {
            case WeaponType.Shotgun:
            case WeaponType.Pistol:
                AutomaticFire();
                return true;
            case WeaponType.Machinegun:
                if (auto) AutomaticFire();
                return true;
            case WeaponType.Sniper:
                if (isFireReload) return false;
                StartSniper();
                return !isFireReload;
            case WeaponType.Burst:
                if (!isBursting) StartBurst();
                return isBursting;
            case WeaponType.Grenade:
                if (!grenadeFired) GrenadeFire(false);
                return false;
            case WeaponType.Knife:
                if (!swing.running) StartKnife(false);
                return false;
            case WeaponType.Launcher:
                LauncherFire();
                return true;
            case WeaponType.Prop:
                PropUse();
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// Every shot that is due, at most one per fire interval; the first after a pause goes at once. A long frame
    /// fires several, and an empty magazine stops them within the frame.
    /// </summary>
    void AutomaticFire()
    {
        float now = Time.time;
        if (nextFireTime < now - FireInterval) nextFireTime = now - Time.deltaTime;
        while (nextFireTime < now && bulletsLeft > 0)
        {
            FireOneShot();
            OnFireCommons();
            PlayFire(isAiming ? WeaponAnimationBase.AnimationFlags.Aiming : WeaponAnimationBase.AnimationFlags.None);
            PlayFX();
            if (bulletsLeft <= 0 && AutoReload) Reload(0.2f);
        }
    }

    /// <summary>Takes the steps of the sequences whose waits are over, each at most once a frame.</summary>
    void RunSequences()
    {
        if (burst.due) BurstStep();
        if (bolt.due) BoltStep();
        if (swing.due) SwingStep();
        if (throwing.due) ThrowStep();
        if (reload.due) ReloadStep();
        if (runToFire.due)
        {
            runToFire.Stop();
            m_canFire = true;
        }
    }

    /// <summary>What holstering (or switching the weapon off) ends, as it ends a routine: where each sequence was is dropped.</summary>
    void StopSequences()
    {
        burst.Stop();
        bolt.Stop();
        swing.Stop();
        throwing.Stop();
        reload.Stop();
        runToFire.Stop();
    }

    // ---- burst --------------------------------------------------------------------------------------

    /// <summary>A burst: its rounds one fire interval apart, then the pause after it.</summary>
    void StartBurst()
    {
        float now = Time.time;
        if (nextFireTime < now - lagBetweenBurst) nextFireTime = now - Time.deltaTime;
        burstShots = Math.Min(roundsPerBurst, bulletsLeft);
        burstCount = 0;
        if (nextFireTime >= now) EndBurst();
        else if (burstShots > 0) BurstShot();
        else BurstDone();
    }

    void BurstShot()
    {
        isBursting = true;
        FireOneShot();
        burstCount++;
        OnFireCommons();
        PlayFX();
        PlayFire(isAiming ? WeaponAnimationBase.AnimationFlags.Aiming : WeaponAnimationBase.AnimationFlags.None);
        burst.Then(1, FireInterval);
    }

    // An emptied magazine ends the burst; otherwise the next round goes without looking at the time again.
    void BurstStep()
    {
        if (bulletsLeft > 0 && burstCount < burstShots) BurstShot();
        else BurstDone();
    }

    void BurstDone()
    {
        do
        {
            nextFireTime += lagBetweenBurst;
            if (bulletsLeft <= 0 && numberOfClips > 0 && AutoReload) Reload(0.2f);
        } while (lagBetweenBurst > 0f && nextFireTime < Time.time);
        EndBurst();
    }

    void EndBurst()
    {
        burst.Stop();
        isFiring = false;
        isBursting = false;
    }

    // ---- bolt rifle ---------------------------------------------------------------------------------

    /// <summary>One shot, then the bolt: no aiming and no next shot until the cycle is through.</summary>
    void StartSniper()
    {
        float start = Time.time;
        if (nextFireTime < start - FireInterval) nextFireTime = start - Time.deltaTime;
        boltStart = start;
        SniperShotOrDone();
    }

    void SniperShotOrDone()
    {
        if (nextFireTime < boltStart)
        {
            isFireReload = true;
            FireOneShot();
            OnFireCommons();
            PlayFX();
            bolt.Then(1, BoltDelay);
            return;
        }
        bolt.Stop();
        m_canAim = true;
        isFireReload = false;
    }

    void BoltStep()
    {
        if (bolt.step == 1)
        {
            PlayFire(WeaponAnimationBase.AnimationFlags.None);
            m_canAim = false;
            bolt.Then(2, FireInterval);
            return;
        }
        if (bulletsLeft <= 0 && numberOfClips > 0 && AutoReload) Reload(delayForSecondFireSound + 0.2f);
        SniperShotOrDone();
    }

    // ---- knife --------------------------------------------------------------------------------------

    void StartKnife(bool quickFire)
    {
        float now = Time.time;
        if (nextFireTime < now - FireInterval) nextFireTime = now - Time.deltaTime;
        while (nextFireTime < Time.time)
        {
            PlayFire(quickFire ? WeaponAnimationBase.AnimationFlags.QuickFire : WeaponAnimationBase.AnimationFlags.None);
            OnFireCommons();
        }
        // The strike is an event of the swing's animation; a knife without one strikes halfway through the swing.
        if (Animation is null) swing.Then(1, 0.45f * FireInterval);
        else swing.Then(2, 0.9f * FireInterval);
    }

    void SwingStep()
    {
        if (swing.step == 1)
        {
            KnifeAttack();
            swing.Then(2, 0.45f * FireInterval);
            return;
        }
        swing.Stop();
        isFiring = false;
    }

    /// <summary>
    /// The knife's strike, called by the swing's animation: the first thing within reach in front of the view takes
    /// the knife's damage. Hit boxes get the point of the hit; scenery rings with a knife-hit sound.
    /// </summary>
    public void KnifeAttack()
    {
        if (!CastFromView(out var hit)) return;
        var target = hit.collider.gameObject;
        var owner = target.GetComponentInParent<Player>();
        if (owner != null && owner == LocalPlayer) return;

        var receiver = target.GetComponent<IDamageable>();
        if (target.CompareTag(GameManager.HITBOX_TAG))
        {
            receiver?.ReceiveDamage(FillKnifeDamage(hit.point));
            PlaySound(audioSource, WeaponServices.bodyImpactClip?.Invoke(), 1f);
            return;
        }
        if (!hit.collider.isTrigger) PlaySound(audioSource, RandomClip(knifeHitClips), 1f);
        receiver?.ReceiveDamage(FillKnifeDamage(Vector3.Zero));
    }

    /// <summary>The bolt of a sniper rifle, called by its animation: the spent case and the bolt's sound.</summary>
    public void playSniperFX()
    {
        if (cartridgeEjectEffect != null) cartridgeEjectEffect!.Play(false);
        PlaySound(audioSource, boltClip, 1f);
    }

    DamageData FillKnifeDamage(Vector3 hitPosition)
    {
        var record = m_KnifeDamage ??= new DamageData();
        var player = LocalPlayer;
        record.Damage = Damage;
        record.Cause = DamageCause.Player;
        record.Direction = CachedTransform.position;
        record.isHeadShot = false;
        record.EquipArmor = false;
        record.GunID = weaponInfor.WeaponID;
        record.Actor = player;
        record.ActorViewID = player != null ? player.PlayerServerID : 0;
        record.HitPosition = hitPosition;
        record.CarDriveBase = null;
        return record;
    }

    /// <summary>The first thing within the weapon's reach in front of the player's view.</summary>
    bool CastFromView(out RaycastHit hit)
    {
        hit = default;
        var camera = PlayerCamera;
        if (camera == null) return false;
        var view = camera!.transform;
        return Physics.SphereCast(view.position, KnifeCastRadius, view.forward, out hit, Range);
    }

    void GrenadeFire(bool fastFire)
    {
        if (grenadeFired || Time.time - nextFireTime <= FireInterval) return;
        if (!fastFire && bulletsLeft == 0 && numberOfClips > 0)
        {
            Reload(1f);
            return;
        }
        var clip = RandomClip(shotClips);
        if (clip is not null) fireSound = clip;
        grenadeFired = true;
        isFiring = true;
        if (!ThrowByAnimation)
        {
            StartThrow(fastFire);
            return;
        }
        nextFireTime = Time.time + FireInterval;
        PlayFire(fastFire ? WeaponAnimationBase.AnimationFlags.QuickFire : WeaponAnimationBase.AnimationFlags.None);
    }

    /// <summary>The throw: the grenade leaves the hand partway through, and when the throw is over an empty hand reloads or hands back.</summary>
    void StartThrow(bool fastFire)
    {
        nextFireTime = Time.time + FireInterval;
        throwFast = fastFire;
        throwTime = PlayFire(fastFire ? WeaponAnimationBase.AnimationFlags.QuickFire : WeaponAnimationBase.AnimationFlags.None);
        throwing.Then(1, DelayFire + (fastFire ? TakeInDuration : 0f));
    }

    void ThrowStep()
    {
        if (throwing.step == 1)
        {
            FireOneProjectile(Rand.onUnitSphere * 10f);
            bulletsLeft -= 1;
            RefreshHud();
            Kick();
            PlayShotOnFireSource();
            isFiring = false;
            if (throwFast || !AutoReload) throwing.Stop();
            else throwing.Then(2, throwTime - DelayFire);
            return;
        }
        throwing.Stop();
        if (bulletsLeft > 0) return;
        if (numberOfClips <= 0) WeaponServices.returnWeapon?.Invoke();
        else Reload(0f);
    }

    /// <summary>Launches one grenade from the muzzle, turned as the weapon holder is and tumbling.</summary>
    void FireOneProjectile(Vector3 angular)
    {
        BuildBulletData(ShotSpread);
        var parent = CachedTransform.parent;
        var rotation = parent != null ? parent!.rotation : CachedTransform.rotation;
        var projectile = Launch(MuzzlePosition, rotation);
        if (projectile is not null)
        {
            var body = projectile.GetComponent<Rigidbody>();
            if (body != null) body!.angularVelocity = angular;
            projectile.InitProjectile(BulletSettings);
        }
        grenadeFired = false;
    }

    /// <summary>
    /// The quick grenade, run by the weapon manager on this grenade while it is shown in quick mode: throw, take the
    /// next grenade from the reserve, then hand control back through <paramref name="callBack"/> and put this away.
    /// </summary>
    public IEnumerator FastGrenadeFire(Action? callBack)
    {
        float duration = FireInterval + TakeInDuration;
        GrenadeFire(true);
        yield return WaitFor(ref quickThrowWait, duration);
        if (numberOfClips > 0)
        {
            bulletsLeft += 1;
            if (!HaveInfinityAmmo) numberOfClips -= 1;
            RefreshHud();
        }
        WeaponServices.updateGrenadesLeftCount?.Invoke(numberOfClips + bulletsLeft);
        callBack?.Invoke();
        StopAllRoutines();
        StopSequences();
        gameObject.SetActive(false);
    }

    /// <summary>One rocket per press while loaded, flying where the view looks.</summary>
    void LauncherFire()
    {
        nextFireTime = Time.time;
        var camera = PlayerCamera;
        var rotation = camera != null ? camera!.transform.rotation : CachedTransform.rotation;
        var projectile = Launch(MuzzlePosition, rotation);
        BuildBulletData(ShotSpread);
        BulletSettings.ImpactForce = explosionRadious;
        projectile?.InitProjectile(BulletSettings);

        PlayShotOnFireSource();
        PlayFX();
        if (!HaveInfinityClipAmmo) bulletsLeft -= 1;
        PlayFire(WeaponAnimationBase.AnimationFlags.Aiming);
        Kick();
        ShakeCamera();
        RefreshHud();
        if (warhead != null) warhead!.SetActive(bulletsLeft > 0);
        if (bulletsLeft <= 0 && numberOfClips > 0 && AutoReload) Reload(0.2f);
    }

    /// <summary>
    /// A support prop in use: each fire interval it gives its value to the player (through the prop-use event) and
    /// spends its charge; used up, it locks until it has recharged enough.
    /// </summary>
    void PropUse()
    {
        if (propUseUp && bulletsLeft < minBulletOnUseUp) return;
        float now = Time.time;
        if (nextFireTime < now - FireInterval) nextFireTime = now - Time.deltaTime;
        if (!isUsingProp)
        {
            PlayFire(WeaponAnimationBase.AnimationFlags.None, 1f);
            isUsingProp = true;
            propUseUp = false;
            CancelInvoke(nameof(RevertPropBullet));
        }
        while (nextFireTime < now)
        {
            // The target is handed on for listeners that want it; the event's handlers use only the value and kind.
            EventHelper.DispatchLocalPlayerPropUse(Damage, propType, PropTarget()!);
            bulletsLeft = Math.Max(0, bulletsLeft - pelletsPerShot);
            nextFireTime += FireInterval;
            RefreshHud();
            if (bulletsLeft > 0) continue;
            isUsingProp = false;
            propUseUp = true;
            PlayIdle();
            RestartRecharge();
            return;
        }
    }

    void StopUsingProp()
    {
        RestartRecharge();
        isUsingProp = false;
        PlayIdle();
    }

    void RestartRecharge()
    {
        CancelInvoke(nameof(RevertPropBullet));
        InvokeRepeating(nameof(RevertPropBullet), revertDelay, revertSpeed);
    }

    void RevertPropBullet()
    {
        bulletsLeft += 1;
        if (gameObject.activeInHierarchy) RefreshHud();
        if (bulletsLeft >= BulletsPerMagazine) CancelInvoke(nameof(RevertPropBullet));
    }

    /// <summary>A teammate's body in reach in front of the view, or none.</summary>
    Player? PropTarget()
    {
        if (!CastFromView(out var hit) || !hit.collider.CompareTag(GameManager.HITBOX_TAG)) return null;
        var target = hit.collider.GetComponentInParent<Player>();
        var player = LocalPlayer;
        if (target == null || player == null) return null;
        return target!.PlayerTeamType == player!.PlayerTeamType ? target : null;
    }

    /// <summary>
    /// One trigger pull's projectiles: a bullet, or a shotgun shell's pellets, each on its own spread. All share the
    /// weapon's shot record, which differs between them only in the direction each was launched along.
    /// </summary>
    void FireOneShot()
    {
        int projectiles = weaponType == WeaponType.Shotgun ? Math.Max(1, shotgunPellets) : 1;
        float shotSpread = weaponType == WeaponType.Shotgun ? ShotSpread + pelletSpread : ShotSpread;
        for (int i = 0; i < projectiles; i++)
        {
            BuildBulletData(shotSpread);
            var projectile = Launch(MuzzlePosition, MathEx.LookRotation(MathEx.NormalizeSafe(BulletSettings.Inaccuracity)));
            projectile?.InitProjectile(BulletSettings);
        }
        WeaponServices.crosshairOnFire?.Invoke();
        if (weaponType != WeaponType.Grenade) PlaySound(audioSource, fireSound, Rand.Range(1f, 1.5f));
    }

    /// <summary>The spread a shot flies with: a sniper rifle fired from the hip is three times as wild.</summary>
    float ShotSpread => weaponType == WeaponType.Sniper && !isAiming ? 3f * spread : spread;

    /// <summary>Refills the shot record for a shot with that spread; the remote bomb builds its bomb's record with it too.</summary>
    internal void BuildBulletData(float shotSpread)
    {
        var record = BulletSettings;
        var player = LocalPlayer;
        var camera = PlayerCamera;
        record.Damage = Damage;
        record.ImpactForce = impactForce;
        record.SetInaccuracity(shotSpread, SpreadTransform);
        record.Speed = BulletSpeed;
        record.Position = CachedTransform.position;
        record.WeaponID = weaponInfor.WeaponID;
        record.isNetwork = false;
        record.DropFactor = bulletDropFactor;
        record.Range = Range;
        record.ActorViewID = player != null ? player!.PlayerServerID : 0;
        record.Actor = player;
        record.IsLocalPlayer = true;
        record.cameraPos = camera != null ? camera!.transform : null;
        record.muzzlePos = muzzle;
        record.flashPoint = muzzleFlash != null ? muzzleFlash!.transform : muzzle;
        var references = References;
        record.flashCamera = references != null ? references.weaponCamera : null;
    }

    Transform SpreadTransform => muzzle != null ? muzzle! : CachedTransform;

    Vector3 MuzzlePosition => SpreadTransform.position;

    ProjectileBase? Launch(Vector3 position, Quaternion rotation)
    {
        var pool = ObjectPoolingBase.Instance;
        if (pool == null)
        {
            if (!warnedNoPool) Log.Warning($"{weaponInfor.WeaponName}: no object pool in the scene; {BulletName} is not launched");
            warnedNoPool = true;
            return null;
        }
        var shot = pool!.Instantiate(BulletName, position, rotation);
        if (shot == null) return null;
        var projectile = shot!.GetComponent<ProjectileBase>();
        if (projectile is null && !warnedNoProjectile)
        {
            Log.Error($"{weaponInfor.WeaponName}: pooled {BulletName} has no projectile to start");
            warnedNoProjectile = true;
        }
        return projectile;
    }

    /// <summary>What every shot does besides its projectiles: sound, rounds, HUD, fire interval, recoil and shake.</summary>
    void OnFireCommons()
    {
        PlayShotOnFireSource();
        if (weaponType != WeaponType.Knife && !HaveInfinityClipAmmo) bulletsLeft -= 1;
        RefreshHud();
        nextFireTime += FireInterval;
        Kick();
        ShakeCamera();
    }

    void PlayShotOnFireSource() =>
        PlaySound(fireSource, fireSound, Rand.Range(1f, 1.075f), Rand.Range(1f, 1.5f));

    void Kick()
    {
        var setRecoil = WeaponServices.setRecoil;
        if (setRecoil is null) return;
        float climb = RecoilAmount.X + extraRecoil.X;
        if (GameData.Instance.recoilType == RecoilType.Random) climb += Rand.Range(-RecoilAmoundAddRandom, RecoilAmoundAddRandom);
        setRecoil(climb, RecoilAmount.Y + extraRecoil.Y, RecoilSpeed, isAiming);
    }

    void ShakeCamera()
    {
        if (shakerPresent is not null) EventHelper.DoPlayerCameraShake(shakerPresent, FpWeaponShakeKey, isAiming ? 0.5f : 1f);
    }

    /// <summary>
    /// The muzzle flash, hidden behind the sights except on a launcher, and the spent case, which a bolt rifle ejects
    /// with its bolt. Every shot starts a flash of its own: one still emitting from the last shot would take no new
    /// start, and automatic fire would flash only every other round.
    /// </summary>
    void PlayFX()
    {
        if (muzzleFlash != null && (!isAiming || weaponType == WeaponType.Launcher)) muzzleFlash!.Restart();
        if (cartridgeEjectEffect != null && weaponType != WeaponType.Sniper) cartridgeEjectEffect!.Play(false);
    }

    void PlayDryFire()
    {
        if (weaponType == WeaponType.Knife) return;
        PlaySound(audioSource, RandomClip(emptyClips), Rand.Range(0.9f, 1.3f));
    }

    float PlayFire(WeaponAnimationBase.AnimationFlags flags, float? fireTime = null)
    {
        var animation = Animation;
        return animation is null ? 0f : animation.PlayFire(fireTime ?? FireInterval, flags);
    }

    void PlayIdle()
    {
        var animation = Animation;
        if (animation is not null) animation.PlayIdle();
    }

    float TakeInDuration
    {
        get
        {
            var animation = Animation;
            return animation is null ? 0f : animation.GetAnimationDuration(WeaponAnimationBase.WeaponAnimationType.TakeIn, null);
        }
    }
}
