using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Hud;

/// <summary>
/// The low-ammunition warning under the crosshair: "Reload" in white below a quarter of the magazine, "Low Ammo" in
/// yellow below a fifth, "Out of ammo" in red when empty. Knives never warn; grenades, launchers and magazines
/// under five rounds warn only when empty. A death clears it: the kill screen has the middle of the screen then.
/// </summary>
public sealed class AmmoIndicatorUI : Behaviour
{
    const int SmallestWarnedMagazine = 5;
    const float ReloadShare = 0.25f, LowShare = 0.2f;

    public bool forceUpperCase = true;
    public Text? indicatorText;

    string m_Out = "", m_Reload = "", m_Low = "";
    readonly Action<Weapon> m_OnAmmo;
    readonly EventChangeWeapon m_OnWeapon;
    readonly Action<Combat.Player?> m_OnDeath;

    public AmmoIndicatorUI()
    {
        m_OnAmmo = OnAmmo;
        m_OnWeapon = OnAmmo;
        m_OnDeath = _ => Hide();
    }

    protected override void Awake()
    {
        m_Out = Cased(GameTexts.OutOfAmmo);
        m_Reload = Cased(GameTexts.Reload);
        m_Low = Cased(GameTexts.LowAmmo);
        Hide();
    }

    protected override void OnEnable()
    {
        EventHelper.onLocalPlayerAmmoUpdate += m_OnAmmo;
        EventHelper.onChangeWeapon += m_OnWeapon;
        EventHelper.onLocalPlayerDeath += m_OnDeath;
    }

    protected override void OnDisable()
    {
        EventHelper.onLocalPlayerAmmoUpdate -= m_OnAmmo;
        EventHelper.onChangeWeapon -= m_OnWeapon;
        EventHelper.onLocalPlayerDeath -= m_OnDeath;
    }

    string Cased(string text) => forceUpperCase ? text.ToUpperInvariant() : text;

    /// <summary>Shows the warning that fits the weapon's magazine now, or hides it.</summary>
    public void OnAmmo(Weapon weapon)
    {
        if (weapon is null) return;
        if (weapon.weaponType == WeaponType.Knife)
        {
            Hide();
            return;
        }
        int m = weapon.BulletsPerMagazine, b = weapon.bulletsLeft;
        if (b <= 0)
        {
            SetText(m_Out, HudStyle.Enemy);
            return;
        }
        if (weapon.weaponType is WeaponType.Grenade or WeaponType.Launcher || m < SmallestWarnedMagazine || b > (int)MathF.Floor(ReloadShare * m))
        {
            Hide();
            return;
        }
        if (b > (int)MathF.Floor(LowShare * m)) SetText(m_Reload, Color.white);
        else SetText(m_Low, HudStyle.You);
    }

    void SetText(string text, Color colour)
    {
        if (indicatorText == null) return;
        indicatorText.text = text;
        indicatorText.color = colour;
        indicatorText.enabled = true;
    }

    void Hide()
    {
        if (indicatorText != null) indicatorText.enabled = false;
    }
}
