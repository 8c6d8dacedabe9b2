using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Game.Ai;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Ai;

/// <summary>
/// A hand-built battle for the bot roster: game data naming two small bot templates (a bot controller, an aim point
/// and a bot's health), a dispatcher, a match manager with its local team, one spawn point per team 200 m apart and
/// the roster, made for a match of the given size. <see cref="Play"/> starts play, which fills the teams.
/// </summary>
sealed class RosterScene : IDisposable
{
    public const string BotA = "Test.BotA", BotB = "Test.BotB";
    public static readonly Vector3 SpawnAAt = new(-100f, 0f, 0f), SpawnBAt = new(100f, 0f, 0f);

    public static readonly TeamInfor TeamA = new() { TeamName = "Cobalt", TeamType = Team.TeamA };
    public static readonly TeamInfor TeamB = new() { TeamName = "Sand", TeamType = Team.TeamB };

    public readonly HeadlessHost Host;
    public readonly GameData Data;
    public readonly GameManager Manager;
    public readonly SpawnPointManager SpawnPoints;
    public readonly AIManager Roster;

    readonly int previousMatchSize;

    public RosterScene(int players, Team localTeam = Team.TeamA)
    {
        previousMatchSize = GameManager.MaxPlayersNumber;
        GameManager.MaxPlayersNumber = players;
        Host = GameRun.Start(7);
        Data = new GameData
        {
            BotTeamA = BotA,
            BotTeamB = BotB,
            PlayerRespawnTime = 5f,
            SpawnProtectedTime = 0,
            AllTeamInfors = { TeamA, TeamB },
            gameModes = { new GameModeSettings { gameMode = GameMode.InfantryConquest, supportBots = true } },
        };
        GameData.Use(Data);
        Template.Register(BotA, BuildBot);
        Template.Register(BotB, BuildBot);

        new GameObject("Dispatcher").AddComponent<UpdateManager>();
        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        Manager.LocalPlayerTeamInfor = localTeam == Team.TeamA ? TeamA : TeamB;
        SpawnPoints = new GameObject("SpawnPoints").AddComponent<SpawnPointManager>();
        AddSpawn(SpawnAAt, Team.TeamA);
        AddSpawn(SpawnBAt, Team.TeamB);
        Roster = new GameObject("AIManager").AddComponent<AIManager>();
    }

    static void AddSpawn(Vector3 at, Team team)
    {
        var go = new GameObject("spawn " + team);
        go.transform.position = at;
        var point = go.AddComponent<SpawnPoint>();
        point.team = team;
        point.SpawnSpace = 0f;
    }

    public static void BuildBot(GameObject go)
    {
        var bot = go.AddComponent<AIController>();
        var aim = new GameObject("AimTarget");
        aim.transform.SetParent(go.transform, false);
        aim.transform.localPosition = new Vector3(0f, 1.4f, 0f);
        bot.AimTarget = aim.transform;
        go.AddComponent<AIHealth>();
    }

    /// <summary>Play starts (the roster fills the teams); then the frames that wake the bots and end their protection.</summary>
    public void Play()
    {
        Manager.MatchState = MatchState.Playing;
        Host.Step(2);
    }

    public List<AIController> BotsOf(Team team) => Roster.AllBots.Where(b => b.PlayerTeamType == team).ToList();

    /// <summary>One shot that kills the bot.</summary>
    public static void Kill(AIController bot, Player? killer) =>
        bot.healthManager!.DoDamage(new DamageData(1000, DamageCause.Bot, Vector3.Zero, false, 0, killer, 0) { HitPosition = bot.transform.position });

    public void Dispose()
    {
        GameManager.MaxPlayersNumber = previousMatchSize;
        GameRun.End(Host);
    }
}
