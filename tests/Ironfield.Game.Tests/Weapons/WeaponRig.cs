/*
 * Test fixture that runs weapons in a headless game and records what they cause. The rig's
 * constructor starts the run, builds a local player with camera and weapon holder, pools probe
 * projectiles, and hooks recorders to the weapon services and game events. A test then calls Make
 * for a weapon, scripts the touch input, advances frames and reads the recorded lists. Game data,
 * input, services, events and the shot list are all reached through static members, so only one
 * rig should be live at a time, and Dispose must end it before the next starts.
 */
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Storage;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Weapons;

/// <summary>What a projectile was started with, copied at the moment it started.</summary>
sealed record Shot(float Time, float Damage, Vector3 Direction, Vector3 Forward, float Speed, float Range, int WeaponId,
    Player? Actor, bool IsNetwork, bool IsLocalPlayer, float ImpactForce, BulletData Record);

/// <summary>A pooled projectile that only notes how it was started.</summary>
sealed class ProbeProjectile : ProjectileBase
{
    /// <summary>
    /// Static because the pool creates the probes from a template, so a test holds no reference to
    /// them. Shots from every weapon and pool name land here in launch order; WeaponID tells
    /// weapons apart.
    /// </summary>
    public static readonly List<Shot> Shots = new();

    /// <summary>
    /// Direction comes from the bullet data while Forward is the projectile's own facing at launch,
    /// so a test can compare the two.
    /// </summary>
    public override void InitProjectile(BulletData data) =>
        Shots.Add(new Shot(Time.time, data.Damage, data.Inaccuracity, transform.forward, data.Speed, data.Range, data.WeaponID,
            data.Actor, data.isNetwork, data.IsLocalPlayer, data.ImpactForce, data));
}

/// <summary>Keeps the touch fire button's last state, as the touch controls do after each frame.</summary>
sealed class InputAfterFrame : BehaviourBase
{
    /// <summary>
    /// Runs in the late update, after the frame's ordinary updates have read the input, so a change
    /// in the fire button shows for one whole frame.
    /// </summary>
    public override void OnLateUpdate() => GameInput.LastUpdate();
}

/// <summary>
/// A local player with a view camera, a match manager that points at it, a pool of probe projectiles under every
/// name the weapons launch, and the weapon services wired to recorders. Input is scripted through the touch state.
/// </summary>
sealed class WeaponRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameData Data;
    public readonly Player Player;
    public readonly Camera Camera;
    public readonly Transform Holder;

    public readonly List<bool> AimEvents = new();
    public readonly List<FireType> FireModeEvents = new();
    public readonly List<int> AmmoEvents = new();
    public readonly List<(int value, PropType type)> PropUses = new();
    public readonly List<(float climb, float sway, float speed, bool aim)> Recoils = new();
    public readonly List<FireType> HudFireTypes = new();
    public readonly List<float> Countdowns = new();
    public readonly List<int> GrenadeCounts = new();
    public int Returns, FireModeSounds, Shakes;

    /// <summary>
    /// The handlers are kept in fields because unsubscribing needs an equal delegate; writing the
    /// same lambda again in Dispose would remove nothing.
    /// </summary>
    readonly Action<bool> onAim;
    readonly Action<FireType> onMode;
    readonly Action<Weapon> onAmmo;
    readonly Action<int, PropType, Player> onProp;
    readonly LocalPlayerShakeEvent onShake;

    public WeaponRig(int seed = 1, float frameRate = 60f)
    {
        // Comes first: the objects created below belong to the run this starts.
        Host = GameRun.Start(seed, frameRate);
        // A new, uniquely named directory per rig keeps stored files from carrying over between
        // tests.
        DataFolders.UseHome(Directory.CreateTempSubdirectory("ironfield-weapons-").FullName);
        Data = new GameData
        {
            AllTeamInfors = { new TeamInfor { TeamName = "Blue", TeamType = Team.TeamA }, new TeamInfor { TeamName = "Green", TeamType = Team.TeamB } },
            gameModes = { new GameModeSettings { gameMode = GameMode.InfantryConquest, supportBots = true } },
            recoilType = RecoilType.Fixed,
        };
        GameData.Use(Data);
        GameInput.input = InputType.Mobile;
        UIInputController.ClearInput();
        ProbeProjectile.Shots.Clear();

        new GameObject("Dispatcher").AddComponent<UpdateManager>();
        new GameObject("Input").AddComponent<InputAfterFrame>();
        var manager = new GameObject("GameManager").AddComponent<GameManager>();

        var body = new GameObject("LocalPlayer");
        Player = body.AddComponent<Player>();
        Player.IsLocalPlayer = true;
        Player.PlayerServerID = 7;
        var view = new GameObject("View");
        view.transform.SetParent(body.transform, false);
        // With nothing rotated, a weapon's muzzle starts at (0, 1.7, 0.6) from the body: 1.7 up
        // from this view and 0.6 forward from the muzzle offset in Make.
        view.transform.localPosition = new Vector3(0f, 1.7f, 0f);
        Camera = view.AddComponent<Camera>();
        var holder = new GameObject("WeaponHolder");
        holder.transform.SetParent(view.transform, false);
        Holder = holder.transform;
        var references = body.AddComponent<PlayerReferences>();
        references.firstPersonController = Player;
        references.playerCamera = Camera;
        manager.LocalPlayerReferences = references;

        // Registered before the loop below, which looks the template up by this name.
        Template.Register("Test.Projectile", go => go.AddComponent<ProbeProjectile>());
        var pool = new GameObject("Pool").AddComponent<ObjectPooling>();
        foreach (var name in new[] { "Bullet", "Grenade", "Rocket" })
            pool.RegisterObject(name, Template.Find("Test.Projectile"), 16);

        // These are plain assignments, so each replaces whatever handler was set before, unlike
        // the events further down, which are added to.
        WeaponServices.setRecoil = (c, s, sp, a) => Recoils.Add((c, s, sp, a));
        WeaponServices.setFireType = t => HudFireTypes.Add(t);
        WeaponServices.loadCountDown = t => Countdowns.Add(t);
        WeaponServices.updateGrenadesLeftCount = n => GrenadeCounts.Add(n);
        WeaponServices.returnWeapon = () => Returns++;
        WeaponServices.playFireModeSound = () => FireModeSounds++;

        onAim = a => AimEvents.Add(a);
        onMode = m => FireModeEvents.Add(m);
        // Stores the count at the moment of the event rather than the weapon, whose bulletsLeft
        // can change later.
        onAmmo = w => AmmoEvents.Add(w.bulletsLeft);
        onProp = (v, t, _) => PropUses.Add((v, t));
        onShake = (_, _, _) => Shakes++;
        EventHelper.onLocalAimChanged += onAim;
        EventHelper.onSwitchFireMode += onMode;
        EventHelper.onLocalPlayerAmmoUpdate += onAmmo;
        EventHelper.onPropUse += onProp;
        EventHelper.onLocalPlayerShake += onShake;
    }

    public static List<Shot> Shots => ProbeProjectile.Shots;

    /// <summary>
    /// A weapon in the holder with the given settings, set up and drawn. The default is a 30-round automatic rifle
    /// with five magazines in reserve, firing every 0.11 s.
    /// </summary>
    public Weapon Make(WeaponType type = WeaponType.Machinegun, Action<Weapon>? setup = null)
    {
        var go = new GameObject(type.ToString());
        // Kept inactive while components are added and fields filled in, so the weapon is not live
        // half configured.
        go.SetActive(false);
        go.transform.SetParent(Holder, false);
        go.AddComponent<AudioSource>();
        var muzzle = new GameObject("Muzzle");
        muzzle.transform.SetParent(go.transform, false);
        muzzle.transform.localPosition = new Vector3(0f, 0f, 0.6f);
        var weapon = go.AddComponent<Weapon>();
        weapon.weaponType = type;
        weapon.muzzle = muzzle.transform;
        weapon.muzzleFlash = muzzle.AddComponent<ParticleSystem>();
        weapon.muzzleFlash.main.playOnAwake = false;
        weapon.cartridgeEjectEffect = go.AddComponent<ParticleSystem>();
        weapon.cartridgeEjectEffect.main.playOnAwake = false;
        // At the default 60 frames per second, 0.11 s is 6.6 frames, so shot times read from the
        // frame clock cannot be spaced exactly 0.11 s apart.
        weapon.weaponInfor = new WeaponInfor { WeaponName = type.ToString(), WeaponID = 3, FireRate = 0.11f, ReloadTime = 2f, bulletsPerClip = 30, Range = 300 };
        weapon.damage = 25;
        weapon.bulletSpeed = 400f;
        weapon.spreadMinMax = new Vector2(0f, 10f);
        weapon.shakerPresent = new ShakerPresent();
        // Runs after the defaults and before Initialized, so a test's overrides win and are in
        // place when the weapon sets itself up. Replacing weaponInfor whole drops the defaults
        // above, such as the 30-round clip.
        setup?.Invoke(weapon);
        weapon.Initialized();
        weapon.ShowWeapon(false);
        return weapon;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>Presses fire for one frame and lets go.</summary>
    public void Tap()
    {
        // Advances two frames in all: one with the button down, one with it up so the release is
        // seen before the next tap. It also ends an earlier Hold(true).
        UIInputController.Fire = true;
        Host.Step();
        UIInputController.Fire = false;
        Host.Step();
    }

    /// <summary>
    /// Advances no frame; the state lasts until changed, so follow it with Step or RunFor.
    /// </summary>
    public void Hold(bool held) => UIInputController.Fire = held;

    /// <summary>A one-shot press of a touch button (reload, fire mode), seen by the next frame.</summary>
    public void Press(ref bool button)
    {
        // Writes straight to the caller's field through the ref, before the step so that frame
        // sees it. Unlike Tap, it does not set the button back.
        button = true;
        Host.Step();
    }

    public void Dispose()
    {
        // The events outlive the rig, so handlers left attached would go on recording into its
        // lists during later tests.
        EventHelper.onLocalAimChanged -= onAim;
        EventHelper.onSwitchFireMode -= onMode;
        EventHelper.onLocalPlayerAmmoUpdate -= onAmmo;
        EventHelper.onPropUse -= onProp;
        EventHelper.onLocalPlayerShake -= onShake;
        ProbeProjectile.Shots.Clear();
        GameRun.End(Host);
    }
}
