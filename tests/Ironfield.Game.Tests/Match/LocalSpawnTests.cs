/*
 * Exercises the local player's spawn through SpawnPlayerSelect: from the selected point, over the
 * kill camera's flight, to the new body and its entries in the manager's player lists. A test
 * builds a MatchScene, sets LocalPlayerSpawnPointSelect, calls SpawnPlayerSelect and then steps
 * the host, because the body exists only once the flight has landed. The fallback tests stop
 * earlier: they read the end of the last recorded flight to learn which point was used. Layout
 * supplies their candidate points and needs the scene to be assigned first.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Tweening;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Tests.Match;

public class LocalSpawnTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a scene is not shared between
    /// tests. It stays null until the test body assigns it, hence the null-conditional call in
    /// Dispose.
    /// </summary>
    MatchScene scene = null!;

    public void Dispose() => scene?.Dispose();

    [Fact]
    public void The_first_spawn_flies_to_the_point_and_registers_a_fresh_local_player_under_id_0()
    {
        scene = new MatchScene();
        MatchServices.profileName = () => "Ada";
        // This flag and the camera's Shown start out true, so that the false checks at the end
        // prove the spawn cleared them.
        MatchServices.BlockNamePlates = true;
        scene.KillCam.Shown = true;
        scene.Manager.LocalPlayerClass = PlayerClass.Medic;
        scene.AddSpawnPointManager();
        var point = MatchScene.AddSpawnPoint(new Vector3(30f, 2f, -8f), Team.TeamA);
        scene.Manager.LocalPlayerSpawnPointSelect = point;

        Assert.True(scene.Manager.SpawnPlayerSelect());
        Assert.Equal(1, scene.RushSounds);
        var flight = Assert.Single(scene.KillCam.Flights);
        // The body stands BASE_VERTICAL_THRESHOLD above the point and the camera ends 3 units
        // above that, so for a point at y = 2 the flight ends at 5 plus the threshold.
        var spawnAt = new Vector3(30f, 2f + SpawnPoint.BASE_VERTICAL_THRESHOLD, -8f);
        Assert.Equal((Vector3.Zero, spawnAt + new Vector3(0f, 3f, 0f), Ease.InOutQuad), (flight.start, flight.end, flight.ease));
        Assert.Null(scene.LocalPlayer);

        scene.SecondsUntil(() => scene.LocalSpawns == 1);
        var player = scene.LocalPlayer!;
        Assert.Equal(spawnAt, player.transform.position);
        Assert.Equal(("Ada", 0, -1, 0, true, true), (player.PlayerName, player.PlayerID, player.PlayerServerID, player.AvatarID, player.IsLocalPlayer, player.isRealPlayer));
        Assert.Equal(PlayerClass.Medic, player.playerClass);
        Assert.Same(MatchScene.TeamA, player.PlayerTeam);
        // Both collections map a player id to its player, so [0] looks up id 0 rather than the
        // first position.
        Assert.Same(player, scene.Manager.RealPlayerList[0]);
        Assert.Same(player, scene.Manager.RealAndBotPlayerList[0]);
        Assert.Empty(scene.Manager.MatePlayerList);
        Assert.False(scene.Manager.LocalPlayerReferences!.playerRagdoll!.gameObject.activeSelf);
        Assert.False(scene.KillCam.Shown);
        Assert.False(MatchServices.BlockNamePlates);
    }

    [Fact]
    public void A_respawn_keeps_id_0_replaces_both_entries_carries_the_statistics_and_removes_the_old_body()
    {
        scene = new MatchScene();
        var first = scene.SpawnLocal(new Vector3(1f, 0f, 1f));
        // The counts differ from one another and from zero, so a dropped or swapped statistic
        // shows in the comparison below.
        first.PlayerName = "Grace";
        first.KillCount = 4;
        first.DeadCount = 1;
        first.AssistCount = 2;

        var second = scene.SpawnLocal(new Vector3(50f, 0f, 50f));
        // SpawnLocal returns as soon as the spawn event is seen; one more frame lets the removal
        // of the old body complete before it is checked.
        scene.Host.Step();

        Assert.NotSame(first, second);
        Assert.False(EngineObject.IsAlive(first));
        Assert.Equal(("Grace", 0, 4, 1, 2), (second.PlayerName, second.PlayerID, second.KillCount, second.DeadCount, second.AssistCount));
        // Assert.Single fails on a second entry, so this shows that the new body took the old
        // one's place instead of joining it.
        Assert.Same(second, Assert.Single(scene.Manager.RealPlayerList).Value);
        Assert.Same(second, Assert.Single(scene.Manager.RealAndBotPlayerList).Value);

        // The next human still gets the next id: the respawn did not use one up.
        var other = new GameObject("remote").AddComponent<TestPlayer>();
        other.InitRealInfo("Remote", -1, 5, 0, false, MatchScene.TeamB, PlayerClass.Assault);
        Assert.Equal(1, other.PlayerID);
    }

    [Fact]
    public void A_spawn_that_throws_is_logged_and_the_old_body_is_removed_all_the_same()
    {
        scene = new MatchScene();
        var first = scene.SpawnLocal(Vector3.Zero);
        // Registering under the same name replaces the builder that the scene set up, so the next
        // spawn gets a body whose statistics hand-over throws. The first body is already built and
        // stays a TestPlayer.
        Template.Register(MatchScene.LocalTemplateA, go => MatchScene.BuildLocalPlayer<UnsyncablePlayer>(go));

        using var log = Log.Capture();
        Assert.True(scene.Manager.SpawnPlayerSelect());
        // LocalPlayer already refers to the first body, so a null check would hold at once; the
        // type tells the new body from the old.
        scene.SecondsUntil(() => scene.LocalPlayer is UnsyncablePlayer);
        scene.Host.Step();

        Assert.True(log.Contains("sync failed"));
        Assert.False(EngineObject.IsAlive(first));
    }

    sealed class Points
    {
        public SpawnPoint? Chosen, Base, EnemyBase, Team, Enemy;
    }

    /// <summary>
    /// Gives each candidate its own position, so that the flight's target identifies the point. The
    /// enemy points are created first: a search that took the first point without looking at the
    /// team would pick one of them. Base and Team stay null when they are left out.
    /// </summary>
    Points Layout(bool chosenOpen, bool withBase, bool withTeamPoint)
    {
        var points = new Points();
        scene.AddSpawnPointManager();
        points.Enemy = MatchScene.AddSpawnPoint(new Vector3(-100f, 0f, 0f), Team.TeamB, name: "enemy");
        var enemyBase = new GameObject("EnemyBase").AddComponent<TestFlagPoint>();
        enemyBase.Team = Team.TeamB;
        enemyBase.flagPointType = FlagPointType.Base;
        points.EnemyBase = MatchScene.AddSpawnPoint(new Vector3(-200f, 0f, 0f), Team.TeamB, name: "enemy base");
        points.EnemyBase.Initialize(enemyBase);
        if (withBase)
        {
            var home = new GameObject("HomeBase").AddComponent<TestFlagPoint>();
            home.Team = Team.TeamA;
            home.flagPointType = FlagPointType.Base;
            points.Base = MatchScene.AddSpawnPoint(new Vector3(200f, 0f, 0f), Team.TeamA, name: "home base");
            points.Base.Initialize(home);
            points.Base.ClosePoint(null); // only the base offers it, not the general list
        }
        if (withTeamPoint) points.Team = MatchScene.AddSpawnPoint(new Vector3(100f, 0f, 0f), Team.TeamA, name: "team");
        var flag = new GameObject("Flag").AddComponent<TestFlagPoint>();
        flag.flagPointType = FlagPointType.Flag;
        points.Chosen = MatchScene.AddSpawnPoint(new Vector3(0f, 0f, 300f), Team.TeamA, name: "flag point");
        points.Chosen.Initialize(flag);
        // Closing the point with its own flag is what leaves the chosen point without an open
        // position.
        if (!chosenOpen) points.Chosen.ClosePoint(flag);
        return points;
    }

    /// <summary>
    /// Takes both height offsets off the camera's end to get back to the point: for the home base
    /// at (200, 0, 0) the flight ends at y = 3 plus the threshold, and this yields y = 0. It needs
    /// at least one recorded flight.
    /// </summary>
    Vector3 FlightTarget() => scene.KillCam.Flights[^1].end - new Vector3(0f, 3f + SpawnPoint.BASE_VERTICAL_THRESHOLD, 0f);

    [Theory]
    [InlineData(true, true, true, "flag point")]
    [InlineData(false, true, true, "home base")]
    [InlineData(false, false, true, "team")]
    public void A_chosen_point_without_an_open_position_falls_back_to_the_base_then_to_any_team_point(bool chosenOpen, bool withBase, bool withTeamPoint, string expected)
    {
        scene = new MatchScene();
        scene.Manager.GameMode = GameMode.TDM; // no points open to all teams in the team's list
        var points = Layout(chosenOpen, withBase, withTeamPoint);
        scene.Manager.LocalPlayerSpawnPointSelect = points.Chosen;

        Assert.True(scene.Manager.SpawnPlayerSelect());

        var target = FlightTarget();
        var all = new[] { points.Chosen, points.Base, points.Team, points.Enemy, points.EnemyBase };
        // Points that were left out are null and are skipped; Single then demands exactly one
        // match, so a target at none of the points fails as well.
        var used = all.Single(p => p is not null && Vector3.Distance(p.transform.position, target) < 1e-3f);
        Assert.Equal(expected, used!.name);
    }

    [Fact]
    public void No_chosen_point_also_falls_back()
    {
        scene = new MatchScene();
        // The flag point is open and belongs to TeamA, so a target at x = 200 shows that the base
        // comes before it when nothing is selected.
        Layout(chosenOpen: true, withBase: true, withTeamPoint: false);
        scene.Manager.LocalPlayerSpawnPointSelect = null;

        Assert.True(scene.Manager.SpawnPlayerSelect());
        Assert.Equal(new Vector3(200f, 0f, 0f), FlightTarget());
    }

    [Fact]
    public void Without_any_point_for_the_team_the_spawn_is_refused_rather_than_placed_at_the_origin()
    {
        scene = new MatchScene();
        scene.AddSpawnPointManager();
        MatchScene.AddSpawnPoint(new Vector3(-100f, 0f, 0f), Team.TeamB);
        scene.Manager.GameMode = GameMode.TDM;

        using var log = Log.Capture();
        Assert.False(scene.Manager.SpawnPlayerSelect());
        // Two seconds outlast the fake camera's 1.5 s flight, so a spawn begun in spite of the
        // refusal would have shown up by now.
        scene.Host.RunFor(2f);

        Assert.Empty(scene.KillCam.Flights);
        Assert.Null(scene.LocalPlayer);
        Assert.Contains(log.Errors, e => e.Contains("no spawn point for TeamA"));
    }
}
