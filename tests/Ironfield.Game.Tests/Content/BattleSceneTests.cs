/*
 * Loads the whole battle scene on a headless host and checks that the map, cameras, spawn points,
 * conquest points, bots and walkable grid fit together. Load picks the map size, loads the scene
 * and hands back the generated map, which the tests compare with the live objects. Time passes
 * only when a test steps or runs the host, and the match goes from waiting to playing about three
 * seconds in, so the length of a run decides which phase a test sees. The match level and size are
 * static settings, which Dispose puts back for the tests that follow.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Navigation;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;
using Ironfield.Game.Ai;
using Ironfield.Game.Combat;
using Ironfield.Game.Content;
using Ironfield.Game.Content.Map;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Tests.Content;

public sealed class BattleSceneTests : IDisposable
{
    readonly HeadlessHost host = GameRun.Start(7);
    readonly List<(MatchState state, float time)> states = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added; a second lambda
    /// with the same body would not match, and the static event would keep this instance alive.
    /// </summary>
    readonly Action<MatchState> onState;
    /// <summary>
    /// Read as the instance is created, before a test can change the match size through Configure.
    /// </summary>
    readonly int previousMatchSize = GameManager.MaxPlayersNumber;

    public BattleSceneTests()
    {
        GameScenes.Register();
        onState = s => states.Add((s, Time.time));
        EventHelper.onMatchStateChanged += onState;
    }

    public void Dispose()
    {
        EventHelper.onMatchStateChanged -= onState;
        GameManager.MatchLevel = MatchLevel.Medium;
        GameManager.MaxPlayersNumber = previousMatchSize;
        GameRun.End(host);
    }

    /// <summary>
    /// The level has to be set before the scene loads, because the map is built from it. One step
    /// lets the load take effect, and only then is BattleField.Instance read.
    /// </summary>
    BattleMap Load(MatchLevel level)
    {
        GameManager.MatchLevel = level;
        host.Loop.LoadScene(BattleScene.Name);
        host.Step();
        var field = BattleField.Instance;
        Assert.NotNull(field);
        return field!.map!;
    }

    [Theory]
    [InlineData(MatchLevel.Medium, MapLayouts.Medium)]
    [InlineData(MatchLevel.Big, MapLayouts.Big)]
    [InlineData(MatchLevel.Ultra, MapLayouts.Ultra)]
    public void The_battle_builds_the_map_of_its_size_with_every_singleton(MatchLevel level, string layout)
    {
        var map = Load(level);

        Assert.Equal(layout, map.name);
        Assert.NotNull(GameObject.Find("Map_" + layout));
        Assert.NotNull(UpdateManager.instance);
        Assert.NotNull(GameManager.Instance);
        Assert.NotNull(EngineObject.FindFirstObjectByType<SceneInit>());
        Assert.NotNull(SpawnPointManager.Instance);
        Assert.NotNull(ObjectPoolingBase.Instance);
        Assert.NotNull(EngineObject.FindFirstObjectByType<GameModes>());
        foreach (var holder in new[] { BattleScene.BotsHolder, BattleScene.ConquestHolder, BattleScene.HudHolder })
            Assert.NotNull(GameObject.Find(holder));
        // Bases are flag sites as well, so they are filtered out before the count is compared with
        // the map's flags.
        Assert.Equal(map.flags.Count, EngineObject.FindObjectsByType<FlagSite>().Count(s => s.flagPointType == FlagPointType.Flag));
        Assert.NotNull(NavMesh.grid);
    }

    [Fact]
    public void The_overview_camera_shows_the_local_team_side_and_is_the_kill_camera()
    {
        var map = Load(MatchLevel.Medium);
        var manager = GameManager.Instance!;
        // Hidden behind the team camera until play, so not the main camera yet.
        var killCam = Assert.IsType<KillCam>(manager.killCameraInstance);
        var camera = killCam.KillCamera;
        Assert.NotNull(camera);
        Assert.Equal(Camera.MainCameraTag, camera!.tag);
        var pose = map.CameraOf(manager.LocalPlayerTeamInfor.TeamType);
        Assert.Equal(pose.position, camera.transform.position);
        // A dot product above 0.999 allows the camera to be about 2.5 degrees off the line to its
        // target.
        Assert.True(Vector3.Dot(camera.transform.forward, Vector3.Normalize(pose.lookAt - pose.position)) > 0.999f);
        Assert.Equal(pose.position, killCam.MoveEndPos);

        // The opening flight ends where it began: at the overview.
        host.RunFor(6f);
        Assert.Equal(pose.position, camera.transform.position);
    }

    [Fact]
    public void The_match_waits_then_plays_three_seconds_later()
    {
        Load(MatchLevel.Medium);
        // Long enough for the three-second wait and the change to playing, with a second to spare.
        // The comparison below also fails if any further state is reported in that time.
        host.RunFor(4f);
        Assert.Equal(new[] { MatchState.Waiting, MatchState.Playing }, states.Select(s => s.state));
        Assert.Equal(3f, states[1].time - states[0].time, 1);
    }

    [Fact]
    public void Bases_offer_their_spawn_points_from_the_start_and_flags_keep_theirs_closed()
    {
        var map = Load(MatchLevel.Medium);
        var manager = SpawnPointManager.Instance!;
        var sites = EngineObject.FindObjectsByType<FlagSite>();
        var bases = sites.Where(s => s.flagPointType == FlagPointType.Base).ToList();
        var flags = sites.Where(s => s.flagPointType == FlagPointType.Flag).ToList();

        Assert.Equal(2, bases.Count);
        Assert.All(bases, b => Assert.All(b.spawnPoints, p => Assert.True(p.EnableThePoint && manager.spawnPoints.Contains(p) && p.team == b.team)));
        // Neither may hold: a flag's point is disabled and also missing from the manager's list.
        Assert.All(flags, f => Assert.All(f.spawnPoints, p => Assert.False(p.EnableThePoint || manager.spawnPoints.Contains(p))));
        // With the checks above, equal counts mean that the manager holds the points of the bases
        // and no others.
        Assert.Equal(map.bases.Sum(b => b.spawns.Count), manager.spawnPoints.Count);

        // A spawn for a team lands in its own base.
        foreach (var b in map.bases)
        {
            manager.GetPlayerSpawnPosition(b.team, out var at, out _);
            // Measured on the ground plane, so a difference in height does not count against the
            // radius.
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(b.position.X, b.position.Z)) < b.radius);
            // The spawn may lie up to 5 cm under the sampled ground or 10 cm above it.
            Assert.InRange(at.Y - map.SampleHeight(at.X, at.Z), -0.05f, 0.1f);
        }
    }

    [Fact]
    public void The_ground_and_the_buildings_stop_rays_but_doors_let_them_through()
    {
        var map = Load(MatchLevel.Medium);
        // Brings the colliders to where their transforms are before the rays are cast, since
        // hardly any simulation has run since the load.
        Physics.SyncTransforms();
        foreach (var f in map.flags)
        {
            // The flag's capture zone is a trigger, which a shot passes through.
            Assert.True(Physics.Raycast(f.position + new Vector3(0.5f, 50f, 3f), -Vector3.UnitY, out var hit, 100f,
                Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
            Assert.IsType<TerrainCollider>(hit.collider);
            Assert.Equal(map.SampleHeight(f.position.X + 0.5f, f.position.Z + 3f), hit.point.Y, 1);
        }

        foreach (var floor in map.props.Where(p => p.kind == PropKind.BuildingFloor))
        {
            var o = floor.footprint;
            // The footprint is flat: its X and Y are world x and z, and these axes turn with the
            // building.
            var (right, forward) = o.Axes;
            int through = 0, stopped = 0;
            // Knee-high rays at the front wall, every quarter metre along it: only the door lets them in.
            for (float x = -o.halfSize.X + 0.3f; x <= o.halfSize.X - 0.3f; x += 0.25f)
            {
                // Starts 3 m outside the front edge, so a ray meets the wall after about 3 m.
                var start = o.center + forward * (o.halfSize.Y + 3f) + right * x;
                var origin = new Vector3(start.X, floor.top + 0.6f, start.Y);
                // The ray reaches 0.6 m past the front edge. A hit before 3.4 m counts as the
                // wall; one beyond that is something inside, so the ray still got through.
                bool blocked = Physics.Raycast(origin, new Vector3(-forward.X, 0f, -forward.Y), out var hit, 3.6f) && hit.distance < 3.4f;
                if (blocked) stopped++;
                else through++;
            }
            // Four rays a quarter metre apart span 0.75 m, the least opening accepted. More rays
            // must be stopped than let in, so a front that is mostly open fails too.
            Assert.True(through >= 4 && stopped > through, $"the building at {o.center} lets {through} rays in through its front and stops {stopped}");
        }
    }

    [Fact]
    public void The_local_player_spawns_from_its_template_at_its_base()
    {
        var map = Load(MatchLevel.Medium);
        // Takes the match past its waiting phase before a spawn is asked for.
        host.RunFor(5f);
        var manager = GameManager.Instance!;
        var team = manager.LocalPlayerTeamInfor.TeamType;
        var home = map.BaseOf(team)!;
        var site = EngineObject.FindObjectsByType<FlagSite>().Single(s => s.flagPointType == FlagPointType.Base && s.team == team);
        // The point must be chosen first, as the spawn call takes no arguments and works from this
        // selection.
        manager.LocalPlayerSpawnPointSelect = site.spawnPoints[0];

        Assert.True(manager.SpawnPlayerSelect());
        // The player may appear some steps after the request is accepted, so the test waits for
        // the reference instead of reading it at once.
        Assert.True(host.RunUntil(() => manager.LocalPlayerReferences != null, 5f));

        var player = manager.LocalPlayerReferences!.Actor!;
        Assert.True(player.IsLocalPlayer);
        Assert.Equal(team, player.PlayerTeamType);
        Assert.Same(player, manager.GetPlayer(0));
        var at = player.transform.position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(home.position.X, home.position.Z)) < home.radius);
    }

    [Fact]
    public void Every_base_and_flag_is_a_conquest_point_with_its_spawn_points_and_only_flags_take_captures()
    {
        var map = Load(MatchLevel.Medium);
        var game = ConquestGame.Instance!;
        Assert.NotNull(UIConquest.Instance);
        var sites = EngineObject.FindObjectsByType<FlagSite>();
        Assert.Equal(sites.Count, game.Points.Count);
        foreach (var site in sites)
        {
            var point = site.GetComponent<ConquestFlagPoint>()!;
            Assert.Contains(point, game.Points);
            Assert.Equal((site.PointName, site.flagPointType, site.team), (point.PointName, point.flagPointType, point.Team));
            Assert.Equal(site.spawnPoints, point.Points);
            var zone = point.GetComponent<CapsuleCollider>();
            if (site.flagPointType == FlagPointType.Base)
            {
                // Without a capsule zone a base has nothing for a capturing player to stand in.
                Assert.Null(zone);
                continue;
            }
            Assert.True(zone!.isTrigger);
            Assert.Equal(site.radius, zone.radius);
        }
        // The bots' task points match the flags in number, so the bases are not counted among
        // them.
        Assert.Equal(map.flags.Count, AISceneTaskPointManager.AllTaskPoints.Count);
        var numbers = map.layout.conquest;
        Assert.Equal((numbers.captureTime, numbers.scorePoints, numbers.scorePeriod), (game.ConquestTime, game.AddScore, game.AddScoreRate));
    }

    [Fact]
    public void Before_play_the_local_team_camera_glides_over_its_side_and_gives_way_when_play_starts()
    {
        Load(MatchLevel.Medium);
        host.RunFor(1f);
        var manager = GameManager.Instance!;
        var cameras = GameCameras.Instance!;
        // The local team is read from the manager, so the test holds whichever side the player was
        // given.
        bool teamA = manager.LocalPlayerTeamInfor.TeamType == Team.TeamA;
        var mine = teamA ? cameras.TeamACamera! : cameras.TeamBCamera!;
        var other = teamA ? cameras.TeamBCamera! : cameras.TeamACamera!;
        Assert.Equal(MatchState.Waiting, manager.MatchState);
        Assert.True(mine.gameObject.activeSelf);
        Assert.False(other.gameObject.activeSelf);
        Assert.Same(mine, manager.CameraRendered);
        var before = mine.transform.position;
        host.RunFor(1f);
        // The camera has to move more than half a metre in one second, which tells a glide from a
        // standstill.
        Assert.True(Vector3.Distance(before, mine.transform.position) > 0.5f);

        // Four seconds have now run in all, one more than the wait before play.
        host.RunFor(2f);
        Assert.Equal(MatchState.Playing, manager.MatchState);
        Assert.False(mine.gameObject.activeSelf || other.gameObject.activeSelf);
        Assert.False(cameras.EndOFGameCamera!.gameObject.activeSelf);
    }

    [Fact]
    public void Play_fills_both_teams_with_bots_who_take_flags_that_open_their_spawn_points_and_score()
    {
        // Has to come before the load, so that the teams are filled for 60 players.
        BattleScene.Configure(60);
        Load(MatchLevel.Medium);
        host.RunFor(4f);
        var manager = GameManager.Instance!;
        var roster = AIManager.Instance!;
        // One place of the local team waits for the player.
        Assert.Equal(GameManager.MaxPlayersNumber - 1, roster.AllBots.Count);
        // Sorted by size, because either team can be the local one: its 29 bots and the player
        // face 30.
        Assert.Equal(new[] { 29, 30 }, new[] { Team.TeamA, Team.TeamB }.Select(t => roster.AllBots.Count(b => b.PlayerTeamType == t)).Order());

        var flags = ConquestGame.Instance!.Points.Where(p => p.flagPointType == FlagPointType.Flag).ToList();
        // The limit is simulated time. Bots have to walk to a flag and capture it, so the run
        // stops as soon as one changes hands.
        Assert.True(host.RunUntil(() => flags.Any(f => f.Team != Team.None), 90f), "no flag was taken in 90 s");
        var taken = flags.First(f => f.Team != Team.None);
        Assert.Contains(taken.Points, p => p.EnableThePoint);
        var score = UIConquest.Instance!;
        // Points arrive periodically and not at the capture itself, so the score gets up to 10 s
        // to rise above zero.
        Assert.True(host.RunUntil(() => score.ScoreOf(taken.Team) > 0, 10f));
    }

    [Fact]
    public void The_walkable_grid_joins_both_bases_round_the_props()
    {
        var map = Load(MatchLevel.Medium);
        var from = map.bases[0].spawns[0].position;
        var to = map.bases[1].spawns[0].position;
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        // The call can also succeed with a path that stops short, so the status is checked for one
        // that reaches the other base.
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var grid = NavMesh.grid!;
        // A wall over 6 m long is picked, and its centre must be blocked; this shows that the path
        // above was not found on a grid that ignores props.
        var wall = map.props.First(p => p.kind == PropKind.Wall && p.size.X > 6f).footprint;
        Assert.False(grid.IsWalkableAt(wall.center.X, wall.center.Y));
    }
}
