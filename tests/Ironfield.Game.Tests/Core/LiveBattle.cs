using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Storage;
using Ironfield.Engine.Timing;
using Ironfield.Game.Ai;
using Ironfield.Game.Combat;
using Ironfield.Game.Content;
using Ironfield.Game.Content.Map;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Tests.Core;

/// <summary>
/// The real 60-combatant battle scene on a headless host with a fixed seed, loaded and one frame in. The roster
/// fills the teams only when asked, so a test decides who is on the field. Records the match states, the career
/// page and the local spawns with the game time they happened at.
/// </summary>
sealed class LiveBattle : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<(MatchState state, float time)> States = new();
    public readonly List<float> PagesOpened = new();
    public readonly List<float> LocalSpawns = new();

    readonly int previousSize = GameManager.MaxPlayersNumber;
    readonly MatchLevel previousLevel = GameManager.MatchLevel;

    public LiveBattle(int seed = 4, bool bots = false)
    {
        Host = GameRun.Start(seed);
        DataFolders.UseHome(Directory.CreateTempSubdirectory("ironfield-battle-").FullName);
        GameScenes.Register();
        BattleScene.Configure(60);
        EventHelper.onMatchStateChanged += s => States.Add((s, Time.time));
        EventHelper.onSetRespawnSelectPage += open => { if (open) PagesOpened.Add(Time.time); };
        EventHelper.onLocalPlayerSpawn += () => LocalSpawns.Add(Time.time);
        Host.Loop.LoadScene(BattleScene.Name);
        AIManager.Instance!.BotsActive = bots;
        Host.Step();
    }

    public GameManager Manager => GameManager.Instance!;
    public KillCam KillCam => (KillCam)Manager.killCameraInstance!;
    public BattleMap Map => BattleField.Instance!.map!;
    public Team LocalTeam => Manager.LocalPlayerTeamInfor.TeamType;
    public Player? Local => Manager.LocalPlayerReferences?.Actor;

    /// <summary>Steps until the career page has opened for the first time.</summary>
    public void RunToFirstPage() => Assert.True(Host.RunUntil(() => PagesOpened.Count > 0, 10f), "the career page never opened");

    /// <summary>The first spawn point of the team's base.</summary>
    public SpawnPointBase BasePoint(Team team) =>
        EngineObject.FindObjectsByType<FlagSite>().Single(s => s.flagPointType == FlagPointType.Base && s.team == team).spawnPoints[0];

    /// <summary>The spawn point of the team's base with the most open ground round it: no prop nearer in any direction.</summary>
    public SpawnPointBase OpenBasePoint(Team team)
    {
        var points = EngineObject.FindObjectsByType<FlagSite>().Single(s => s.flagPointType == FlagPointType.Base && s.team == team).spawnPoints;
        float Room(SpawnPointBase point)
        {
            var at = new Vector2(point.transform.position.X, point.transform.position.Z);
            return Map.props.Min(p => p.footprint.DistanceTo(at));
        }
        return points.MaxBy(Room)!;
    }

    /// <summary>Spawns the local player at a point (its own base by default) and steps until the spawn completed.</summary>
    public Player Spawn(SpawnPointBase? point = null)
    {
        int spawns = LocalSpawns.Count;
        Manager.LocalPlayerSpawnPointSelect = point ?? BasePoint(LocalTeam);
        Assert.True(Manager.SpawnPlayerSelect());
        Assert.True(Host.RunUntil(() => LocalSpawns.Count > spawns, 5f), "the local player never spawned");
        return Local!;
    }

    /// <summary>A bot of the team made by the roster at one of the team's spawn points.</summary>
    public AIController Bot(Team team) => AIManager.Instance!.SpawnBot(null, team) ?? throw new InvalidOperationException($"no bot for {team}");

    public void Dispose()
    {
        GameManager.MaxPlayersNumber = previousSize;
        GameManager.MatchLevel = previousLevel;
        GameRun.End(Host);
    }
}
