using System.Collections;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;
using Ironfield.Game.Combat;
using Ironfield.Game.Content;
using Ironfield.Game.Control;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Core;

/// <summary>
/// The game's global switches, timings, templates, lists and progression numbers, authored in
/// <c>Data/GameData.json</c>. The values below are what a fresh asset holds; the shipped file sets the rest.
/// Templates are template names, materials are colours and pictures are icon names.
/// </summary>
public sealed class GameData : DataAsset
{
    const string ResourceName = "GameData";
    const string FileName = "GameData.json";

    static GameData? m_instance;
    static Task<(GameData data, List<DataProblem> problems)>? pendingLoad;

    /// <summary>An asynchronous load is running.</summary>
    public static bool isCaching { get; private set; }

    /// <summary>An asynchronous load has finished (or found the data already loaded).</summary>
    public static bool isDataCached { get; private set; }

    public bool OpenRange;
    public bool OpenShowServerList;
    public bool OpenHudredWar;
    public bool OpenSixtyWar;
    public bool ShowKillFeedHead;
    public bool CanFireWhileRunning;
    public bool ShowDamageIndicator = true;
    public bool DropGunOnDeath;
    public bool ShowDeathIcons = true;
    public bool HealthRegeneration = true;
    public bool allowFallDamage = true;
    public bool openThirdView;
    public bool canUseSkill = true;
    public bool AutoWeaponFire = true;
    public bool realisticBullets = true;
    public bool ShowBlood;
    public bool bulletDecals = true;
    public bool SelfGrenadeDamage = true;
    public bool SceneDamage;

    /// <summary>Skill charge (0 to 100) gained per damaging hit of the local player.</summary>
    public float skillChargeDamage = 0.6f;

    /// <summary>Skill charge gained per kill of the local player.</summary>
    public float skillChargeKill = 6f;

    public RecoilType recoilType = RecoilType.Random;

    /// <summary>Look smoothing and easing; none plays on the look controller's defaults.</summary>
    public MouseLookSettings? mouseLookSettings;

    /// <summary>Seconds of protection after a spawn.</summary>
    public int SpawnProtectedTime = 2;

    /// <summary>Seconds between a death and the way back in.</summary>
    public float PlayerRespawnTime = 5f;

    /// <summary>Opacity over the fade of the loading and splash screens.</summary>
    public AnimationCurve fadeCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>Template of the local player on <see cref="Team.TeamA"/>.</summary>
    public string? LocalPlayerA;

    /// <summary>Template of the local player on the other team.</summary>
    public string? LocalPlayerB;

    public Color TeamAMaterail = Color.clear;
    public Color TeamBMaterail = Color.clear;

    public string? BotTeamA;
    public string? BotTeamB;

    public TagsAndLayersSettings? TagsAndLayerSettings;

    /// <summary>Avatar icon names, indexed by avatar id.</summary>
    public List<string> AllAvatars = new();

    public List<TeamInfor> AllTeamInfors = new();

    public MapInfo? mainMenuScene;
    public MapInfo? LoadScene;

    public ArmorInfo[] armorInfos = Array.Empty<ArmorInfo>();

    /// <summary>The battle maps.</summary>
    public List<MapInfo> AllScenes = new();

    public PlayerClassLoadout? CaptainClass;
    public PlayerClassLoadout? AssaultClass;
    public PlayerClassLoadout? MedicClass;
    public PlayerClassLoadout? EnginnerClass;
    public PlayerClassLoadout? SupportClass;
    public PlayerClassLoadout? ReconClass;

    /// <summary>Every weapon's template name, indexed by weapon id.</summary>
    public List<string> AllWeapons = new();

    public int maxPing = 1000;

    /// <summary>The local player's name in the kill feed.</summary>
    public Color highLightColor = Color.yellow;

    /// <summary>Flags held by the enemy.</summary>
    public Color DefaultEnemyColor = Color.red;

    public int BulletHitDetectionStep = 2;
    public string botsNameFormat = "BOT {0}";

    /// <summary>Experience for a won and a lost match.</summary>
    public int WinLevelBonus = 50;
    public int FailLevelBonus = 25;
    public int KillLevelBonus = 1;

    /// <summary>Experience per rank step.</summary>
    public int LevelUpBase = 100;

    /// <summary>Prestige for a won and a lost match.</summary>
    public int WinPrestigeBonus = 2;
    public int FailPrestigeBonus = 1;

    /// <summary>Prestige per prestige step.</summary>
    public int PrestigeUpBase = 10;

    /// <summary>Rank icon names.</summary>
    public List<string> MilitaryRanks = new();

    public List<GameModeSettings> gameModes = new();

    /// <summary>
    /// The loaded game data; the first read loads it. A file that is missing or broken is logged and replaced by code
    /// defaults (field by field where it can be read at all), so the game always has data to run on. While an
    /// asynchronous load runs, a read waits for it rather than handing out nothing.
    /// </summary>
    public static GameData Instance
    {
        get
        {
            if (m_instance is null)
            {
                if (isCaching && pendingLoad is not null) Finish(pendingLoad.Result);
                else m_instance = Adopt(ReadFromStore());
            }
            return m_instance!;
        }
    }

    /// <summary>
    /// Loads the data off the main thread while the caller's routine yields frame by frame; ends at once when the data
    /// is already loaded. Run it with <c>StartRoutine(GameData.AsyncLoadData())</c>.
    /// </summary>
    public static IEnumerator AsyncLoadData()
    {
        if (m_instance is not null)
        {
            isDataCached = true;
            yield break;
        }
        if (!isCaching || pendingLoad is null)
        {
            isCaching = true;
            pendingLoad = Task.Run(ReadFromStore);
        }
        var load = pendingLoad;
        // At least one frame, even for a load that is done at once: whoever started it sees it under way, whatever
        // the speed of the thread it ran on.
        do yield return null;
        while (!load.IsCompleted);
        Finish(load.Result);
    }

    /// <summary>Puts data in place of the loaded data (none: the next read loads the file again).</summary>
    internal static void Use(GameData? data)
    {
        m_instance = data;
        pendingLoad = null;
        isCaching = false;
        isDataCached = false;
    }

    /// <summary>Reads and checks game data from its JSON text (none: the file is missing); never fails.</summary>
    internal static (GameData data, List<DataProblem> problems) Read(string? json)
    {
        // The masks are written as layer names. Registering writes the same names again, so a load running off the
        // main thread cannot disturb a reader of the layer table.
        GameLayers.Register();
        var problems = new List<DataProblem>();
        GameData data;
        if (json is null)
        {
            problems.Add(new DataProblem(FileName, "", "not found in the Data folder; playing on code defaults"));
            data = new GameData();
        }
        else
        {
            try
            {
                data = DataReader.Read<GameData>(json, FileName, problems);
            }
            catch (Exception e)
            {
                problems.Add(new DataProblem(FileName, "", $"could not be read ({e.Message}); playing on code defaults"));
                data = new GameData();
            }
        }
        new DataValidator(FileName, problems).CheckGameData(data);
        return (data, problems);
    }

    // Read as text rather than as a typed asset, so one bad field costs that field and not the whole file.
    static (GameData, List<DataProblem>) ReadFromStore() => Read(Resources.Load<TextAsset>(ResourceName)?.text);

    static void Finish((GameData data, List<DataProblem> problems) load)
    {
        if (m_instance is null) m_instance = Adopt(load);
        pendingLoad = null;
        isCaching = false;
        isDataCached = true;
    }

    // The weapons come from their own files; they register templates, so they are read here, on the main thread.
    static GameData Adopt((GameData data, List<DataProblem> problems) load)
    {
        WeaponCatalog.Load(load.data, load.problems);
        foreach (var p in load.problems) Log.Error(p.ToString());
        return load.data;
    }

    /// <summary>Builds a bot from its template and returns its combatant component (none without a template).</summary>
    public Player? InstantiateBot(Template? template, Vector3 position, Quaternion rotation)
    {
        if (template is null)
        {
            Log.Warning("GameData.InstantiateBot: no bot template given");
            return null;
        }
        var bot = EngineObject.Instantiate(template, position, rotation).GetComponent<Player>();
        if (bot is null) Log.Warning($"GameData.InstantiateBot: template {template.name} has no combatant");
        return bot;
    }

    /// <summary>The weapon of that id; an id out of range gives the first weapon, an empty list none.</summary>
    public string? GetWeapon(int index) => EntryOrFirst(AllWeapons, index);

    /// <summary>The avatar of that id; an id out of range gives the first avatar, an empty list none.</summary>
    public string? GetHead(int index) => EntryOrFirst(AllAvatars, index);

    /// <summary>Ranks have no icons.</summary>
    public string? GetRankSprite(int rank) => null;

    static string? EntryOrFirst(List<string> list, int index)
    {
        if (list.Count == 0) return null;
        return list[index >= 0 && index < list.Count ? index : 0];
    }
}
