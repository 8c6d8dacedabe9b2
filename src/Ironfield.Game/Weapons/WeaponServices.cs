using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Game.Control;

namespace Ironfield.Game.Weapons;

/// <summary>
/// What the local player's weapons ask of the pieces around them: the audio manager, the weapon manager, the recoil,
/// the first-person controller's view, the weapon HUD and crosshair, and the touch controls. Each piece plugs its entry in when it comes up; an entry left empty means the piece is not there, and
/// the step that would call it is skipped (or, for the view, falls back to the player camera itself).
/// </summary>
public static class WeaponServices
{
    /// <summary>The field of view a weapon returns to when it stops aiming, while no weapon manager says otherwise.</summary>
    public const float DefaultFOV = 60f;

    /// <summary>Explosion sounds change clip below these distances (close, medium, far-medium), while no audio manager says otherwise.</summary>
    public static readonly Vector3 DefaultAudioDistanceBands = new(50f, 100f, 150f);

    /// <summary>Audio manager: a clip of a blade or bullet striking a body, or none.</summary>
    public static Func<AudioClip?>? bodyImpactClip;

    /// <summary>Audio manager: the distances below which an explosion sounds close, medium and far-medium.</summary>
    public static Func<Vector3>? audioDistanceBands;

    /// <summary>Weapon manager: the field of view when not aiming.</summary>
    public static Func<float>? defaultFOV;

    /// <summary>Weapon manager: go back to the weapon drawn before (a grenade ran out).</summary>
    public static Action? returnWeapon;

    /// <summary>Weapon manager: the click of a fire-mode switch.</summary>
    public static Action? playFireModeSound;

    /// <summary>Recoil: one shot's kick (climb, sway range, follow speed, aiming).</summary>
    public static Action<float, float, float, bool>? setRecoil;

    /// <summary>First-person controller: what aiming may do while sprinting.</summary>
    public static Func<PlayerRunToAimBehave>? runToAimBehave;

    /// <summary>First-person controller: the extra field of view while sprinting.</summary>
    public static Func<float>? sprintFov;

    /// <summary>First-person controller: set the view's field of view (its camera rig's lens).</summary>
    public static Action<float>? setPlayerCameraFOV;

    /// <summary>Weapon HUD: show the weapon's name, magazine, reserve and fire mode.</summary>
    public static Action<Weapon>? setAmmoOf;

    /// <summary>Weapon HUD: show a fire mode.</summary>
    public static Action<FireType>? setFireType;

    /// <summary>Crosshair: the weapon aims (true) or not; told every frame.</summary>
    public static Action<bool>? crosshairOnAim;

    /// <summary>Crosshair: a shot widens it.</summary>
    public static Action? crosshairOnFire;

    /// <summary>Crosshair: take the look of the weapon now drawn.</summary>
    public static Action<Weapon>? setupCrosshairForWeapon;

    /// <summary>Crosshair: keep it hidden (true) until released (false).</summary>
    public static Action<bool>? blockCrosshair;

    /// <summary>Loadout bar: the weapons of the slots, empty slots included.</summary>
    public static Action<Weapon?[]>? setLoadout;

    /// <summary>Loadout bar: mark the drawn slot.</summary>
    public static Action<int>? setEquippedSlot;

    /// <summary>Loadout bar: empty every slot.</summary>
    public static Action? clearLoadoutSlots;

    /// <summary>Loadout bar: show (true) or hide it.</summary>
    public static Action<bool>? setLoadoutUIActive;

    /// <summary>Touch controls: the grenades left.</summary>
    public static Action<int>? updateGrenadesLeftCount;

    /// <summary>Touch controls: run the reload countdown over that many seconds.</summary>
    public static Action<float>? loadCountDown;

    public static float DefaultFov => defaultFOV is null ? DefaultFOV : defaultFOV();

    public static PlayerRunToAimBehave RunToAimBehave => runToAimBehave is null ? PlayerRunToAimBehave.StopRunning : runToAimBehave();

    public static float SprintFov => sprintFov is null ? 0f : sprintFov();

    public static Vector3 AudioDistanceBands => audioDistanceBands is null ? DefaultAudioDistanceBands : audioDistanceBands();

    /// <summary>Empties every entry, as before any piece plugged in.</summary>
    public static void Reset()
    {
        bodyImpactClip = null;
        audioDistanceBands = null;
        defaultFOV = null;
        returnWeapon = null;
        playFireModeSound = null;
        setRecoil = null;
        runToAimBehave = null;
        sprintFov = null;
        setPlayerCameraFOV = null;
        setAmmoOf = null;
        setFireType = null;
        crosshairOnAim = null;
        crosshairOnFire = null;
        setupCrosshairForWeapon = null;
        blockCrosshair = null;
        setLoadout = null;
        setEquippedSlot = null;
        clearLoadoutSlots = null;
        setLoadoutUIActive = null;
        updateGrenadesLeftCount = null;
        loadCountDown = null;
    }
}
