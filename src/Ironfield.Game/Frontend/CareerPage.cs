/*
 * Assembles the career page in code and wires its widgets to the behaviours that run it. Create
 * makes a closed canvas with UIChoiceCareer and TeamAccent on it, then the Build methods add the
 * panels and fill the fields of those behaviours, which do their work later, from their own Start
 * and the game's events. Panel, Picture and Label create and place single widgets. Positions are
 * offsets from an anchor corner, with negative y going down, so most layout numbers depend on the
 * constants at the top of the class.
 */
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Frontend;

/// <summary>
/// Builds the career page for a 16:9 screen from the 1920×1080 reference: the six careers with their weapons down
/// the left, the spawn map with the chosen point and the deploy button on the right, the match goal at the top, and
/// the overview of the battlefield between them. Build it after the HUD, whose point icons land on its map.
/// </summary>
public static class CareerPage
{
    public const string CanvasName = "CareerPage";

    /// <summary>Over the HUD (10) and the touch controls (20), under the points' icons (45) that sit on its map.</summary>
    public const int SortingOrder = 40;

    const float M = UiStyle.Margin;

    /// <summary>The panels start under the HUD's score bar, which stays in sight above them.</summary>
    const float PanelsTop = -196f;

    /// <summary>
    /// Inner is what remains of the column between its left and right margins; cards and headings
    /// share it.
    /// </summary>
    const float ColumnWidth = 700f, Inner = ColumnWidth - 2f * M;
    const float CardHeight = 114f, CardGap = 10f, CardsTop = -92f;
    /// <summary>
    /// The spawn and deploy panels share SpawnWidth, which is the map plus a margin on either side.
    /// </summary>
    const float MapSize = 556f, SpawnWidth = MapSize + 2f * M, SpawnHeader = 88f, DeployHeight = 176f;

    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f);
    static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), Left = new(0f, 0.5f);
    static readonly Color Dim = UiStyle.TextDim;
    static readonly Color CardColour = new(0.12f, 0.14f, 0.16f, 0.85f);

    /// <summary>Slot order of a loadout and the width each slot's picture gets on a card.</summary>
    static readonly float[] SlotWidths = { 124f, 80f, 64f, 80f, 48f };

    /// <summary>
    /// Made by the first card and shared by the cards after it, also when the page is built again.
    /// </summary>
    static Texture2D? highlight;

    public static UIChoiceCareer Create()
    {
        var canvas = UiFactory.CreateCanvas(CanvasName, SortingOrder);
        var root = canvas.transform;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        // Closed from the first frame drawn, before the page wakes.
        group.alpha = 0f;
        group.interactable = group.blocksRaycasts = false;
        var page = canvas.gameObject.AddComponent<UIChoiceCareer>();
        // ShowPage returns early without a group, so the page could then neither fade in nor take
        // up the remembered career.
        page.canvasGroup = group;
        page.SelectAudios.Add(Synth.Get(SoundRecipes.UiClick));
        var accent = canvas.gameObject.AddComponent<TeamAccent>();
        accent.teamNameFormat = "Team {0}";

        // The page's Start hooks its listeners to the buttons it finds in these fields, so they
        // have to be filled before it runs; a career button added later would get no click
        // handler.
        BuildCareers(root, page, accent);
        BuildSpawn(root, page, accent);
        BuildGoal(root);
        return page;
    }

    // ---- the careers ------------------------------------------------------------------------------

    static void BuildCareers(Transform root, UIChoiceCareer page, TeamAccent accent)
    {
        // Heading, six cards, five gaps and 20 at the foot: 92 + 684 + 50 + 20 = 846. Starting 196
        // down, the column ends at 1042 of the 1080 reference.
        float height = -CardsTop + 6f * CardHeight + 5f * CardGap + 20f;
        var column = Panel(root, "Careers", TopLeft, new Vector2(M, PanelsTop), new Vector2(ColumnWidth, height));
        Label(column.transform, "CHOOSE YOUR CAREER", 32, TextAnchor.MiddleLeft, TopLeft, new Vector2(M, -14f), new Vector2(Inner, 40f), true, "Title");
        accent.teamName = accent.Wear(Label(column.transform, "", 20, TextAnchor.MiddleLeft, TopLeft, new Vector2(M, -56f), new Vector2(Inner, 26f), false, "Team"));
        for (int i = 0; i < 6; i++)
        {
            // Value 0 is no career, hence the + 1. UIChoiceCareer turns button index i back into
            // career i + 1, so the buttons must be added in enum order.
            var career = (PlayerClass)(i + 1);
            page.ChoiceCareerButtons.Add(BuildCard(column.transform, career, new Vector2(M, CardsTop - i * (CardHeight + CardGap)), accent));
        }
    }

    static Button BuildCard(Transform parent, PlayerClass career, Vector2 at, TeamAccent accent)
    {
        var card = UiFactory.CreateImage(parent, career.ToString(), CardColour);
        card.cornerRadius = UiStyle.CornerRadius;
        UiFactory.Place(card.rectTransform, TopLeft, at, new Vector2(Inner, CardHeight));
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = card;
        // A factor above 1 brightens the card under the pointer and 0.8 darkens it while pressed;
        // the other states keep their defaults.
        button.colors = ColorBlock.defaultColorBlock with { highlightedColor = new Color(1.3f, 1.3f, 1.3f), pressedColor = new Color(0.8f, 0.8f, 0.8f) };
        var t = card.transform;

        // UIChoiceCareer finds this highlight as the first RawImage under the button and switches
        // it off in Start. Another RawImage placed ahead of it would be toggled in its place.
        var selected = UiFactory.CreateObject("Selected", t).AddComponent<RawImage>();
        selected.texture = highlight ??= HighlightTexture();
        accent.Wear(selected);
        selected.raycastTarget = false;
        selected.rectTransform.Stretch();

        var loadout = career.GetPlayerClassLoadout();
        Picture(t, "Badge", CareerBadges.Of(career), Color.white, Left, new Vector2(22f, 0f), new Vector2(64f, 64f));
        // Without a loadout, or with an empty class name in it, the card shows the enum's name.
        string name = loadout is null || string.IsNullOrEmpty(loadout.ClassName) ? career.ToString() : loadout.ClassName;
        Label(t, name, 26, TextAnchor.MiddleLeft, TopLeft, new Vector2(108f, -10f), new Vector2(240f, 34f), true, "Name");
        var weapons = Weapons(loadout);
        Label(t, Summary(weapons), 18, TextAnchor.MiddleRight, TopRight, new Vector2(-16f, -10f), new Vector2(260f, 34f), false, "Weapons").color = Dim;

        var row = UiFactory.CreateObject("Loadout", t).GetComponent<RectTransform>()!;
        // The row loses 124 of the inner width: 108 on the left, clear of the badge, and 16 on the
        // right.
        UiFactory.Place(row, TopLeft, new Vector2(108f, -52f), new Vector2(Inner - 124f, 52f));
        float x = 0f;
        for (int slot = 0; slot < SlotWidths.Length; slot++)
        {
            float width = SlotWidths[slot];
            // A loadout shorter than the five widths leaves the last places blank; slots past the
            // fifth get no picture.
            var weapon = slot < weapons.Length ? weapons[slot] : null;
            var icon = weapon is null ? null : WeaponIcons.Of(weapon);
            if (icon is not null) Picture(row, "Slot " + slot, icon, Color.white, TopLeft, new Vector2(x, 0f), new Vector2(width, 48f));
            // x moves on even when nothing was drawn, so a slot sits at the same place on each
            // card: 0, 136, 228, 304 and 396.
            x += width + 12f;
        }
        return button;
    }

    /// <summary>The weapon in each of the career's slots, in slot order; none for an empty slot.</summary>
    static Weapon?[] Weapons(PlayerClassLoadout? loadout)
    {
        if (loadout is null) return Array.Empty<Weapon?>();
        var weapons = new Weapon?[loadout.classLoadouts.Count];
        for (int i = 0; i < weapons.Length; i++)
        {
            var slot = loadout.classLoadouts[i];
            // An index of -1, one past the end or an empty weapon list counts as an empty slot. It
            // stays in the array as null because Summary and the card's row find weapons by
            // position.
            bool has = slot.weaponIndex >= 0 && slot.weaponIndex < slot.weapons.Count;
            weapons[i] = has ? WeaponCatalog.GetDefinition(slot.weapons[slot.weaponIndex]) : null;
        }
        return weapons;
    }

    /// <summary>The primary and the gadget, the weapons that set a career apart.</summary>
    static string Summary(Weapon?[] weapons)
    {
        // Slot 0 is read as the primary and slot 3 as the gadget; a short array or an empty slot
        // gives an empty name.
        string primary = weapons.Length > 0 && weapons[0] is { } p ? p.weaponInfor.WeaponName : "";
        string gadget = weapons.Length > 3 && weapons[3] is { } g ? g.weaponInfor.WeaponName : "";
        return gadget.Length == 0 ? primary : primary + "  ·  " + gadget;
    }

    /// <summary>A translucent wash with a bright edge on its left: the chosen card.</summary>
    static Texture2D HighlightTexture()
    {
        // One row of pixels is enough, since the picture is stretched over the card and only
        // changes from left to right. The edge takes 3/256 of the card's width.
        const int width = 256, edge = 3;
        var t = new Texture2D(width, 1) { name = "career highlight" };
        // White throughout, with only the alpha changing, so that the team's colour can tint it.
        for (int x = 0; x < width; x++) t.SetPixel(x, 0, new Color(1f, 1f, 1f, x < edge ? 1f : 0.3f));
        t.Apply();
        return t;
    }

    // ---- the spawn point and deploying ------------------------------------------------------------

    static void BuildSpawn(Transform root, UIChoiceCareer page, TeamAccent accent)
    {
        var panel = Panel(root, "Spawn", TopRight, new Vector2(-M, PanelsTop), new Vector2(SpawnWidth, SpawnHeader + MapSize + M));
        Label(panel.transform, "SPAWN POINT", 32, TextAnchor.MiddleLeft, TopLeft, new Vector2(M, -14f), new Vector2(MapSize, 40f), true, "Title");
        Label(panel.transform, "Pick the base or a flag your team holds", 20, TextAnchor.MiddleLeft, TopLeft, new Vector2(M, -56f), new Vector2(MapSize, 26f), false, "Hint").color = Dim;
        var ground = UiFactory.CreateObject("Map", panel.transform).AddComponent<RawImage>();
        ground.raycastTarget = false;
        UiFactory.Place(ground.rectTransform, TopLeft, new Vector2(M, -SpawnHeader), new Vector2(MapSize, MapSize));
        // The picture has no texture yet. SpawnMap's Start builds it from the battlefield and
        // gives this rectangle to the match manager as its map.
        panel.gameObject.AddComponent<SpawnMap>().mapImage = ground;

        // The spawn panel ends 840 + M below the top and this one starts at 904 - M, which leaves
        // 64 - 2M between them on the reference height. A margin above 32 would make them overlap.
        var deploy = Panel(root, "Deploy", BottomRight, new Vector2(-M, M), new Vector2(SpawnWidth, DeployHeight));
        var readout = deploy.gameObject.AddComponent<SpawnChoiceReadout>();
        // Left empty here; SpawnChoiceReadout writes the base's text in its Start and a flag's
        // name after a click on it.
        readout.label = Label(deploy.transform, "", 24, TextAnchor.MiddleLeft, TopLeft, new Vector2(M, -12f), new Vector2(MapSize, 32f), true, "Where");

        // A bare holder for the notice, so that switching this one object shows or hides the title
        // and the progress together.
        var locked = UiFactory.CreateObject("Locked", deploy.transform).GetComponent<RectTransform>()!;
        UiFactory.Place(locked, TopLeft, new Vector2(M, -46f), new Vector2(MapSize, 26f));
        Label(locked, "LOCKED", 18, TextAnchor.MiddleLeft, TopLeft, Vector2.Zero, new Vector2(100f, 26f), true, "Title").color = HudStyle.Enemy;
        // Starts at 100, where the title's box ends, and takes the remaining 456 of the map's
        // width.
        page.ADCount = Label(locked, "", 18, TextAnchor.MiddleLeft, TopLeft, new Vector2(100f, 0f), new Vector2(MapSize - 100f, 26f), false, "Progress");
        page.ADButton = locked.gameObject;

        var button = UiFactory.CreateButton(deploy.transform, "DEPLOY", "DeployButton");
        // Relies on CreateButton putting an Image on the button itself and, for the caption below,
        // a Text among its children.
        var image = accent.Wear(button.GetComponent<Image>()!);
        UiFactory.Place(image.rectTransform, BottomLeft, new Vector2(M, M), new Vector2(MapSize, 80f));
        var label = button.GetComponentInChildren<Text>()!;
        label.fontSize = 34;
        label.bold = true;
        // The page's Start disables this button and adds the deploy handler; choosing an unlocked
        // career enables it.
        page.SpawnButton = button;
    }

    /// <summary>Under the score bar: the mode and its goal; it also switches the score bar with play.</summary>
    static void BuildGoal(Transform root)
    {
        var modes = root.gameObject.AddComponent<UIGameModes>();
        // The box runs from 160 to 190 below the top, just clear of the panels that begin at 196.
        modes.tagetText = Label(root, "", 20, TextAnchor.MiddleCenter, Top, new Vector2(0f, -160f), new Vector2(480f, 30f), true, "Goal");
        // The bar is looked up once, here. If no HUD exists yet, UIConquest stays null and
        // UIGameModes leaves the score bar alone.
        var bar = EngineObject.FindFirstObjectByType<ConquestHud>(true);
        if (bar != null) modes.UIConquest = bar.gameObject;
    }

    // ---- small pieces -----------------------------------------------------------------------------

    static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var panel = UiFactory.CreateImage(parent, name, UiStyle.Panel);
        panel.cornerRadius = UiStyle.CornerRadius;
        // The background takes no pointer hits, so only the controls on the panel answer to
        // clicks.
        panel.raycastTarget = false;
        UiFactory.Place(panel.rectTransform, anchor, position, size);
        return panel;
    }

    static Image Picture(Component parent, string name, Sprite? sprite, Color colour, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiFactory.CreateImage(parent.transform, name, colour, sprite);
        image.raycastTarget = false;
        // The sprite keeps its proportions inside the box, so a slot's width is a limit and a
        // weapon's picture is not stretched to it.
        image.preserveAspect = true;
        UiFactory.Place(image.rectTransform, anchor, position, size);
        return image;
    }

    /// <summary>
    /// Returns the text so that callers can recolour it or keep it for a behaviour to fill; those
    /// pass an empty string and a separate object name.
    /// </summary>
    static Text Label(Component parent, string text, int size, TextAnchor alignment, Vector2 anchor, Vector2 position, Vector2 box, bool bold, string name)
    {
        var t = UiFactory.CreateText(parent.transform, text, size, alignment, name);
        t.bold = bold;
        UiFactory.Place(t.rectTransform, anchor, position, box);
        return t;
    }
}
