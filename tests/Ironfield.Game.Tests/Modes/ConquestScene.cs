using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Tests.Modes;

/// <summary>
/// A hand-built conquest: game data with the two teams and the mode's target, a dispatcher, a playing match manager
/// whose local team is TeamA, a spawn point manager, the conquest game with its score, and whatever points and
/// soldiers a test adds. Call <see cref="Begin"/> once the points are in place. Records the match results.
/// </summary>
sealed class ConquestScene : IDisposable
{
    public static readonly TeamInfor TeamA = new() { TeamName = "Cobalt", TeamType = Team.TeamA, TeamColor = Color.Hex("#3A66C4") };
    public static readonly TeamInfor TeamB = new() { TeamName = "Sand", TeamType = Team.TeamB, TeamColor = Color.Hex("#C8A464") };

    public readonly HeadlessHost Host;
    public readonly GameData Data;
    public readonly GameManager Manager;
    public readonly SpawnPointManager SpawnPoints;
    public readonly ConquestGame Game;
    public readonly UIConquest Score;
    public readonly List<bool> Results = new();

    readonly Action<bool> onResult;

    public ConquestScene(params int[] goals)
    {
        Host = GameRun.Start(1);
        Data = new GameData
        {
            AllTeamInfors = { TeamA, TeamB },
            gameModes = { new GameModeSettings { gameMode = GameMode.InfantryConquest, GameGoalsOptions = goals.Length > 0 ? goals : new[] { 50 } } },
        };
        GameData.Use(Data);
        onResult = Results.Add;
        EventHelper.onGameResult += onResult;

        new GameObject("Dispatcher").AddComponent<UpdateManager>();
        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        Manager.LocalPlayerTeamInfor = TeamA;
        Manager.MatchState = MatchState.Playing;
        SpawnPoints = new GameObject("SpawnPoints").AddComponent<SpawnPointManager>();
        var holder = new GameObject("Conquest");
        Game = holder.AddComponent<ConquestGame>();
        Score = holder.AddComponent<UIConquest>();
    }

    /// <summary>A point with a capture zone of <paramref name="radius"/> metres; flags start neutral.</summary>
    public ConquestFlagPoint Point(string name, Vector3 at, FlagPointType type = FlagPointType.Flag, Team owner = Team.None, float radius = 10f)
    {
        var go = new GameObject("Flag " + name);
        go.transform.position = at;
        var point = go.AddComponent<ConquestFlagPoint>();
        point.PointName = name;
        point.flagPointType = type;
        point.Team = owner;
        point.SetUpZone(radius);
        return point;
    }

    /// <summary>A spawn point of the point, closed unless <paramref name="open"/>, as the map builds a flag's points.</summary>
    public static SpawnPoint SpawnOf(ConquestFlagPoint point, Team team, SpawnPointEnableType type = SpawnPointEnableType.Any, bool open = false)
    {
        var go = new GameObject($"{point.PointName} spawn {team}");
        go.transform.SetParent(point.transform, false);
        var spawn = go.AddComponent<SpawnPoint>();
        spawn.EnableThePoint = open;
        spawn.team = team;
        spawn.spawnPointEnableType = type;
        spawn.SpawnSpace = 0f;
        point.Points.Add(spawn);
        return spawn;
    }

    /// <summary>Runs the first frame: the conquest hands its numbers to the points and the score starts.</summary>
    public void Begin() => Host.Step(1);

    /// <summary>A registered combatant of the team, standing at <paramref name="at"/>, with no body to touch a zone.</summary>
    public Player Soldier(TeamInfor team, int id, Vector3 at = default)
    {
        var go = new GameObject("soldier " + id);
        go.transform.position = at;
        var player = go.AddComponent<Player>();
        player.InitAIPlayerInfor(id, "soldier " + id, 0, team, PlayerClass.Assault);
        return player;
    }

    /// <summary>
    /// A combatant whose body touches zones with two limbs, as a soldier's hit boxes do: a kinematic body at the root
    /// and a box on the root and on a child one metre ahead.
    /// </summary>
    public Player Body(TeamInfor team, int id, Vector3 at)
    {
        var player = Soldier(team, id, at);
        var go = player.gameObject;
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<BoxCollider>().size = new Vector3(0.4f, 1.8f, 0.4f);
        var limb = new GameObject("limb");
        limb.transform.SetParent(go.transform, false);
        limb.transform.localPosition = new Vector3(0f, 0f, 1f);
        limb.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        return player;
    }

    /// <summary>Runs <paramref name="passes"/> slow passes of the conquest, as the dispatcher would, without game time passing.</summary>
    public void SlowPasses(int passes)
    {
        for (int i = 0; i < passes; i++) Game.OnSlowUpdate();
    }

    public void Dispose()
    {
        EventHelper.onGameResult -= onResult;
        GameRun.End(Host);
    }
}
