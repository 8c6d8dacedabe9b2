using System.Globalization;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Ai;

/// <summary>
/// The bot roster. When play starts it lays out each team's soldier slots and fills every free one with a bot (one
/// fewer on the local player's team, whose last place is the player's), each with a name of its own, an id, a team
/// and a career, at its team's spawn points. A dead bot is queued and, after the respawn time, comes back with the
/// same identity and statistics, in its own body put together again (a soldier is far too costly to build for every
/// respawn of a large battle). It also keeps the list of combatants the bots take their targets from.
/// </summary>
public sealed class AIManager : BehaviourBase
{
    /// <summary>A bot's name once the name pool is used up; <c>{0}</c> is its id.</summary>
    public const string DefaultBotNameFormat = "BOT {0}";

    static AIManager? _instance;

    /// <summary>Living bots in creation order; a dying bot leaves.</summary>
    public readonly List<AIController> AllBots = new();

    /// <summary>Bots are created at the start of play only while set.</summary>
    public bool BotsActive = true;

    public GameManager? gameManager;

    public readonly List<PlayersSlots> TeamAPlayersSlots = new();
    public readonly List<PlayersSlots> TeamBPlayersSlots = new();

    /// <summary>Dead bots waiting for their replacement, oldest first.</summary>
    public readonly List<AIController> SpawningBots = new();

    /// <summary>Names not yet given to a bot in this match.</summary>
    public readonly List<string> BotsNames = new();

    /// <summary>Every registered combatant, humans and bots, living or not.</summary>
    public readonly List<Player> targetsLists = new();

    /// <summary>Soldier slots of the match, both teams together.</summary>
    public int NumberOfBots = 5;

    /// <summary>The first bot's id; the others follow in creation order.</summary>
    public int BotPlayerID = 1000;

    int m_CreatedBots;
    readonly Dictionary<Team, TeamInfor> m_StandInTeams = new();

    readonly Action<MatchState> m_OnMatchState;
    readonly Action<PlayerChangeData> m_OnRemoteChange;
    readonly Action<Player?> m_OnLocalDeath;
    readonly Action<Player> m_OnBotDeath;
    readonly Action m_ReplacementDue;

    public AIManager()
    {
        m_OnMatchState = GameStart;
        m_OnRemoteChange = OnRemotePlayerChange;
        m_OnLocalDeath = OnLocalDeath;
        m_OnBotDeath = OnCombatantBotDeath;
        m_ReplacementDue = ReplacementDue;
    }

    /// <summary>The stored roster, or the first one in the loaded scenes; never creates one.</summary>
    public static AIManager? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<AIManager>();
            return _instance;
        }
    }

    GameManager? Manager
    {
        get
        {
            if (gameManager == null) gameManager = GameManager.Instance;
            return gameManager;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _instance = this;
        gameManager = GameManager.Instance;
        BotsNames.AddRange(GameTexts.RandomNames);
        NumberOfBots = GameManager.MaxPlayersNumber;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EventHelper.onMatchStateChanged += m_OnMatchState;
        EventHelper.onRemoteActorChange += m_OnRemoteChange;
        EventHelper.onLocalPlayerDeath += m_OnLocalDeath;
        CombatServices.onBotDeath = m_OnBotDeath;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EventHelper.onMatchStateChanged -= m_OnMatchState;
        EventHelper.onRemoteActorChange -= m_OnRemoteChange;
        EventHelper.onLocalPlayerDeath -= m_OnLocalDeath;
        if (CombatServices.onBotDeath == m_OnBotDeath) CombatServices.onBotDeath = null;
    }

    /// <summary>Fills the match with bots when play starts.</summary>
    public void GameStart(MatchState matchState)
    {
        if (matchState == MatchState.Playing) FirstSpawn();
    }

    /// <summary>Lays out the slots with the humans already there, then one new bot per free slot, team A first.</summary>
    public void FirstSpawn()
    {
        SetUpSlots(true);
        if (!BotsActive) return;
        int teamA = EmptySlotsCount(Team.TeamA);
        for (int i = 0; i < teamA; i++) SpawnBot(null, Team.TeamA);
        int teamB = EmptySlotsCount(Team.TeamB);
        for (int i = 0; i < teamB; i++) SpawnBot(null, Team.TeamB);
    }

    /// <summary>Half the match's places for each team; humans already registered take the first ones when asked to.</summary>
    public void SetUpSlots(bool addExistingPlayers)
    {
        TeamAPlayersSlots.Clear();
        TeamBPlayersSlots.Clear();
        if (NumberOfBots < 2) return;
        var manager = Manager;
        var humansA = manager is null ? new List<Player>() : manager.GetPlayersInTeam(Team.TeamA);
        var humansB = manager is null ? new List<Player>() : manager.GetPlayersInTeam(Team.TeamB);
        int perTeam = NumberOfBots / 2;
        FillSlots(TeamAPlayersSlots, perTeam, humansA, addExistingPlayers);
        FillSlots(TeamBPlayersSlots, perTeam, humansB, addExistingPlayers);
    }

    static void FillSlots(List<PlayersSlots> slots, int count, List<Player> humans, bool addHumans)
    {
        int next = 0;
        for (int i = 0; i < count; i++)
        {
            var slot = new PlayersSlots();
            if (addHumans && next < humans.Count) slot.Player = humans[next++];
            slots.Add(slot);
        }
    }

    List<PlayersSlots> SlotsOf(Team team) => team == Team.TeamA ? TeamAPlayersSlots : TeamBPlayersSlots;

    /// <summary>Places of the team no human holds, less the local player's own place on the local team.</summary>
    public int EmptySlotsCount(Team team)
    {
        int free = 0;
        foreach (var slot in SlotsOf(team))
            if (slot.Player == null) free++;
        var manager = Manager;
        if (manager is not null && manager.InMyTeam(team)) free--;
        return Math.Max(free, 0);
    }

    /// <summary>The team has a place that neither a human nor a living bot holds.</summary>
    public bool hasSpaceInTeamForBot(Team team)
    {
        foreach (var slot in SlotsOf(team))
            if (slot.IsFree) return true;
        return false;
    }

    /// <summary>The bot holds a place in the team, taking the first free one if it has none; false when none is free.</summary>
    public bool VerifyTeamAffiliation(AIController agent, Team team)
    {
        var slots = SlotsOf(team);
        foreach (var slot in slots)
            if (slot.Bot == agent) return true;
        foreach (var slot in slots)
        {
            if (!slot.IsFree) continue;
            slot.Bot = agent;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Creates a bot of <paramref name="team"/> at one of the team's spawn points, or, given a dead bot, brings it back
    /// there with the same id, name, team, career and statistics: in its own body when that is still whole, else in a
    /// new one. None when it cannot be placed.
    /// </summary>
    public AIController? SpawnBot(AIController? agent, Team team)
    {
        var spawnPoints = SpawnPointManager.Instance;
        if (spawnPoints is null)
        {
            Log.Error("AIManager: the scene has no spawn point manager; no bot can be placed");
            return null;
        }
        var point = spawnPoints.GetSingleRandom();
        Team side = team;
        if (agent is not null)
        {
            side = agent.PlayerTeamType;
            if (side == Team.None) Log.Error($"bot {agent.PlayerName} has not team");
            if (!VerifyTeamAffiliation(agent, side)) return null;
        }
        var teamPoint = spawnPoints.GetSpawnPointForTeam(side, SpawnMode.Sequential);
        if (teamPoint is not null) point = teamPoint;
        if (point is null)
        {
            Log.Error($"AIManager: no spawn point for {side}; the bot is not created");
            return null;
        }
        point.GetSpawnPosition(out var position, out var rotation);

        AIController? bot;
        if (agent is not null && agent.Revive(position, rotation))
        {
            bot = agent;
        }
        else
        {
            bot = Build(side, position, rotation);
            if (bot is null) return null;
            if (agent is not null)
            {
                bot.InitBot(agent.PlayerID, agent.PlayerName, agent.PlayerTeam, agent.playerClass);
                bot.PlayerRespawnSyncGameData(agent);
                TakeOverSlot(agent, bot);
            }
            else
            {
                int id = BotPlayerID + m_CreatedBots++;
                var career = (PlayerClass)Rand.Range((int)PlayerClass.Captain, (int)PlayerClass.Recon);
                bot.InitBot(id, TakeName(id), TeamRecord(team), career);
                VerifyTeamAffiliation(bot, team);
            }
        }
        bot.Init();
        // Listed before the news goes out, so the newcomer is refreshed with everybody else.
        AllBots.Add(bot);
        EventHelper.DispatchRemoteActorChange(new PlayerChangeData(bot, true));
        return bot;
    }

    /// <summary>A new body from the side's bot template; none, with an error, without a template or a bot controller.</summary>
    AIController? Build(Team side, Vector3 position, Quaternion rotation)
    {
        var data = GameData.Instance;
        string? templateName = side == Team.TeamA ? data.BotTeamA : data.BotTeamB;
        var template = string.IsNullOrEmpty(templateName) ? null : Template.Find(templateName);
        if (template is null)
        {
            Log.Error($"AIManager: no bot template '{templateName}' for {side}; the bot is not created");
            return null;
        }
        var body = data.InstantiateBot(template, position, rotation);
        if (body is not AIController bot)
        {
            Log.Error($"AIManager: template {templateName} makes no bot controller; the bot is not created");
            if (body != null) Destroy(body.gameObject);
            return null;
        }
        // Kept for the bot's next life only when it comes back after a delay; at the round's end everybody starts anew.
        if (bot.PlayerRagdoll is PlayerRagdoll ragdoll) ragdoll.Reusable = RespawnRule == OnPlayerDie.SpawnAfterDelay;
        return bot;
    }

    /// <summary>The replacement holds the dead bot's place in its team.</summary>
    void TakeOverSlot(AIController dead, AIController replacement)
    {
        foreach (var slot in SlotsOf(replacement.PlayerTeamType))
            if (ReferenceEquals(slot.Bot, dead)) slot.Bot = replacement;
    }

    OnPlayerDie RespawnRule
    {
        get
        {
            var manager = Manager;
            return manager is null ? OnPlayerDie.SpawnAfterDelay : manager.GameModeSettings.onPlayerDie;
        }
    }

    /// <summary>A name from the pool, never given twice in a match; once the pool is empty, one made from the id.</summary>
    string TakeName(int id)
    {
        if (BotsNames.Count > 0)
        {
            int index = Rand.Range(0, BotsNames.Count);
            string name = BotsNames[index];
            BotsNames.RemoveAt(index);
            return name;
        }
        string format = GameData.Instance.botsNameFormat;
        try
        {
            if (!string.IsNullOrEmpty(format) && format.Contains("{0}", StringComparison.Ordinal))
                return string.Format(CultureInfo.InvariantCulture, format, id);
        }
        catch (FormatException)
        {
        }
        Log.Warning($"AIManager: the game data's bot name format '{format}' cannot name bot {id}; using '{DefaultBotNameFormat}'");
        return string.Format(CultureInfo.InvariantCulture, DefaultBotNameFormat, id);
    }

    /// <summary>The game data's record of the side; a plain one named after the side when the data has none.</summary>
    TeamInfor TeamRecord(Team team)
    {
        var record = team.GetTeamInfor();
        if (record is not null) return record;
        if (!m_StandInTeams.TryGetValue(team, out record))
        {
            Log.Warning($"AIManager: the game data has no team record for {team}; its bots get a plain one");
            m_StandInTeams[team] = record = new TeamInfor { TeamName = team.ToString(), TeamType = team };
        }
        return record;
    }

    /// <summary>A bot died: it leaves the living, the others drop it as a target, and its replacement is queued.</summary>
    public void OnBotDeath(AIController agent)
    {
        AllBots.Remove(agent);
        foreach (var bot in AllBots)
            if (bot != null) bot.CheckTargets();
        AddBotToRespawn(agent);
        UpdateTargetList();
    }

    void OnCombatantBotDeath(Player player)
    {
        if (player is AIController bot) OnBotDeath(bot);
        else Log.Warning($"AIManager: {player.PlayerName} died as a bot but has no bot controller; it is not replaced");
    }

    /// <summary>
    /// Queues the dead bot; with respawns after a delay, its replacement comes the respawn time after now (with the
    /// first physics step from then: see <see cref="AIScheduler"/>).
    /// </summary>
    public void AddBotToRespawn(AIController bot)
    {
        SpawningBots.Add(bot);
        if (RespawnRule == OnPlayerDie.SpawnAfterDelay) Invoke(m_ReplacementDue, GameData.Instance.PlayerRespawnTime);
    }

    void ReplacementDue() => AIScheduler.QueueReplacement(this);

    /// <summary>
    /// Brings the oldest dead bot back, in its own body when it can; a body not taken back is destroyed with what it
    /// left lying, which frees its slot.
    /// </summary>
    public void SpawnPendingBot()
    {
        if (SpawningBots.Count == 0) return;
        var dead = SpawningBots[0];
        SpawningBots.RemoveAt(0);
        if (dead == null)
        {
            // Something else removed the body; without it there is nothing to carry over.
            Log.Warning("AIManager: a queued bot's body is gone; it is not replaced");
            return;
        }
        AIController? back = null;
        try
        {
            back = SpawnBot(dead, Team.None);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Replacing bot {dead.PlayerName}");
        }
        if (ReferenceEquals(back, dead)) return;
        var corpse = dead.PlayerRagdoll;
        if (corpse != null) Destroy(corpse.gameObject);
        Destroy(dead.gameObject);
    }

    /// <summary>Rebuilds the list of every registered combatant, then lets each bot without a target take its enemies from it.</summary>
    public void UpdateTargetList()
    {
        var manager = Manager;
        if (manager is null) return;
        targetsLists.Clear();
        foreach (var player in manager.RealAndBotPlayerList.Values)
            if (player != null) targetsLists.Add(player);
        foreach (var bot in AllBots)
            if (bot != null) bot.UpdateTargetList();
    }

    /// <summary>Fills <paramref name="list"/> with every combatant not on the bot's team (one without a team counts as an enemy).</summary>
    public void GetTargetsFor(AIController bot, List<Player> list)
    {
        list.Clear();
        var side = bot.PlayerTeamType;
        foreach (var player in targetsLists)
        {
            if (player == null || ReferenceEquals(player, bot)) continue;
            var team = player.PlayerTeamType;
            if (team == Team.None || team != side) list.Add(player);
        }
    }

    public void OnRemotePlayerChange(PlayerChangeData changeData) => UpdateTargetList();

    public void OnLocalDeath(Player? killer) => UpdateTargetList();
}
