using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Tweening;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Modes;

/// <summary>
/// One base or flag of the conquest. Keeps who of each team stands in its zone; at each slow pass a team alone
/// in a flag's zone advances the capture, an owned flag pays its owner, and the spawn points follow the owner.
/// Its icon marks the point on screen during play and is the button on the spawn-selection map.
/// </summary>
public sealed class ConquestFlagPoint : ConquestFlagPointBase
{
    /// <summary>The zone reaches this far above and below the point at its full radius, metres.</summary>
    public const float ZoneHalfHeight = 8f;

    const float SelectTweenSeconds = 0.3f;
    static readonly Vector3 SelectMarkerOffset = new(1f, 1f, 0f);

    /// <summary>The HUD's capture slider, shared by every point: shown while the local player helps take a point.</summary>
    public CanvasGroup? SliderCanvas;
    public Image? SliderImage;
    public Text? SliderPointName;

    /// <summary>The point's icon: a button with the point's name and a small progress ring.</summary>
    public CanvasGroup? pointFlag;
    public Button? pointFlagButton;
    public Image? pointFlagSliderImage;
    public Text? pointFlagText;

    readonly List<Player> m_EnterPointPlayerA = new();
    readonly List<Player> m_EnterPointPlayerB = new();

    // A combatant touches the zone with several colliders (its hit boxes); it is inside while any of them is.
    readonly Dictionary<Player, int> m_ZoneContacts = new(ReferenceEqualityComparer.Instance);

    Team m_UsePointTeam = Team.None;
    int m_ConquestTime = 6;
    float m_AddScoreRate = 2f;
    float m_IconWidth;
    int m_AddScore = 3;
    bool m_ShowFlag;
    bool m_SpawnSelect;
    Color m_EnemyColor = Color.red;
    Image? m_PointFlagSelect;
    RectTransform? m_IconRect;

    readonly Action<Player> m_OnPlayerDie;
    readonly Action m_OnClick;
    bool m_ListensForEnemyCapture;

    public ConquestFlagPoint()
    {
        m_OnPlayerDie = PlayerDie;
        m_OnClick = OnClickSpawnPoint;
    }

    /// <summary>The team the progress counts for.</summary>
    public Team UsePointTeam => m_UsePointTeam;

    /// <summary>Seconds a team must hold a neutral flag alone to take it.</summary>
    public int ConquestTime => m_ConquestTime;

    /// <summary>The local player chose this point to spawn at.</summary>
    public bool SpawnSelect => m_SpawnSelect;

    /// <summary>The icon is shown at all.</summary>
    public bool ShowFlagIcon => m_ShowFlag;

    protected override void OnDestroy()
    {
        if (m_ListensForEnemyCapture) EventHelper.onSelectSpawnPointEnenmyConquest -= m_OnClick;
        m_ListensForEnemyCapture = false;
        foreach (var player in m_ZoneContacts.Keys)
            if (player is not null) player.OnDie -= m_OnPlayerDie;
        m_ZoneContacts.Clear();
    }

    /// <summary>
    /// Makes the capture zone on this object: a trigger of <paramref name="radius"/> metres around the point, reaching
    /// <see cref="ZoneHalfHeight"/> up and down, on the trigger layer.
    /// </summary>
    public CapsuleCollider SetUpZone(float radius)
    {
        if (!(radius > 0f))
        {
            Log.Warning($"Flag point {PointName}: capture radius {radius} is not positive; using 10 m");
            radius = 10f;
        }
        gameObject.layer = GameLayers.Trigger;
        var zone = GetComponent<CapsuleCollider>();
        if (zone == null) zone = gameObject.AddComponent<CapsuleCollider>();
        zone.isTrigger = true;
        zone.direction = 1;
        zone.center = Vector3.Zero;
        zone.radius = radius;
        zone.height = 2f * (radius + ZoneHalfHeight);
        return zone;
    }

    /// <summary>Takes the match's capture and score numbers and sets up the icon, and a base's spawn points.</summary>
    public void InitPointData(int conquestTime, float addScoreRate, int addScore, Image? selectImage)
    {
        m_EnemyColor = GameData.Instance.DefaultEnemyColor;
        if (flagPointType == FlagPointType.Flag)
        {
            // Bots head for the capturable points.
            Ai.AISceneTaskPointManager.Register(this);
            SetFill(SliderImage, 0f);
            SetFill(pointFlagSliderImage, 0f);
            m_ConquestTime = conquestTime;
            m_AddScoreRate = addScoreRate;
            m_AddScore = addScore;
        }
        else
        {
            InitBase();
        }
        m_PointFlagSelect = selectImage;
        if (pointFlagText != null) pointFlagText.text = PointName;
        if (pointFlagButton != null)
        {
            pointFlagButton.onClick.RemoveListener(m_OnClick);
            pointFlagButton.onClick.AddListener(m_OnClick);
            var icon = IconImage;
            if (icon != null) m_IconWidth = icon.rectTransform.rect.width * 0.5f;
        }
    }

    void InitBase()
    {
        var icon = IconImage;
        if (Team.InMyTeam())
        {
            var manager = GameManager.Instance;
            var colour = manager is null ? Color.white : manager.LocalPlayerTeamInfor.TeamColor;
            if (icon != null) icon.color = colour;
            if (pointFlagText != null) pointFlagText.color = m_EnemyColor;
            if (!m_ListensForEnemyCapture) EventHelper.onSelectSpawnPointEnenmyConquest += m_OnClick;
            m_ListensForEnemyCapture = true;
        }
        else
        {
            if (icon != null) icon.color = m_EnemyColor;
            if (pointFlagText != null) pointFlagText.color = Color.white;
        }
        foreach (var point in Points)
            if (point != null) point.Initialize(this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var player = PlayerOf(other);
        if (player is null || !player.IsAlive) return;
        m_ZoneContacts.TryGetValue(player, out int contacts);
        m_ZoneContacts[player] = contacts + 1;
        if (contacts == 0) AddPlayer(player);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var player = PlayerOf(other);
        if (player is null || !m_ZoneContacts.TryGetValue(player, out int contacts)) return;
        if (contacts > 1)
        {
            m_ZoneContacts[player] = contacts - 1;
            return;
        }
        m_ZoneContacts.Remove(player);
        RemovePlayer(player);
    }

    static Player? PlayerOf(Collider other)
    {
        if (other == null) return null;
        var player = other.transform.root.GetComponent<Player>();
        return player == null ? null : player;
    }

    /// <summary>Counts a living combatant of either team as inside; it leaves again when it dies.</summary>
    public void AddPlayer(Player player)
    {
        if (player == null || !player.IsAlive) return;
        var list = GetTeamPlayerList(player.PlayerTeamType);
        if (list is null || list.Contains(player)) return;
        list.Add(player);
        player.OnDie -= m_OnPlayerDie;
        player.OnDie += m_OnPlayerDie;
    }

    /// <summary>No longer counts the combatant; one that was helping to take the point is told it no longer is.</summary>
    public void RemovePlayer(Player player)
    {
        if (player is null) return;
        player.OnDie -= m_OnPlayerDie;
        var list = GetTeamPlayerList(player.PlayerTeamType);
        if (list is null || !list.Remove(player)) return;
        if (EngineObject.IsAlive(player) && player.ConquestingPoint) player.SetConquetinsState(false, 0f, this);
    }

    /// <summary>A combatant inside died: it leaves at once.</summary>
    public void PlayerDie(Player player)
    {
        m_ZoneContacts.Remove(player);
        RemovePlayer(player);
    }

    /// <summary>The combatants of that team inside: the A list, the B list, or none for any other team.</summary>
    public List<Player>? GetTeamPlayerList(Team team) => team switch
    {
        Team.TeamA => m_EnterPointPlayerA,
        Team.TeamB => m_EnterPointPlayerB,
        _ => null,
    };

    /// <summary>Tells every combatant of <paramref name="players"/> whether it is helping to take this point.</summary>
    public void SetPlayerConquestState(List<Player> players, bool capturing, float progressMark)
    {
        foreach (var player in players)
            if (player != null) player.SetConquetinsState(capturing, progressMark, this);
    }

    /// <summary>Each frame: the icon follows the point on screen and shows only while the point is in front of the camera.</summary>
    public void OnUpdate()
    {
        if (pointFlag == null) return;
        if (!m_ShowFlag) pointFlag.alpha = 0f;
        if (m_EnableClick) return;
        var manager = GameManager.Instance;
        var camera = manager is null ? null : manager.CameraRendered;
        if (camera == null) return;
        var screen = camera.WorldToScreenPoint(transform.position);
        var rect = IconRect;
        if (rect != null) rect.position = screen;
        if (m_ShowFlag) pointFlag.alpha = screen.Z > 0f ? 1f : 0f;
    }

    /// <summary>
    /// One slow pass of <paramref name="period"/> seconds, counted as elapsed whatever the time between passes:
    /// occupancy, owner scoring, capture progress and the spawn points of a contested flag.
    /// </summary>
    public void OnSlowUpdate(float period)
    {
        if (m_EnableClick)
        {
            var rect = IconRect;
            if (rect != null) rect.position = transform.position.GetMapPoint(m_IconWidth);
        }
        if (flagPointType == FlagPointType.Base) return;

        DropGhosts(m_EnterPointPlayerA);
        DropGhosts(m_EnterPointPlayerB);
        var occupying = Occupancy();

        if (Team != Team.None)
        {
            m_AddScoreTimeCountDown += period;
            if (m_AddScoreTimeCountDown >= m_AddScoreRate)
            {
                m_AddScoreTimeCountDown = 0f;
                var score = UIConquest.Instance;
                if (score != null) score.AddScore(Team, m_AddScore);
            }
        }

        if (m_CountDown && occupying != Team)
        {
            if (occupying != m_UsePointTeam) Neutralise(occupying);
            Advance(occupying, period);
        }

        float fill = m_ConquestTime > 0 ? m_CurrentProgress / m_ConquestTime : 1f;
        SetFill(pointFlagSliderImage, fill);
        if (SliderShowsThisPoint) SetFill(SliderImage, fill);

        if (Team != Team.None) UpdateSpawnPointState();
    }

    // Who is alone inside, and what the capturers and the HUD are told about it.
    Team Occupancy()
    {
        int a = m_EnterPointPlayerA.Count, b = m_EnterPointPlayerB.Count;
        Team occupying = a > 0 && b == 0 ? Team.TeamA : b > 0 && a == 0 ? Team.TeamB : Team.None;
        m_HaveEnemy = a > 0 && b > 0;
        if (occupying == Team.None)
        {
            m_CountDown = false;
            SetPlayerConquestState(m_EnterPointPlayerA, false, 0f);
            SetPlayerConquestState(m_EnterPointPlayerB, false, 0f);
            if (!m_HaveEnemy && SliderShowsThisPoint) ShowSlider(false);
            return occupying;
        }
        var inside = GetTeamPlayerList(occupying)!;
        bool fullyTheirs = Team == occupying && m_CurrentProgress >= m_ConquestTime;
        m_CountDown = !fullyTheirs;
        if (m_CountDown)
        {
            if (m_UsePointTeam != occupying) m_NeedAllProgress = m_CurrentProgress + m_ConquestTime;
            SetPlayerConquestState(inside, true, m_NeedAllProgress);
        }
        UpdateCaptureSlider(occupying, inside);
        return occupying;
    }

    void UpdateCaptureSlider(Team occupying, List<Player> inside)
    {
        if (!occupying.InMyTeam()) return;
        var local = LocalPlayer();
        if (local is null) return;
        bool helping = Team != occupying && m_CurrentProgress < m_ConquestTime && inside.Contains(local);
        if (helping)
        {
            ShowSlider(true);
            if (SliderPointName != null) SliderPointName.text = PointName;
        }
        else if (SliderShowsThisPoint)
        {
            ShowSlider(false);
        }
    }

    // A new team alone inside takes the progress over: the point turns neutral and closes its spawn points.
    void Neutralise(Team occupying)
    {
        Team = Team.None;
        teamInfor = null;
        PaintCloth();
        m_UsePointTeam = occupying;
        var colour = ColourOf(occupying);
        if (pointFlagSliderImage != null) pointFlagSliderImage.color = colour;
        if (SliderImage != null) SliderImage.color = colour;
        // The icon shows the point as nobody's while it is being taken over.
        var ui = UIConquest.Instance;
        var icon = IconImage;
        if (ui != null && ui.NeutralFlag is not null && icon != null) icon.sprite = ui.NeutralFlag;
        if (m_EnableClick)
        {
            if (pointFlagButton != null) pointFlagButton.interactable = false;
            if (m_SpawnSelect)
            {
                m_SpawnSelect = false;
                EventHelper.DispatchSelectSpawnPointEnemyConquest();
            }
        }
        foreach (var point in Points)
            if (point != null) point.ClosePoint(this);
    }

    void Advance(Team occupying, float period)
    {
        m_CurrentProgress += period;
        if (m_CurrentProgress < m_ConquestTime) return;
        m_CurrentProgress = m_ConquestTime;
        TeamConquestPoint(occupying);
        SetPlayerConquestState(GetTeamPlayerList(occupying)!, false, 0f);
        m_CountDown = false;
        var ui = UIConquest.Instance;
        if (occupying.InMyTeam())
        {
            if (pointFlagText != null) pointFlagText.color = ColourOf(occupying);
            SetIconSprite(ui == null ? null : ui.MateFlag);
            if (SliderShowsThisPoint) ShowSlider(false);
        }
        else
        {
            SetIconSprite(ui == null ? null : ui.EnemyFlag);
            if (pointFlagText != null) pointFlagText.color = m_EnemyColor;
        }
    }

    /// <summary>The owner's spawn points that want no enemy near close while the flag is contested and open again after.</summary>
    public void UpdateSpawnPointState()
    {
        foreach (var point in Points)
        {
            if (point == null || point.spawnPointEnableType != SpawnPointEnableType.EnableAndNoEnemy) continue;
            if (point.team != Team && point.team != Team.All) continue;
            if (m_HaveEnemy) point.ClosePoint(this);
            else point.ActivePoint(m_HaveEnemy, this);
        }
    }

    /// <summary>The spawn-selection map opened: the icon shows and, for the local team's points, takes clicks.</summary>
    public override void OpenOnClick()
    {
        if (pointFlag != null) pointFlag.alpha = 1f;
        m_ShowFlag = true;
        m_SpawnSelect = false;
        m_EnableClick = true;
        if (m_PointFlagSelect != null) m_PointFlagSelect.enabled = true;
        bool ours = Team != Team.None && Team.InMyTeam();
        if (pointFlagButton != null) pointFlagButton.interactable = ours;
        if (ours && flagPointType == FlagPointType.Base) OnClickSpawnPoint();
    }

    /// <summary>The spawn-selection map closed: the icon hides and takes no clicks.</summary>
    public override void CloseOnClick()
    {
        if (pointFlag != null) pointFlag.alpha = 0f;
        m_EnableClick = false;
        m_ShowFlag = false;
        if (pointFlagButton != null) pointFlagButton.interactable = false;
        if (m_PointFlagSelect != null) m_PointFlagSelect.enabled = false;
    }

    /// <summary>Shows (true) or hides the icon from the next frame on.</summary>
    public void ShowFlag(bool show) => m_ShowFlag = show;

    /// <summary>
    /// The local player picks this point: the selection marker moves under the icon, and the next spawn is at one of
    /// the point's open spawn points (none when it has none open; the match then falls back to the team's base).
    /// </summary>
    public void OnClickSpawnPoint()
    {
        SetSelectTip();
        if (pointFlag != null && pointFlag.alpha >= 1f) ConquestServices.playSpawnPointSelectSound?.Invoke();
        m_SpawnSelect = true;
        var manager = GameManager.Instance;
        var spawnPoints = SpawnPointManager.Instance;
        if (manager is null) return;
        manager.LocalPlayerSpawnPointSelect = spawnPoints is null ? null : spawnPoints.GetPlayerSpawnPositionForFlagPoint(this);
    }

    /// <summary>Moves the shared selection marker under this icon.</summary>
    public void SetSelectTip()
    {
        var marker = m_PointFlagSelect;
        if (marker == null || pointFlag == null) return;
        var rect = marker.rectTransform;
        marker.transform.SetParent(pointFlag.transform, false);
        Tween.To(() => rect.localPosition, v => rect.localPosition = v, SelectMarkerOffset, SelectTweenSeconds).SetTarget(rect);
    }

    static void DropGhosts(List<Player> players)
    {
        for (int i = players.Count - 1; i >= 0; i--)
            if (players[i] == null || !players[i].IsAlive) players.RemoveAt(i);
    }

    static Player? LocalPlayer()
    {
        var manager = GameManager.Instance;
        var references = manager is null ? null : manager.LocalPlayerReferences;
        var local = references == null ? null : references.Actor;
        return local == null ? null : local;
    }

    Color ColourOf(Team team)
    {
        if (!team.InMyTeam()) return m_EnemyColor;
        var manager = GameManager.Instance;
        return manager is null ? Color.white : manager.LocalPlayerTeamInfor.TeamColor;
    }

    bool SliderShowsThisPoint =>
        SliderCanvas != null && SliderCanvas.alpha > 0f && SliderPointName != null && SliderPointName.text == PointName;

    void ShowSlider(bool show)
    {
        if (SliderCanvas != null) SliderCanvas.alpha = show ? 1f : 0f;
    }

    void SetIconSprite(Sprite? sprite)
    {
        if (sprite is null) return;
        var icon = IconImage;
        if (icon != null) icon.sprite = sprite;
        if (pointFlagSliderImage != null) pointFlagSliderImage.sprite = sprite;
    }

    static void SetFill(Image? image, float fill)
    {
        if (image != null) image.fillAmount = fill;
    }

    Image? IconImage => pointFlagButton == null ? null : pointFlagButton.targetGraphic as Image;

    RectTransform? IconRect
    {
        get
        {
            if (m_IconRect == null && pointFlag != null) m_IconRect = pointFlag.GetComponent<RectTransform>();
            return m_IconRect;
        }
    }
}
