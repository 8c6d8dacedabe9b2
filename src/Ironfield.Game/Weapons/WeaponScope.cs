using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Tweening;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// A sniper's scope. While its weapon aims, the look-through camera draws the magnified world into the lens in the
/// middle of the screen and the scope's ring with its cross-hairs covers the rest; the glass at both ends of the
/// model, which shows when the scope is not at the eye, is hidden meanwhile. The wide view has nothing to show
/// behind the ring, so it stops drawing the world until the aim ends.
/// </summary>
public sealed class WeaponScope : WeaponScopeBase
{
    /// <summary>The glass at the front and at the back of the scope model.</summary>
    public GameObject? StartVignette, EndVignette;

    /// <summary>Aiming through the scope now.</summary>
    public bool m_Aim;

    Camera? m_PlayerCamera;
    LayerMask m_PlayerMask;

    protected override void Start()
    {
        m_CurrentRate = Math.Clamp(m_CurrentRate, MagnificationMinMax.X, MagnificationMinMax.Y);
        if (PIPCamera != null) PIPCamera.fieldOfView = CameraDeaultFov / m_CurrentRate;
        SetLensCamera(false);
    }

    public override void WeaponAim(Weapon weapon)
    {
        m_Weapon = weapon;
        if (m_Aim) return;
        m_Aim = true;
        SetActive(StartVignette, false);
        SetActive(EndVignette, false);
        m_PlayerCamera = PlayerCamera();
        if (m_PlayerCamera != null)
        {
            m_PlayerMask = m_PlayerCamera.cullingMask;
            if (PPIPCamera != null) PPIPCamera.cullingMask = m_PlayerMask;
            m_PlayerCamera.cullingMask = LayerMask.Nothing;
        }
        SetLensCamera(true);
    }

    public override void CancleAim()
    {
        if (!m_Aim) return;
        m_Aim = false;
        SetActive(StartVignette, true);
        SetActive(EndVignette, true);
        SetLensCamera(false);
        RestorePlayerView();
    }

    public override void AdjustMagnification(float value)
    {
        var lens = PIPCamera;
        if (lens == null) return;
        Tween.Kill(lens);
        m_CurrentRate = Math.Clamp(m_CurrentRate + value, MagnificationMinMax.X, MagnificationMinMax.Y);
        Tween.To(() => lens.fieldOfView, v => lens.fieldOfView = v, CameraDeaultFov / m_CurrentRate, 1f).SetTarget(lens);
    }

    public override void OnLateUpdate()
    {
        if (m_Weapon == null || PPIPCamera == null) return;
        var eye = m_PlayerCamera != null ? m_PlayerCamera : PlayerCamera();
        if (eye == null) return;
        var look = PPIPCamera.transform;
        var along = look.position - eye.transform.position;
        if (along.LengthSquared() > 1e-8f) look.rotation = MathEx.LookRotation(along);
        if (m_Aim) PPIPCamera.rect = ScopeOverlay.LensViewport(Screen.width, Screen.height);
    }

    public override void OnGUIUpdate()
    {
        if (m_Aim) ScopeOverlay.Draw(Screen.width, Screen.height);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!m_Aim) return;
        m_Aim = false;
        SetLensCamera(false);
        RestorePlayerView();
    }

    void RestorePlayerView()
    {
        if (m_PlayerCamera != null) m_PlayerCamera.cullingMask = m_PlayerMask;
        m_PlayerCamera = null;
    }

    void SetLensCamera(bool on)
    {
        if (PPIPCamera != null) PPIPCamera.enabled = on;
        if (PIPCamera != null && PIPCamera != PPIPCamera) PIPCamera.enabled = on;
    }

    static Camera? PlayerCamera()
    {
        var manager = GameManager.Instance;
        var references = manager is null ? null : manager.LocalPlayerReferences;
        return references != null ? references.playerCamera : null;
    }

    static void SetActive(GameObject? go, bool active)
    {
        if (go != null && go.activeSelf != active) go.SetActive(active);
    }
}
