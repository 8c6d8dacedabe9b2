/*
 * Plays the real battle scene through LiveBattle, which records match states, page openings and
 * local spawns, and compares their times and the kill camera's path with the game's own constants.
 * A typical run goes to the first page, picks a spawn point, waits for the flight to land and then
 * works with the spawned player. The remaining tests query the spawn points and the object pool of
 * the same scene directly.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Timing;
using Ironfield.Engine.Tweening;
using Ironfield.Game.Combat;
using Ironfield.Game.Content;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Core;

/// <summary>The match flow, the local player's life cycle, the spawn points and the pool on the real battle scene.</summary>
public sealed class BattleMatchCycleTests : IDisposable
{
    const float Frame = 1f / 60f;

    readonly LiveBattle battle = new();

    public void Dispose() => battle.Dispose();

    /// <summary>Where a flight of the kill camera is after <paramref name="elapsed"/> seconds, give or take a frame.</summary>
    static void OnItsEase(Ease ease, Vector3 from, Vector3 to, Vector3 at, float elapsed)
    {
        // Projects the position onto the path to get the fraction covered, then compares it with
        // the ease one frame earlier and one frame later. The ends must differ, or the division
        // gives no number, and the ease must rise steadily, or the range turns over. The last
        // check keeps the sideways error under 1% of the path length.
        var path = to - from;
        float along = Vector3.Dot(at - from, path) / path.LengthSquared();
        float early = Easing.Evaluate(ease, Math.Clamp((elapsed - Frame) / KillCam.FlightSeconds, 0f, 1f));
        float late = Easing.Evaluate(ease, Math.Clamp((elapsed + Frame) / KillCam.FlightSeconds, 0f, 1f));
        Assert.InRange(along, early - 1e-3f, late + 1e-3f);
        Assert.True(Vector3.Distance(at, from + path * along) < 0.01f * path.Length(), $"{at} is off the line from {from} to {to}");
    }

    /// <summary>
    /// Reads the live position, so a test must copy it into a local before stepping if it needs the
    /// start of a flight.
    /// </summary>
    Vector3 Camera => battle.KillCam.KillCamera!.transform.position;

    [Fact]
    public void The_battle_waits_from_its_first_frame_plays_three_seconds_later_and_opens_the_page_when_the_overview_flight_lands()
    {
        Assert.Equal(MatchState.Waiting, Assert.Single(battle.States).state);
        Assert.InRange(battle.States[0].time, 0f, Frame + 1e-4f);

        Assert.True(battle.Host.RunUntil(() => battle.Manager.MatchState == MatchState.Playing, 4f));
        float playing = Time.time;
        // The tolerance of 0.02 is a little more than one frame of 0.0167 seconds, since a change
        // can be seen only on a frame boundary.
        Assert.Equal(3f, playing - battle.States[0].time, 0.02f);
        Assert.True(MatchServices.BlockNamePlates);
        var from = Camera;
        var overview = battle.KillCam.MoveEndPos;
        Assert.NotEqual(overview, from);

        // 45 frames are 0.75 seconds at 60 frames a second.
        battle.Host.Step(45);
        OnItsEase(Ease.OutCirc, from, overview, Camera, Time.time - playing);
        battle.RunToFirstPage();
        Assert.Equal(KillCam.FlightSeconds, battle.PagesOpened[0] - playing, 0.02f);
        Assert.Equal(overview, Camera);
        Assert.Equal(new[] { MatchState.Waiting, MatchState.Playing }, battle.States.Select(s => s.state));
    }

    [Fact]
    public void The_local_player_spawns_after_the_flight_dies_waits_out_the_respawn_time_and_comes_back_with_his_statistics()
    {
        battle.RunToFirstPage();
        var manager = battle.Manager;
        var point = battle.BasePoint(battle.LocalTeam);
        manager.LocalPlayerSpawnPointSelect = point;
        var cameras = new List<(float time, Vector3 at)>();
        Assert.True(manager.SpawnPlayerSelect());
        float chosen = Time.time;
        var overview = Camera;
        Assert.True(battle.Host.RunUntil(() =>
        {
            // Samples the whole flight, because its end point is not known until the player stands
            // there; the middle sample is checked against the ease afterwards.
            cameras.Add((Time.time, Camera));
            return battle.LocalSpawns.Count > 0;
        }, 3f));

        // The flight lands three metres above the place, then the player stands there, on the ground.
        Assert.Equal(KillCam.FlightSeconds, battle.LocalSpawns[0] - chosen, 0.02f);
        var first = battle.Local!;
        var at = first.transform.position;
        var (midTime, mid) = cameras[cameras.Count / 2];
        OnItsEase(Ease.InOutQuad, overview, at + Vector3.UnitY * 3f, mid, midTime - chosen);
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(point.transform.position.X, point.transform.position.Z)) <= 3.01f);
        // The ray starts a metre above the feet, so ground level with them is still hit.
        Assert.True(Physics.Raycast(at + Vector3.UnitY, -Vector3.UnitY, out var ground, 3f));
        Assert.InRange(at.Y - ground.point.Y, 0f, 0.05f);
        Assert.False(battle.KillCam.gameObject.activeSelf);
        Assert.False(MatchServices.BlockNamePlates);
        Assert.Equal(0, first.PlayerID);
        Assert.Same(first, manager.GetPlayer(0));
        Assert.True(first.IsAlive && first.IsLocalPlayer);

        // Out of the spawn protection, a suicide: the respawn wait of the shipped five seconds follows.
        first.KillCount = 3;
        // Set by hand, with a value different from the kills and the single death, so that a
        // mixed-up count would show after the next spawn.
        first.AssistCount = 2;
        battle.Host.RunFor(GameData.Instance.SpawnProtectedTime + 0.1f);
        Assert.True(first.healthManager!.Suicide());
        float died = Time.time;
        Assert.Equal(1, first.DeadCount);
        float respawn = GameData.Instance.PlayerRespawnTime;
        Assert.True(battle.Host.RunUntil(() => MatchServices.BlockNamePlates, respawn));
        // Name plates are blocked two thirds into the wait, 3.33 of 5 seconds, while the body is
        // still active; the body goes and the kill camera returns at the full time.
        Assert.Equal(respawn * 2f / 3f, Time.time - died, 0.02f);
        Assert.True(first.gameObject.activeSelf);
        Assert.True(battle.Host.RunUntil(() => !first.gameObject.activeSelf, respawn));
        Assert.Equal(respawn, Time.time - died, 0.02f);
        Assert.True(battle.KillCam.gameObject.activeSelf);
        battle.RunToFirstPage();
        Assert.True(battle.Host.RunUntil(() => battle.PagesOpened.Count > 1, 3f));
        Assert.Equal(respawn + KillCam.FlightSeconds, battle.PagesOpened[1] - died, 0.02f);
        Assert.Equal(battle.KillCam.MoveEndPos, Camera);
        Assert.True(first != null, "the dead body stays until the next spawn completes");

        var second = battle.Spawn();
        Assert.NotSame(first, second);
        battle.Host.Step();
        // The variable still holds a reference; the comparison is true because the engine's
        // equality treats a destroyed object as null. The step before it lets the destruction take
        // effect.
        Assert.True(first == null);
        // Id, kills, deaths and assists: 3 and 2 were set by hand and the 1 comes from the
        // suicide, so the new player object has taken over the old one's numbers.
        Assert.Equal((0, 3, 1, 2), (second.PlayerID, second.KillCount, second.DeadCount, second.AssistCount));
        Assert.Same(second, manager.GetPlayer(0));
        Assert.Same(second, manager.RealPlayerList[0]);
    }

    [Fact]
    public void A_closed_flag_point_sends_the_player_to_his_own_base()
    {
        battle.RunToFirstPage();
        var closed = EngineObject.FindObjectsByType<FlagSite>()
            .First(s => s.flagPointType == FlagPointType.Flag).spawnPoints[0];
        // Guards the premise: were this point open, the spawn below would prove nothing about the
        // fallback to the base.
        Assert.False(closed.EnableThePoint);

        var player = battle.Spawn(closed);

        var home = battle.Map.BaseOf(battle.LocalTeam)!;
        var at = player.transform.position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(home.position.X, home.position.Z)) < home.radius);
    }

    [Fact]
    public void Spawn_points_go_round_in_order_draw_at_random_within_the_team_and_place_everybody_on_the_ground()
    {
        var points = SpawnPointManager.Instance!;
        foreach (var team in new[] { Team.TeamA, Team.TeamB })
        {
            var list = points.GetListOfPointsForTeam(team)!;
            Assert.True(list.Count >= 3);
            Assert.All(list, p => Assert.True(p.team == team || p.team == Team.All));
            int start = points.currentSpawnpoint;
            // The index moves on before a point is handed out, and two rounds beyond the list's
            // length prove the wrap: with 3 points and a start of 1 the order is 2, 0, 1, 2, 0.
            for (int i = 1; i <= list.Count + 2; i++)
                Assert.Same(list[(start + i) % list.Count], points.GetSpawnPointForTeam(team, SpawnMode.Sequential));

            var drawn = new HashSet<SpawnPointBase>();
            for (int i = 0; i < 40; i++)
            {
                var p = points.GetSpawnPointForTeam(team, SpawnMode.Random)!;
                Assert.Contains(p, list);
                drawn.Add(p);
            }
            // Forty draws from three or more points make a run of one single point practically
            // impossible, so this fails only if the draw does not vary.
            Assert.True(drawn.Count > 1);

            foreach (var p in list)
                for (int i = 0; i < 5; i++)
                {
                    p.GetSpawnPosition(out var at, out _);
                    Assert.True(Physics.Raycast(at + Vector3.UnitY, -Vector3.UnitY, out var ground, 3f), $"nothing under {at}");
                    // Spawn places float above the ground by this fixed threshold instead of
                    // touching it.
                    Assert.Equal(SpawnPoint.BASE_VERTICAL_THRESHOLD, at.Y - ground.point.Y, 0.005f);
                }
        }
    }

    [Fact]
    public void A_pool_of_the_battle_hands_its_copies_out_in_a_ring_and_moves_the_oldest_to_the_new_place()
    {
        var pool = ObjectPoolingBase.Instance!;
        var handed = new List<GameObject>();
        // One request more than the 12 copies held for this key, so the last has to reuse the
        // first. The x coordinate numbers the requests: the reused copy must have moved from 0 to
        // 12.
        for (int i = 0; i < 13; i++)
            handed.Add(pool.Instantiate(Bullet.ImpactWater, new Vector3(i, 50f, 0f), Quaternion.Identity)!);

        Assert.Equal(12, handed.Take(12).Distinct().Count());
        Assert.Same(handed[0], handed[12]);
        Assert.Equal(new Vector3(12, 50f, 0f), handed[12].transform.position);
        Assert.True(handed[12].activeSelf);
    }
}
