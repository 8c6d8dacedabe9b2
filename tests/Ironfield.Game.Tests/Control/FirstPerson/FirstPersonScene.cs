/*
 * Builds a small world for the first-person tests and offers helpers to drive it. The constructor
 * starts a run, installs the game data, creates the update dispatcher and the match manager, lays
 * the ground and then makes the player from a template; later steps rely on earlier ones. Tests
 * press keys, run frames through Host and read the player through the fields and properties here.
 * Arm adds a weapon when a test needs one. Dispose has to run, because input, cursor and engine
 * state are static.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Storage;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Control.FirstPerson;

/// <summary>
/// Flat ground, a playing match and the local player as the soldier template builds it (capsule, controller, view
/// and weapon cameras, footsteps, health). Input is the keyboard, scripted through the engine's input state with
/// the cursor captured.
/// </summary>
sealed class FirstPersonScene : IDisposable
{
    /// <summary>
    /// The teams are static and shared by all scenes, so a test that changed one would change it
    /// for the others.
    /// </summary>
    public static readonly TeamInfor TeamA = new() { TeamName = "Blue", TeamType = Team.TeamA };
    public static readonly TeamInfor TeamB = new() { TeamName = "Green", TeamType = Team.TeamB };

    const string TemplateName = "Test.FirstPersonPlayer";

    public readonly HeadlessHost Host;
    public readonly GameData Data;
    public readonly GameManager Manager;
    public readonly FirstPersonController Player;
    public readonly PlayerHealthManager Health;
    public readonly FirstPersonRig.Parts Parts;
    public readonly GameObject Ground;

    public FirstPersonScene(Vector3? spawn = null, string groundTag = "Untagged", float frameRate = 60f)
    {
        Host = GameRun.Start(3, frameRate);
        // A new preferences folder keeps stored bindings and settings of other runs out of this
        // one.
        DataFolders.UseHome(Directory.CreateTempSubdirectory("ironfield-fpc-").FullName);
        GameLayers.Register();
        Data = new GameData
        {
            SpawnProtectedTime = 0,
            PlayerRespawnTime = 5f,
            AllTeamInfors = { TeamA, TeamB },
            gameModes = { new GameModeSettings { gameMode = GameMode.InfantryConquest, supportBots = true } },
            recoilType = RecoilType.Fixed,
        };
        // The data is installed before the manager and the player exist, so they find it when they
        // wake.
        GameData.Use(Data);
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;

        new GameObject("Dispatcher").AddComponent<UpdateManager>();
        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        Manager.LocalPlayerTeamInfor = TeamA;
        // The match is already playing when the player is made, so there is no warm-up to wait
        // for.
        Manager.MatchState = MatchState.Playing;

        // The centre at −0.5 m with a height of 1 m puts the top of the ground at exactly Y = 0.
        Ground = Block(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), groundTag);

        // Made from a template as the match makes it, so the parts wake once the whole body is built.
        FirstPersonRig.Parts parts = default;
        // The builder hands the parts out through the captured local, which is empty until the
        // builder has run. It may therefore be read only after Instantiate below.
        Template.Register(TemplateName, go =>
        {
            go.tag = GameManager.LOCAL_PLAYER_TAG;
            go.layer = GameLayers.LocalPlayer;
            parts = FirstPersonRig.Build(go);
            var aim = new GameObject("AimTarget") { layer = GameLayers.LocalPlayer };
            aim.transform.SetParent(go.transform, false);
            aim.transform.localPosition = new Vector3(0f, 1.3f, 0f);
            parts.controller.AimTarget = aim.transform;
            go.AddComponent<PlayerHealthManager>().playerReferences = parts.references;
        });
        // The default spawn is 2 cm above the ground, so the capsule does not start inside it.
        var body = EngineObject.Instantiate(Template.Find(TemplateName)!, spawn ?? new Vector3(0f, 0.02f, 0f), Quaternion.Identity);
        Parts = parts;
        Player = parts.controller;
        Health = body.GetComponent<PlayerHealthManager>()!;
        // The manager learns of the player before InitRealInfo runs, in case the set-up looks him
        // up there.
        Manager.LocalPlayerReferences = Parts.references;
        Player.InitRealInfo("Me", 0, -1, 0, true, TeamA, PlayerClass.Assault);
        // Two frames let the new parts start and the player touch the ground before the test goes
        // on.
        Host.Step(2);
    }

    /// <summary>A static box of scenery (the ground, a ceiling, a ramp), its centre and size in metres.</summary>
    public static GameObject Block(Vector3 centre, Vector3 size, string tag = "Untagged", Quaternion? rotation = null)
    {
        var go = new GameObject("Block " + tag) { layer = GameLayers.Environment, tag = tag };
        go.transform.position = centre;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>
    /// Keys stay down until Release or Dispose, however many frames run.
    /// </summary>
    public void Press(params KeyCode[] keys)
    {
        foreach (var key in keys) InputState.SetKey(key, true);
    }

    public void Release(params KeyCode[] keys)
    {
        foreach (var key in keys) InputState.SetKey(key, false);
    }

    /// <summary>A key held for one frame and let go, as a press.</summary>
    public void Tap(KeyCode key)
    {
        Press(key);
        Host.Step();
        Release(key);
        // The second frame lets the game read the key as up, so two taps in a row are two presses.
        Host.Step();
    }

    public void RunFor(float seconds) => Host.RunFor(seconds);

    public float Height => Player.transform.position.Y;

    public Vector3 Position => Player.transform.position;

    /// <summary>
    /// Measured in the camera target's parent, so it follows stance and death but not the height of
    /// the ground.
    /// </summary>
    public float EyeHeight => Player.CameraTarget!.transform.localPosition.Y;

    public float CapsuleHeight => Player._controller!.height;

    /// <summary>Ground speed over <paramref name="seconds"/>, from the distance covered.</summary>
    public float MeasureSpeed(float seconds)
    {
        var start = Position;
        RunFor(seconds);
        // Only X and Z count, so falling or climbing adds no speed: a move of (3, 1, 4) in 2 s
        // gives 5 / 2 = 2.5 m/s.
        var moved = Position - start;
        return new Vector2(moved.X, moved.Z).Length() / seconds;
    }

    /// <summary>A weapon with the game's first-person model in the first slot, drawn by the weapon manager.</summary>
    public Weapon Arm(WeaponType type = WeaponType.Machinegun, Action<Weapon>? setup = null)
    {
        var go = new GameObject(type.ToString()) { layer = GameLayers.Weapon };
        // The object stays inactive while it is put together, so the weapon does not wake before
        // its muzzle and data are set.
        go.SetActive(false);
        go.transform.SetParent(Parts.weaponManager.transform, false);
        go.AddComponent<Ironfield.Engine.Audio.AudioSource>();
        var muzzle = new GameObject("Muzzle") { layer = GameLayers.Weapon };
        muzzle.transform.SetParent(go.transform, false);
        var weapon = go.AddComponent<Weapon>();
        weapon.weaponType = type;
        weapon.muzzle = muzzle.transform;
        weapon.weaponInfor = new WeaponInfor { WeaponName = type.ToString(), WeaponID = 0, FireRate = 0.1f, ReloadTime = 2f, bulletsPerClip = 30, Range = 300, Weight = 1f };
        weapon.damage = 25;
        weapon.aimZoom = 45f;
        weapon.AimSmooth = 6f;
        // The caller's changes come after the defaults, so they win, and before the model is
        // attached and the weapon initialized, so both see them.
        setup?.Invoke(weapon);
        FirstPersonWeaponModel.Attach(weapon);
        weapon.Initialized();
        var weapons = Parts.weaponManager;
        // The slot is filled before TakeWeapon is called, so the manager already holds the weapon
        // it is told to draw.
        weapons.m_WeaponSlots[0] = weapon;
        weapons.TakeWeapon(weapon, 0, true);
        return weapon;
    }

    public void Dispose()
    {
        // Input and cursor are reset while the run still exists; ending the run comes last.
        InputState.ReleaseAll();
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
        GameRun.End(Host);
    }
}
