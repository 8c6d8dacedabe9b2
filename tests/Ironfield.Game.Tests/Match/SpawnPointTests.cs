/*
 * Checks which spawn point a team is given and where a soldier is put on it. The first half works
 * on SpawnPointManager: points join its list as they are made or reopened, leave it when closed,
 * and are then picked by team, mode, cursor or flag. The second half asks a single SpawnPoint for
 * positions, with slabs as ground or with no ground at all. Draws are random, so those tests
 * repeat them and check bounds rather than exact places. The constructor adds the manager to the
 * scene before a test makes its points.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Tests.Match;

public class SpawnPointTests : IDisposable
{
    readonly MatchScene scene = new();
    readonly SpawnPointManager manager;

    public SpawnPointTests() => manager = scene.AddSpawnPointManager();

    public void Dispose() => scene.Dispose();

    static SpawnPoint Point(Team team, string name, float x = 0f) => MatchScene.AddSpawnPoint(new Vector3(x, 0f, 0f), team, name: name);

    /// <summary>
    /// A null list reads as "none" and an empty one as an empty string, so the two results can't be
    /// confused in an assertion.
    /// </summary>
    static string Names(IEnumerable<SpawnPointBase>? points) => points is null ? "none" : string.Join(",", points.Select(p => p.name));

    /// <summary>
    /// The shared point is made between a1 and a2 but comes last, because shared points are
    /// appended after the team's own. Asking for Team.All or Team.None therefore gives it twice,
    /// once as the match and once as the shared addition. TDM appends nothing, so TeamB ends up
    /// with null and a warning.
    /// </summary>
    [Theory]
    [InlineData(GameMode.InfantryConquest, Team.TeamA, "a1,a2,all")]
    [InlineData(GameMode.InfantryConquest, Team.All, "all,all")]
    [InlineData(GameMode.InfantryConquest, Team.None, "all,all")]
    [InlineData(GameMode.TDM, Team.TeamA, "a1,a2")]
    [InlineData(GameMode.TDM, Team.TeamB, "none")]
    public void A_team_gets_its_own_points_and_in_infantry_conquest_the_shared_ones(GameMode mode, Team team, string expected)
    {
        scene.Manager.GameMode = mode;
        Point(Team.TeamA, "a1");
        Point(Team.All, "all");
        Point(Team.TeamA, "a2");

        using var log = Log.Capture();
        Assert.Equal(expected, Names(manager.GetListOfPointsForTeam(team)));
        if (expected == "none") Assert.Contains("There's not spawnpoints for the team: TeamB", log.Warnings);
    }

    [Fact]
    public void Sequential_requests_go_round_the_list_with_one_cursor_for_every_team()
    {
        scene.Manager.GameMode = GameMode.TDM;
        Point(Team.TeamA, "a0");
        Point(Team.TeamA, "a1");
        Point(Team.TeamA, "a2");
        Point(Team.TeamB, "b0");
        Point(Team.TeamB, "b1");

        // The query is lazy: the four requests run only while the next line enumerates it, and
        // enumerating it again would move the cursor further. The fourth request ends on index 0,
        // so TeamB gets index 1; a cursor of its own would have given b0.
        var seen = Enumerable.Range(0, 4).Select(_ => manager.GetSpawnPointForTeam(Team.TeamA, SpawnMode.Sequential)!.name);
        Assert.Equal(new[] { "a0", "a1", "a2", "a0" }, seen);
        Assert.Equal("b1", manager.GetSpawnPointForTeam(Team.TeamB, SpawnMode.Sequential)!.name); // cursor 0 → 1
    }

    [Fact]
    public void Random_requests_stay_within_the_teams_points()
    {
        scene.Manager.GameMode = GameMode.TDM;
        Point(Team.TeamA, "a0");
        Point(Team.TeamA, "a1");
        Point(Team.TeamB, "b0");

        var seen = new HashSet<string>();
        for (int i = 0; i < 50; i++) seen.Add(manager.GetSpawnPointForTeam(Team.TeamA)!.name);
        // Equality of the sets checks both ways: b0 was never drawn, and each of TeamA's points
        // came up at least once in the fifty draws.
        Assert.Equal(new HashSet<string> { "a0", "a1" }, seen);
    }

    [Fact]
    public void A_closed_point_leaves_the_lists_and_reopened_comes_back_at_the_end()
    {
        var first = Point(Team.TeamA, "first");
        Point(Team.TeamA, "second");

        SpawnPointManager.RemoveSpawnPoint(first); // still open: stays
        Assert.Equal("first,second", Names(manager.spawnPoints));

        // Closing is what takes the point off the list, and activating it appends it again, so it
        // loses its first place.
        first.ClosePoint(null);
        Assert.Equal("second", Names(manager.spawnPoints));
        first.ActivePoint(false, null);
        Assert.Equal("second,first", Names(manager.spawnPoints));

        var flag = new GameObject("flag").AddComponent<TestFlagPoint>();
        var flagPoint = Point(Team.TeamA, "flag point");
        // Initialize ties the point to its flag. The lookup by flag then follows the same open and
        // closed state, and gives null for a flag that has no point.
        flagPoint.Initialize(flag);
        Assert.Same(flagPoint, manager.GetPlayerSpawnPositionForFlagPoint(flag));
        flagPoint.ClosePoint(flag);
        Assert.Null(manager.GetPlayerSpawnPositionForFlagPoint(flag));
        flagPoint.ActivePoint(true, flag);
        Assert.Same(flagPoint, manager.GetPlayerSpawnPositionForFlagPoint(flag));
        Assert.Null(manager.GetPlayerSpawnPositionForFlagPoint(new GameObject("other flag").AddComponent<TestFlagPoint>()));
    }

    [Fact]
    public void Points_made_before_the_manager_are_gathered_on_the_first_request()
    {
        // The scene from the constructor already has a manager, so it is ended first and a second
        // one is built without. Dispose ends the first scene again after the test, so ending it
        // twice has to work.
        scene.Dispose();
        using var early = new MatchScene();
        var point = Point(Team.TeamB, "early");
        var late = early.AddSpawnPointManager();
        // Creating the manager does not gather the points; the request below does, which is why
        // the list is still empty here.
        Assert.Empty(late.spawnPoints);

        Assert.Same(point, late.GetSpawnPointForTeam(Team.TeamB));
    }

    [Fact]
    public void A_scene_without_points_warns_and_gives_the_origin()
    {
        using var log = Log.Capture();
        Assert.Null(manager.GetSpawnPointForTeam(Team.TeamA));
        // With no point to use, the out values still have to be set: the origin and no rotation.
        manager.GetPlayerSpawnPosition(Team.TeamA, out var position, out var rotation);

        Assert.Contains("There's not spawnpoints in this scene.", log.Warnings);
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (position, rotation));
        Assert.Null(manager.GetSingleRandom());
    }

    [Fact]
    public void The_fallback_prefers_an_open_point_of_the_teams_own_base_over_other_team_points()
    {
        scene.Manager.GameMode = GameMode.TDM;
        var enemyBase = new GameObject("enemy base").AddComponent<TestFlagPoint>();
        enemyBase.Team = Team.TeamB;
        Point(Team.TeamB, "enemy base point").Initialize(enemyBase);
        var home = new GameObject("home").AddComponent<TestFlagPoint>();
        home.Team = Team.TeamA;
        // Made before the home point, so list order alone would favour it. The home point wins
        // because its flag belongs to the same team.
        var field = Point(Team.TeamA, "field");
        var homePoint = Point(Team.TeamA, "home point");
        homePoint.Initialize(home);

        Assert.Same(homePoint, manager.GetFallbackSpawnPoint(Team.TeamA));
        homePoint.ClosePoint(home);
        Assert.Same(field, manager.GetFallbackSpawnPoint(Team.TeamA));
        field.ClosePoint(null);
        // The enemy base point was not closed, yet null is the answer: the fallback does not hand
        // out another team's point.
        Assert.Null(manager.GetFallbackSpawnPoint(Team.TeamA));
    }

    static GameObject Slab(string name, float top, int layer, float size = 40f)
    {
        var go = new GameObject(name) { layer = layer };
        // The box is one metre thick and centred on its object, so half a metre below top puts its
        // upper face exactly at top.
        go.transform.position = new Vector3(0f, top - 0.5f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return go;
    }

    /// <summary>
    /// NaN marks the row in which no ground is found, since 0 is a real ground height here.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f)]    // ground a little below: drop onto it
    [InlineData(-1.2f, 0f)]   // ground a little above (a buried point): lift onto it
    [InlineData(2f, float.NaN)] // ground farther than the search reaches: keep the point's height
    public void A_drawn_position_is_set_just_above_the_environment_found_within_the_snap_limit(float pointHeight, float groundTop)
    {
        Slab("ground", 0f, GameLayers.Environment);
        var point = MatchScene.AddSpawnPoint(new Vector3(3f, pointHeight, -2f), Team.TeamA, radius: 3f);

        // The slab reaches 20 metres each way, and the circle covers x from 0 to 6 and z from -5
        // to 1, so each draw has ground beneath or above it.
        for (int i = 0; i < 20; i++)
        {
            point.GetSpawnPosition(out var position, out _);
            float expected = float.IsNaN(groundTop) ? pointHeight + SpawnPoint.BASE_VERTICAL_THRESHOLD : groundTop + SpawnPoint.BASE_VERTICAL_THRESHOLD;
            Assert.Equal(expected, position.Y, 3);
            Assert.True(Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(3f, -2f)) <= 3f + 1e-4f);
        }
    }

    [Fact]
    public void Only_the_environment_counts_as_ground()
    {
        Slab("ground", 0f, GameLayers.Environment);
        // This slab fills the heights from 0 to 1 and so encloses the point at 0.5. If its layer
        // counted, the result could come out above 1 rather than just above 0.
        Slab("vehicle roof", 1f, GameLayers.Vehicle, size: 100f);
        var point = MatchScene.AddSpawnPoint(new Vector3(0f, 0.5f, 0f), Team.TeamA);

        Assert.Equal(SpawnPoint.BASE_VERTICAL_THRESHOLD, point.SnapPositionToGround(new Vector3(0f, 0.5f, 0f)).Y, 3);
        Assert.NotNull(point.hitInfo.collider);
    }

    [Fact]
    public void A_dome_draws_positions_within_its_radius_just_above_the_point()
    {
        var point = MatchScene.AddSpawnPoint(new Vector3(40f, 7f, -3f), Team.TeamA, radius: 3f);
        var rotated = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        point.transform.rotation = rotated;
        float farthest = 0f;
        // There is no ground in this scene, so the height stays at the point's own 7 plus the
        // threshold. The farthest draw is kept to show that positions spread out and do not
        // cluster at the centre.
        for (int i = 0; i < 300; i++)
        {
            point.GetSpawnPosition(out var position, out var rotation);
            float horizontal = Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(40f, -3f));
            farthest = Math.Max(farthest, horizontal);
            Assert.True(horizontal <= 3f + 1e-4f);
            Assert.Equal(7f + SpawnPoint.BASE_VERTICAL_THRESHOLD, position.Y, 4);
            // Without randomRotation the soldier simply gets the rotation of the point.
            Assert.Equal(rotated, rotation);
        }
        Assert.True(farthest > 2f, "draws cover the dome");
    }

    [Fact]
    public void A_cube_draws_inside_its_scaled_box_at_the_points_height_and_random_rotation_is_whole_degrees_of_yaw()
    {
        var point = MatchScene.AddSpawnPoint(new Vector3(0f, 2f, 0f), Team.TeamA);
        point.shape = SpawnPoint.Shape.Cube;
        // The scale is the size of the box: half of 10 is 5 and half of 4 is 2. The ranges below
        // are nine tenths of that, 4.5 and 1.8, so draws keep off the edges.
        point.transform.localScale = new Vector3(10f, 1f, 4f);
        point.randomRotation = true;
        for (int i = 0; i < 200; i++)
        {
            point.GetSpawnPosition(out var position, out var rotation);
            Assert.InRange(position.X, -4.5f, 4.5f);
            Assert.InRange(position.Z, -1.8f, 1.8f);
            // Unlike the dome, the cube adds no vertical threshold when there is no ground, so the
            // height is exactly the point's.
            Assert.Equal(2f, position.Y);
            var euler = MathEx.ToEuler(rotation);
            Assert.Equal(0f, euler.X, 3);
            Assert.Equal(0f, euler.Z, 3);
            Assert.Equal(MathF.Round(euler.Y), euler.Y, 2);
        }
    }
}
