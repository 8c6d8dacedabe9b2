using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Hud;

/// <summary>
/// The weapon panel: name, rounds in the magazine, the reserve (∞ for endless reserves and props, "--" for the
/// knife) and the fire mode. The counts take the colour of <see cref="AmmoTextColorGradient"/> at the magazine's
/// fill. Answers the weapons' HUD entries while it is enabled.
/// </summary>
public sealed class EquippedWeaponUI : EquippedWeaponUIBase
{
    public const string NoCount = "--";
    public const string Endless = "∞";

    public Text? AmmoText, ClipText, FireTypeText, WeaponNameText;

    public ColorGradient AmmoTextColorGradient = new(
        new ColorGradient.Key(0f, Color.Hex("#E0393B")),
        new ColorGradient.Key(0.3f, Color.Hex("#FFD23F")),
        new ColorGradient.Key(0.5f, Color.white));

    /// <summary>One over the magazine size of the weapon shown last.</summary>
    public float clipReciprocal;

    readonly Action<Weapon> m_SetAmmo;
    readonly Action<FireType> m_SetFireType;

    public EquippedWeaponUI()
    {
        m_SetAmmo = SetAmmoOf;
        m_SetFireType = SetFireType;
    }

    protected override void OnEnable()
    {
        WeaponServices.setAmmoOf = m_SetAmmo;
        WeaponServices.setFireType = m_SetFireType;
    }

    protected override void OnDisable()
    {
        if (WeaponServices.setAmmoOf == m_SetAmmo) WeaponServices.setAmmoOf = null;
        if (WeaponServices.setFireType == m_SetFireType) WeaponServices.setFireType = null;
    }

    public override void SetAmmoOf(Weapon gun)
    {
        if (gun is null) return;
        if (WeaponNameText != null) WeaponNameText.text = gun.weaponInfor.WeaponName;
        if (gun.weaponType == WeaponType.Knife)
        {
            Show(AmmoText, NoCount, Color.white);
            Show(ClipText, NoCount, Color.white);
        }
        else
        {
            int magazine = gun.BulletsPerMagazine;
            clipReciprocal = magazine > 0 ? 1f / magazine : 0f;
            var colour = AmmoTextColorGradient.Evaluate(gun.bulletsLeft * clipReciprocal);
            Show(AmmoText, NumberTexts.Of(gun.bulletsLeft), colour);
            bool endless = gun.HaveInfinityAmmo || gun.weaponType == WeaponType.Prop;
            Show(ClipText, endless ? Endless : NumberTexts.Of(gun.numberOfClips), colour);
        }
        SetFireType(gun.GetFireType());
    }

    public override void SetFireType(FireType type)
    {
        if (FireTypeText == null) return;
        FireTypeText.text = type switch
        {
            FireType.Auto => GameTexts.FireTypeAuto,
            FireType.Single => GameTexts.FireTypeSingle,
            FireType.Semi => GameTexts.FireTypeSemi,
            _ => NoCount,
        };
    }

    static void Show(Text? text, string value, Color colour)
    {
        if (text == null) return;
        text.text = value;
        text.color = colour;
    }
}
