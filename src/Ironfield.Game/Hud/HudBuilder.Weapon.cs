/*
 * Builds the weapon corner of the HUD: the panel with name, fire mode and ammunition, the
 * low-ammunition warning, and the bar of weapon slots above the panel. BuildHud calls both
 * builders with the shared TeamAccent, and parts passed through its Wear method are the ones that
 * take the team's colour. The bar's position and width come from the panel's constants, so the two
 * stay stacked and flush. BuildTouchLayout finds both by object name and repeats their positions,
 * so names and offsets must change there too.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Hud;

public static partial class HudBuilder
{
    public const int LoadoutSlots = 5;

    const float WeaponPanelWidth = 400f, WeaponPanelHeight = 118f, LoadoutSlotHeight = 46f;

    /// <summary>Bottom right: weapon name, fire mode, rounds and reserve; under the crosshair the low-ammunition warning.</summary>
    static EquippedWeaponUI BuildWeaponPanel(Transform root, UIReferences references, TeamAccent accent)
    {
        var layer = Layer(root, "WeaponData", references, RoomUILayers.WeaponData);
        var panel = Panel(layer, "EquippedWeapon", BottomRight, new Vector2(-M, M), new Vector2(WeaponPanelWidth, WeaponPanelHeight));
        panel.gameObject.AddComponent<LifeVisibility>();
        var ui = panel.gameObject.AddComponent<EquippedWeaponUI>();
        var p = panel.transform;
        accent.Wear(Picture(p, "Accent", null, Accent, TopLeft, Vector2.Zero, new Vector2(WeaponPanelWidth, 4f))).cornerRadius = 2f;
        ui.WeaponNameText = Label(p, "", 22, TextAnchor.MiddleLeft, TopLeft, new Vector2(18f, -12f), new Vector2(240f, 28f), true, "WeaponName");
        ui.FireTypeText = Label(p, EquippedWeaponUI.NoCount, 18, TextAnchor.MiddleRight, TopRight, new Vector2(-18f, -12f), new Vector2(120f, 28f), false, "FireType");
        accent.Wear(ui.FireTypeText);
        // Boxes are measured from the panel's right edge: rounds end at 150, the slash covers 148
        // to 124 and the reserve 122 to 18. Rounds align right and the reserve left, so both
        // numbers stay next to the slash as their digits change.
        ui.AmmoText = Label(p, EquippedWeaponUI.NoCount, 48, TextAnchor.LowerRight, BottomRight, new Vector2(-150f, 10f), new Vector2(180f, 62f), true, "Ammo");
        Label(p, "/", 30, TextAnchor.LowerCenter, BottomRight, new Vector2(-124f, 14f), new Vector2(24f, 40f), false, "Slash").color = Dim;
        ui.ClipText = Label(p, EquippedWeaponUI.NoCount, 30, TextAnchor.LowerLeft, BottomRight, new Vector2(-18f, 14f), new Vector2(104f, 40f), true, "Reserve");

        // Hangs on the layer, not the panel, so it stays under the crosshair when the touch layout
        // moves the panel.
        var warning = Label(layer, "", 24, TextAnchor.MiddleCenter, Centre, new Vector2(0f, -78f), new Vector2(400f, 32f), true, "AmmoIndicator");
        var indicator = warning.gameObject.AddComponent<AmmoIndicatorUI>();
        indicator.indicatorText = warning;
        return ui;
    }

    /// <summary>Above the weapon panel: one slot per weapon, numbered, the one in hand lit in the team colour.</summary>
    static WeaponLoadoutUI BuildLoadout(Transform root, UIReferences references, TeamAccent accent)
    {
        // Five slots and four gaps fill the panel's width exactly: 5 * 74 + 4 * 7.5 = 400. Another
        // slot count or width needs a new gap.
        const float slotWidth = 74f, slotHeight = LoadoutSlotHeight, gap = 7.5f;
        var layer = Layer(root, "Loadout", references, RoomUILayers.Loadout);
        var bar = Node(layer, "WeaponLoadout", BottomRight, new Vector2(-M, M + WeaponPanelHeight + 10f), new Vector2(WeaponPanelWidth, slotHeight));
        bar.gameObject.AddComponent<LifeVisibility>();
        var content = Node(bar, "Content", BottomLeft, Vector2.Zero, Vector2.Zero);
        content.Stretch();
        var slots = new RectTransform[LoadoutSlots];
        for (int i = 0; i < LoadoutSlots; i++)
        {
            var slot = Panel(content, "Slot" + (i + 1), BottomLeft, new Vector2(i * (slotWidth + gap), 0f), new Vector2(slotWidth, slotHeight));
            var select = accent.Wear(Picture(slot.transform, WeaponLoadoutUI.SelectName, HudSprites.Rounded, Accent with { a = 0.45f }, BottomLeft, Vector2.Zero, new Vector2(slotWidth, slotHeight)));
            // Sliced keeps the rounded corners from distorting when the sprite is stretched over
            // the slot; Picture's aspect lock has to go as well, or the image wouldn't fill it.
            select.type = Image.ImageType.Sliced;
            select.preserveAspect = false;
            select.rectTransform.Stretch();
            Picture(slot.transform, WeaponLoadoutUI.IconName, null, Color.white, Centre, new Vector2(4f, -2f), new Vector2(60f, 24f)).preserveAspect = true;
            Label(slot.transform, NumberTexts.Of(i + 1), 14, TextAnchor.UpperLeft, TopLeft, new Vector2(5f, -3f), new Vector2(20f, 16f), true, "Key").color = Dim;
            slots[i] = slot.rectTransform;
        }
        var ui = bar.gameObject.AddComponent<WeaponLoadoutUI>();
        ui.SlotsGroups = slots;
        // This group belongs to the bar's own component. The scoreboard gets a different one, on
        // the Loadout layer above, so the two don't write to the same alpha.
        ui.content = Group(content.gameObject);
        return ui;
    }
}
