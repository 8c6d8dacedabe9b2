/*
 * Sets up and tears down the world that the match tests run in. The MatchScene constructor starts
 * the run, installs game data and templates, points MatchServices hooks at its own lists and
 * counters and subscribes to EventHelper; only then does it create components, so what they report
 * while being created is caught too. Tests move time forward through SecondsUntil, SpawnLocal or
 * the host itself. The hooks and events are static, so one scene has to be disposed before the
 * next is built.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;
using Ironfield.Engine.Tweening;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Tests.Match;

/// <summary>
/// A hand-built battle scene: a dispatcher, game data with local player templates, a match manager and a kill camera
/// that lands its flights after 1.5 s. Records what the match asked of the outside world, with the game time.
/// </summary>
sealed class MatchScene : IDisposable
{
    /// <summary>
    /// GameData refers to the player templates by these names. A test can change the body of the
    /// next spawn by registering another builder under the same name.
    /// </summary>
    public const string LocalTemplateA = "Test.LocalPlayerA";
    public const string LocalTemplateB = "Test.LocalPlayerB";

    /// <summary>
    /// Both team objects are shared by the scenes of a test run and compared by reference, so a
    /// change made to one would carry over into later tests.
    /// </summary>
    public static readonly TeamInfor TeamA = new() { TeamName = "Blue", TeamType = Team.TeamA };
    public static readonly TeamInfor TeamB = new() { TeamName = "Green", TeamType = Team.TeamB };

    public readonly HeadlessHost Host;
    public readonly GameData Data;
    /// <summary>
    /// The manager and the kill camera stay null until AddManager has run; with withManager set to
    /// false the test has to call it before using either.
    /// </summary>
    public GameManager Manager = null!;
    public FakeKillCam KillCam = null!;

    /// <summary>Everything seen, as "what@seconds".</summary>
    public readonly List<string> Timeline = new();
    public readonly List<string> Reports = new();
    public readonly List<bool> Results = new();
    public readonly List<(bool win, int kills, int assists, int deaths)> Recorded = new();
    public int PageOpened, LocalSpawns, RushSounds, BombSounds;
    public readonly List<bool> Crosshair = new();

    /// <summary>
    /// The handlers are kept in fields because Dispose must unsubscribe the very same delegates; a
    /// lambda written anew there would remove nothing.
    /// </summary>
    readonly Action<MatchState> onState;
    readonly Action<bool> onPage, onResult;
    readonly Action onSpawn;

    public MatchScene(int seed = 1, float frameRate = 60f, bool withManager = true)
    {
        Host = GameRun.Start(seed, frameRate);
        Data = new GameData
        {
            LocalPlayerA = LocalTemplateA,
            LocalPlayerB = LocalTemplateB,
            PlayerRespawnTime = 5f,
            AllTeamInfors = { TeamA, TeamB },
            gameModes = { new GameModeSettings { gameMode = GameMode.InfantryConquest, supportBots = true } },
        };
        GameData.Use(Data);
        Template.Register(LocalTemplateA, go => BuildLocalPlayer<TestPlayer>(go));
        Template.Register(LocalTemplateB, go => BuildLocalPlayer<TestPlayer>(go));

        MatchServices.reportEvent = e => { Reports.Add(e); Note("report " + e); };
        MatchServices.recordGameOver = (w, k, a, d) => Recorded.Add((w, k, a, d));
        MatchServices.playRushSound = () => RushSounds++;
        MatchServices.playBombSound = () => BombSounds++;
        MatchServices.setCrosshairVisible = v => Crosshair.Add(v);

        onState = s => Note("state " + s);
        // The event carries open or closed, and only openings count as a page.
        onPage = open => { if (open) { PageOpened++; Note("page"); } };
        onResult = win => Results.Add(win);
        onSpawn = () => { LocalSpawns++; Note("spawn"); };
        EventHelper.onMatchStateChanged += onState;
        EventHelper.onSetRespawnSelectPage += onPage;
        EventHelper.onGameResult += onResult;
        EventHelper.onLocalPlayerSpawn += onSpawn;

        new GameObject("Dispatcher").AddComponent<UpdateManager>();
        if (withManager) AddManager();
    }

    /// <summary>Adds the match manager and its kill camera; the local team is TeamA.</summary>
    public void AddManager()
    {
        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        Manager.LocalPlayerTeamInfor = TeamA;
        KillCam = new GameObject("KillCam").AddComponent<FakeKillCam>();
        Manager.killCameraInstance = KillCam;
    }

    /// <summary>
    /// Serves as a template builder: puts a player of type T on the fresh object and links it
    /// through PlayerReferences. The ragdoll gets a child object of its own, so it can be switched
    /// off while the player stays active.
    /// </summary>
    public static T BuildLocalPlayer<T>(GameObject go) where T : Player, new()
    {
        var player = go.AddComponent<T>();
        var references = go.AddComponent<PlayerReferences>();
        references.firstPersonController = player;
        var body = new GameObject("Ragdoll");
        body.transform.SetParent(go.transform, false);
        references.playerRagdoll = body.AddComponent<TestRagdoll>();
        return player;
    }

    public void Note(string what) => Timeline.Add($"{what}@{Time.time:0.00}");

    /// <summary>Steps until the condition holds; the game time it took from now.</summary>
    public float SecondsUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        float start = Time.time;
        // Running out of time fails the test here instead of returning a number. The condition is
        // checked as the host steps, so the result can lie up to about a frame past the true
        // moment.
        Assert.True(Host.RunUntil(condition, maxSeconds), "condition never held");
        return Time.time - start;
    }

    public SpawnPointManager AddSpawnPointManager() => new GameObject("SpawnPoints").AddComponent<SpawnPointManager>();

    /// <summary>
    /// With the default radius of 0, tests can expect the body exactly above the given position.
    /// </summary>
    public static SpawnPoint AddSpawnPoint(Vector3 position, Team team, float radius = 0f, string name = "spawn")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var point = go.AddComponent<SpawnPoint>();
        point.team = team;
        point.SpawnSpace = radius;
        return point;
    }

    /// <summary>
    /// Null until a spawn has given the manager its player references. During a respawn it goes on
    /// returning the old body until the new one takes over.
    /// </summary>
    public Player? LocalPlayer => Manager.LocalPlayerReferences != null ? Manager.LocalPlayerReferences.Actor : null;

    /// <summary>Spawns the local player at a fresh point and waits for the flight to land.</summary>
    public Player SpawnLocal(Vector3 at)
    {
        // Created only when missing, so repeated spawns, and tests that added one themselves, keep
        // using a single manager.
        if (SpawnPointManager.Instance is null) AddSpawnPointManager();
        Manager.LocalPlayerSpawnPointSelect = AddSpawnPoint(at, Team.TeamA);
        // Taken before the request, so that a respawn waits for its own event; LocalPlayer is not
        // null then and could not serve as the signal.
        int spawns = LocalSpawns;
        Assert.True(Manager.SpawnPlayerSelect());
        SecondsUntil(() => LocalSpawns > spawns);
        return LocalPlayer!;
    }

    public void Dispose()
    {
        // EventHelper outlives the scene: handlers left subscribed would go on recording the
        // events of later scenes. They are removed before the run ends, so that nothing raised by
        // the teardown is recorded.
        EventHelper.onMatchStateChanged -= onState;
        EventHelper.onSetRespawnSelectPage -= onPage;
        EventHelper.onGameResult -= onResult;
        EventHelper.onLocalPlayerSpawn -= onSpawn;
        GameRun.End(Host);
    }
}

/// <summary>A kill camera whose flights land 1.5 s after they start, as the real one's tween does.</summary>
sealed class FakeKillCam : KillCamBase
{
    public const float FlightSeconds = 1.5f;

    public bool Shown;
    public readonly List<(Vector3 start, Vector3 end, Ease ease, float time)> Flights = new();

    public override void SetActive(bool active) => Shown = active;

    public override void MoveTranformAnim(Vector3 start, Vector3 end, Action? callback, Ease ease)
    {
        // Recorded at take-off, so a test can inspect a flight before it lands. The callback then
        // waits in game time and runs only if the host is stepped; without a callback the flight
        // is still recorded.
        Flights.Add((start, end, ease, Time.time));
        if (callback is not null) Invoke(callback, FlightSeconds);
    }
}

/// <summary>A combatant that counts the hooks the match manager drives.</summary>
class TestPlayer : Player
{
    public int Updates, FixedUpdates, SlowUpdates, LateUpdates;
    /// <summary>
    /// Runs inside OnUpdate, after the counter has gone up, so a test can act in the middle of an
    /// update pass.
    /// </summary>
    public Action<TestPlayer>? DuringUpdate;

    public override void OnUpdate()
    {
        Updates++;
        DuringUpdate?.Invoke(this);
    }

    public override void OnFixUpdate() => FixedUpdates++;
    public override void OnSlowUpdate() => SlowUpdates++;
    public override void OnLateUpdate() => LateUpdates++;
}

/// <summary>A combatant whose statistics cannot be carried over.</summary>
sealed class UnsyncablePlayer : TestPlayer
{
    /// <summary>
    /// Makes a respawn fail while it takes over from the previous body; the message is what the
    /// test looks for in the captured log.
    /// </summary>
    public override void PlayerRespawnSyncGameData(Player previous) => throw new InvalidOperationException("sync failed");
}

sealed class TestFlagPoint : ConquestFlagPointBase { }

/// <summary>
/// The overrides do nothing because the tests look only at whether the ragdoll's object is active,
/// not at its physics.
/// </summary>
sealed class TestRagdoll : PlayerRagdollBase
{
    public override void Ragdolled(RagdollInfo info) { }
    public override void SetLocalRagdoll(RagdollInfo info) { }
    public override void SetActiveRagdollPhysics(bool active) { }
    public override void IgnoreColliders(Ironfield.Engine.Physics.Collider[] colliders, bool ignore) { }
    public override void IgnorePlayerCollider() { }
}
