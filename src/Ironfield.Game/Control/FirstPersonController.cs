using System.Collections;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Vehicles;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Control;

/// <summary>
/// The local player's body: it turns the move, jump, crouch, prone and sprint inputs into the movement of a capsule
/// through the character controller. Three stances (standing, crouching, prone) change the capsule and the eye height
/// smoothly; the body walks, sprints, jumps, falls under gravity, follows slopes no steeper than the controller's
/// limit, hands hard landings and falls out of the world to the health manager and plays its footsteps. In a vehicle
/// seat it sets up the look for the seat; at death the view turns to the killer.
/// The match manager calls <see cref="OnUpdate"/> every frame and <see cref="OnFixUpdate"/> every physics step.
/// </summary>
public sealed class FirstPersonController : PersonControllerBase
{
    /// <summary>No ground is looked for this long after a jump, so the ground under the feet does not cancel it.</summary>
    const float k_JumpGroundingPreventionTime = 0.2f;

    /// <summary>How far below the capsule the ground is looked for while airborne.</summary>
    const float k_GroundCheckDistanceInAir = 0.07f;

    /// <summary>Below this speed no steps are counted.</summary>
    const float StepSpeedThreshold = 0.1f;

    /// <summary>A capsule within this of its target height has reached it.</summary>
    const float HeightTolerance = 0.001f;

    /// <summary>Where the view sinks to at death, as the body falls, and how long it takes.</summary>
    const float DeathEyeHeight = 0.35f, DeathDropSeconds = 0.6f;

    public float maxSpeedOnGround = 10f;
    public float sprintSpeedModifier = 2f;
    public float maxSpeedCrouchedRatio = 0.5f;
    public float maxSpeedProningdRatio = 0.5f;

    /// <summary>How fast the ground velocity reaches its target, per second.</summary>
    public float movementSharpnessOnGround = 15f;

    public float maxSpeedInAir = 10f;
    public float accelerationSpeedInAir = 25f;

    /// <summary>Apex height of a jump, in metres.</summary>
    public float JumpHeight = 1.2f;

    /// <summary>Downward acceleration, positive, in m/s².</summary>
    public float Gravity = 15f;

    /// <summary>The capsule stands on walkable ground.</summary>
    public bool Grounded = true;

    /// <summary>How far below the capsule the ground is still found while standing on it.</summary>
    public float groundCheckDistance = 0.05f;

    public LayerMask GroundLayers = LayerMask.Everything;

    /// <summary>Carries the view; it rises and sinks with the stance.</summary>
    public GameObject? CameraTarget;

    /// <summary>Eye height as a share of the capsule height.</summary>
    public float cameraHeightRatio = 0.9f;

    public float capsuleHeightStanding = 2f;
    public float capsuleHeightCrouching = 1.5f;
    public float capsuleHeightProning = 1f;

    /// <summary>How fast the capsule and the eye reach the stance's height, per second.</summary>
    public float crouchingSharpness = 10f;

    /// <summary>Landing faster than this, in m/s downward, hurts.</summary>
    public float SafeSpeedForFallDamage = 15f;

    /// <summary>Landing this fast, in m/s downward, deals 100 damage.</summary>
    public float DeadSpeedForFallDamage = 60f;

    /// <summary>Below this world height the player dies.</summary>
    public float killHeight = -50f;

    public readonly MouseLook mouseLook = new();

    public Transform? aimTarget;
    public Footstep? footstep;

    /// <summary>Steps per metre walking, sprinting, and crouched or prone.</summary>
    public float footstepSFXFrequency = 0.3f;
    public float footstepSFXFrequencyWhileSprinting = 0.2f;
    public float footstepSFXFrequencyWhileNoStand = 0.4f;

    /// <summary>Taken off the ground and air speed, in m/s; the held weapon's weight from each weapon change on.</summary>
    public float WeaponWeight = 1f;

    /// <summary>Degrees added to the field of view while sprinting.</summary>
    public float RunFov;

    public Vector3 characterVelocity;
    public bool isCrouching, isProning;
    public bool isAiming;
    public bool useGravity = true;

    public float m_TargetCharacterHeight;
    public float m_footstepDistanceCounter = 0.3f;
    public Vector3 m_GroundNormal = Vector3.UnitY;

    /// <summary>The velocity in the last frame in which the movement ran into something, else zero.</summary>
    public Vector3 m_LatestImpactSpeed;

    public float m_LastTimeJumped = float.NegativeInfinity;

    /// <summary>Told of every state entered.</summary>
    public Action<PlayerState>? onStanceChanged;

    public CharacterController? _controller;
    public PlayerReferences? playerReferences;

    /// <summary>The local player's weapons, found among the children at creation.</summary>
    public WeaponManager? weaponManager;

    readonly Collider[] m_Overlaps = new Collider[16];
    readonly Action<bool> onAimChanged;
    readonly EventChangeWeapon onWeaponChanged;
    readonly Action onSettingsChanged;
    readonly Action<Player?> onLocalDeath;
    readonly Func<PlayerRunToAimBehave> runToAimEntry;
    readonly Func<float> sprintFovEntry;
    readonly Action<float> cameraFovEntry;

    public FirstPersonController()
    {
        onAimChanged = OnAimChange;
        onWeaponChanged = OnChangeWeapon;
        onSettingsChanged = FetchSettings;
        onLocalDeath = Death;
        runToAimEntry = GetRunToAimBehave;
        sprintFovEntry = GetSprintFov;
        cameraFovEntry = SetPlayerCameraFOV;
    }

    public override Transform? AimTarget
    {
        get => aimTarget;
        set => aimTarget = value;
    }

    // ---- lifecycle ---------------------------------------------------------------------------------

    protected override void Awake()
    {
        playerReferences = GetComponentInChildren<PlayerReferences>(true);
        _controller = GetComponent<CharacterController>();
        weaponManager = GetComponentInChildren<WeaponManager>(true);
        if (_controller == null) Log.Error($"{name}: the first-person controller needs a character controller on its object; it cannot move");
        if (CameraTarget == null)
        {
            Log.Error($"{name}: the first-person controller has no camera target; the view stays on the feet");
            CameraTarget = gameObject;
        }
        mouseLook.Init(transform, CameraTarget!.transform);
        IsLocalPlayer = true;
        var manager = GameManager.Instance;
        if (manager is not null && playerCamera != null) manager.CameraRendered = playerCamera;
    }

    protected override void OnEnable()
    {
        EventHelper.onLocalAimChanged += onAimChanged;
        EventHelper.onChangeWeapon += onWeaponChanged;
        EventHelper.onGameSettingsChange += onSettingsChanged;
        EventHelper.onLocalPlayerDeath += onLocalDeath;
        WeaponServices.runToAimBehave = runToAimEntry;
        WeaponServices.sprintFov = sprintFovEntry;
        WeaponServices.setPlayerCameraFOV = cameraFovEntry;
    }

    protected override void OnDisable()
    {
        EventHelper.onLocalAimChanged -= onAimChanged;
        EventHelper.onChangeWeapon -= onWeaponChanged;
        EventHelper.onGameSettingsChange -= onSettingsChanged;
        EventHelper.onLocalPlayerDeath -= onLocalDeath;
        // The next local player may already have plugged in its own entries.
        if (WeaponServices.runToAimBehave == runToAimEntry) WeaponServices.runToAimBehave = null;
        if (WeaponServices.sprintFov == sprintFovEntry) WeaponServices.sprintFov = null;
        if (WeaponServices.setPlayerCameraFOV == cameraFovEntry) WeaponServices.setPlayerCameraFOV = null;
    }

    protected override void Start()
    {
        m_TargetCharacterHeight = capsuleHeightStanding;
        UpdateCharacterHeight(true);
        Invoke(FetchSettings, 0.1f);
        gameObject.name = "Local Player";
    }

    // ---- the frame ---------------------------------------------------------------------------------

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsAlive) return;
        mouseLook.Update();
        mouseLook.UpdateLook(false);

        if (transform.position.Y < killHeight)
        {
            var health = healthManager;
            if (health != null) health.Suicide();
        }
        if (playerState == PlayerState.InVehicle || _controller == null) return;

        bool wasGrounded = Grounded;
        GroundCheck();
        if (!wasGrounded && Grounded) Land();

        SelectState();
        UpdateCharacterHeight(false);
        Move();
    }

    /// <summary>Counts the distance walked and plays a step each time it covers the stance's stride.</summary>
    public override void OnFixUpdate()
    {
        base.OnFixUpdate();
        if (!IsAlive || playerState == PlayerState.InVehicle || !Grounded) return;
        float speed = characterVelocity.Length();
        if (speed <= StepSpeedThreshold) return;
        float stepsPerMetre = StepsPerMetre;
        m_footstepDistanceCounter += speed * Time.fixedDeltaTime;
        if (stepsPerMetre <= 0f || m_footstepDistanceCounter < 1f / stepsPerMetre) return;
        if (footstep != null) footstep.DetectAndPlaySurface(playerState == PlayerState.Running ? FootStepSoundType.Run : FootStepSoundType.Walk);
        m_footstepDistanceCounter = 0f;
    }

    /// <summary>Footsteps per metre in the current state.</summary>
    public float StepsPerMetre => playerState switch
    {
        PlayerState.Crouching or PlayerState.Prone => footstepSFXFrequencyWhileNoStand,
        PlayerState.Running => footstepSFXFrequencyWhileSprinting,
        _ => footstepSFXFrequency,
    };

    void GroundCheck()
    {
        var controller = _controller!;
        float probe = Grounded ? controller.skinWidth + groundCheckDistance : k_GroundCheckDistanceInAir;
        Grounded = false;
        m_GroundNormal = Vector3.UnitY;
        if (Time.time < m_LastTimeJumped + k_JumpGroundingPreventionTime) return;

        var up = transform.up;
        if (!Physics.CapsuleCast(CapsuleBottom(), CapsuleTop(controller.height), controller.radius, -up, out var hit, probe,
                GroundLayers, QueryTriggerInteraction.Ignore))
            return;
        m_GroundNormal = hit.normal;
        if (Vector3.Dot(hit.normal, up) <= 0f || MathEx.Angle(hit.normal, up) > controller.slopeLimit) return;
        Grounded = true;
        if (hit.distance > controller.skinWidth) controller.Move(-up * hit.distance);
    }

    /// <summary>The frame the player touches down: a hard landing hurts, every landing sounds.</summary>
    void Land()
    {
        float v = MathF.Min(characterVelocity.Y, m_LatestImpactSpeed.Y);
        if (-v > SafeSpeedForFallDamage)
        {
            int damage = (int)MathF.Floor(-v / DeadSpeedForFallDamage * 100f);
            var health = healthManager;
            if (health != null) health.DoFallDamage(damage);
            Log.Info($"FallDamage:{damage}");
        }
        if (footstep != null) footstep.DetectAndPlaySurface(FootStepSoundType.Land);
    }

    void SelectState()
    {
        // A touch press is used up by asking, so both are asked even in the air, where they do nothing.
        if (GameInput.Crouch(GameInputType.Down) && Grounded) SetCrouchingState(!isCrouching, false);
        if (GameInput.Prone(GameInputType.Down) && Grounded) SetProningState(!isProning, false);

        if (!Grounded && playerState != PlayerState.Climbing) SetPlayerState(PlayerState.Jumping);
        if (!Grounded) return;
        if (!IsStandingTarget)
        {
            // Dropping off a ledge while crouched or prone left the stance's state; landing takes it back.
            if (playerState == PlayerState.Jumping) SetPlayerState(TargetIsProne ? PlayerState.Prone : PlayerState.Crouching);
            return;
        }

        var move = GameInput.GetMoveInput();
        PlayerState next;
        if (move == Vector3.Zero) next = PlayerState.Idle;
        else if (move.Z > 0f && GameInput.Run(GameInputType.Hold) && !IsReloading)
            next = runToAimBehave == PlayerRunToAimBehave.StopRunning && isAiming ? PlayerState.Walking : PlayerState.Running;
        else next = PlayerState.Walking;
        SetPlayerState(next);
    }

    bool IsStandingTarget => m_TargetCharacterHeight == capsuleHeightStanding;

    bool TargetIsProne => m_TargetCharacterHeight == capsuleHeightProning;

    bool IsReloading
    {
        get
        {
            var gun = weaponManager != null ? weaponManager.CurrentGun : null;
            return gun != null && gun.isReloading;
        }
    }

    void Move()
    {
        var controller = _controller!;
        float dt = Time.deltaTime;
        var up = transform.up;

        float sprint = 1f;
        if (playerState == PlayerState.Running && !StandOverlap(capsuleHeightStanding))
        {
            m_TargetCharacterHeight = capsuleHeightStanding;
            sprint = sprintSpeedModifier;
        }

        // Diagonal keys must not walk faster than straight ones.
        var worldMove = transform.TransformDirection(MathEx.ClampMagnitude(GameInput.GetMoveInput(), 1f));
        bool jump = GameInput.Jump(GameInputType.Down);

        if (Grounded)
        {
            var target = worldMove * (maxSpeedOnGround - WeaponWeight) * sprint;
            if (isCrouching) target *= maxSpeedCrouchedRatio;
            if (isProning) target *= maxSpeedProningdRatio;
            target = AlongGround(target, up);
            characterVelocity = Vector3.Lerp(characterVelocity, target, MathEx.Clamp01(movementSharpnessOnGround * dt));

            if (jump && !StandOverlap(capsuleHeightStanding))
            {
                m_TargetCharacterHeight = capsuleHeightStanding;
                // From prone the press only stands the player up.
                if (!isProning)
                {
                    characterVelocity.Y = 0f;
                    characterVelocity += up * MathF.Sqrt(2f * Gravity * JumpHeight);
                    m_LastTimeJumped = Time.time;
                    Grounded = false;
                    m_GroundNormal = Vector3.UnitY;
                }
            }
        }
        else
        {
            characterVelocity += worldMove * accelerationSpeedInAir * dt;
            float vertical = characterVelocity.Y;
            var horizontal = MathEx.ClampMagnitude(MathEx.ProjectOnPlane(characterVelocity, Vector3.UnitY), sprint * (maxSpeedInAir - WeaponWeight));
            characterVelocity = horizontal + Vector3.UnitY * vertical;
            if (useGravity) characterVelocity += -Vector3.UnitY * Gravity * dt;
        }

        var bottom = CapsuleBottom();
        var top = CapsuleTop(controller.height);
        controller.Move(characterVelocity * dt);
        m_LatestImpactSpeed = Vector3.Zero;
        float travel = characterVelocity.Length() * dt;
        if (travel <= 0f) return;
        if (Physics.CapsuleCast(bottom, top, controller.radius, characterVelocity / characterVelocity.Length(), out var hit, travel,
                ~(1 << gameObject.layer), QueryTriggerInteraction.Ignore))
        {
            m_LatestImpactSpeed = characterVelocity;
            characterVelocity = MathEx.ProjectOnPlane(characterVelocity, hit.normal);
        }
    }

    /// <summary>The ground velocity turned onto the slope underfoot, keeping its length.</summary>
    Vector3 AlongGround(Vector3 target, Vector3 up)
    {
        float speed = target.Length();
        if (speed < 1e-6f) return Vector3.Zero;
        var right = Vector3.Cross(target / speed, up);
        var direction = Vector3.Cross(m_GroundNormal, right);
        float length = direction.Length();
        return length < 1e-6f ? target : direction / length * speed;
    }

    Vector3 CapsuleBottom() => transform.position + transform.up * RadiusOrZero;

    Vector3 CapsuleTop(float height) => transform.position + transform.up * (height - RadiusOrZero);

    float RadiusOrZero => _controller != null ? _controller.radius : 0f;

    // ---- stances -----------------------------------------------------------------------------------

    /// <summary>
    /// Crouches, or stands up from a crouch. Standing up is refused (false) while the standing capsule would overlap
    /// something, unless <paramref name="ignoreObstructions"/>; so is rising from prone into a crouch that does not fit.
    /// Standing up leaves the state to the next state selection.
    /// </summary>
    public bool SetCrouchingState(bool crouched, bool ignoreObstructions)
    {
        if (crouched)
        {
            if (!ignoreObstructions && isProning && StandOverlap(capsuleHeightCrouching)) return false;
            m_TargetCharacterHeight = capsuleHeightCrouching;
            SetPlayerState(PlayerState.Crouching);
            return true;
        }
        if (!ignoreObstructions && StandOverlap(capsuleHeightStanding)) return false;
        m_TargetCharacterHeight = capsuleHeightStanding;
        return true;
    }

    /// <summary>Goes prone, or stands up from prone, refused (false) while the standing capsule would overlap something.</summary>
    public bool SetProningState(bool proned, bool ignoreObstructions)
    {
        if (proned)
        {
            m_TargetCharacterHeight = capsuleHeightProning;
            SetPlayerState(PlayerState.Prone);
            return true;
        }
        if (!ignoreObstructions && StandOverlap(capsuleHeightStanding)) return false;
        m_TargetCharacterHeight = capsuleHeightStanding;
        return true;
    }

    /// <summary>Whether the capsule, made <paramref name="height"/> tall where it stands, would overlap anything but the player itself.</summary>
    public bool StandOverlap(float height)
    {
        if (_controller == null) return false;
        float radius = _controller.radius;
        var self = transform;
        int count = Physics.OverlapCapsuleNonAlloc(CapsuleBottom(), CapsuleTop(MathF.Max(height, 2f * radius)), radius, m_Overlaps,
            LayerMask.Everything, QueryTriggerInteraction.Ignore);
        bool blocked = false;
        for (int i = 0; i < count; i++)
        {
            var other = m_Overlaps[i];
            m_Overlaps[i] = null!;
            if (!blocked && !ReferenceEquals(other, _controller) && !other.transform.IsChildOf(self)) blocked = true;
        }
        return blocked;
    }

    /// <summary>Moves the capsule and the eye towards the stance's height; <paramref name="force"/> puts them there at once.</summary>
    public void UpdateCharacterHeight(bool force)
    {
        var controller = _controller;
        if (controller == null) return;
        var eye = CameraTarget != null ? CameraTarget!.transform : null;
        var eyeTarget = Vector3.UnitY * m_TargetCharacterHeight * cameraHeightRatio;
        if (force)
        {
            controller.height = m_TargetCharacterHeight;
            controller.center = Vector3.UnitY * controller.height * 0.5f;
            if (eye != null) eye.localPosition = eyeTarget;
            return;
        }
        if (controller.height == m_TargetCharacterHeight) return;
        float t = MathEx.Clamp01(crouchingSharpness * Time.deltaTime);
        float height = MathEx.Lerp(controller.height, m_TargetCharacterHeight, t);
        if (MathF.Abs(height - m_TargetCharacterHeight) < HeightTolerance) height = m_TargetCharacterHeight;
        controller.height = height;
        controller.center = Vector3.UnitY * height * 0.5f;
        if (eye != null) eye.localPosition = height == m_TargetCharacterHeight ? eyeTarget : Vector3.Lerp(eye.localPosition, eyeTarget, t);
    }

    // ---- state -------------------------------------------------------------------------------------

    public override void SetPlayerState(PlayerState state)
    {
        if (state == playerState) return;
        var previous = playerState;
        base.SetPlayerState(state);
        EventHelper.DispatchLocalPlayerStateChange(previous, state);
    }

    public override void LeaveState(PlayerState state)
    {
        base.LeaveState(state);
        if (state == PlayerState.Prone) isProning = false;
        else if (state == PlayerState.Crouching) isCrouching = false;
    }

    public override void EnterState(PlayerState state)
    {
        base.EnterState(state);
        bool low = state is PlayerState.Crouching or PlayerState.Prone;
        if (state == PlayerState.Crouching) isCrouching = true;
        else if (state == PlayerState.Prone) isProning = true;
        if (footstep != null) footstep.SetVolumeMuliplier(low ? footstep.stealthModeVolumeMultiplier : 1f);
        onStanceChanged?.Invoke(playerState);
    }

    // ---- what the view and the weapons ask ----------------------------------------------------------

    public override PlayerRunToAimBehave GetRunToAimBehave() => runToAimBehave;

    public override float GetSprintFov() => RunFov;

    public override float GetSpeedOnState(PlayerState state, bool includeModifiers)
    {
        float speed = state switch
        {
            PlayerState.Crouching => maxSpeedOnGround * maxSpeedCrouchedRatio,
            PlayerState.Prone => maxSpeedOnGround * maxSpeedProningdRatio,
            PlayerState.Running => maxSpeedOnGround * sprintSpeedModifier,
            _ => maxSpeedOnGround,
        };
        return includeModifiers ? speed - WeaponWeight : speed;
    }

    public override void SetPlayerCameraFOV(float value)
    {
        if (rigCamera != null) rigCamera.fieldOfView = value;
        else if (playerCamera != null) playerCamera.fieldOfView = value;
    }

    public void FetchSettings() => mouseLook.FetchSettings();

    public void OnAimChange(bool aim)
    {
        isAiming = aim;
        mouseLook.OnAimChange(aim);
    }

    /// <summary>A newly held weapon: aiming ends and its weight slows the player from now on.</summary>
    public void OnChangeWeapon(Weapon? weapon)
    {
        isAiming = false;
        WeaponWeight = weapon != null ? weapon.WeaponWeight : 0f;
    }

    // ---- death -------------------------------------------------------------------------------------

    /// <summary>Scores the death (base), turns the view to the killer and marks the aim target as dead.</summary>
    public override void Death(Player? killer)
    {
        base.Death(killer);
        if (killer != null && rigCamera != null)
        {
            var look = killer.AimTarget;
            rigCamera.HardLookAtTarget(look != null ? look : killer.transform);
        }
        if (aimTarget != null) aimTarget.gameObject.name += PlayerHealthManagerBase.DeathMark;
        if (CameraTarget != null && isActiveAndEnabled) StartRoutine(SinkView(CameraTarget!.transform));
    }

    /// <summary>The eye goes down with the falling body.</summary>
    static IEnumerator SinkView(Transform eye)
    {
        var from = eye.localPosition;
        var to = new Vector3(from.X, MathF.Min(from.Y, DeathEyeHeight), from.Z);
        for (float t = 0f; t < DeathDropSeconds; t += Time.deltaTime)
        {
            float k = t / DeathDropSeconds;
            eye.localPosition = Vector3.Lerp(from, to, k * k);
            yield return null;
        }
        eye.localPosition = to;
    }

    // ---- vehicles ----------------------------------------------------------------------------------

    public override void EnterVehicle(SeatInfo seat, int seatIndex, IDriveVehicle vehicle)
    {
        base.EnterVehicle(seat, seatIndex, vehicle);
        UpdateCharacterHeight(true);
        var eye = CameraTarget!.transform;
        switch (seat.SeatType)
        {
            case VehicleSeatType.MachineGun:
                mouseLook.AlterClampVerticalRoation(-15f, 15f);
                mouseLook.UnClampHorizontal();
                mouseLook.PortBodyOrientationToCamera();
                BlockWeapons();
                // The mounted gun aims with the crosshair the blocked weapons hid.
                WeaponServices.blockCrosshair?.Invoke(false);
                MatchServices.setCrosshairVisible?.Invoke(true);
                // The seat carries the mounted gun's mount; turning the body on it turns the gun with the view.
                mouseLook.Init(transform, eye);
                break;
            case VehicleSeatType.Drive:
                SeatLook(eye);
                BlockWeapons();
                break;
            default:
                SeatLook(eye);
                ReleaseWeapons();
                break;
        }
        bool ownView = seat.SeatType is VehicleSeatType.None or VehicleSeatType.Drive;
        SetViewActive(ownView);
        if (_controller != null) _controller.enabled = false;
        SetPlayerState(PlayerState.InVehicle);
    }

    void SeatLook(Transform eye)
    {
        mouseLook.Init(transform, eye);
        mouseLook.AlterClampVerticalRoation(-25f, 25f);
        mouseLook.ClampHorizontalRotation(-80f, 80f);
        mouseLook.UseOnlyCameraRotation();
    }

    public override void ExitVehicle(Vector3 position, int damage)
    {
        var vehicle = driveBase;
        base.ExitVehicle(position, damage);
        var health = healthManager;
        if (health != null) health.DoVehicleDamage(damage, this, vehicle);
        mouseLook.AlterClampVerticalRoation(-80f, 80f);
        ReleaseWeapons();
        SetViewActive(true);
        mouseLook.Init(transform, CameraTarget!.transform);
        mouseLook.UnClampHorizontal();
        mouseLook.PortBodyOrientationToCamera();
        if (_controller != null) _controller.enabled = IsAlive;
        if (isActiveAndEnabled) StartRoutine(IdleAfterFrame());
    }

    IEnumerator IdleAfterFrame()
    {
        yield return Wait.EndOfFrame;
        SetPlayerState(PlayerState.Idle);
    }

    void SetViewActive(bool active)
    {
        var weaponCamera = playerReferences != null ? playerReferences.weaponCamera : null;
        if (weaponCamera != null) weaponCamera.gameObject.SetActive(active);
        if (playerCamera != null) playerCamera.gameObject.SetActive(active);
    }

    static void BlockWeapons() => CombatServices.blockAllWeapons?.Invoke();

    static void ReleaseWeapons() => CombatServices.releaseWeapons?.Invoke(false);
}
