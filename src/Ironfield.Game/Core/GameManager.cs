using System.Collections;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;
using Ironfield.Engine.Tweening;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Vehicles;

namespace Ironfield.Game.Core;

/// <summary>
/// The battle scene's match manager: the match state, the registries of combatants and vehicles, the per-frame
/// hooks of every combatant, the local player's spawns and respawn waits, the end of the match, and the per-minute
/// analytics and loop ad. The match ends only through the conquest score.
/// </summary>
public sealed class GameManager : BehaviourBase
{
    public const string LOCAL_PLAYER_TAG = "Player";
    public const string REMOTE_PLAYER_TAG = "Remote";
    public const string AI_TAG = "AI";
    public const string HITBOX_TAG = "BodyPart";

    /// <summary>Combatants of the next battle, the local player included; set by the quick-match choice.</summary>
    public static int MaxPlayersNumber = 4;

    /// <summary>Size of the next battle; set by the quick-match choice.</summary>
    public static MatchLevel MatchLevel = MatchLevel.Medium;

    /// <summary>This device runs every bot.</summary>
    public static bool IsMasterClient => true;

    static GameManager? _instance;

    /// <summary>Combatants of one team hurt each other.</summary>
    public bool FriendlyFire;

    /// <summary>Flies between the overview and the spawn point; shown while the local player is not alive.</summary>
    public KillCamBase? killCameraInstance;

    /// <summary>The battle map's terrain; the map panel shows all of it unless <see cref="mapArea"/> says otherwise.</summary>
    public TerrainData? terrain;

    /// <summary>The map panel on which world positions are drawn.</summary>
    public RectTransform? map;

    /// <summary>The world area the map panel shows (x along world +X, y along +Z); the terrain's while empty.</summary>
    public Rect mapArea;

    int m_PlayerId;
    int m_CarId;

    /// <summary>Human players by id.</summary>
    public readonly Dictionary<int, Player> RealPlayerList = new();

    /// <summary>Humans and bots by id: the combatants whose hooks are driven.</summary>
    public readonly Dictionary<int, Player> RealAndBotPlayerList = new();

    /// <summary>Combatants other than the local player on the local player's team.</summary>
    public readonly Dictionary<int, Player> MatePlayerList = new();

    /// <summary>The parts of the current local player object.</summary>
    public PlayerReferences? LocalPlayerReferences;

    public readonly Dictionary<int, IDriveVehicle> GameAllVehicle = new();

    /// <summary>Map panel units per metre: across (world −Z, east, to the right) and up (world +X, north).</summary>
    public float ScreenWidthPro, ScreenHeightPro;

    /// <summary>Lower-left corner of the map panel in UI world space.</summary>
    public Vector3 MapUI;

    /// <summary>The world corner at the panel's lower left, the area's south-west (least X, greatest Z), as (x, z, 0).</summary>
    public Vector3 MapTerrain;

    /// <summary>The local player's team, drawn at creation.</summary>
    public TeamInfor LocalPlayerTeamInfor = new();

    /// <summary>The career for the next spawn.</summary>
    public PlayerClass LocalPlayerClass;

    /// <summary>Settings of the running mode.</summary>
    public GameModeSettings GameModeSettings = new();

    /// <summary>The spawn point chosen for the next spawn.</summary>
    public SpawnPointBase? LocalPlayerSpawnPointSelect;

    /// <summary>The camera used for screen projections; flights start from it.</summary>
    public Camera? cameraRender;

    float m_GameTime;
    int m_Minute = 1;
    float m_ADLoopTime;
    GameMode _gameMode = GameMode.InfantryConquest;
    MatchState _matchState = MatchState.Starting;

    readonly Vector3[] m_MapCorners = new Vector3[4];
    bool m_MapProjectionWarned;

    // Combatants of the pass in progress: a hook that registers or replaces combatants changes the next pass only.
    Player[] m_Pass = new Player[64];

    /// <summary>The stored manager, or the first one in the loaded scenes; never creates one.</summary>
    public static GameManager? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<GameManager>();
            return _instance;
        }
    }

    /// <summary>Changes are announced on the event hub; setting the current state announces nothing.</summary>
    public MatchState MatchState
    {
        get => _matchState;
        set
        {
            if (_matchState == value) return;
            _matchState = value;
            EventHelper.DispatchMatchStateChange(value);
        }
    }

    public GameMode GameMode
    {
        get => _gameMode;
        set => _gameMode = value;
    }

    /// <summary>The current local player, or none before the first spawn.</summary>
    Player? LocalPlayer => LocalPlayerReferences != null ? LocalPlayerReferences.Actor : null;

    /// <summary>
    /// The camera for screen projections: the one set, or the engine's main camera. Setting keeps the current camera
    /// while it is active, enabled and at least as deep as the offered one.
    /// </summary>
    public Camera? CameraRendered
    {
        get => cameraRender != null ? cameraRender : Camera.main;
        set
        {
            if (value == null) return;
            var current = cameraRender;
            if (current != null && current.isActiveAndEnabled && current.depth >= value.depth) return;
            cameraRender = value;
        }
    }

    Vector3 CameraRenderPosition => cameraRender != null ? cameraRender.transform.position : Vector3.Zero;

    protected override void Awake()
    {
        base.Awake();
        m_GameTime = Time.time;
        m_Minute = 1;
        m_ADLoopTime = MatchServices.LoopTime;
        LocalPlayerTeamInfor = PickLocalTeam(GameData.Instance);
        _gameMode = GameMode.InfantryConquest;
        var settings = _gameMode.GetGameModeInfo();
        if (settings is null)
        {
            Log.Warning($"GameManager: the game data has no settings for {_gameMode}; using the defaults");
            settings = new GameModeSettings { gameMode = _gameMode };
        }
        GameModeSettings = settings;
    }

    static TeamInfor PickLocalTeam(GameData data)
    {
        if (data.AllTeamInfors.Count > 0)
            return data.AllTeamInfors[Rand.Range(0, data.AllTeamInfors.Count)];
        Log.Warning("GameManager: the game data lists no team; the local player joins TeamA");
        return new TeamInfor { TeamName = "TeamA", TeamType = Team.TeamA };
    }

    /// <summary>The scene is prepared: show the team camera in place of the overview, wait for play with the crosshair hidden.</summary>
    public void SceneInitOver()
    {
        if (_matchState != MatchState.Starting)
        {
            Log.Warning($"SceneInitOver: the match is already {_matchState}");
            return;
        }
        if (MatchServices.cameraForTeam is not null) cameraRender = MatchServices.cameraForTeam(LocalPlayerTeamInfor.TeamType);
        // The team camera fills the screen until play: an overview left on beneath it would draw the whole battle
        // a second time only to be painted over. Play shows the overview again for its first flight.
        var killCam = KillCamBase.Instance;
        if (cameraRender != null && killCam != null) killCam.SetActive(false);
        MatchState = MatchState.Waiting;
        MatchServices.setCrosshairVisible?.Invoke(false);
        Invoke(GameStart, 3f);
    }

    /// <summary>Play begins: the overview flight, then the career and spawn-point page.</summary>
    public void GameStart()
    {
        MatchServices.Report("gamestart");
        MatchState = MatchState.Playing;
        MatchServices.BlockNamePlates = true;
        FlyKillCamera(CameraRenderPosition, Vector3.Zero, Ease.OutCirc, OpenRespawnSelectPage);
    }

    /// <summary>
    /// Places the local player at the chosen spawn point after the kill camera's flight there. A chosen point with no
    /// open position gives way to the team's base, then to any point of the team. False only when the team has no
    /// spawn point at all, in which case nothing happens.
    /// </summary>
    public bool SpawnPlayerSelect()
    {
        var point = LocalPlayerSpawnPointSelect;
        if (point == null || !point.EnableThePoint)
        {
            var spawnPoints = SpawnPointManager.Instance;
            point = spawnPoints is null ? null : spawnPoints.GetFallbackSpawnPoint(LocalPlayerTeamInfor.TeamType);
            if (point is null)
            {
                Log.Error($"SpawnPlayerSelect: no spawn point for {LocalPlayerTeamInfor.TeamType}; the local player stays off the map");
                return false;
            }
        }
        point.GetSpawnPosition(out var position, out var rotation);
        MatchServices.playRushSound?.Invoke();
        var camera = KillCamBase.Instance;
        if (camera == null) CompleteSpawn(position, rotation);
        else camera.MoveTranformAnim(Vector3.Zero, position + Vector3.UnitY * 3f, () => CompleteSpawn(position, rotation), Ease.InOutQuad);
        return true;
    }

    void CompleteSpawn(Vector3 position, Quaternion rotation)
    {
        var previous = LocalPlayer;
        try
        {
            SpawnPlayerModelGivePoint(previous, position, rotation);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Spawning the local player");
        }
        if (previous != null) Destroy(previous.gameObject);
    }

    public void SpawnPlayerModelGivePoint(Player? previous, Vector3 position, Quaternion rotation) =>
        InstancePlayer(previous, position, rotation);

    /// <summary>
    /// Creates the local player from the team's template. A respawn keeps the previous name and ids and carries the
    /// statistics over; a first spawn takes the profile name and id 0.
    /// </summary>
    public void InstancePlayer(Player? previous, Vector3 position, Quaternion rotation)
    {
        var data = GameData.Instance;
        var templateName = LocalPlayerTeamInfor.TeamType == Team.TeamA ? data.LocalPlayerA : data.LocalPlayerB;
        var template = string.IsNullOrEmpty(templateName) ? null : Template.Find(templateName);
        if (template is null)
        {
            Log.Error($"InstancePlayer: no local player template for {LocalPlayerTeamInfor.TeamType}");
            return;
        }
        var camera = KillCamBase.Instance;
        if (camera != null) camera.SetActive(false);

        var body = Instantiate(template, position, rotation);
        LocalPlayerReferences = body.GetComponentInChildren<PlayerReferences>(true);
        var player = LocalPlayer;
        if (player == null) player = body.GetComponentInChildren<Player>(true);
        if (player == null)
        {
            Log.Error($"InstancePlayer: template {template.name} has no Player");
            return;
        }
        if (previous != null)
        {
            player.InitRealInfo(previous.PlayerName, previous.PlayerID, previous.PlayerServerID, previous.AvatarID, true, LocalPlayerTeamInfor, LocalPlayerClass);
            player.PlayerRespawnSyncGameData(previous);
        }
        else
        {
            player.InitRealInfo(MatchServices.ProfileName, 0, -1, 0, true, LocalPlayerTeamInfor, LocalPlayerClass);
        }
        MatchServices.BlockNamePlates = false;
        EventHelper.DispatchPlayerLocalSpawnEvent();
    }

    /// <summary>
    /// After the local player's death: name plates blocked at two thirds of the time, the flight to the overview at
    /// the end of it, and the career page when the flight lands. A negative time means the game data's.
    /// </summary>
    public void RespawnLocalPlayerAfter(float respawnTime)
    {
        if (respawnTime < 0f) respawnTime = GameData.Instance.PlayerRespawnTime;
        StartRoutine(RespawnWait(respawnTime));
    }

    IEnumerator RespawnWait(float respawnTime)
    {
        float third = respawnTime / 3f;
        yield return Wait.Seconds(2f * third);
        MatchServices.BlockNamePlates = true;
        yield return Wait.Seconds(third);
        // The results screen owns the view once the match is over.
        if (_matchState == MatchState.Finishing) yield break;
        FlyKillCamera(CameraRenderPosition + Vector3.UnitY * 3f, Vector3.Zero, Ease.OutCirc, OpenRespawnSelectPage);
        if (LocalPlayerReferences != null) LocalPlayerReferences.gameObject.SetActive(false);
    }

    // Flies and shows the kill camera; without one the landing happens at once.
    void FlyKillCamera(Vector3 start, Vector3 end, Ease ease, Action landed)
    {
        var camera = KillCamBase.Instance;
        if (camera == null)
        {
            Log.Warning("GameManager: no kill camera to fly");
            landed();
            return;
        }
        camera.MoveTranformAnim(start, end, landed, ease);
        camera.SetActive(true);
    }

    static void OpenRespawnSelectPage() => EventHelper.DispatchSelectCareer(true);

    /// <summary>
    /// Ends the match once: the result is raised and recorded with the local player's kills, assists and deaths
    /// (zeros when the local player never spawned).
    /// </summary>
    public void GameOver(bool win)
    {
        if (_matchState == MatchState.Finishing) return;
        MatchState = MatchState.Finishing;
        var camera = KillCamBase.Instance;
        if (camera != null) camera.SetActive(false);
        MatchServices.Report("gameover");
        EventHelper.DispatchGameResult(win);
        if (MatchServices.recordGameOver is null) return;
        var local = LocalPlayer;
        if (local is null) MatchServices.recordGameOver(win, 0, 0, 0);
        else MatchServices.recordGameOver(win, local.KillCount, local.AssistCount, local.DeadCount);
    }

    /// <summary>
    /// Registers a human. A known id replaces the old object (a respawn); a new one gets the next id.
    /// </summary>
    public void AddRealPlayer(Player player)
    {
        int key = player.PlayerID;
        if (RealPlayerList.ContainsKey(key))
        {
            RealPlayerList[key] = player;
            RealAndBotPlayerList[key] = player;
        }
        else
        {
            RealPlayerList[m_PlayerId] = player;
            player.InitPlayerID(m_PlayerId);
            RealAndBotPlayerList[m_PlayerId] = player;
            m_PlayerId++;
        }
        if (player.IsLocalPlayer)
        {
            if (LocalPlayerReferences != null && LocalPlayerReferences.playerRagdoll != null)
                LocalPlayerReferences.playerRagdoll.gameObject.SetActive(false);
            return;
        }
        AddMatePlayer(player);
    }

    /// <summary>Registers a bot under the id the bot roster gave it, replacing the body it stands in for.</summary>
    public void AddBotPlayer(Player player)
    {
        UpdatePlayerList(RealAndBotPlayerList, player);
        AddMatePlayer(player);
    }

    public void AddMatePlayer(Player player)
    {
        if (InMyTeam(player.PlayerTeamType)) UpdatePlayerList(MatePlayerList, player);
    }

    /// <summary>The side is the local player's.</summary>
    public bool InMyTeam(Team team) => team == LocalPlayerTeamInfor.TeamType;

    public void UpdatePlayerList(Dictionary<int, Player> list, Player player) => list[player.PlayerID] = player;

    public Player? GetPlayer(int id)
    {
        if (RealAndBotPlayerList.TryGetValue(id, out var player)) return player;
        Log.Warning("玩家不存在");
        return null;
    }

    /// <summary>A new list of the human players of the team, in registration order.</summary>
    public List<Player> GetPlayersInTeam(Team team)
    {
        var result = new List<Player>();
        foreach (var player in RealPlayerList.Values)
            if (player.PlayerTeamType == team) result.Add(player);
        return result;
    }

    /// <summary>Registers a vehicle under the next id and returns the id; -1 when that id is taken.</summary>
    public int AddVehicle(IDriveVehicle vehicle)
    {
        if (GameAllVehicle.ContainsKey(m_CarId)) return -1;
        GameAllVehicle[m_CarId] = vehicle;
        return m_CarId++;
    }

    public IDriveVehicle? GetVehicle(int id)
    {
        if (GameAllVehicle.TryGetValue(id, out var vehicle)) return vehicle;
        Log.Error($"GetVehicle: no vehicle with id {id}");
        return null;
    }

    /// <summary>
    /// Recomputes how the map area lands on the map panel, seen from above with north (world +X) up and east (−Z)
    /// to the right like the compass and the minimap: its south-west corner on the panel's lower-left corner and its
    /// north-east corner on the upper-right one. The map is a picture from above, whatever the camera shows behind it.
    /// </summary>
    public void SetUIMapData()
    {
        if (map == null || !TryMapArea(out var area))
        {
            if (!m_MapProjectionWarned) Log.Warning("SetUIMapData: the map needs the map panel and the area it shows (or the terrain)");
            m_MapProjectionWarned = true;
            return;
        }
        map.GetWorldCorners(m_MapCorners);
        var lowerLeft = m_MapCorners[0];
        ScreenWidthPro = (m_MapCorners[2].X - lowerLeft.X) / area.height;
        ScreenHeightPro = (m_MapCorners[1].Y - lowerLeft.Y) / area.width;
        MapUI = lowerLeft;
        MapTerrain = new Vector3(area.xMin, area.yMax, 0f);
    }

    bool TryMapArea(out Rect area)
    {
        area = mapArea;
        if (area.width <= 0f || area.height <= 0f)
        {
            if (terrain is null || terrain.size.X <= 0f || terrain.size.Z <= 0f) return false;
            area = new Rect(terrain.position.X, terrain.position.Z, terrain.size.X, terrain.size.Z);
        }
        return true;
    }

    public override void OnUpdate()
    {
        if (_matchState == MatchState.Finishing) return;
        int count = FillPass();
        for (int i = 0; i < count; i++)
            if (IsAlive(m_Pass[i])) m_Pass[i].OnUpdate();
        if (_matchState == MatchState.Finishing) return;
        ReportMinute();
        CountDownLoopAd();
    }

    public override void OnFixedUpdate()
    {
        if (_matchState == MatchState.Finishing) return;
        int count = FillPass();
        for (int i = 0; i < count; i++)
            if (IsAlive(m_Pass[i])) m_Pass[i].OnFixUpdate();
    }

    public override void OnSlowUpdate()
    {
        if (_matchState == MatchState.Finishing) return;
        int count = FillPass();
        for (int i = 0; i < count; i++)
            if (IsAlive(m_Pass[i])) m_Pass[i].OnSlowUpdate();
    }

    public override void OnLateUpdate()
    {
        if (_matchState == MatchState.Finishing) return;
        int count = FillPass();
        for (int i = 0; i < count; i++)
            if (IsAlive(m_Pass[i])) m_Pass[i].OnLateUpdate();
    }

    int FillPass()
    {
        int count = RealAndBotPlayerList.Count;
        if (m_Pass.Length < count) m_Pass = new Player[Math.Max(count, m_Pass.Length * 2)];
        int i = 0;
        foreach (var player in RealAndBotPlayerList.Values) m_Pass[i++] = player;
        return count;
    }

    void ReportMinute()
    {
        if (Time.time - m_GameTime <= m_Minute * 60f) return;
        MatchServices.Report("game_n_" + m_Minute);
        m_Minute++;
    }

    void CountDownLoopAd()
    {
        m_ADLoopTime -= Time.deltaTime;
        if (m_ADLoopTime > 0f) return;
        m_ADLoopTime = MatchServices.LoopTime;
        StartRoutine(PlayAD(ShowLoopAd));
    }

    // The ad shows after the frame that ran out the countdown has finished drawing.
    static IEnumerator PlayAD(Action completed)
    {
        yield return Wait.EndOfFrame;
        completed();
    }

    static void ShowLoopAd() => MatchServices.showAd?.Invoke(MatchServices.EnableLoopAD);
}
