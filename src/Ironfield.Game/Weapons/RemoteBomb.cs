using System.Collections;
using System.Globalization;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// The remote bomb's trigger: the first press places a bomb on the surface in front of the view (or throws it when
/// there is none within reach), the next one sets it off, if the bomb is within the weapon's range. While a bomb is
/// out its distance is shown over it. A bomb lost without going off (its owner died) still costs its charge.
/// </summary>
public sealed class RemoteBomb : CustomWeaponBase
{
    const string DetonateState = "Detonate";

    /// <summary>Seconds from the press to the bomb leaving the hand.</summary>
    const float PlaceDelay = 0.6f;

    /// <summary>How far in front of the view a surface takes the bomb, in metres.</summary>
    const float PlaceReach = 1f;

    static readonly Color InRange = new(1f, 0f, 1f, 1f), OutOfRange = new(1f, 0f, 0f, 1f);

    /// <summary>Surfaces a bomb sticks to.</summary>
    public LayerMask detectLayer = GameLayers.Mask(GameLayers.Default, GameLayers.Environment, GameLayers.Vehicle);

    /// <summary>Size of the distance label's text.</summary>
    public float style = 18f;

    public Weapon? fpWeapon;

    /// <summary>The bomb that is out.</summary>
    public RemoteBombProjectile? bullet;

    /// <summary>A bomb is out.</summary>
    public bool m_Remote;

    /// <summary>The next press sets the bomb off.</summary>
    public bool m_Lock;

    /// <summary>Whole metres from the weapon to the bomb.</summary>
    public int m_Distance;

    Routine? m_Placing;
    WaitSeconds? m_PlaceWait;
    int m_LabelDistance = -1;
    bool m_LabelOutOfRange;
    string m_Label = "";

    public override void Initialitate(Weapon weapon) => fpWeapon = weapon;

    public override bool OnFire() => false;

    public override void TPFire() { }

    public override bool OnFireDown(bool inputDown)
    {
        var weapon = fpWeapon;
        if (!inputDown || weapon == null || !weapon.FireRatePassed) return false;
        if (!m_Lock) Place(weapon);
        else Detonate(weapon);
        return false;
    }

    void Place(Weapon weapon)
    {
        m_Lock = true;
        SetQuickFire(true);
        var animation = AnimationOf(weapon);
        if (animation != null) animation.PlayFire(1f, WeaponAnimationBase.AnimationFlags.None);
        m_Placing = StartRoutine(PlaceRoutine(weapon));
        weapon.BuildBulletData(weapon.spread);
        weapon.BulletSettings.ImpactForce = weapon.explosionRadious;
        if (animation != null) animation.SetIdleState(true);
        weapon.remoteControll = true;
    }

    IEnumerator PlaceRoutine(Weapon weapon)
    {
        yield return m_PlaceWait ??= Wait.Seconds(PlaceDelay);
        m_Placing = null;
        var pool = ObjectPoolingBase.Instance;
        GameObject? spawned = null;
        bool stuck = false;
        var view = ViewTransform();
        if (pool != null)
        {
            if (view != null && Physics.Raycast(view.position, view.forward, out var hit, PlaceReach, detectLayer, QueryTriggerInteraction.Ignore))
            {
                spawned = pool.Instantiate(weapon.BulletName, hit.point, MathEx.LookRotation(hit.normal), hit.collider.transform);
                stuck = true;
            }
            else
            {
                var muzzle = weapon.muzzle != null ? weapon.muzzle : weapon.transform;
                var parent = CachedTransform.parent;
                var rotation = parent != null ? parent.rotation : CachedTransform.rotation;
                spawned = pool.Instantiate(weapon.BulletName, muzzle.position, rotation);
            }
        }
        var bomb = spawned != null ? spawned.GetComponent<RemoteBombProjectile>() : null;
        if (bomb != null)
        {
            bomb.SetStuck(stuck);
            bomb.InitProjectile(weapon.BulletSettings);
            bullet = bomb;
            m_Remote = true;
        }
        else
        {
            Log.Error($"{weapon.weaponInfor.WeaponName}: pooled {weapon.BulletName} is no remote bomb; nothing placed");
            m_Lock = false;
            weapon.remoteControll = false;
        }
        SetQuickFire(false);
    }

    void Detonate(Weapon weapon)
    {
        var bomb = LiveBomb;
        if (bomb == null) return;
        m_Distance = DistanceTo(bomb);
        if (m_Distance > weapon.Range) return;
        bomb.Detonate();
        var animation = AnimationOf(weapon);
        if (animation != null) animation.PlayAnimation(DetonateState, 0);
        weapon.bulletsLeft -= 1;
        ForgetBomb(weapon);
        WeaponServices.setAmmoOf?.Invoke(weapon);
    }

    void ForgetBomb(Weapon weapon)
    {
        bullet = null;
        m_Remote = false;
        m_Lock = false;
        weapon.remoteControll = false;
    }

    RemoteBombProjectile? LiveBomb => bullet != null && bullet.gameObject.activeSelf ? bullet : null;

    int DistanceTo(RemoteBombProjectile bomb) => (int)Vector3.Distance(CachedTransform.position, bomb.transform.position);

    // A placing cut short by putting the weapon away leaves no bomb and must not leave the trigger waiting for one.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_Placing is null) return;
        m_Placing = null;
        m_Lock = false;
        SetQuickFire(false);
        if (fpWeapon != null) fpWeapon.remoteControll = false;
    }

    public override void OnGUIUpdate()
    {
        var weapon = fpWeapon;
        if (weapon == null) return;
        if (bullet != null && m_Remote)
        {
            var owner = weapon.BulletSettings.Actor;
            if (owner != null && !owner.IsAlive)
            {
                bullet.gameObject.SetActive(false);
                bullet = null;
                return;
            }
        }
        var bomb = LiveBomb;
        if (bomb == null)
        {
            if (!m_Remote) return;
            // The bomb went without going off: its charge is spent all the same.
            weapon.bulletsLeft -= 1;
            ForgetBomb(weapon);
            var manager = GetComponentInParent<WeaponManager>();
            if (manager != null && ReferenceEquals(manager.CurrentGun, weapon)) WeaponServices.setAmmoOf?.Invoke(weapon);
            return;
        }
        m_Distance = DistanceTo(bomb);
        DrawLabel(bomb.transform.position, weapon.Range);
    }

    void DrawLabel(Vector3 bombPosition, int range)
    {
        var game = GameManager.Instance;
        var camera = game != null ? game.CameraRendered : Camera.main;
        if (camera == null) return;
        var screen = camera.WorldToScreenPoint(bombPosition);
        if (screen.Z <= 0f) return;
        bool outOfRange = m_Distance > range;
        if (m_Distance != m_LabelDistance || outOfRange != m_LabelOutOfRange)
        {
            string metres = m_Distance.ToString(CultureInfo.InvariantCulture);
            m_Label = outOfRange ? string.Format("超过控制范围 {0}米", metres) : string.Format("{0}米", metres);
            m_LabelDistance = m_Distance;
            m_LabelOutOfRange = outOfRange;
        }
        Gui.Label(new Rect(screen.X - 5f, camera.pixelHeight - screen.Y, 10f, 11f), m_Label, style, outOfRange ? OutOfRange : InRange);
    }

    Transform? ViewTransform()
    {
        var game = GameManager.Instance;
        var references = game != null ? game.LocalPlayerReferences : null;
        var camera = references != null ? references.playerCamera : null;
        return camera != null ? camera.transform : null;
    }

    void SetQuickFire(bool on)
    {
        var manager = GetComponentInParent<WeaponManager>();
        if (manager != null) manager.isFastFire = on;
    }

    static WeaponAnimationBase? AnimationOf(Weapon weapon)
    {
        var animation = weapon.GetComponentInChildren<WeaponAnimationBase>(true);
        return animation != null ? animation : null;
    }
}
