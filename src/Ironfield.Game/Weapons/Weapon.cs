using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// One first-person weapon of the local player: a firearm, knife, grenade, launcher, remote bomb or support prop.
/// It turns the fire, aim, reload and fire-mode inputs into shots, keeps the magazine and the reserve, and runs the
/// reload, the spread, the aiming zoom and the fire-mode switch. Public fields are the authored settings (a weapon
/// template copies them from the weapon data); the state it runs on is in properties and private fields.
/// Firing lives in <c>Weapon.Firing.cs</c>, reloading, drawing and holstering in <c>Weapon.Reload.cs</c>.
/// </summary>
public partial class Weapon : WeaponBase
{
    const string FpWeaponShakeKey = "fpweapon";

    /// <summary>Seconds before the fire state of a single press lapses, unless the shot keeps it alive.</summary>
    const float CancelFiringDelay = 0.12f;

    /// <summary>Seconds after a sprint before the weapon may fire again.</summary>
    const float RunToFireDelay = 0.3f;

    /// <summary>The shortest fire interval the firing loops honour, so a broken interval cannot stall a frame.</summary>
    const float MinimumFireInterval = 0.001f;

    /// <summary>When set, replaces the fire behaviour (remote bomb, vehicle gun).</summary>
    public CustomWeaponBase? customWeapon;

    /// <summary>Pool name of the projectile this weapon launches.</summary>
    public string BulletName = "Bullet";

    public WeaponInfor weaponInfor = new();

    /// <summary>Where projectiles start and the direction spread tilts.</summary>
    public Transform? muzzle;

    /// <summary>Camera shake played on every shot.</summary>
    public ShakerPresent? shakerPresent;

    /// <summary>Blast radius handed to rockets and remote bombs.</summary>
    public float explosionRadious = 10f;

    public ReloadPer reloadPer = ReloadPer.Magazine;
    public PropType propType = PropType.None;

    /// <summary>Lowest and highest spread; rewritten every frame from the authored range (narrower while aiming).</summary>
    public Vector2 spreadMinMax = new(1f, 10f);

    public float spreadAimMultiplier = 0.5f;

    /// <summary>Spread added per frame while firing (per frame, not per second: a faster frame rate spreads faster).</summary>
    public float spreadPerSecond = 0.2f;

    /// <summary>Spread removed per frame while not firing.</summary>
    public float decreaseSpreadPerSec = 0.5f;

    /// <summary>Weapon holder offset while aiming.</summary>
    public Vector3 aimOffset;

    // Sounds, by sound name: dry-fire clicks, shot sounds (one is chosen per trigger pull), a knife striking scenery,
    // and the bolt of a sniper rifle.
    public List<string> emptyFireClip = new();
    public List<string> fireClips = new();
    public List<string> KnifeHitColliderClips = new();
    public string fireReloadClip = "";

    /// <summary>Shot effects, on the weapon model.</summary>
    public ParticleSystem? muzzleFlash, cartridgeEjectEffect;

    /// <summary>Optical sight; while it is set the weapon leaves the field of view to it.</summary>
    public IScope? scope;

    /// <summary>Seconds between two charge units of a recharging prop.</summary>
    public float revertSpeed = 0.2f;

    /// <summary>Seconds before a prop starts to recharge.</summary>
    public float revertDelay = 1.5f;

    /// <summary>Charge a used-up prop needs before it can be used again.</summary>
    public int minBulletOnUseUp = 20;

    /// <summary>Charge a prop spends per use.</summary>
    public int pelletsPerShot = 10;

    /// <summary>Added to the sniper rifle's automatic reload delay, so the bolt sound ends first.</summary>
    public float delayForSecondFireSound = 0.45f;

    public int roundsPerBurst = 3;

    /// <summary>Pause after a burst.</summary>
    public float lagBetweenBurst = 0.5f;

    /// <summary>Pellets one shotgun shell fires; each spends nothing of the magazine but the shell itself.</summary>
    public int shotgunPellets = 8;

    /// <summary>Extra spread of each pellet over the weapon's current spread.</summary>
    public float pelletSpread = 6f;

    /// <summary>The visible rocket of a launcher, shown while loaded.</summary>
    public GameObject? warhead;

    /// <summary>Damage of one hit; for a medical kit, health given per use.</summary>
    public int damage;

    /// <summary>Field of view while aiming, before <see cref="aimZoomRatios"/>.</summary>
    public float aimZoom = 50f;

    /// <summary>How fast the weapon raises its sights.</summary>
    public float AimSmooth;

    public float bulletSpeed;

    /// <summary>Taken off the aiming field of view.</summary>
    public float aimZoomRatios;

    // Fire modes the firearm offers.
    public bool CanAuto = true, CanSemi = true, CanSingle = true;

    /// <summary>May be thrown with the quick-grenade key.</summary>
    public bool m_AllowQuickFire = true;

    /// <summary>May be selected with no rounds at all.</summary>
    public bool canBeTakenWhenIsEmpty = true;

    /// <summary>Reloads by itself when the magazine runs dry.</summary>
    public bool AutoReload = true;

    /// <summary>The grenade's release is left to its animation.</summary>
    public bool ThrowByAnimation;

    /// <summary>Recoil kick: x the climb per shot, y the sway range.</summary>
    public Vector2 RecoilAmount = new(5f, 2f);

    /// <summary>Random range added to the climb when the game's recoil is random.</summary>
    public float RecoilAmoundAddRandom = 1f;

    public float RecoilSpeed = 2f;

    /// <summary>Backward push of the weapon model per firing frame, and its limit.</summary>
    public float recoilForce = 1f, maxRecoilDistance = 0.5f;

    /// <summary>Push on bodies a bullet hits.</summary>
    public int impactForce = 50;

    /// <summary>Authored as magazines in reserve; from <see cref="Initialized"/> on, the reserve in rounds.</summary>
    public int numberOfClips = 5;

    /// <summary>Reserve limit, in magazines.</summary>
    public int maxNumberOfClips = 10;

    public float bulletDropFactor = 1f;

    /// <summary>Seconds from the start of a throw to the grenade's release.</summary>
    public float DelayFire = 0.85f;

    /// <summary>Delay of the first shot fired while sprinting.</summary>
    public float delayFireOnSprinting = 0.12f;

    /// <summary>Reloads take nothing from the reserve.</summary>
    public bool HaveInfinityAmmo;

    /// <summary>Shots take nothing from the magazine.</summary>
    public bool HaveInfinityClipAmmo;

    // Upgrade offsets, added to the authored values by the properties below.
    int extraBullets, extraDamage;
    float extraZoom, extraSpread, extraWeight, extraAimSpeed, extraReloadTime, extraFireRate, extraBulletSpeed;
    int extraRange;
    Vector2 extraRecoil;

    int m_BulletsLeft;
    float nextFireTime;
    float lastShotTime = float.NegativeInfinity;
    bool lastAimState;
    bool m_canAim, m_canFire;
    bool isInitialized;
    bool inReloadMode;
    bool pendingFirstShot;
    bool isBursting;
    bool isFireReload;
    bool grenadeFired;
    bool isUsingProp, propUseUp;
    PlayerFPState lastFPState;
    AudioClip? fireSound;
    AudioClip[] emptyClips = Array.Empty<AudioClip>(), shotClips = Array.Empty<AudioClip>(), knifeHitClips = Array.Empty<AudioClip>();
    AudioClip? boltClip;

    Vector2 defaultSpreadRange;
    float currentZoom;

    PlayerReferences? m_References;
    WeaponAnimationBase? m_Animation;
    bool animationLooked;
    WeaponSequence runToFire;

    /// <summary>The weapon's shot record, refilled before every shot.</summary>
    public BulletData BulletSettings { get; } = new();

    /// <summary>Rounds in the magazine (for a prop, its charge). Every change is announced as an ammunition update.</summary>
    public int bulletsLeft
    {
        get => m_BulletsLeft;
        set
        {
            m_BulletsLeft = value;
            EventHelper.DispatchLocalPlayerAmmoUpdate(this);
        }
    }

    public float spread { get; private set; }
    public bool isAiming { get; private set; }
    public bool isReloading { get; private set; }
    public PlayerFPState FPState { get; private set; } = PlayerFPState.Idle;

    /// <summary>The weapon's own sound source: dry clicks, knife hits, the bolt, and each shot once more.</summary>
    public AudioSource? audioSource { get; private set; }

    /// <summary>The source every shot sounds on.</summary>
    public AudioSource? fireSource { get; private set; }

    /// <summary>A remote bomb of this weapon has been placed.</summary>
    public bool remoteControll { get; set; }

    /// <summary>Local pose at initialisation.</summary>
    public Vector3 defaultPos { get; private set; }
    public Quaternion defaultRotation { get; private set; } = Quaternion.Identity;

    public int Damage { get => damage + extraDamage; set => extraDamage = value; }
    public float Zoom { get => aimZoom + extraZoom; set => extraZoom = value; }
    public int BulletsPerMagazine { get => weaponInfor.bulletsPerClip + extraBullets; set => extraBullets = value; }
    public float MaxSpread { get => extraSpread; set => extraSpread = value; }
    public float WeaponWeight { get => weaponInfor.Weight + extraWeight; set => extraWeight = value; }
    public Vector2 WeaponRecoil { get => RecoilAmount + extraRecoil; set => extraRecoil = value; }
    public float AimSpeed { get => AimSmooth + extraAimSpeed; set => extraAimSpeed = value; }
    public float ReloadTime { get => weaponInfor.ReloadTime + extraReloadTime; set => extraReloadTime = value; }
    public float FireRate { get => weaponInfor.FireRate + extraFireRate; set => extraFireRate = value; }
    public float BulletSpeed { get => bulletSpeed + extraBulletSpeed; set => extraBulletSpeed = value; }
    public int Range { get => weaponInfor.Range + extraRange; set => extraRange = value; }

    /// <summary>More than the authored fire interval (without upgrades) has passed since the next shot was due.</summary>
    public bool FireRatePassed => Time.time - nextFireTime > weaponInfor.FireRate;

    /// <summary>The firearm offers at least two fire modes.</summary>
    public bool CanSwitchFireMode => (CanAuto && (CanSemi || CanSingle)) || (CanSingle && CanSemi);

    float FireInterval => MathF.Max(FireRate, MinimumFireInterval);

    bool IsHeldTriggerType => weaponType is WeaponType.Machinegun or WeaponType.Knife or WeaponType.Prop;

    bool CanAiming =>
        !isReloading
        && weaponType is not (WeaponType.Grenade or WeaponType.Knife or WeaponType.Prop)
        && !(weaponType == WeaponType.Launcher && bulletsLeft <= 0)
        && !(IsRunning && WeaponServices.RunToAimBehave == PlayerRunToAimBehave.BlockAim)
        && m_canAim;

    bool CanReload =>
        bulletsLeft < BulletsPerMagazine
        && numberOfClips > 0
        && !isReloading
        && !isFireReload
        && !inReloadMode
        && (weaponType != WeaponType.Knife || nextFireTime > Time.time);

    PlayerReferences? References
    {
        get
        {
            if (m_References == null)
            {
                var manager = GameManager.Instance;
                if (manager is not null) m_References = manager.LocalPlayerReferences;
            }
            return m_References;
        }
    }

    Player? LocalPlayer
    {
        get
        {
            var references = References;
            return references != null ? references.firstPersonController : null;
        }
    }

    Camera? PlayerCamera
    {
        get
        {
            var references = References;
            return references != null ? references.playerCamera : null;
        }
    }

    PlayerState LocalPlayerState
    {
        get
        {
            var player = LocalPlayer;
            return player != null ? player.playerState : PlayerState.Idle;
        }
    }

    bool IsRunning => LocalPlayerState == PlayerState.Running;

    /// <summary>The weapon model's animation, looked up among the children on first use; may be absent.</summary>
    WeaponAnimationBase? Animation
    {
        get
        {
            if (!animationLooked)
            {
                m_Animation = GetComponentInChildren<WeaponAnimationBase>(true);
                animationLooked = true;
            }
            return m_Animation != null ? m_Animation : null;
        }
    }

    public override void Initialized()
    {
        if (isInitialized) return;
        audioSource = GetComponent<AudioSource>();
        fireSource = gameObject.AddComponent<AudioSource>();
        fireSource.playOnAwake = false;
        emptyClips = Clips(emptyFireClip);
        shotClips = Clips(fireClips);
        knifeHitClips = Clips(KnifeHitColliderClips);
        boltClip = string.IsNullOrEmpty(fireReloadClip) ? null : Synth.Get(fireReloadClip);
        bulletsLeft = BulletsPerMagazine;
        numberOfClips *= BulletsPerMagazine;
        defaultPos = CachedTransform.localPosition;
        defaultRotation = CachedTransform.localRotation;
        defaultSpreadRange = spreadMinMax;
        extraZoom = -aimZoomRatios;
        Setup();
        isInitialized = true;
        if (customWeapon != null) customWeapon.Initialitate(this);
    }

    public override void Setup()
    {
        if (weaponType == WeaponType.Grenade) WeaponServices.updateGrenadesLeftCount?.Invoke(numberOfClips + bulletsLeft);
    }

    public override FireType GetFireType() => weaponType switch
    {
        WeaponType.Machinegun => FireType.Auto,
        WeaponType.Pistol => FireType.Single,
        WeaponType.Burst => FireType.Semi,
        _ => FireType.Undefined,
    };

    public override void WeaponSwitchSkin() => throw new NotSupportedException("Weapon skins are not supported.");

    public override void OnUpdate()
    {
        HandleInput();
        UpdateAim();
        DetermineUpperState();
        UpdateSpread();
        RunSequences();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopSequences();
    }

    void HandleInput()
    {
        isAiming = GameInput.Aim(GameInputType.Hold) && CanAiming;
        WeaponServices.crosshairOnAim?.Invoke(isAiming);

        bool down = GameInput.Fire(GameInputType.Down);
        bool held = GameInput.Fire(GameInputType.Hold);
        bool released = GameInput.Fire(GameInputType.Up);
        bool canShoot = bulletsLeft > 0 && m_canFire && !isReloading && (GameData.Instance.CanFireWhileRunning || !IsRunning);

        if (canShoot)
        {
            if (IsHeldTriggerType)
            {
                isFiring = WeaponFire(down, held, released, false);
            }
            else if (weaponType == WeaponType.Charge ? released : down)
            {
                // A remote bomb goes off the trigger's release; a press alone never reaches it.
                isFiring = WeaponFire(down, held, released, false);
                CancelInvoke(nameof(CancelFiring));
                if (!isBursting) Invoke(nameof(CancelFiring), CancelFiringDelay);
            }
        }
        else
        {
            if (down && bulletsLeft <= 0 && !isReloading && !isFireReload) PlayDryFire();
            isFiring = false;
        }

        if (down && isReloading && reloadPer == ReloadPer.Bullet && bulletsLeft > 0
            && weaponType is WeaponType.Shotgun or WeaponType.Sniper)
            CancelRoundReload();

        if (GameInput.Reload(GameInputType.Down) && CanReload) Reload(0.2f);

        if (weaponType is WeaponType.Machinegun or WeaponType.Pistol or WeaponType.Burst
            && GameInput.SwitchFireMode(GameInputType.Down))
            SwitchFireMode();
    }

    void CancelFiring() => isFiring = false;

    void UpdateAim()
    {
        spreadMinMax = isAiming ? defaultSpreadRange * spreadAimMultiplier : defaultSpreadRange;
        currentZoom = isAiming ? aimZoom + extraZoom : WeaponServices.DefaultFov;
        if (scope is null) ZoomView();

        if (isAiming != lastAimState) AnnounceAim();
    }

    void ZoomView()
    {
        var camera = PlayerCamera;
        if (camera == null) return;
        float target = currentZoom + (IsRunning ? WeaponServices.SprintFov : 0f);
        float fov = MathEx.Lerp(camera!.fieldOfView, target, Time.deltaTime * AimSpeed * 10f);
        if (WeaponServices.setPlayerCameraFOV is { } setFov) setFov(fov);
        else camera.fieldOfView = fov;
    }

    void AnnounceAim()
    {
        EventHelper.DispatchLocalAimEvent(isAiming);
        var animation = Animation;
        if (isAiming)
        {
            scope?.WeaponAim(this);
            if (animation is not null) animation.PlayAim(AimSpeed);
        }
        else
        {
            scope?.CancleAim();
            if (!isReloading && animation is not null) animation.PlayIdle();
        }
        lastAimState = isAiming;
    }

    void DetermineUpperState()
    {
        if (isFiring && !isReloading) FPState = isAiming ? PlayerFPState.FireAiming : PlayerFPState.Firing;
        else if (isAiming && !isReloading) FPState = PlayerFPState.Aiming;
        else if (isReloading) FPState = PlayerFPState.Reloading;
        else if (IsRunning)
        {
            FPState = PlayerFPState.Running;
            m_canFire = GameData.Instance.CanFireWhileRunning;
        }
        else FPState = PlayerFPState.Idle;

        var animation = Animation;
        if (animation is not null) animation.SetMoveState(FPState == PlayerFPState.Running);

        bool cannotFire = bulletsLeft <= 0 || !m_canFire || isReloading || !GameData.Instance.CanFireWhileRunning;
        if (lastFPState == PlayerFPState.Running && FPState != PlayerFPState.Running && cannotFire) runToFire.Then(1, RunToFireDelay);
        lastFPState = FPState;
    }

    void UpdateSpread()
    {
        var state = LocalPlayerState;
        if (isFiring) spread += state is PlayerState.Crouching or PlayerState.Prone ? spreadPerSecond * 0.5f : spreadPerSecond;
        else spread -= decreaseSpreadPerSec;

        float low = (state == PlayerState.Crouching ? spreadMinMax.X * 0.5f : spreadMinMax.X) + extraSpread;
        float high = spreadMinMax.Y + extraSpread;
        spread = MathF.Min(MathF.Max(spread, low), high);
    }

    /// <summary>Auto to burst to single and round again, skipping the modes this firearm does not offer.</summary>
    void SwitchFireMode()
    {
        weaponType = weaponType switch
        {
            WeaponType.Burst => CanSingle ? WeaponType.Pistol : CanAuto ? WeaponType.Machinegun : WeaponType.Burst,
            WeaponType.Pistol => CanAuto ? WeaponType.Machinegun : CanSemi ? WeaponType.Burst : WeaponType.Pistol,
            WeaponType.Machinegun => CanSemi ? WeaponType.Burst : CanSingle ? WeaponType.Pistol : WeaponType.Machinegun,
            _ => weaponType,
        };
        var fireType = GetFireType();
        WeaponServices.setFireType?.Invoke(fireType);
        EventHelper.DispatchSwitchFireMode(fireType);
        WeaponServices.playFireModeSound?.Invoke();
    }

    void RefreshHud() => WeaponServices.setAmmoOf?.Invoke(this);

    static void PlaySound(AudioSource? source, AudioClip? clip, float pitch, float stereoSpread = 0f)
    {
        if (source == null || clip is null) return;
        source!.pitch = pitch;
        source.spread = stereoSpread;
        source.PlayOneShot(clip);
    }

    static AudioClip[] Clips(List<string> names) => names.ConvertAll(name => Synth.Get(name)).ToArray();

    static AudioClip? RandomClip(AudioClip[] clips) => clips.Length == 0 ? null : clips[Rand.Range(0, clips.Length)];

    WaitSeconds WaitFor(ref WaitSeconds? cached, float seconds)
    {
        if (cached is null || cached.seconds != seconds) cached = Wait.Seconds(seconds);
        return cached;
    }
}
