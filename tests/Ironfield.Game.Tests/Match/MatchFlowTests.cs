/*
 * Checks the match manager's course from scene setup through countdown, play and respawn wait to
 * game over, along with the rendering camera, the map projection, the minute events and the loop
 * ad. MatchScene supplies the manager, records what it asks of the outside and steps the game
 * time. Timing checks go through SecondsUntil, which returns the time since its own call, and
 * compare that with the expected delay give or take a few frames. Where a service hook matters
 * from the manager's start, the test sets the hook before it adds the manager.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Tweening;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Match;

public class MatchFlowTests : IDisposable
{
    /// <summary>
    /// One frame at the scene's default rate of 60 per second, used as the tolerance in timing
    /// checks. Tests that pick another frame rate need bounds of their own.
    /// </summary>
    const float Frame = 1f / 60f;

    MatchScene scene = null!;

    public void Dispose() => scene?.Dispose();

    /// <summary>
    /// Keeps the game time of each Initialize call, so a test can tell how often, when and in which
    /// order props were prepared.
    /// </summary>
    sealed class TestBreakable : Behaviour, IBreakableProp
    {
        public readonly List<float> Initialized = new();
        public void Initialize() => Initialized.Add(Time.time);
    }

    /// <summary>
    /// Fills the fields after AddComponent returns but before the host steps, so SceneInit finds
    /// the cover and the carriers, in the given order, on its first frame.
    /// </summary>
    SceneInit AddSceneInit(params GameObject[] carriers)
    {
        var content = new GameObject("Cover");
        var init = new GameObject("SceneInit").AddComponent<SceneInit>();
        init.Content = content;
        init.breakableObjects.AddRange(carriers);
        return init;
    }

    [Fact]
    public void Without_breakable_props_the_match_waits_on_the_first_frame_and_plays_three_seconds_later()
    {
        scene = new MatchScene();
        var teamCamera = new GameObject("TeamACamera").AddComponent<Camera>();
        teamCamera.transform.position = new Vector3(0f, 80f, -40f);
        // Only TeamA, the local team in MatchScene, has a camera here, so the flight start checked
        // below also shows that the right team was asked for.
        MatchServices.cameraForTeam = team => team == Team.TeamA ? teamCamera : null;
        var init = AddSceneInit();

        scene.Host.Step();
        Assert.Equal(MatchState.Waiting, scene.Manager.MatchState);
        Assert.False(init.Content!.activeSelf);
        Assert.Equal(1, scene.BombSounds);
        Assert.Equal(new[] { false }, scene.Crosshair);
        Assert.Same(teamCamera, scene.Manager.cameraRender);
        float waitingAt = Time.time;

        float playing = scene.SecondsUntil(() => scene.Manager.MatchState == MatchState.Playing);
        // Measured from the frame that reached Waiting, so this is the countdown alone.
        Assert.InRange(playing, 3f - Frame, 3f + Frame);
        Assert.Equal(new[] { "gamestart" }, scene.Reports);
        Assert.True(MatchServices.BlockNamePlates);
        Assert.True(scene.KillCam.Shown);
        var flight = Assert.Single(scene.KillCam.Flights);
        Assert.Equal((teamCamera.transform.position, Vector3.Zero, Ease.OutCirc), (flight.start, flight.end, flight.ease));

        float page = scene.SecondsUntil(() => scene.PageOpened == 1);
        Assert.InRange(page, FakeKillCam.FlightSeconds - Frame, FakeKillCam.FlightSeconds + Frame);
        // Each state change is noted as "state X@seconds"; two entries mean Waiting and Playing,
        // with no further change by the time the page opened.
        Assert.Equal(2, scene.Timeline.Count(t => t.StartsWith("state ")));
        Assert.InRange(waitingAt, 0f, 2 * Frame);
    }

    [Fact]
    public void Breakable_props_are_prepared_one_a_second_in_list_order_behind_the_cover()
    {
        scene = new MatchScene();
        var first = new GameObject("Barrels");
        // The barrel sits on a child of its carrier while the fence prop sits on the carrier
        // itself, so both places are searched.
        var firstProp = new GameObject("barrel").AddComponent<TestBreakable>();
        firstProp.transform.SetParent(first.transform);
        var second = new GameObject("Fence");
        var secondProp = second.AddComponent<TestBreakable>();
        // The middle carrier holds no prop and must not use up a turn: the fence is expected at
        // about 2 s, not 3 s.
        var init = AddSceneInit(first, new GameObject("no props here"), second);

        scene.Host.Step();
        Assert.True(init.Content!.activeSelf);
        Assert.Equal(MatchState.Starting, scene.Manager.MatchState);

        scene.SecondsUntil(() => scene.Manager.MatchState == MatchState.Waiting);
        Assert.InRange(Assert.Single(firstProp.Initialized), 1f, 1f + 2 * Frame);
        // The upper bound is a frame wider than for the first prop, because each one-second wait
        // starts on the frame that ended the one before and the overshoot adds up.
        Assert.InRange(Assert.Single(secondProp.Initialized), 2f, 2f + 3 * Frame);
        Assert.True(firstProp.Initialized[0] < secondProp.Initialized[0]);
        Assert.False(init.Content.activeSelf);
        Assert.Equal(1, scene.BombSounds);
    }

    [Fact]
    public void With_the_real_kill_camera_the_page_opens_when_the_overview_flight_lands()
    {
        scene = new MatchScene();
        var killCam = new GameObject("Overview camera").AddComponent<KillCam>();
        killCam.MoveEndPos = new Vector3(0f, 120f, 0f);
        // Takes the fake camera's place in the manager, so the real flight and its landing
        // callback run; scene.KillCam still refers to the fake.
        scene.Manager.killCameraInstance = killCam;
        // Called directly, without scene setup or countdown, so the time measured below is that of
        // the flight alone.
        scene.Manager.GameStart();

        float page = scene.SecondsUntil(() => scene.PageOpened == 1);
        Assert.InRange(page, KillCam.FlightSeconds - Frame, KillCam.FlightSeconds + 2 * Frame);
        Assert.True(killCam.gameObject.activeSelf);
        Assert.Equal(killCam.MoveEndPos, killCam.transform.position);
    }

    [Fact]
    public void A_second_scene_ready_call_does_not_start_the_match_twice()
    {
        scene = new MatchScene();
        scene.Manager.SceneInitOver();
        scene.Manager.SceneInitOver();
        // Five seconds cover the 3 s countdown and the 1.5 s flight, so a second start would have
        // left its report and its flight by now.
        scene.Host.RunFor(5f);

        Assert.Equal(new[] { "gamestart" }, scene.Reports);
        Assert.Single(scene.KillCam.Flights);
    }

    [Fact]
    public void The_rendering_camera_gives_way_only_to_a_deeper_camera_or_when_it_is_not_showing()
    {
        scene = new MatchScene();
        Camera NewCamera(string name, float depth)
        {
            var camera = new GameObject(name).AddComponent<Camera>();
            camera.depth = depth;
            return camera;
        }
        var main = NewCamera("Main", -5f);
        main.gameObject.tag = Camera.MainCameraTag;
        // No camera has been assigned yet, so the getter falls back to the one tagged as main
        // camera, whatever its depth.
        Assert.Same(main, scene.Manager.CameraRendered);

        var team = NewCamera("Team", 1f);
        scene.Manager.CameraRendered = team;
        // While the current camera at depth 1 is showing, neither a shallower one (0) nor one of
        // equal depth (1) may replace it; the comparison is strict.
        scene.Manager.CameraRendered = NewCamera("Shallow", 0f);
        scene.Manager.CameraRendered = NewCamera("Level", 1f);
        Assert.Same(team, scene.Manager.CameraRendered);

        var deep = NewCamera("Deep", 3f);
        scene.Manager.CameraRendered = deep;
        Assert.Same(deep, scene.Manager.CameraRendered);

        // Once its object is inactive, the current camera's depth of 3 no longer protects it, and
        // even a camera at depth 0 takes over.
        deep.gameObject.SetActive(false);
        var shallow = NewCamera("Shallow again", 0f);
        scene.Manager.CameraRendered = shallow;
        Assert.Same(shallow, scene.Manager.CameraRendered);

        shallow.enabled = false;
        scene.Manager.CameraRendered = team;
        Assert.Same(team, scene.Manager.CameraRendered);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_map_projection_puts_the_areas_south_west_on_the_panels_lower_left_and_north_east_on_the_upper_right(bool byTerrain)
    {
        scene = new MatchScene();
        // The area comes from the terrain's size or from mapArea. Both rows describe the same
        // square of 1000 by 1000 starting at the origin, so one set of expected points serves
        // both.
        if (byTerrain) scene.Manager.terrain = new TerrainData { size = new Vector3(1000f, 50f, 1000f) };
        else scene.Manager.mapArea = new Rect(0f, 0f, 1000f, 1000f);
        var panel = UiFactory.CreateObject("Map", UiFactory.CreateCanvas().transform).GetComponent<RectTransform>()!;
        UiFactory.Place(panel, new Vector2(0.5f), new Vector2(-300f, 40f), new Vector2(400f, 400f));
        scene.Manager.map = panel;

        scene.Manager.SetUIMapData();

        // The corners used below are 0 for the lower left, 1 for the upper left and 2 for the
        // upper right.
        var corners = new Vector3[4];
        panel.GetWorldCorners(corners);
        static Vector2 OnMap(Vector3 world) => OnMapLess(world, 0f);
        // North is world +X (up), east world −Z (right).
        AssertNear(new Vector2(corners[0].X, corners[0].Y), OnMap(new Vector3(0f, 7f, 1000f)));
        // World x runs up the panel and world z runs from right to left, so x = 1000, z = 0 is the
        // upper right corner and x = 1000, z = 1000 the upper left. The height of 7 has no
        // influence.
        AssertNear(new Vector2(corners[2].X, corners[2].Y), OnMap(new Vector3(1000f, 7f, 0f)));
        AssertNear(new Vector2(corners[1].X, corners[1].Y), OnMap(new Vector3(1000f, 7f, 1000f)));
        // An offset of 5 shifts the mapped point by -5 on both axes, so the middle of the area
        // lands 5 to the left of and 5 below the panel's centre.
        var middle = (corners[0] + corners[2]) * 0.5f - new Vector3(5f, 5f, 0f);
        AssertNear(new Vector2(middle.X, middle.Y), OnMapLess(new Vector3(500f, 0f, 500f), 5f));
        static Vector2 OnMapLess(Vector3 world, float offset)
        {
            var p = world.GetMapPoint(offset);
            return new Vector2(p.X, p.Y);
        }
    }

    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_map_projection_without_a_terrain_warns_once_and_changes_nothing()
    {
        scene = new MatchScene();
        using var log = Log.Capture();
        scene.Manager.SetUIMapData();
        scene.Manager.SetUIMapData();
        // Two calls must leave exactly one warning, since Single fails on a repeat as well as on
        // none.
        Assert.Single(log.Warnings, w => w.StartsWith("SetUIMapData"));
        Assert.Equal(0f, scene.Manager.ScreenWidthPro);
    }

    /// <summary>
    /// With 6 s the plates are blocked at about 4 s and the flight starts at about 6 s. With -1 the
    /// wait is the 5 s that MatchScene puts into PlayerRespawnTime, so the same steps come at about
    /// 3.33 s and 5 s.
    /// </summary>
    [Theory]
    [InlineData(6f, 6f)]
    [InlineData(-1f, 5f)] // the game data's respawn time
    public void The_respawn_wait_blocks_name_plates_at_two_thirds_then_flies_to_the_overview_and_opens_the_page(float given, float expected)
    {
        scene = new MatchScene();
        var camera = new GameObject("PlayerCamera").AddComponent<Camera>();
        camera.transform.position = new Vector3(4f, 2f, 9f);
        scene.Manager.CameraRendered = camera;
        var player = scene.SpawnLocal(new Vector3(4f, 0f, 9f));
        Assert.False(MatchServices.BlockNamePlates);
        // The spawn has already recorded a flight of its own, so the wait below has to look for a
        // higher count, not for any flight.
        int flightsBefore = scene.KillCam.Flights.Count;

        scene.Manager.RespawnLocalPlayerAfter(given);

        float blocked = scene.SecondsUntil(() => MatchServices.BlockNamePlates);
        Assert.InRange(blocked, expected * 2f / 3f - Frame, expected * 2f / 3f + Frame);
        Assert.Equal(flightsBefore, scene.KillCam.Flights.Count);

        // SecondsUntil counts from its own call, so the time already spent is added to get the
        // time since the respawn was requested.
        float flying = blocked + scene.SecondsUntil(() => scene.KillCam.Flights.Count > flightsBefore);
        Assert.InRange(flying, expected - Frame, expected + 2 * Frame);
        // The overview flight starts 3 units above the rendering camera: from (4, 2, 9) that is
        // (4, 5, 9).
        var flight = scene.KillCam.Flights[^1];
        Assert.Equal((camera.transform.position + new Vector3(0f, 3f, 0f), Vector3.Zero, Ease.OutCirc), (flight.start, flight.end, flight.ease));
        Assert.False(player.gameObject.activeSelf);
        Assert.True(scene.KillCam.Shown);
        Assert.Equal(0, scene.PageOpened);

        float page = scene.SecondsUntil(() => scene.PageOpened == 1);
        Assert.InRange(page, FakeKillCam.FlightSeconds - Frame, FakeKillCam.FlightSeconds + Frame);
        Assert.True(EngineObject.IsAlive(player)); // the dead body stays until the next spawn completes
    }

    [Fact]
    public void A_respawn_wait_that_ends_after_game_over_opens_no_page()
    {
        scene = new MatchScene();
        scene.SpawnLocal(Vector3.Zero);
        scene.Manager.RespawnLocalPlayerAfter(3f);
        scene.Host.RunFor(1f);
        // Two of the three seconds are still to go here. The 5 s that follow cover the rest of the
        // wait and a 1.5 s flight, so a page that was going to open would have done so.
        scene.Manager.GameOver(false);
        scene.Host.RunFor(5f);

        Assert.Equal(0, scene.PageOpened);
        Assert.False(scene.KillCam.Shown);
    }

    [Fact]
    public void Game_over_twice_raises_and_records_the_result_once_with_the_local_players_counts()
    {
        scene = new MatchScene();
        // SpawnLocal returns a Player; the cast gives access to the Updates counter and holds
        // because the scene's templates build TestPlayer bodies.
        var player = (TestPlayer)scene.SpawnLocal(Vector3.Zero);
        // Three different counts, so that a mix-up in the recorded order of kills, assists and
        // deaths would show.
        player.KillCount = 7;
        player.AssistCount = 2;
        player.DeadCount = 3;
        scene.KillCam.Shown = true;

        scene.Manager.GameOver(true);
        // The second call brings the opposite result, so a single true in Results shows that the
        // first outcome stands.
        scene.Manager.GameOver(false);

        Assert.Equal(MatchState.Finishing, scene.Manager.MatchState);
        Assert.Equal(new[] { true }, scene.Results);
        Assert.Equal(new[] { (true, 7, 2, 3) }, scene.Recorded);
        Assert.Equal(1, scene.Reports.Count(r => r == "gameover"));
        Assert.False(scene.KillCam.Shown);

        // The counter must stand still over the next 60 frames: after game over the players get no
        // more updates.
        int updates = player.Updates;
        scene.Host.RunFor(1f);
        Assert.Equal(updates, player.Updates);
    }

    [Fact]
    public void Game_over_before_the_local_player_ever_spawned_records_zeros()
    {
        scene = new MatchScene();
        scene.Manager.GameOver(false);

        Assert.Equal(new[] { false }, scene.Results);
        Assert.Equal(new[] { (false, 0, 0, 0) }, scene.Recorded);
    }

    [Fact]
    public void Game_over_without_a_settings_store_still_raises_the_result()
    {
        scene = new MatchScene();
        // MatchScene installs a recorder, so it has to be taken out to get the case where the hook
        // is null.
        MatchServices.recordGameOver = null;
        scene.Manager.GameOver(true);

        Assert.Equal(new[] { true }, scene.Results);
    }

    [Fact]
    public void Minute_events_go_out_on_the_first_frame_past_each_full_minute()
    {
        // At 20 frames per second the 125 s take 2500 steps, and a frame of 0.05 s sets the width
        // of the windows checked below.
        scene = new MatchScene(frameRate: 20f);
        var reported = new List<(string name, float time)>();
        MatchServices.reportEvent = e => reported.Add((e, Time.time));

        scene.Host.RunFor(125f);

        Assert.Equal(new[] { "game_n_1", "game_n_2" }, reported.Select(r => r.name));
        // The lower bound shuts out 60 s itself, because the event belongs to a frame strictly
        // past the minute; with 0.05 s frames that is at about 60.05 s.
        Assert.InRange(reported[0].time, 60f + 1e-4f, 60.05f + 1e-3f);
        Assert.InRange(reported[1].time, 120f + 1e-4f, 120.05f + 1e-3f);
    }

    [Fact]
    public void The_loop_ad_shows_the_configured_kind_each_period_until_the_match_ends()
    {
        // Built without a manager, so that the period, the kind and the ad hook are in place
        // before AddManager creates the component that uses them.
        scene = new MatchScene(withManager: false);
        MatchServices.loopTime = () => 2;
        MatchServices.enableLoopAD = () => 3;
        var shown = new List<(int kind, float time)>();
        MatchServices.showAd = kind => shown.Add((kind, Time.time));
        scene.AddManager();

        scene.Host.RunFor(4.5f);
        Assert.Equal(new[] { 3, 3 }, shown.Select(s => s.kind));
        Assert.InRange(shown[0].time, 2f - Frame, 2f + 2 * Frame);
        Assert.InRange(shown[1].time, 4f - Frame, 4f + 3 * Frame); // each period counts from the frame the last ran out

        scene.Manager.GameOver(true);
        // Another 5 s would hold two more periods of 2 s, so an unchanged count shows that game
        // over ended the loop.
        scene.Host.RunFor(5f);
        Assert.Equal(2, shown.Count);
    }

    [Fact]
    public void With_the_default_configuration_no_loop_ad_shows()
    {
        scene = new MatchScene(frameRate: 10f);
        int shown = 0;
        MatchServices.showAd = _ => shown++;
        // Ten minutes of game time; 10 frames per second keeps that to 6000 steps.
        scene.Host.RunFor(600f);
        Assert.Equal(0, shown);
    }
}
