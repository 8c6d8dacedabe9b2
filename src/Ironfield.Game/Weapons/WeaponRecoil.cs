using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Game.Control;

namespace Ironfield.Game.Weapons;

/// <summary>
/// The local player's view kick. Each shot adds its climb until <see cref="MaxRecoil"/>, then the kick sways left
/// and right instead; while the held weapon fires the view follows the kick, and once it stops the view comes back.
/// The kick turns a pivot made above this component's object at the first frame (so put it on the view camera), or
/// with <see cref="AutomaticallyComeBack"/> off it offsets the look's pitch and stays where the shots took it.
/// </summary>
public sealed class WeaponRecoil : WeaponRecoilBase
{
    /// <summary>Degrees the climb stops at.</summary>
    public float MaxRecoil = 5f;

    /// <summary>Factor on the sway range at the limit, when not aiming.</summary>
    public float RecoilYMultiply = 2f;

    /// <summary>Kick the pivot and let it return (true), or offset the look and keep the offset (false).</summary>
    public bool AutomaticallyComeBack = true;

    /// <summary>The pivot the kick turns.</summary>
    public Transform? m_Transform;

    /// <summary>The pivot's rest angles.</summary>
    public Vector3 RecoilRot;

    /// <summary>Accumulated climb and current sway, in degrees.</summary>
    public float Recoil, RecoilY;

    /// <summary>Current sway range.</summary>
    public float RecoilYRandom;

    public float RecoilSpeed = 2f;
    public bool wasFiring, moveLeft;

    /// <summary>The smoothed climb given to the look as its offset.</summary>
    public float lerpRecoil;

    /// <summary>The held weapon model that twitches with each kick.</summary>
    public WeaponSway? weaponSway;

    MouseLook? m_Look;
    WeaponManager? m_Weapons;
    readonly Action<float, float, float, bool> kickEntry;

    public WeaponRecoil() => kickEntry = Kick;

    protected override void OnEnable()
    {
        base.OnEnable();
        WeaponServices.setRecoil = kickEntry;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (WeaponServices.setRecoil == kickEntry) WeaponServices.setRecoil = null;
    }

    protected override void Start()
    {
        var self = transform;
        var pivot = new GameObject("Recoil") { layer = gameObject.layer }.transform;
        pivot.SetParent(self.parent, false);
        pivot.localPosition = Vector3.Zero;
        pivot.localRotation = Quaternion.Identity;
        self.SetParent(pivot, false);
        self.localPosition = Vector3.Zero;
        self.localRotation = Quaternion.Identity;
        m_Transform = pivot;
        RecoilRot = pivot.localEulerAngles;
        var controller = GetComponentInParent<FirstPersonController>();
        if (controller == null) return;
        m_Look = controller.mouseLook;
        m_Weapons = controller.weaponManager;
    }

    void Kick(float climb, float swayRange, float speed, bool aiming) =>
        SetRecoil(new RecoilData(climb, swayRange) { Speed = speed, Aim = aiming });

    public override void SetRecoil(RecoilData data)
    {
        RecoilYRandom = data.AmountY;
        Recoil += data.AmountX;
        if (Recoil >= MaxRecoil)
        {
            Recoil = MaxRecoil;
            if (!data.Aim) RecoilYRandom = RecoilYMultiply * data.AmountY;
            float step = Rand.Range(1.5f, 3f);
            if (moveLeft)
            {
                RecoilY -= step;
                if (RecoilY <= -RecoilYRandom) moveLeft = false;
            }
            else
            {
                RecoilY += step;
                if (RecoilY >= RecoilYRandom) moveLeft = true;
            }
        }
        else RecoilY = Rand.Range(-data.AmountY, data.AmountY);
        RecoilSpeed = data.Speed * (data.Aim ? 0.5f : 1f);
        if (weaponSway != null) weaponSway.Kick(data.AmountX, data.Aim);
    }

    public override void OnLateUpdate()
    {
        var pivot = m_Transform;
        if (pivot == null) return;
        float t = Time.deltaTime * RecoilSpeed;
        // The view follows the kick while the drawn weapon fires.
        var weapon = m_Weapons != null ? m_Weapons.CurrentGun : null;
        if (weapon != null && weapon.isActiveAndEnabled && weapon.isFiring)
        {
            if (AutomaticallyComeBack) pivot.localRotation = Quaternion.Slerp(pivot.localRotation, MathEx.FromEuler(-Recoil, RecoilY, 0f), MathEx.Clamp01(t));
            else
            {
                lerpRecoil = MathEx.Lerp(lerpRecoil, Recoil, t);
                m_Look?.SetVerticalOffset(-lerpRecoil);
            }
            wasFiring = true;
            return;
        }

        if (AutomaticallyComeBack)
        {
            pivot.localRotation = Quaternion.Slerp(pivot.localRotation, MathEx.FromEuler(RecoilRot), MathEx.Clamp01(t));
            var angles = pivot.localEulerAngles;
            Recoil = -MathEx.WrapAngle(angles.X);
            RecoilY = -MathEx.WrapAngle(angles.Y);
        }
        else if (wasFiring)
        {
            Recoil = RecoilY = lerpRecoil = 0f;
            m_Look?.CombineVerticalOffset();
        }
        wasFiring = false;
    }
}
