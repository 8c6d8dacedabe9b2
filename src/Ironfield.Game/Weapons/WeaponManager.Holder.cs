using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

public sealed partial class WeaponManager
{
    /// <summary>Radians per second of game time of the walk bob.</summary>
    public float bobFrequency = 10f;

    /// <summary>How fast the bob follows the walking speed.</summary>
    public float bobSharpness = 10f;

    /// <summary>Bob amplitude in metres, from the hip and while aiming.</summary>
    public float defaultBobAmount = 0.05f;
    public float aimingBobAmount = 0.02f;

    /// <summary>How fast the weapon kicks back, and how fast it comes forward again.</summary>
    public float recoilSharpness = 50f;
    public float recoilRestitutionSharpness = 10f;

    /// <summary>Holder offset with a weapon fully put down.</summary>
    public Vector3 downWeaponPosition = new(0.2f, -1f, -0.2f);

    /// <summary>Only aiming while the kick stays short.</summary>
    const float AimKickShare = 0.2f;

    float m_WeaponBobFactor;
    float m_TimeStartedWeaponSwitch;
    WeaponSwitchState m_WeaponSwitchState = WeaponSwitchState.Up;
    Vector3 m_WeaponMainLocalPosition, m_WeaponBobLocalPosition, m_WeaponRecoilLocalPosition;
    Vector3 m_AccumulatedRecoil;
    Vector3 m_LastCharacterPosition;
    bool m_HasLastCharacterPosition;

    public WeaponSwitchState SwitchState => m_WeaponSwitchState;

    /// <summary>The holder's offset from its rest: aim offset, bob and kick-back added up.</summary>
    public Vector3 HolderOffset => m_WeaponMainLocalPosition + m_WeaponBobLocalPosition + m_WeaponRecoilLocalPosition;

    /// <summary>Each frame a drawn weapon fires (a bolt rifle aside) it is pushed back, up to its limit.</summary>
    void AccumulateKick()
    {
        var gun = CurrentGun;
        if (gun == null || !gun.isFiring || gun.weaponType == WeaponType.Sniper) return;
        m_AccumulatedRecoil += new Vector3(0f, 0f, -1f) * gun.recoilForce;
        float limit = gun.maxRecoilDistance * (gun.isAiming ? AimKickShare : 1f);
        m_AccumulatedRecoil = MathEx.ClampMagnitude(m_AccumulatedRecoil, limit);
    }

    public override void OnLateUpdate()
    {
        float dt = Time.deltaTime;
        var gun = CurrentGun;
        if (gun == null || !gun.gameObject.activeSelf) gun = null;

        if (m_WeaponSwitchState == WeaponSwitchState.Up && gun != null)
        {
            var target = gun.isAiming ? gun.aimOffset : Vector3.Zero;
            m_WeaponMainLocalPosition = Vector3.Lerp(m_WeaponMainLocalPosition, target, MathEx.Clamp01(gun.AimSpeed * dt));
        }
        Bob(gun, dt);
        KickBack(dt);
        SwitchMovement();
        if (weaponParent != null) weaponParent.localPosition = HolderOffset;
    }

    void Bob(Weapon? gun, float dt)
    {
        var player = firstPersonController;
        if (player == null || gun == null || dt <= 0f || player.playerState == PlayerState.InVehicle) return;
        var position = player.transform.position;
        if (!m_HasLastCharacterPosition)
        {
            m_LastCharacterPosition = position;
            m_HasLastCharacterPosition = true;
        }
        float speed = Vector3.Distance(position, m_LastCharacterPosition) / dt;
        float top = player.maxSpeedOnGround * player.sprintSpeedModifier;
        float target = player.Grounded && top > 0f ? MathEx.Clamp01(speed / top) : 0f;
        m_WeaponBobFactor = MathEx.Lerp(m_WeaponBobFactor, target, bobSharpness * dt);
        float amount = gun.isAiming ? aimingBobAmount : defaultBobAmount;
        float w = bobFrequency * Time.time;
        m_WeaponBobLocalPosition.X = amount * MathF.Sin(w) * m_WeaponBobFactor;
        m_WeaponBobLocalPosition.Y = MathF.Abs(m_WeaponBobFactor * amount * (0.5f + 0.5f * MathF.Sin(2f * w)));
        m_LastCharacterPosition = position;
    }

    /// <summary>Towards the accumulated kick until it is reached, then back to rest, the kick shrinking with it.</summary>
    void KickBack(float dt)
    {
        if (m_WeaponRecoilLocalPosition.Z >= m_AccumulatedRecoil.Z * 0.99f)
        {
            m_WeaponRecoilLocalPosition = Vector3.Lerp(m_WeaponRecoilLocalPosition, m_AccumulatedRecoil, MathEx.Clamp01(recoilSharpness * dt));
        }
        else
        {
            m_WeaponRecoilLocalPosition = Vector3.Lerp(m_WeaponRecoilLocalPosition, Vector3.Zero, MathEx.Clamp01(recoilRestitutionSharpness * dt));
            m_AccumulatedRecoil = m_WeaponRecoilLocalPosition;
        }
    }

    /// <summary>The put-down dips the holder over the switch time; the put-up follows the next switch time.</summary>
    void SwitchMovement()
    {
        float r = SwichTime != 0f ? MathEx.Clamp01((Time.time - m_TimeStartedWeaponSwitch) / SwichTime) : 1f;
        if (r < 1f)
        {
            if (m_WeaponSwitchState == WeaponSwitchState.PutDownPrevious) m_WeaponMainLocalPosition = downWeaponPosition * r;
            return;
        }
        if (m_WeaponSwitchState == WeaponSwitchState.PutDownPrevious)
        {
            m_TimeStartedWeaponSwitch = Time.time;
            m_WeaponSwitchState = WeaponSwitchState.PutUpNew;
        }
        else if (m_WeaponSwitchState == WeaponSwitchState.PutUpNew) m_WeaponSwitchState = WeaponSwitchState.Up;
    }
}
