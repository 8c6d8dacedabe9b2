using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>
/// Gives every combatant of the match other than the local player a name plate, named after it, as the combatants
/// join (checked each slow pass), and answers the health managers' name-plate entries: a hit enemy's plate shows,
/// a dead combatant's plate retires. A retired plate goes back to a pool for the next newcomer or for a combatant
/// announced alive again (a bot back in its own body), since building a plate at every respawn would churn the heap
/// all match long. Installs the projection that world-space plates are drawn with.
/// </summary>
public sealed class NamePlates : BehaviourBase
{
    /// <summary>Metres above a combatant's feet where its plate hangs: just over the helmet.</summary>
    public const float PlateHeight = 2.15f;

    /// <summary>How far a mate's indicator shows.</summary>
    public float mateDistance = 10f;

    /// <summary>Colour of the mates' indicator at full health; the local team's colour when left clear.</summary>
    public Color mateColor = Color.clear;

    readonly Dictionary<Player, NamePlateDrawer> m_Plates = new(ReferenceEqualityComparer.Instance);
    readonly List<Player> m_Gone = new();

    /// <summary>Combatants whose plate retired with them: they get one again only once announced alive.</summary>
    readonly HashSet<Player> m_Retired = new(ReferenceEqualityComparer.Instance);

    readonly Stack<NamePlateDrawer> m_Free = new();
    readonly Action<Player, bool> m_Show;
    readonly Action<Player> m_Retire;
    readonly Func<Vector3, Vector3> m_Project;
    readonly Action<Player?> m_OnLocalDeath;
    readonly Action m_OnLocalSpawn;
    readonly Action<PlayerChangeData> m_OnActorChange;

    /// <summary>The local player is down: the kill screen has the view, and no enemy plate draws over it.</summary>
    bool m_LocalDown;
    NamePlateStyle? m_MateStyle, m_EnemyStyle;

    /// <summary>Which enemy plates show when several are up.</summary>
    public readonly NamePlateDeclutter declutter = new();

    public NamePlates()
    {
        m_Show = ShowNamePlate;
        m_Retire = RetireNamePlate;
        m_Project = Project;
        m_OnLocalDeath = _ => m_LocalDown = true;
        m_OnLocalSpawn = () => m_LocalDown = false;
        m_OnActorChange = change =>
        {
            if (change.IsAlive) m_Retired.Remove(change.Actor);
        };
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        CombatServices.showNamePlate = m_Show;
        CombatServices.retireNamePlate = m_Retire;
        Canvas.worldToScreen ??= m_Project;
        EventHelper.onLocalPlayerDeath += m_OnLocalDeath;
        EventHelper.onLocalPlayerSpawn += m_OnLocalSpawn;
        EventHelper.onRemoteActorChange += m_OnActorChange;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (CombatServices.showNamePlate == m_Show) CombatServices.showNamePlate = null;
        if (CombatServices.retireNamePlate == m_Retire) CombatServices.retireNamePlate = null;
        if (Canvas.worldToScreen == m_Project) Canvas.worldToScreen = null;
        EventHelper.onLocalPlayerDeath -= m_OnLocalDeath;
        EventHelper.onLocalPlayerSpawn -= m_OnLocalSpawn;
        EventHelper.onRemoteActorChange -= m_OnActorChange;
    }

    /// <summary>The plate of a combatant, or none.</summary>
    public NamePlateDrawer? PlateOf(Player player) =>
        player is not null && m_Plates.TryGetValue(player, out var plate) && plate != null ? plate : null;

    // The plates' hooks run from here (see NamePlateDrawer), the enabled ones, in the same passes.
    public override void OnSlowUpdate()
    {
        AttachToNewcomers();
        foreach (var plate in m_Plates.Values)
            if (plate != null && plate.enabled) plate.OnSlowUpdate();
    }

    public override void OnLateUpdate()
    {
        foreach (var plate in m_Plates.Values)
            if (plate != null && plate.enabled) plate.OnLateUpdate();
        var manager = GameManager.Instance;
        var camera = manager is null ? null : manager.CameraRendered;
        if (camera != null) declutter.Apply(m_Plates.Values, camera, hideAll: ScopedHud.Scoped || m_LocalDown);
    }

    public override void OnGUIUpdate()
    {
        foreach (var plate in m_Plates.Values)
            if (plate != null && plate.enabled) plate.OnGUIUpdate();
    }

    /// <summary>Names a plate for every registered combatant that has none; forgets the plates of removed ones.</summary>
    public void AttachToNewcomers()
    {
        var manager = GameManager.Instance;
        if (manager is null) return;
        foreach (var player in manager.RealAndBotPlayerList.Values)
            if (player != null && !player.IsLocalPlayer && !m_Plates.ContainsKey(player) && !m_Retired.Contains(player)) Attach(player);
        m_Gone.Clear();
        foreach (var entry in m_Plates)
            if (entry.Key == null || entry.Value == null) m_Gone.Add(entry.Key!);
        foreach (var player in m_Gone) m_Plates.Remove(player);
        m_Gone.Clear();
        foreach (var player in m_Retired)
            if (player == null) m_Gone.Add(player!);
        foreach (var player in m_Gone) m_Retired.Remove(player);
    }

    /// <summary>The combatant's plate, made and named if it has none yet.</summary>
    public NamePlateDrawer Attach(Player player)
    {
        var plate = PlateOf(player) ?? player.GetComponentInChildren<NamePlateDrawer>(true) ?? Reused(player.transform);
        if (plate == null)
        {
            var holder = UiFactory.CreateObject("NamePlate", player.transform);
            plate = holder.AddComponent<NamePlateDrawer>();
            plate.hideDistance = mateDistance;
            plate.positionReference = BuildWorldPlate(holder.transform, plate);
        }
        m_Retired.Remove(player);
        m_Plates[player] = plate!;
        plate!.StylePresent = player.IsEnemy ? EnemyStyle() : MateStyle();
        plate.SetName(player.PlayerName);
        return plate;
    }

    void ShowNamePlate(Player player, bool show)
    {
        var plate = PlateOf(player);
        if (plate == null && show && player != null && player.IsAlive && !m_Retired.Contains(player)) plate = Attach(player);
        if (plate != null) plate.SetActive(show ? InforDrawType.UI : InforDrawType.None);
    }

    void RetireNamePlate(Player player)
    {
        if (player is null) return;
        m_Retired.Add(player);
        var plate = PlateOf(player);
        if (plate == null) return;
        plate.Retire();
        m_Plates.Remove(player);
        plate.transform.SetParent(transform, false);
        m_Free.Push(plate);
    }

    /// <summary>A retired plate from the pool, hung under <paramref name="owner"/>; none when the pool is empty.</summary>
    NamePlateDrawer? Reused(Transform owner)
    {
        while (m_Free.Count > 0)
        {
            var plate = m_Free.Pop();
            if (plate == null) continue;
            plate.transform.SetParent(owner, false);
            plate.transform.localPosition = Vector3.Zero;
            plate.Reuse();
            return plate;
        }
        return null;
    }

    Vector3 Project(Vector3 world)
    {
        var manager = GameManager.Instance;
        var camera = manager is null ? null : manager.CameraRendered;
        return camera == null ? new Vector3(0f, 0f, -1f) : camera.WorldToScreenPoint(world);
    }

    NamePlateStyle MateStyle()
    {
        if (m_MateStyle is not null) return m_MateStyle;
        var manager = GameManager.Instance;
        var team = mateColor.a > 0f ? mateColor : HudStyle.OnPanel(manager is null ? Color.white : manager.LocalPlayerTeamInfor.TeamColor);
        return m_MateStyle = new NamePlateStyle
        {
            IndicatorIcon = HudSprites.Indicator.texture,
            IndicatorIconSize = 18f,
            HealthBarTexture = HudSprites.HealthSegment,
            TeamColor = team,
            HealthBarColor = team with { a = 0.9f },
            HealthValueGradient = new ColorGradient(
                new ColorGradient.Key(0.25f, HudStyle.Enemy),
                new ColorGradient.Key(0.6f, team)),
        };
    }

    NamePlateStyle EnemyStyle() => m_EnemyStyle ??= new NamePlateStyle
    {
        IndicatorIcon = HudSprites.Indicator.texture,
        HealthBarTexture = HudSprites.HealthSegment,
        EnemyColor = HudStyle.Enemy,
        HealthBarEnemyColor = HudStyle.Enemy with { a = 0.9f },
    };

    /// <summary>
    /// The plate in the world over a combatant: a small world-space canvas with the name and a segmented health bar,
    /// shrinking with distance.
    /// </summary>
    static Transform BuildWorldPlate(Transform owner, NamePlateDrawer plate)
    {
        var root = UiFactory.CreateObject("WorldPlate", owner);
        root.transform.localPosition = new Vector3(0f, PlateHeight, 0f);
        var canvas = root.AddComponent<Canvas>();
        plate.plateCanvas = canvas;
        plate.plateGroup = root.AddComponent<CanvasGroup>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldPixelsPerUnit = 1f;
        canvas.worldReferenceDistance = 12f;
        // Never smaller than this: a plate far off is one worth reading, the clutter is thinned by the declutter instead.
        canvas.worldMinScale = 0.6f;
        canvas.sortingOrder = HudBuilder.HudSortingOrder - 1;
        var rect = root.GetComponent<RectTransform>()!;
        rect.sizeDelta = new Vector2(180f, 44f);
        rect.pivot = new Vector2(0.5f, 0f);

        var name = UiFactory.CreateText(root.transform, "", 20, TextAnchor.LowerCenter, "Name");
        name.bold = true;
        name.horizontalOverflow = HorizontalWrapMode.Overflow;
        name.rectTransform.Stretch(0f, 16f, 0f, 0f);
        plate.playerNameText = name;

        var sliderRoot = UiFactory.CreateObject("Health", root.transform);
        var sliderRect = sliderRoot.GetComponent<RectTransform>()!;
        sliderRect.anchorMin = new Vector2(0.5f, 0f);
        sliderRect.anchorMax = new Vector2(0.5f, 0f);
        sliderRect.pivot = new Vector2(0.5f, 0f);
        sliderRect.anchoredPosition = new Vector2(0f, 2f);
        sliderRect.sizeDelta = new Vector2(120f, 10f);
        var back = UiFactory.CreateImage(sliderRoot.transform, "Background", new Color(0f, 0f, 0f, 0.55f));
        back.raycastTarget = false;
        back.cornerRadius = 2f;
        back.rectTransform.Stretch();
        var area = UiFactory.CreateObject("Fill Area", sliderRoot.transform).GetComponent<RectTransform>()!;
        area.Stretch(1f, 1f, 1f, 1f);
        var fill = UiFactory.CreateObject("Fill", area.transform).AddComponent<RawImage>();
        fill.texture = HudSprites.HealthSegment;
        fill.color = HudStyle.Enemy;
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        fill.gameObject.AddComponent<UIHealthBar>();
        var slider = sliderRoot.AddComponent<Slider>();
        slider.interactable = false;
        slider.transition = Selectable.Transition.None;
        slider.fillRect = fill.rectTransform;
        slider.minValue = 0f;
        slider.maxValue = 100f;
        slider.SetValueWithoutNotify(100f);
        plate.healthBarSlider = slider;

        root.SetActive(false);
        return root.transform;
    }
}
