/*
 * Draws the weapon bar by pairing three arrays on one index: slot i of SlotsGroups owns
 * m_Select[i] and m_Icon[i], both looked up once in Awake. While enabled, the bar places its own
 * delegates in the static WeaponServices fields, so loadout and equip calls arrive there without a
 * reference to this object. SetLoadout and ReplaceSlot change the icons, SetEquippedSlot moves the
 * highlight, and SetLoadoutUIActive changes the opacity of the whole bar.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Hud;

/// <summary>
/// The loadout bar: one slot per weapon with the weapon's icon, and a highlight on the slot in hand that fades from
/// slot to slot in 0.3 s. Each slot's images are found by name ("Select", "Icon") among its children. Answers the
/// weapon manager's loadout entries while it is enabled.
/// </summary>
public sealed class WeaponLoadoutUI : WeaponLoadoutUIBase
{
    public const string SelectName = "Select", IconName = "Icon";
    const float IconFade = 0.1f, SelectFade = 0.3f;

    /// <summary>
    /// Must be filled before Awake, which sizes the image arrays from it; slots assigned later get
    /// no images.
    /// </summary>
    public RectTransform[] SlotsGroups = Array.Empty<RectTransform>();

    /// <summary>The slot in hand.</summary>
    public int current;

    public CanvasGroup? content;

    Image?[] m_Select = Array.Empty<Image?>();
    Image?[] m_Icon = Array.Empty<Image?>();

    /// <summary>
    /// Kept in fields so that OnDisable compares against the same delegates that OnEnable stored.
    /// </summary>
    readonly Action<Weapon?[]> m_SetLoadout;
    readonly Action<int> m_SetEquipped;
    readonly Action m_Clear;
    readonly Action<bool> m_SetActive;

    public WeaponLoadoutUI()
    {
        m_SetLoadout = SetLoadout;
        m_SetEquipped = SetEquippedSlot;
        m_Clear = () => ClearSlots(LoadoutFlags.None);
        m_SetActive = SetLoadoutUIActive;
    }

    protected override void OnEnable()
    {
        // Plain assignment, not subscription: each entry has one handler, and the bar enabled last
        // takes over.
        WeaponServices.setLoadout = m_SetLoadout;
        WeaponServices.setEquippedSlot = m_SetEquipped;
        WeaponServices.clearLoadoutSlots = m_Clear;
        WeaponServices.setLoadoutUIActive = m_SetActive;
    }

    protected override void OnDisable()
    {
        // Each entry is cleared only if it still holds this bar's delegate, so disabling this bar
        // leaves another bar's registration in place.
        if (WeaponServices.setLoadout == m_SetLoadout) WeaponServices.setLoadout = null;
        if (WeaponServices.setEquippedSlot == m_SetEquipped) WeaponServices.setEquippedSlot = null;
        if (WeaponServices.clearLoadoutSlots == m_Clear) WeaponServices.clearLoadoutSlots = null;
        if (WeaponServices.setLoadoutUIActive == m_SetActive) WeaponServices.setLoadoutUIActive = null;
    }

    protected override void Awake()
    {
        base.Awake();
        int n = SlotsGroups.Length;
        m_Select = new Image?[n];
        m_Icon = new Image?[n];
        for (int i = 0; i < n; i++)
        {
            var slot = SlotsGroups[i];
            // A missing slot leaves null images at its index, so later slots keep their numbers
            // and the other methods test for null.
            if (slot == null) continue;
            m_Select[i] = Named(slot.transform, SelectName);
            m_Icon[i] = Named(slot.transform, IconName);
            if (m_Select[i] != null) m_Select[i]!.CrossFadeAlpha(0f, IconFade, true);
            if (m_Icon[i] != null) m_Icon[i]!.CrossFadeAlpha(0f, 0f, true);
        }
    }

    static Image? Named(Transform slot, string name)
    {
        var child = slot.FindDeep(name);
        var image = child == null ? null : child.gameObject.GetComponent<Image>();
        return image == null ? null : image;
    }

    public override void SetLoadout(IReadOnlyList<Weapon?> weapons)
    {
        for (int i = 0; i < m_Icon.Length; i++)
        {
            var icon = m_Icon[i];
            if (icon == null) continue;
            // The loop runs over the icons, so a short or null list blanks the rest: with 4 icons
            // and 2 weapons, icons 2 and 3 fade out.
            var weapon = weapons is not null && i < weapons.Count ? weapons[i] : null;
            var sprite = weapon is null ? null : WeaponIcons.Of(weapon);
            if (sprite is not null)
            {
                icon.sprite = sprite;
                icon.CrossFadeAlpha(1f, IconFade, true);
            }
            else icon.CrossFadeAlpha(0f, IconFade, true);
        }
    }

    public override void SetEquippedSlot(int slot)
    {
        if (slot < 0 || slot >= m_Select.Length) return;
        // The old highlight fades out before the new one fades in; if slot equals current, the
        // fade-in is then the last request on that image.
        if (current >= 0 && current < m_Select.Length && m_Select[current] != null) m_Select[current]!.CrossFadeAlpha(0f, SelectFade, true);
        if (m_Select[slot] != null) m_Select[slot]!.CrossFadeAlpha(1f, SelectFade, true);
        current = slot;
    }

    public override void ReplaceSlot(int slot, Weapon weapon)
    {
        if (slot < 0 || slot >= m_Icon.Length || m_Icon[slot] == null || weapon is null) return;
        var icon = m_Icon[slot]!;
        icon.sprite = WeaponIcons.Of(weapon);
        icon.CrossFadeAlpha(1f, IconFade, true);
    }

    public override void SetVisibility(VisibilityMode mode) =>
        throw new NotSupportedException("The loadout bar has no visibility modes.");

    public override VisibilityMode GetVisibilityMode() =>
        throw new NotSupportedException("The loadout bar has no visibility modes.");

    /// <summary>Slots are replaced, never cleared, in this battle.</summary>
    public override void ClearSlots(LoadoutFlags flags) { }

    public override void SetLoadoutUIActive(bool show)
    {
        // Only opacity changes, so the bar stays enabled and keeps receiving loadout calls while
        // hidden.
        if (content != null) content.alpha = show ? 1f : 0f;
    }
}
