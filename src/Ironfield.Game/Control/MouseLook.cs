using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Game.Core;

namespace Ironfield.Game.Control;

/// <summary>
/// The local player's look: each frame it turns the look input into a yaw step of the body and a pitch step of the
/// camera, scaled by <see cref="RotationSpeed"/>, the aiming factor and the sensitivity, optionally averaged over the
/// last frames, clamped to the limits and applied at once or eased. On top of the camera it keeps a pitch offset
/// (recoil) and a roll (tilt). The first-person controller owns it, calls <see cref="Init"/> with what it should
/// turn, then every frame <see cref="Update"/> followed by <see cref="UpdateLook"/>.
/// <para>A positive pitch step turns the view down; sensitivity 1 turns the view about 0.2° per pixel of mouse movement.</para>
/// </summary>
public sealed class MouseLook : MouseLookBase
{
    /// <summary>Degrees per unit of look input.</summary>
    public float RotationSpeed = 200f;

    static readonly MouseLookSettings DefaultSettings = new();

    /// <summary>Factor on the rotation while aiming.</summary>
    public float aimingRotationMultiplier = 0.4f;

    public bool clampVerticalRotation = true;
    public float TopClamp = 80f;
    public float BottomClamp = -80f;

    public Quaternion m_CharacterTargetRot = Quaternion.Identity;
    public Quaternion m_CameraTargetRot = Quaternion.Identity;
    public MouseLookSettings? m_LookSettings;
    public Transform? m_CharacterBody;
    public Transform? m_CameraTransform;

    /// <summary>Yaw and pitch step applied this frame.</summary>
    public float rotAverageX, rotAverageY;

    /// <summary>Recent raw yaw and pitch steps, for smoothing.</summary>
    public readonly Queue<float> rotArrayX = new(16), rotArrayY = new(16);

    public float tiltValue, tiltTarget;
    public bool isAiming;
    public bool ClampHorizontal;

    /// <summary>This frame's raw pitch and yaw steps.</summary>
    public float verticalRotation, horizontalRotation;

    /// <summary>Applied on top of the camera: the pitch offset and the roll.</summary>
    public Quaternion extraRotation = Quaternion.Identity;

    /// <summary>Pitch offset in degrees (recoil).</summary>
    public float verticalOffset;

    public Vector2 horizontalClamp = new(-360f, 360f);
    public Vector2 sensitivity = Vector2.One;
    public Vector2 aimSensitivity = Vector2.One;
    public Vector2 CurrentSensitivity = Vector2.One;

    /// <summary>Turn only the camera (yaw included) and leave the body alone, as in a vehicle seat.</summary>
    public bool onlyCameraTransform;

    /// <summary>The aiming factor in force: <see cref="aimingRotationMultiplier"/> while aiming, else 1.</summary>
    public float RotationMultiplier => isAiming ? aimingRotationMultiplier : 1f;

    public override Vector2 HorizontalLimits
    {
        get => horizontalClamp;
        set => horizontalClamp = value;
    }

    public override Vector2 VerticalLimits
    {
        get => new(BottomClamp, TopClamp);
        set
        {
            BottomClamp = value.X;
            TopClamp = value.Y;
        }
    }

    public override void Init(Transform character, Transform camera)
    {
        m_CharacterBody = character;
        m_CameraTransform = camera;
        m_CharacterTargetRot = character.localRotation;
        m_CameraTargetRot = camera.localRotation;
        m_LookSettings = GameData.Instance.mouseLookSettings ?? DefaultSettings;
    }

    /// <summary>Eases the tilt and rebuilds the camera's offset; call before <see cref="UpdateLook"/>.</summary>
    public void Update()
    {
        tiltValue = MathEx.Lerp(tiltValue, tiltTarget, 4f * Time.deltaTime);
        extraRotation = MathEx.FromEuler(verticalOffset, 0f, tiltValue);
    }

    /// <summary>Turns body and camera by this frame's look input.</summary>
    public override void UpdateLook(bool ladder)
    {
        if (m_CharacterBody == null || m_CameraTransform == null) return;
        var settings = m_LookSettings ?? DefaultSettings;
        var look = GameInput.GetLookInput();
        float m = RotationMultiplier;
        horizontalRotation = look.X * RotationSpeed * m * CurrentSensitivity.X;
        verticalRotation = look.Y * RotationSpeed * m * CurrentSensitivity.Y;

        if (settings.useSmoothing)
        {
            rotAverageX = Smooth(rotArrayX, horizontalRotation, settings.framesOfSmoothing);
            rotAverageY = Smooth(rotArrayY, verticalRotation, settings.framesOfSmoothing);
        }
        else
        {
            rotAverageX = horizontalRotation;
            rotAverageY = verticalRotation;
        }

        m_CharacterTargetRot *= MathEx.FromEuler(0f, rotAverageX, 0f);
        m_CameraTargetRot *= MathEx.FromEuler(rotAverageY, onlyCameraTransform ? rotAverageX : 0f, 0f);

        if (clampVerticalRotation) m_CameraTargetRot = ClampPitch(m_CameraTargetRot);
        if (ClampHorizontal) ClampYaw();

        var body = m_CharacterBody!;
        var camera = m_CameraTransform!;
        if (settings.lerpMovement)
        {
            float t = MathEx.Clamp01(settings.smoothTime * Time.deltaTime);
            if (!onlyCameraTransform) body.localRotation = Quaternion.Slerp(body.localRotation, m_CharacterTargetRot, t);
            camera.localRotation = Quaternion.Slerp(camera.localRotation, m_CameraTargetRot * extraRotation, t);
        }
        else
        {
            if (!onlyCameraTransform) body.localRotation = m_CharacterTargetRot;
            camera.localRotation = m_CameraTargetRot * extraRotation;
        }
    }

    /// <summary>Adds this frame's step and answers the mean of the last <paramref name="frames"/> steps.</summary>
    static float Smooth(Queue<float> steps, float step, float frames)
    {
        steps.Enqueue(step);
        // At least this frame's step stays, whatever the settings say.
        while (steps.Count > MathF.Max(1f, frames)) steps.Dequeue();
        float sum = 0f;
        foreach (float s in steps) sum += s;
        return sum / steps.Count;
    }

    Quaternion ClampPitch(Quaternion q) =>
        Quaternion.Normalize(MathUtility.ClampRotationAroundAxis(q, BottomClamp, TopClamp, MathUtility.Axis.X));

    void ClampYaw()
    {
        var q = onlyCameraTransform ? m_CameraTargetRot : m_CharacterTargetRot;
        var e = MathEx.ToEuler(q);
        float yaw = e.Y % 360f;
        if (yaw > 180f) yaw -= 360f;
        yaw = MathUtility.Clamp360Angle(yaw, horizontalClamp.X, horizontalClamp.Y);
        q = MathEx.FromEuler(e.X, yaw, onlyCameraTransform ? 0f : e.Z);
        if (onlyCameraTransform) m_CameraTargetRot = q;
        else m_CharacterTargetRot = q;
    }

    // ---- aiming and settings ----------------------------------------------------------------------

    public void OnAimChange(bool aiming)
    {
        isAiming = aiming;
        if (!aiming)
        {
            CurrentSensitivity = sensitivity;
            return;
        }
        CurrentSensitivity = sensitivity * aimSensitivity;
        var settings = m_LookSettings ?? GameData.Instance.mouseLookSettings;
        if (settings is null || settings.aimSensitivityAdjust != AimSensitivityAdjust.Relative) return;
        // Zoomed in, the same mouse movement should cover the same share of the picture.
        float defaultFov = ControlServices.DefaultFOV;
        float fov = PlayerCameraFieldOfView(defaultFov);
        if (defaultFov > 0f) CurrentSensitivity *= fov / defaultFov;
    }

    static float PlayerCameraFieldOfView(float fallback)
    {
        var manager = GameManager.Instance;
        if (manager == null) return fallback;
        var references = manager!.LocalPlayerReferences;
        if (references == null || references!.playerCamera == null) return fallback;
        return references.playerCamera!.fieldOfView;
    }

    /// <summary>Takes the sensitivities from the player's settings.</summary>
    public void FetchSettings()
    {
        sensitivity = ControlSettings.Sensitivity;
        aimSensitivity = ControlSettings.AimSensitivity;
        CurrentSensitivity = sensitivity;
    }

    // ---- limits and re-pointing -------------------------------------------------------------------

    public override void ClampHorizontalRotation(float min, float max)
    {
        horizontalClamp = new Vector2(min, max);
        ClampHorizontal = true;
    }

    public override void UnClampHorizontal() => ClampHorizontal = false;

    public override void AlterClampVerticalRoation(float min, float max)
    {
        BottomClamp = min;
        TopClamp = max;
    }

    /// <summary>Turns only the camera from here on; body and camera start straight (the seat carries the body).</summary>
    public void UseOnlyCameraRotation()
    {
        onlyCameraTransform = true;
        m_CameraTargetRot = Quaternion.Identity;
        m_CharacterTargetRot = Quaternion.Identity;
        if (m_CameraTransform != null) m_CameraTransform.localRotation = Quaternion.Identity;
        if (m_CharacterBody != null) m_CharacterBody.localRotation = Quaternion.Identity;
    }

    /// <summary>Back to turning the body: the body takes the camera's heading, the camera keeps only its pitch.</summary>
    public void PortBodyOrientationToCamera()
    {
        onlyCameraTransform = false;
        if (m_CharacterBody == null || m_CameraTransform == null) return;
        var body = m_CharacterBody!;
        var camera = m_CameraTransform!;
        body.rotation = MathEx.FromEuler(0f, camera.eulerAngles.Y, 0f);
        camera.localRotation = MathEx.FromEuler(camera.localEulerAngles.X, 0f, 0f);
        m_CharacterTargetRot = body.localRotation;
        m_CameraTargetRot = camera.localRotation;
        camera.localRotation *= extraRotation;
    }

    // ---- offsets ----------------------------------------------------------------------------------

    public override void SetVerticalOffset(float value)
    {
        verticalOffset = value;
        extraRotation = MathEx.FromEuler(value, 0f, tiltValue);
    }

    /// <summary>Folds the recoil offset into the aim, so the view stays where the recoil took it.</summary>
    public override void CombineVerticalOffset()
    {
        m_CameraTargetRot *= extraRotation;
        verticalOffset = 0f;
        extraRotation = MathEx.FromEuler(0f, 0f, tiltValue);
        m_CameraTargetRot = ClampPitch(m_CameraTargetRot);
    }

    public override void SetTiltAngle(float angle) => tiltTarget = angle;

    public override void LookAt(Transform reference, bool extrapolate)
    {
        var e = reference.eulerAngles;
        m_CharacterTargetRot = MathEx.FromEuler(0f, e.Y, 0f);
        m_CameraTargetRot = MathEx.FromEuler(e.X, 0f, 0f);
        if (!extrapolate) return;
        if (m_CharacterBody != null) m_CharacterBody.localRotation = m_CharacterTargetRot;
        if (m_CameraTransform != null) m_CameraTransform.localRotation = m_CameraTargetRot;
    }

    public override void ResetLookView(bool force) { }
}
