/*
 * Tests conquest from the capture of one flag to the end of the match, with the zones that count
 * soldiers, the score, the capture display and the choice of spawn point. A test builds a
 * ConquestScene, sets up points and numbers, and calls Begin, which hands the numbers to the
 * points; what it changes in them must therefore come first. Most tests then call SlowPasses,
 * where one pass stands for half a second, so the default capture time of 6 takes 12 passes. TeamA
 * is the local team: MateScore is its score, EnemyScore is TeamB's, and a result of true means
 * that TeamA won.
 */
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Tests.Modes;

/// <summary>
/// The soldiers here have no colliders and are put into the flag by AddPlayer, so the slow passes
/// alone decide when it changes hands.
/// </summary>
public class CaptureTests
{
    /// <summary>
    /// Progress grows by 0.5 a pass. With a capture time of 6 it stands at 5.5 after eleven passes
    /// and the flag is still neutral; the twelfth brings it to 6 and hands the flag over.
    /// </summary>
    [Theory]
    [InlineData(6, 12)]
    [InlineData(3, 6)]
    [InlineData(1, 2)]
    public void One_attacker_alone_takes_a_neutral_flag_in_exactly_the_capture_time(int captureTime, int passes)
    {
        using var scene = new ConquestScene();
        scene.Game.ConquestTime = captureTime;
        var flag = scene.Point("A", Vector3.Zero);
        scene.Begin();
        var attacker = scene.Soldier(ConquestScene.TeamA, 1);
        flag.AddPlayer(attacker);

        scene.SlowPasses(passes - 1);
        Assert.Equal(Team.None, flag.Team);
        Assert.True(attacker.ConquestingPoint);
        Assert.Equal(captureTime - 0.5f, flag.CurrentProgress);

        scene.SlowPasses(1);
        Assert.Equal(Team.TeamA, flag.Team);
        Assert.Same(ConquestScene.TeamA, flag.teamInfor);
        Assert.False(attacker.ConquestingPoint);
        Assert.Equal(captureTime, flag.CurrentProgress);
    }

    [Fact]
    public void A_contested_flag_freezes_and_the_capture_resumes_where_it_stopped()
    {
        using var scene = new ConquestScene();
        var flag = scene.Point("A", Vector3.Zero);
        scene.Begin();
        var attacker = scene.Soldier(ConquestScene.TeamA, 1);
        var defender = scene.Soldier(ConquestScene.TeamB, 2);
        flag.AddPlayer(attacker);
        scene.SlowPasses(4);

        flag.AddPlayer(defender);
        // Four passes left the progress at 2. Twenty contested passes, more than a whole capture
        // needs, must neither add to it nor reset it.
        scene.SlowPasses(20);
        Assert.Equal(2f, flag.CurrentProgress);
        Assert.Equal(Team.None, flag.Team);
        Assert.True(flag.HaveEnemy);
        Assert.False(attacker.ConquestingPoint);

        flag.RemovePlayer(defender);
        // From 2, seven passes reach 5.5 and the eighth reaches 6. A capture that started over
        // would need twelve.
        scene.SlowPasses(7);
        Assert.Equal(Team.None, flag.Team);
        scene.SlowPasses(1);
        Assert.Equal(Team.TeamA, flag.Team);
        Assert.False(flag.HaveEnemy);
    }

    [Fact]
    public void An_owned_flag_keeps_its_owner_and_keeps_scoring_while_contested()
    {
        using var scene = new ConquestScene();
        var flag = scene.Point("A", Vector3.Zero);
        scene.Begin();
        flag.AddPlayer(scene.Soldier(ConquestScene.TeamA, 1));
        scene.SlowPasses(12);
        flag.AddPlayer(scene.Soldier(ConquestScene.TeamB, 2));

        // An owned flag pays 3 points every four passes, so eight passes pay 6. While both teams
        // stand in it, neither the owner nor the payments change.
        scene.SlowPasses(8);
        Assert.Equal(Team.TeamA, flag.Team);
        Assert.Equal(6, scene.Score.MateScore);
        Assert.Equal(0, scene.Score.EnemyScore);
    }

    [Fact]
    public void The_enemy_alone_in_an_owned_flag_turns_it_neutral_and_takes_it_in_the_same_pass()
    {
        using var scene = new ConquestScene();
        var flag = scene.Point("A", Vector3.Zero);
        // All three are created closed, so an open one later shows that the capture opened it. A
        // capture opens the points of the new owner and of Team.All, and closes the other team's.
        var forA = ConquestScene.SpawnOf(flag, Team.TeamA);
        var forB = ConquestScene.SpawnOf(flag, Team.TeamB);
        var forAll = ConquestScene.SpawnOf(flag, Team.All);
        scene.Begin();
        var holder = scene.Soldier(ConquestScene.TeamA, 1);
        flag.AddPlayer(holder);
        scene.SlowPasses(12);
        Assert.True(forA.EnableThePoint);
        Assert.False(forB.EnableThePoint);

        flag.RemovePlayer(holder);
        var raider = scene.Soldier(ConquestScene.TeamB, 2);
        flag.AddPlayer(raider);
        // TeamA's capture left the progress at the full 6. One pass with the enemy alone therefore
        // clears the old owner and completes the new capture, with no second wait of twelve
        // passes.
        scene.SlowPasses(1);

        Assert.Equal(Team.TeamB, flag.Team);
        Assert.Equal(Team.TeamB, flag.UsePointTeam);
        Assert.False(forA.EnableThePoint);
        Assert.True(forB.EnableThePoint);
        Assert.True(forAll.EnableThePoint);
        // Two points of this flag are open and the lookup may return either. Getting forA would
        // mean that a closed point is still on offer.
        Assert.Contains(scene.SpawnPoints.GetPlayerSpawnPositionForFlagPoint(flag), new SpawnPointBase[] { forB, forAll });
    }

    [Fact]
    public void The_cloth_on_the_pole_takes_its_holders_colour()
    {
        using var scene = new ConquestScene();
        var flag = scene.Point("A", Vector3.Zero);
        var neutral = new Color(0.9f, 0.9f, 0.9f, 1f);
        // The flag recolours this material. The neutral grey differs from both team colours, so a
        // cloth that was never recoloured fails the checks.
        flag.cloth = new Material(neutral, "Flag A");
        flag.neutralCloth = neutral;
        scene.Begin();
        var holder = scene.Soldier(ConquestScene.TeamA, 1);
        flag.AddPlayer(holder);
        scene.SlowPasses(12);
        Assert.Equal(Team.TeamA.GetTeamInfor()!.TeamColor, flag.cloth.color);

        flag.RemovePlayer(holder);
        flag.AddPlayer(scene.Soldier(ConquestScene.TeamB, 2));
        scene.SlowPasses(1);

        Assert.Equal(Team.TeamB.GetTeamInfor()!.TeamColor, flag.cloth.color);
        // Fails if both teams have the same colour, in which case the check above would prove
        // nothing.
        Assert.NotEqual(flag.cloth.color, Team.TeamA.GetTeamInfor()!.TeamColor);
    }

    [Fact]
    public void A_team_that_takes_over_a_half_taken_neutral_flag_continues_from_the_progress_made()
    {
        using var scene = new ConquestScene();
        var flag = scene.Point("A", Vector3.Zero);
        scene.Begin();
        var first = scene.Soldier(ConquestScene.TeamA, 1);
        flag.AddPlayer(first);
        // Six passes bring TeamA to 3 of 6. TeamB carries on from there: five passes reach 5.5 and
        // the sixth takes the flag. UsePointTeam names TeamB while it is still capturing, before
        // Team does.
        scene.SlowPasses(6);
        flag.RemovePlayer(first);
        flag.AddPlayer(scene.Soldier(ConquestScene.TeamB, 2));

        scene.SlowPasses(5);
        Assert.Equal(Team.None, flag.Team);
        Assert.Equal(Team.TeamB, flag.UsePointTeam);
        scene.SlowPasses(1);
        Assert.Equal(Team.TeamB, flag.Team);
    }

    [Fact]
    public void Points_of_a_map_still_switched_off_on_the_first_frame_take_part()
    {
        using var scene = new ConquestScene();
        scene.Game.ConquestTime = 2;
        var map = new GameObject("map");
        var flag = scene.Point("A", Vector3.Zero);
        flag.transform.SetParent(map.transform, false);
        // The point is inactive during the first frame, when the numbers are handed out, so the
        // game has to find inactive points as well. With a capture time of 2, four passes must
        // then be enough.
        map.SetActive(false);
        scene.Begin();
        map.SetActive(true);
        flag.AddPlayer(scene.Soldier(ConquestScene.TeamA, 1));

        scene.SlowPasses(4);
        Assert.Equal(Team.TeamA, flag.Team);
    }

    [Fact]
    public void A_base_never_changes_hands_and_scores_nothing()
    {
        using var scene = new ConquestScene();
        var home = scene.Point("Home", Vector3.Zero, FlagPointType.Base, Team.TeamA);
        var spawn = ConquestScene.SpawnOf(home, Team.TeamA, open: true);
        scene.Begin();
        home.AddPlayer(scene.Soldier(ConquestScene.TeamB, 2));

        // Forty passes would let a lone enemy take a flag three times over, and would bring an
        // owned flag ten payments. The base's own spawn point also stays available throughout.
        scene.SlowPasses(40);
        Assert.Equal(Team.TeamA, home.Team);
        Assert.Equal(0, scene.Score.MateScore + scene.Score.EnemyScore);
        Assert.Same(spawn, scene.SpawnPoints.GetPlayerSpawnPositionForFlagPoint(home));
    }

    [Fact]
    public void The_owners_no_enemy_spawn_points_close_while_contested_and_open_again_after()
    {
        using var scene = new ConquestScene();
        var flag = scene.Point("A", Vector3.Zero);
        // Both points are for Team.All, so only the enable type tells them apart: EnableAndNoEnemy
        // closes while an enemy stands in the flag, and Any stays open.
        var quiet = ConquestScene.SpawnOf(flag, Team.All, SpawnPointEnableType.EnableAndNoEnemy);
        var always = ConquestScene.SpawnOf(flag, Team.All);
        scene.Begin();
        flag.AddPlayer(scene.Soldier(ConquestScene.TeamA, 1));
        scene.SlowPasses(12);
        Assert.True(quiet.EnableThePoint);

        var raider = scene.Soldier(ConquestScene.TeamB, 2);
        flag.AddPlayer(raider);
        scene.SlowPasses(1);
        Assert.False(quiet.EnableThePoint);
        Assert.True(always.EnableThePoint);

        flag.RemovePlayer(raider);
        // One pass after the enemy has left is enough to reopen the point; the owner has nothing
        // to capture again.
        scene.SlowPasses(1);
        Assert.True(quiet.EnableThePoint);
    }
}

/// <summary>
/// Covers how soldiers get on and off a flag's lists, through their colliders or by AddPlayer. A
/// soldier from Body has two boxes that enter and leave the zone separately, so the first one to
/// leave must not take the soldier off the list.
/// </summary>
public class ZoneTests
{
    [Fact]
    public void A_soldier_counts_as_inside_while_any_of_its_limbs_is_and_leaves_at_once_when_it_dies()
    {
        using var scene = new ConquestScene();
        var flag = scene.Point("A", Vector3.Zero, radius: 5f);
        scene.Begin();
        var soldier = scene.Body(ConquestScene.TeamA, 1, new Vector3(0f, 0f, 20f));
        // Fetched once and checked after each move, so it has to be the list the flag itself keeps
        // up to date and not a copy.
        var inside = flag.GetTeamPlayerList(Team.TeamA)!;
        // Setting a position does not tell the flag anything. The physics reports the touch while
        // frames run, so each move is followed by a few steps.
        scene.Host.Step(3);
        Assert.Empty(inside);

        // Only the limb a metre ahead reaches the zone's edge.
        soldier.transform.position = new Vector3(0f, 0f, -5.8f);
        scene.Host.Step(3);
        Assert.Equal(new[] { soldier }, inside);

        soldier.transform.position = Vector3.Zero;
        scene.Host.Step(3);
        Assert.Equal(new[] { soldier }, inside);

        // The root's box now spans z from -6 to -5.6, outside the radius of 5, and the limb's
        // spans -4.9 to -4.7, inside it. The root has left, but the limb must keep the soldier
        // counted.
        soldier.transform.position = new Vector3(0f, 0f, -5.8f);
        scene.Host.Step(3);
        Assert.Equal(new[] { soldier }, inside);

        soldier.transform.position = new Vector3(0f, 0f, 20f);
        scene.Host.Step(3);
        Assert.Empty(inside);

        soldier.transform.position = Vector3.Zero;
        scene.Host.Step(3);
        Assert.Single(inside);
        // The body stays where it is and no frame is stepped before the check, so it is the Death
        // call itself that takes the soldier off the list.
        soldier.IsAlive = false;
        soldier.Death(null);
        Assert.Empty(inside);
    }

    [Fact]
    public void Only_living_soldiers_of_the_two_sides_are_counted()
    {
        using var scene = new ConquestScene();
        var flag = scene.Point("A", Vector3.Zero);
        scene.Begin();
        var dead = scene.Soldier(ConquestScene.TeamA, 1);
        dead.IsAlive = false;
        // Team.None is neither of the two sides. The flag keeps no list for it, so this soldier
        // appears on neither side's list and asking for that team's list gives null.
        var loner = scene.Soldier(new TeamInfor { TeamType = Team.None }, 2);
        var twice = scene.Soldier(ConquestScene.TeamB, 3);

        flag.AddPlayer(dead);
        flag.AddPlayer(loner);
        flag.AddPlayer(twice);
        // The second call must leave a single entry, as a soldier counts once however often it is
        // added.
        flag.AddPlayer(twice);

        Assert.Empty(flag.GetTeamPlayerList(Team.TeamA)!);
        Assert.Equal(new[] { twice }, flag.GetTeamPlayerList(Team.TeamB));
        Assert.Null(flag.GetTeamPlayerList(Team.None));
    }

    [Fact]
    public void Walking_into_a_flag_through_the_game_frames_takes_it_after_the_capture_time()
    {
        using var scene = new ConquestScene();
        var flag = scene.Point("A", Vector3.Zero);
        scene.Begin();
        // Forty metres out is well beyond the zone's default radius of 10, so the capture can only
        // begin with the move below.
        var soldier = scene.Body(ConquestScene.TeamB, 1, new Vector3(0f, 0f, 40f));
        scene.Host.Step(2);

        soldier.transform.position = Vector3.Zero;
        float entered = Engine.Timing.Time.time;
        // The limit of 20 only stops a run in which the capture never comes. If a pass falls right
        // after the entry, eleven more periods make 5.5 seconds, the lower bound; the upper one
        // leaves some room above 6.
        Assert.True(scene.Host.RunUntil(() => flag.Team == Team.TeamB, 20f));
        float took = Engine.Timing.Time.time - entered;
        // Twelve slow passes of half a second, the first of them up to one period after walking in.
        Assert.InRange(took, 6f - 0.5f, 6f + 0.6f);
    }
}

/// <summary>
/// Points come from owned flags, from kills and from direct AddScore calls. The tests with long
/// runs of payments use a target of 1000, so that the match does not end in the middle and stop the
/// scoring.
/// </summary>
public class ScoreTests
{
    [Fact]
    public void Each_owned_flag_pays_its_owner_its_points_every_scoring_period()
    {
        using var scene = new ConquestScene(1000);
        var a1 = scene.Point("A", Vector3.Zero);
        var a2 = scene.Point("B", new Vector3(100f, 0f, 0f));
        var b1 = scene.Point("C", new Vector3(200f, 0f, 0f));
        scene.Begin();
        // TeamConquestPoint hands a flag over at once, without soldiers or capture time, so the
        // passes below count payments only.
        a1.TeamConquestPoint(Team.TeamA);
        a2.TeamConquestPoint(Team.TeamA);
        b1.TeamConquestPoint(Team.TeamB);

        // By default a flag pays 3 points every four passes, which is two seconds. The fourth pass
        // gives TeamA 2 × 3 = 6 and TeamB 3; twenty passes make five payments, so 30 and 15.
        scene.SlowPasses(3);
        Assert.Equal(0, scene.Score.MateScore);
        scene.SlowPasses(1);
        Assert.Equal(6, scene.Score.MateScore);
        Assert.Equal(3, scene.Score.EnemyScore);
        scene.SlowPasses(16);
        Assert.Equal(30, scene.Score.MateScore);
        Assert.Equal(15, scene.Score.EnemyScore);
        Assert.Equal(30f / 1000f, scene.Score.MateFill, 5);
    }

    [Fact]
    public void The_scoring_numbers_come_from_the_conquest_game()
    {
        using var scene = new ConquestScene(1000);
        scene.Game.AddScore = 1;
        // The rate is in seconds, so 5 means ten passes: nine pay nothing and the tenth pays the
        // single point.
        scene.Game.AddScoreRate = 5f;
        var flag = scene.Point("A", Vector3.Zero);
        scene.Begin();
        flag.TeamConquestPoint(Team.TeamB);

        scene.SlowPasses(9);
        Assert.Equal(0, scene.Score.EnemyScore);
        scene.SlowPasses(1);
        Assert.Equal(1, scene.Score.EnemyScore);
    }

    [Fact]
    public void A_kill_of_an_enemy_scores_one_point_for_the_killers_team_and_nothing_else_does()
    {
        using var scene = new ConquestScene();
        scene.Begin();
        var mate = scene.Soldier(ConquestScene.TeamA, 1);
        var otherMate = scene.Soldier(ConquestScene.TeamA, 2);
        var enemy = scene.Soldier(ConquestScene.TeamB, 3);
        var otherEnemy = scene.Soldier(ConquestScene.TeamB, 4);

        enemy.Death(mate);
        Assert.Equal((1, 0), (scene.Score.MateScore, scene.Score.EnemyScore));
        mate.Death(otherEnemy);
        Assert.Equal((1, 1), (scene.Score.MateScore, scene.Score.EnemyScore));
        // A death scores only when the killer is on the other team. Here a team mate is the
        // killer, and in the next call there is none, so the score stays at 1 to 1.
        otherMate.Death(mate);
        otherEnemy.Death(null);
        Assert.Equal((1, 1), (scene.Score.MateScore, scene.Score.EnemyScore));
    }

    /// <summary>
    /// The rows hit the target exactly, 49 + 1 = 50, or jump past it, 48 + 3 = 51 and 47 + 5 = 52.
    /// A check for equality alone would miss the last two.
    /// </summary>
    [Theory]
    [InlineData(Team.TeamA, 49, 1, true)]
    [InlineData(Team.TeamB, 49, 1, false)]
    [InlineData(Team.TeamA, 48, 3, true)]
    [InlineData(Team.TeamB, 47, 5, false)]
    public void The_match_ends_once_when_a_score_reaches_or_passes_the_target(Team team, int before, int points, bool win)
    {
        using var scene = new ConquestScene(50);
        scene.Begin();
        scene.Score.AddScore(team, before);
        Assert.Empty(scene.Results);

        scene.Score.AddScore(team, points);
        Assert.Equal(new[] { win }, scene.Results);
        Assert.Equal(MatchState.Finishing, scene.Manager.MatchState);

        // The other team now passes the target as well, but the match is already finishing, so no
        // second result may be raised.
        scene.Score.AddScore(team == Team.TeamA ? Team.TeamB : Team.TeamA, 100);
        Assert.Equal(new[] { win }, scene.Results);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-10)]
    public void A_target_of_zero_or_less_becomes_the_default(int authored)
    {
        using var scene = new ConquestScene(authored);
        // Capturing has to start before Begin, because the score settles its target, and warns
        // about it, in the first frame.
        using var log = Log.Capture();
        scene.Begin();
        Assert.Equal(UIConquest.DefaultTargetScore, scene.Score.TargetScore);
        Assert.Contains(log.Warnings, w => w.Contains("target score"));

        // One point short must not end the match and the next one must. This shows that the
        // default is the target the match is played to, and not just a reported number.
        scene.Score.AddScore(Team.TeamA, UIConquest.DefaultTargetScore - 1);
        Assert.Empty(scene.Results);
        scene.Score.AddScore(Team.TeamA, 1);
        Assert.Equal(new[] { true }, scene.Results);
    }

    [Fact]
    public void A_kill_shows_the_score_against_the_target_without_making_a_string()
    {
        using var scene = new ConquestScene(300);
        var text = new GameObject("enemy score").AddComponent<Text>();
        scene.Score.enemyScoreText = text;
        scene.Begin();
        Assert.Equal("0 / 300", text.text);

        // This call is a warm-up: whatever is allocated only the first time falls before the
        // measurement. The next call must then allocate nothing at all on this thread.
        scene.Score.AddScore(Team.TeamB, 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Score.AddScore(Team.TeamB, 1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Read only after the measurement, so that a string made by reading the text is not
        // counted against the update.
        Assert.Equal("2 / 300", text.text);
    }

    [Fact]
    public void The_lead_sound_plays_only_the_first_time_the_enemy_goes_ahead()
    {
        using var scene = new ConquestScene(1000);
        var sounds = new List<AudioClip>();
        // Puts each requested clip in a list instead of playing it, so the requests can be
        // counted.
        ConquestServices.play2DSound = sounds.Add;
        scene.Score.OnBalanceChange = AudioClip.Create("lead", 10, 1, 22050);
        scene.Begin();

        // TeamB leads 1 to 0 and the sound plays. TeamA then goes ahead 5 to 1, and TeamB takes
        // the lead back at 11 to 5 without a second sound, though LeadTeam still follows the
        // change.
        scene.Score.AddScore(Team.TeamB, 1);
        scene.Score.AddScore(Team.TeamA, 5);
        scene.Score.AddScore(Team.TeamB, 10);
        Assert.Single(sounds);
        Assert.Equal(Team.TeamB, scene.Score.LeadTeam);
    }

    [Fact]
    public void Flag_points_stop_once_the_match_is_over()
    {
        using var scene = new ConquestScene(6);
        var flag = scene.Point("A", Vector3.Zero);
        scene.Begin();
        flag.TeamConquestPoint(Team.TeamB);

        // Payments on passes four and eight make 6 and end the match. The one due on pass twelve
        // would make 9, so a score of 6 shows that the flag has stopped paying.
        scene.SlowPasses(12);
        Assert.Equal(new[] { false }, scene.Results);
        Assert.Equal(6, scene.Score.EnemyScore);
    }
}

public class CaptureDisplayTests
{
    [Fact]
    public void The_capture_slider_shows_while_the_local_player_helps_take_a_point_and_the_icon_turns_the_teams_at_the_end()
    {
        using var scene = new ConquestScene();
        var mate = Sprite.Create(new Texture2D(2, 2));
        var neutral = Sprite.Create(new Texture2D(2, 2));
        scene.Score.MateFlag = mate;
        scene.Score.NeutralFlag = neutral;
        var slider = new GameObject("slider").AddComponent<CanvasGroup>();
        slider.alpha = 0f;
        var sliderFill = new GameObject("slider fill").AddComponent<Image>();
        var sliderName = new GameObject("slider name").AddComponent<Text>();
        var flag = scene.Point("B", Vector3.Zero);
        var other = scene.Point("C", new Vector3(100f, 0f, 0f));
        // Both points write to the same slider but have icons, rings and names of their own. A
        // point that the local player is not helping to take must therefore leave the slider
        // alone.
        foreach (var point in new[] { flag, other })
        {
            point.SliderCanvas = slider;
            point.SliderImage = sliderFill;
            point.SliderPointName = sliderName;
            point.pointFlagButton = new GameObject("icon " + point.PointName).AddComponent<Button>();
            point.pointFlagButton.targetGraphic = point.pointFlagButton.gameObject.AddComponent<Image>();
            point.pointFlagSliderImage = new GameObject("ring " + point.PointName).AddComponent<Image>();
            point.pointFlagText = new GameObject("name " + point.PointName).AddComponent<Text>();
        }
        scene.Begin();
        var local = scene.Soldier(ConquestScene.TeamA, 0);
        var references = local.gameObject.AddComponent<PlayerReferences>();
        references.firstPersonController = local;
        // Makes this soldier the local player; being on TeamA is not enough for the slider to
        // show.
        scene.Manager.LocalPlayerReferences = references;
        Assert.Equal("B", flag.pointFlagText!.text);

        flag.AddPlayer(local);
        // A team mate takes the other point at the same pace, so the slider has to name B and not
        // C.
        other.AddPlayer(scene.Soldier(ConquestScene.TeamA, 1));
        // Six passes are 3 of 6, a fill of 0.5. The ring already has the capturing team's colour,
        // while the icon keeps the neutral sprite until the flag is taken.
        scene.SlowPasses(6);
        Assert.Equal(1f, slider.alpha);
        Assert.Equal("B", sliderName.text);
        Assert.Equal(0.5f, sliderFill.fillAmount, 3);
        Assert.Equal(0.5f, flag.pointFlagSliderImage!.fillAmount, 3);
        Assert.Equal(ConquestScene.TeamA.TeamColor, flag.pointFlagSliderImage.color);
        Assert.Same(neutral, ((Image)flag.pointFlagButton!.targetGraphic!).sprite);

        scene.SlowPasses(6);
        Assert.Equal(0f, slider.alpha);
        Assert.Equal(1f, flag.pointFlagSliderImage.fillAmount, 3);
        Assert.Same(mate, ((Image)flag.pointFlagButton.targetGraphic!).sprite);
        Assert.Equal(ConquestScene.TeamA.TeamColor, flag.pointFlagText.color);
    }
}

/// <summary>
/// The page's events go through the static EventHelper, and the resulting choice is kept in the
/// manager's LocalPlayerSpawnPointSelect, with SpawnSelect marking the chosen point.
/// </summary>
public class SpawnSelectionTests
{
    [Fact]
    public void The_page_picks_the_local_base_and_an_enemy_capture_of_the_chosen_flag_sends_the_choice_back_there()
    {
        using var scene = new ConquestScene();
        var home = scene.Point("Home", new Vector3(-100f, 0f, 0f), FlagPointType.Base, Team.TeamA);
        var homeSpawn = ConquestScene.SpawnOf(home, Team.TeamA, open: true);
        var enemyBase = scene.Point("Enemy", new Vector3(100f, 0f, 0f), FlagPointType.Base, Team.TeamB);
        ConquestScene.SpawnOf(enemyBase, Team.TeamB, open: true);
        var flag = scene.Point("A", Vector3.Zero);
        // Closed until TeamA takes the flag, so the twelve passes have to come before the click
        // that chooses it. Team.All lets it serve whichever team holds the flag.
        var flagSpawn = ConquestScene.SpawnOf(flag, Team.All);
        scene.Begin();
        var holder = scene.Soldier(ConquestScene.TeamA, 1);
        flag.AddPlayer(holder);
        scene.SlowPasses(12);

        // The enemy base has an open spawn point too, so the page has to choose by the local
        // player's team and not take just any base.
        EventHelper.DispatchSelectCareer(true);
        Assert.Same(homeSpawn, scene.Manager.LocalPlayerSpawnPointSelect);
        Assert.True(home.SpawnSelect);

        flag.OnClickSpawnPoint();
        Assert.Same(flagSpawn, scene.Manager.LocalPlayerSpawnPointSelect);

        flag.RemovePlayer(holder);
        flag.AddPlayer(scene.Soldier(ConquestScene.TeamB, 2));
        // The flag changes hands in this one pass. The choice must go back to the base in the same
        // pass, or the local player would be left with a spawn point at a flag the enemy holds.
        scene.SlowPasses(1);
        Assert.Equal(Team.TeamB, flag.Team);
        Assert.Same(homeSpawn, scene.Manager.LocalPlayerSpawnPointSelect);
        Assert.False(flag.SpawnSelect);

        EventHelper.DispatchSelectCareer(false);
        Assert.False(flag.ShowFlagIcon);
    }

    [Fact]
    public void Flag_icons_hide_at_the_local_players_death_and_only_the_flags_show_again_at_the_spawn()
    {
        using var scene = new ConquestScene();
        var home = scene.Point("Home", new Vector3(-100f, 0f, 0f), FlagPointType.Base, Team.TeamA);
        var flag = scene.Point("A", Vector3.Zero);
        scene.Begin();

        // Opens the page before the death, so that both points have been through it when their
        // icons are checked.
        EventHelper.DispatchSelectCareer(true);
        EventHelper.DispatchPlayerLocalDeathEvent(null);
        Assert.False(home.ShowFlagIcon);
        Assert.False(flag.ShowFlagIcon);

        // Both icons are hidden at this moment. The spawn brings back the flag's and leaves the
        // base's hidden, so the point's type decides.
        EventHelper.DispatchPlayerLocalSpawnEvent();
        Assert.False(home.ShowFlagIcon);
        Assert.True(flag.ShowFlagIcon);
    }
}
