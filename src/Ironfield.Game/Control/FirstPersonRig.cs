using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Control;

/// <summary>
/// Builds the first-person half of the local player on a template's root object: the capsule mover and the
/// controller with the game's stance heights and speeds, the footstep source, and the view: camera target (raised
/// and lowered with the stance) → head bob → shaker → recoil pivot → player camera (with its rig, listener and
/// recoil) → weapon camera (drawing only the weapon layer over the picture) → weapon sway → the weapon holder with
/// the weapon manager, which fills it. The reference hub on the root is made if missing and told about the cameras. Call it
/// inside a template's factory, so the parts wake once the whole body is there.
/// </summary>
public static class FirstPersonRig
{
    public const string CameraTargetName = "CameraTarget", HeadBobName = "HeadBob", ShakerName = "Shaker";
    public const string PlayerCameraName = "PlayerCamera", WeaponCameraName = "WeaponCamera", SwayName = "WeaponSway";
    public const string WeaponHolderName = "WeaponHolder", FootstepName = "Footstep";

    /// <summary>The soldier's capsule: 1.8 m standing, 1.2 m crouched, 0.5 m prone, 0.25 m round.</summary>
    public const float StandingHeight = 1.8f, CrouchingHeight = 1.2f, ProneHeight = 0.5f, Radius = 0.25f;

    /// <summary>The parts made, for whoever dresses the rest of the template.</summary>
    public readonly record struct Parts(FirstPersonController controller, PlayerReferences references, Camera playerCamera,
        Camera weaponCamera, WeaponManager weaponManager);

    public static Parts Build(GameObject root)
    {
        int layer = root.layer;
        var capsule = root.AddComponent<CharacterController>();
        capsule.radius = Radius;
        capsule.height = StandingHeight;
        capsule.center = new Vector3(0f, StandingHeight * 0.5f, 0f);
        // Thinner than the in-air ground probe, so a landing is seen on the frame after touch-down.
        capsule.skinWidth = 0.02f;
        capsule.slopeLimit = 45f;
        capsule.stepOffset = 0.35f;

        var fpc = root.AddComponent<FirstPersonController>();
        Tune(fpc);

        var footstepObject = Child(root.transform, FootstepName, new Vector3(0f, 0.3f, 0f));
        var footstep = footstepObject.AddComponent<Footstep>();
        footstep.m_FootStepsLibrary = FootStepsLibrary.CreateDefault();
        footstep.surfaceLayers = GameLayers.Mask(GameLayers.Default, GameLayers.Environment, GameLayers.Vehicle, GameLayers.Water);
        footstepObject.AddComponent<AudioSource>().playOnAwake = false;
        fpc.footstep = footstep;

        var target = Child(root.transform, CameraTargetName, new Vector3(0f, StandingHeight * fpc.cameraHeightRatio, 0f));
        var bob = Child(target.transform, HeadBobName, Vector3.Zero).AddComponent<HeadBob>();
        bob.controller = fpc;
        var shaker = Child(bob.transform, ShakerName, Vector3.Zero);
        shaker.AddComponent<CameraShaker>();

        var view = Child(shaker.transform, PlayerCameraName, Vector3.Zero);
        var playerCamera = view.AddComponent<Camera>();
        playerCamera.depth = 0f;
        playerCamera.nearClipPlane = 0.05f;
        playerCamera.cullingMask = LayerMask.Everything.value & ~(1 << GameLayers.Weapon) & ~(1 << layer);
        var rig = view.AddComponent<VirtualCamera>();
        rig.outputCamera = playerCamera;
        rig.fieldOfView = ControlSettings.FieldOfView;
        view.AddComponent<AudioListener>();
        var recoil = view.AddComponent<WeaponRecoil>();

        var weaponView = Child(view.transform, WeaponCameraName, Vector3.Zero);
        var weaponCamera = weaponView.AddComponent<Camera>();
        weaponCamera.depth = 1f;
        weaponCamera.clearFlags = CameraClearFlags.DepthOnly;
        weaponCamera.cullingMask = GameLayers.Mask(GameLayers.Weapon);
        weaponCamera.nearClipPlane = 0.01f;
        weaponCamera.farClipPlane = 5f;
        weaponCamera.fieldOfView = WeaponServices.DefaultFOV;

        var sway = Child(weaponView.transform, SwayName, Vector3.Zero).AddComponent<WeaponSway>();
        sway.controller = fpc;
        recoil.weaponSway = sway;
        var holder = Child(sway.transform, WeaponHolderName, Vector3.Zero);
        holder.layer = GameLayers.Weapon;
        var weapons = holder.AddComponent<WeaponManager>();
        weapons.weaponParent = holder.transform;
        weapons.weaponCamera = weaponCamera;
        weapons.firstPersonController = fpc;

        fpc.CameraTarget = target;
        fpc.playerCamera = playerCamera;
        fpc.rigCamera = rig;

        var references = root.GetComponent<PlayerReferences>();
        if (references == null) references = root.AddComponent<PlayerReferences>();
        references!.firstPersonController = fpc;
        references.playerCamera = playerCamera;
        references.weaponCamera = weaponCamera;
        return new Parts(fpc, references, playerCamera, weaponCamera, weapons);
    }

    /// <summary>
    /// The soldier's pace: a rifleman walks at 4.5 m/s, sprints at 7, crouches at about half and crawls at a quarter
    /// of his walk; he jumps a metre and steps about every 1.8 m walking, 2.5 m sprinting, 1.25 m low.
    /// </summary>
    static void Tune(FirstPersonController fpc)
    {
        fpc.capsuleHeightStanding = StandingHeight;
        fpc.capsuleHeightCrouching = CrouchingHeight;
        fpc.capsuleHeightProning = ProneHeight;
        fpc.maxSpeedOnGround = 5.5f;
        fpc.sprintSpeedModifier = 1.55f;
        fpc.maxSpeedCrouchedRatio = 0.5f;
        fpc.maxSpeedProningdRatio = 0.25f;
        fpc.maxSpeedInAir = 8f;
        fpc.JumpHeight = 1f;
        fpc.GroundLayers = GameLayers.Mask(GameLayers.Default, GameLayers.Environment, GameLayers.Vehicle);
        fpc.footstepSFXFrequency = 0.55f;
        fpc.footstepSFXFrequencyWhileSprinting = 0.4f;
        fpc.footstepSFXFrequencyWhileNoStand = 0.8f;
        fpc.RunFov = 6f;
    }

    static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }
}
