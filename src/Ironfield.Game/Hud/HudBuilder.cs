using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Control;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>
/// Builds the match HUD for a 16:9 screen from the 1920×1080 reference: the player's panel, crosshair and hit marker,
/// damage overlay and indicator, weapon panel and loadout bar, kill feed and kill notices, compass, minimap, score
/// bar with the flags, capture bar, frame-rate and ping readouts, scoreboard, name plates and the sound managers;
/// a second canvas above the respawn page for the flags' icons and the mates' map icons; and a third for the
/// scoreboard, over those icons. Each piece plugs its service entries in as it wakes. Build it after the match
/// manager and the conquest, so the conquest gets its icons and score widgets.
/// </summary>
public static partial class HudBuilder
{
    public const string CanvasName = "MatchHud", MarkersCanvasName = "MatchHudMarkers", BoardCanvasName = "MatchHudScoreboard";

    /// <summary>Under the touch controls (20) and the pause panel (100).</summary>
    public const int HudSortingOrder = 10;

    /// <summary>Above the respawn page, so the flags on its map take clicks; under the pause panel.</summary>
    public const int MarkersSortingOrder = 45;

    /// <summary>Over the points' icons, which would otherwise float across the board; under the pause panel.</summary>
    public const int BoardSortingOrder = 50;

    const float M = UiStyle.Margin;

    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f);
    static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), Centre = new(0.5f, 0.5f);
    static readonly Color Dim = new(1f, 1f, 1f, 0.6f);

    /// <summary>
    /// Builds the HUD under <paramref name="parent"/> (the scene's HUD holder, or the root) and returns its reference
    /// holder. <paramref name="touchControls"/> is the touch controller when the scene has one.
    /// </summary>
    public static UIReferences Create(Transform? parent = null, UIInputController? touchControls = null)
    {
        HudSounds.Register();
        var hud = EngineObject.Instantiate(new Template(CanvasName, go => BuildHud(go, touchControls)), parent);
        var references = hud.GetComponent<UIReferences>()!;
        var markers = EngineObject.Instantiate(new Template(MarkersCanvasName, BuildMarkers), parent);
        var scoped = hud.GetComponent<ScopedHud>()!;
        scoped.hidden.Add(Group(markers));
        foreach (var letter in EngineObject.FindObjectsByType<FlagLetter>(true)) scoped.hidden.Add(Group(letter.gameObject));
        var board = EngineObject.Instantiate(new Template(BoardCanvasName, go => BuildBoardCanvas(go, references)), parent);
        // The board reaches up to the kill feed and down to the loadout bar; their texts would show through it.
        var scoreboard = board.GetComponentInChildren<Scoreboard>(true)!;
        foreach (var name in BoardCoveredLayers)
            if (hud.transform.Find(name) is { } layer) scoreboard.covered.Add(Group(layer.gameObject));
        return references;
    }

    static void BuildHud(GameObject go, UIInputController? touchControls)
    {
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = HudSortingOrder;
        var references = go.AddComponent<UIReferences>();
        references.UIInputController = touchControls;
        var root = go.transform;
        var accent = go.AddComponent<TeamAccent>();

        BuildServices(root);
        var bank = BuildPlayerPanel(root, references, accent);
        references.playerUIBank = bank;
        bank.Crosshair = BuildCrosshair(root, references);
        bank.damageIndicator = BuildDamageIndicator(root, references);
        BuildWeaponPanel(root, references, accent);
        BuildLoadout(root, references, accent);
        BuildKillFeed(root, references);
        BuildKillNotices(root, references);
        BuildCompass(root, references);
        BuildMiniMap(root, references);
        BuildScoreBar(root, references, accent);
        BuildCaptureBar(root, references, accent);
        BuildReadouts(root, references);

        BuildTouchLayout(go);

        var scoped = go.AddComponent<ScopedHud>();
        foreach (var name in LensLayers)
            if (root.Find(name) is { } layer) scoped.hidden.Add(Group(layer.gameObject));
    }

    /// <summary>
    /// With the touch controls the bottom corners belong to the stick and the buttons: the player's panel moves under
    /// the readouts, the loadout bar and the weapon panel under the kill feed.
    /// </summary>
    static void BuildTouchLayout(GameObject go)
    {
        var layout = go.AddComponent<TouchLayout>();
        var root = go.transform;
        float underReadouts = M + MiniMapSize + 8f + 52f + 10f, underFeed = M + FeedHeight + 10f;
        void Add(string name, Vector2 anchor, Vector2 position, Vector2 touchAnchor, Vector2 touchPosition)
        {
            if (root.FindDeep(name)?.gameObject.GetComponent<RectTransform>() is { } rect)
                layout.placements.Add(new TouchLayout.Placement(rect, anchor, position, touchAnchor, touchPosition));
        }
        Add("PlayerInforPage", BottomLeft, new Vector2(M, M), TopLeft, new Vector2(M, -underReadouts));
        Add("WeaponLoadout", BottomRight, new Vector2(-M, M + WeaponPanelHeight + 10f), TopRight, new Vector2(-M, -underFeed));
        Add("EquippedWeapon", BottomRight, new Vector2(-M, M), TopRight, new Vector2(-M, -(underFeed + LoadoutSlotHeight + 10f)));
    }

    /// <summary>The layers the open scoreboard covers.</summary>
    static readonly string[] BoardCoveredLayers = { "KillFeed", "Loadout" };

    /// <summary>The layers that sit inside a scope's lens and hide while the player looks through it.</summary>
    static readonly string[] LensLayers = { "Compass", "TopScoreBoard", "CaptureBar" };

    static void BuildBoardCanvas(GameObject go, UIReferences references)
    {
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().sortingOrder = BoardSortingOrder;
        BuildScoreboard(go.transform, references);
    }

    /// <summary>The colour a team-coloured part is built with; <see cref="TeamAccent"/> gives it the team's at the first frame.</summary>
    static readonly Color Accent = UiStyle.Accent;

    // ---- small pieces -----------------------------------------------------------------------------------

    static RectTransform Node(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiFactory.Place(UiFactory.CreateObject(name, parent.transform).GetComponent<RectTransform>()!, anchor, position, size);

    /// <summary>A full-screen holder, filed under a HUD layer.</summary>
    static RectTransform Layer(Component parent, string name, UIReferences references, RoomUILayers layer)
    {
        var rect = UiFactory.CreateObject(name, parent.transform).GetComponent<RectTransform>()!;
        rect.Stretch();
        references.AddGroup(layer, rect.gameObject);
        return rect;
    }

    static Image Panel(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var panel = UiFactory.CreateImage(parent.transform, name, UiStyle.Panel);
        panel.cornerRadius = UiStyle.CornerRadius;
        panel.raycastTarget = false;
        UiFactory.Place(panel.rectTransform, anchor, position, size);
        return panel;
    }

    static Image Picture(Component parent, string name, Sprite? sprite, Color colour, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UiFactory.CreateImage(parent.transform, name, colour, sprite);
        image.raycastTarget = false;
        image.preserveAspect = sprite is not null;
        UiFactory.Place(image.rectTransform, anchor, position, size);
        return image;
    }

    /// <summary>A filled bar with its dark track, filling from the left.</summary>
    static Image Bar(Component parent, string name, Color colour, Vector2 anchor, Vector2 position, Vector2 size, int origin = (int)Image.OriginHorizontal.Left)
    {
        var track = Picture(parent, name, null, new Color(1f, 1f, 1f, 0.15f), anchor, position, size);
        track.cornerRadius = size.Y * 0.5f;
        // A plain fill: a stretched rounded sprite would taper its ends. Full, it takes the track's round ends.
        var fill = Picture(track.transform, "Fill", null, colour, BottomLeft, Vector2.Zero, size);
        fill.cornerRadius = track.cornerRadius;
        fill.rectTransform.Stretch();
        fill.type = Image.ImageType.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = origin;
        return fill;
    }

    static Text Label(Component parent, string text, int size, TextAnchor alignment, Vector2 anchor, Vector2 position, Vector2 box, bool bold = false, string name = "Text")
    {
        var t = UiFactory.CreateText(parent.transform, text, size, alignment, name);
        t.bold = bold;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        UiFactory.Place(t.rectTransform, anchor, position, box);
        return t;
    }

    static CanvasGroup Group(GameObject go) => go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
}
