/*
 * Drives the bot roster through RosterScene: filling both teams when play starts, bringing dead
 * bots back, and listing the enemies a bot may target. A typical test builds the scene for a match
 * size, changes names, templates or mode settings, and only then calls Play, because the teams are
 * filled at that moment. Deaths come from RosterScene.Kill; the host then runs simulated time and
 * the test reads AllBots, SpawningBots, the team slots and the manager's player list. Scenes sit
 * in using statements because the match size and game data they set are shared by the whole
 * process.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Game.Ai;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Ai;

public class RosterFillTests
{
    /// <summary>
    /// The local player holds one place in its own team. A match of 60 has 30 places a side, so a
    /// TeamA player leaves 29 bots there and 30 in TeamB, and the last row is the mirror case.
    /// </summary>
    [Theory]
    [InlineData(60, Team.TeamA, 29, 30)]
    [InlineData(120, Team.TeamA, 59, 60)]
    [InlineData(240, Team.TeamA, 119, 120)]
    [InlineData(60, Team.TeamB, 30, 29)]
    public void Play_fills_both_teams_to_the_match_size_leaving_the_local_players_place(int players, Team local, int botsA, int botsB)
    {
        using var scene = new RosterScene(players, local);
        scene.Play();

        var bots = scene.Roster.AllBots;
        Assert.Equal(players - 1, bots.Count);
        Assert.Equal(botsA, scene.BotsOf(Team.TeamA).Count);
        Assert.Equal(botsB, scene.BotsOf(Team.TeamB).Count);
        // TeamA is filled first, so its bots are the head of the list.
        Assert.All(bots.Take(botsA), b => Assert.Equal(Team.TeamA, b.PlayerTeamType));
        // Ids follow list order from 1000, which for 60 players gives 1000 to 1058.
        Assert.Equal(Enumerable.Range(1000, players - 1), bots.Select(b => b.PlayerID));
        Assert.Equal(players - 1, bots.Select(b => b.PlayerName).Distinct().Count());
        Assert.All(bots, b =>
        {
            Assert.InRange(b.playerClass, PlayerClass.Captain, PlayerClass.Support);
            Assert.False(b.isRealPlayer);
            Assert.Equal(b.PlayerName, b.gameObject.name);
            Assert.Same(b, scene.Manager.RealAndBotPlayerList[b.PlayerID]);
            // The two spawn points lie at X -100 and 100, so X alone shows that a bot started on
            // its own side.
            var home = b.PlayerTeamType == Team.TeamA ? RosterScene.SpawnAAt : RosterScene.SpawnBAt;
            Assert.Equal(home.X, b.transform.position.X, 3);
        });
        // The slots include the local player's place: 30 per team in a match of 60, of which 29
        // hold a bot in the local team.
        Assert.Equal(players / 2, scene.Roster.TeamAPlayersSlots.Count);
        Assert.Equal(botsA, scene.Roster.TeamAPlayersSlots.Count(s => s.Bot != null));
        Assert.Equal(botsB, scene.Roster.TeamBPlayersSlots.Count(s => s.Bot != null));
    }

    [Fact]
    public void Bots_named_after_the_pool_runs_dry_are_named_from_their_id()
    {
        using var scene = new RosterScene(60);
        // Leaves three names, and must happen before Play because bots are named during the fill.
        scene.Roster.BotsNames.RemoveRange(3, scene.Roster.BotsNames.Count - 3);
        // Copied now because naming takes entries out of the pool, which ends up empty.
        var pool = scene.Roster.BotsNames.ToList();
        scene.Play();

        var names = scene.Roster.AllBots.Select(b => b.PlayerName).ToList();
        // Both sides are sorted, so the order in which names are drawn does not matter.
        Assert.Equal(pool.OrderBy(n => n), names.Take(3).OrderBy(n => n));
        // From the fourth bot on the id makes the name, for example "BOT 1003".
        Assert.Equal(scene.Roster.AllBots.Skip(3).Select(b => $"BOT {b.PlayerID}"), names.Skip(3));
        Assert.Empty(scene.Roster.BotsNames);
    }

    [Fact]
    public void The_name_pool_holds_enough_distinct_names_for_the_largest_battle()
    {
        // A match of 240 needs 239 bot names. Names that differ only in case count as one here.
        Assert.True(GameTexts.RandomNames.Distinct(StringComparer.OrdinalIgnoreCase).Count() >= 239);
    }

    [Fact]
    public void No_bot_comes_while_bots_are_switched_off_or_without_a_bot_controller_in_the_template()
    {
        using (var scene = new RosterScene(60))
        {
            scene.Roster.BotsActive = false;
            scene.Play();
            Assert.Empty(scene.Roster.AllBots);
            // The places are laid out even though no bot takes them.
            Assert.Equal(30, scene.Roster.TeamBPlayersSlots.Count);
        }
        using (var scene = new RosterScene(60))
        {
            // This template builds a Player but no AIController, so nothing made from it can serve
            // as a bot.
            Template.Register("Test.Plain", go => go.AddComponent<Player>());
            scene.Data.BotTeamB = "Test.Plain";
            using var log = Log.Capture();
            scene.Play();
            // TeamA still gets its 29 bots; the failure of TeamB's template does not stop the
            // fill.
            Assert.Equal(29, scene.Roster.AllBots.Count);
            Assert.Contains(log.Errors, e => e.Contains("Test.Plain"));
            // The rejected objects must not linger in the scene as plain players.
            Assert.DoesNotContain(EngineObject.FindObjectsByType<Player>(), p => p is not AIController);
        }
    }
}

public class RosterRespawnTests
{
    [Fact]
    public void A_dead_bot_comes_back_after_the_respawn_time_with_its_identity_and_statistics()
    {
        using var scene = new RosterScene(60);
        scene.Play();
        var victim = scene.BotsOf(Team.TeamB)[3];
        var killer = scene.BotsOf(Team.TeamA)[0];
        // Set by hand so that a reset would show. Together with the one death below they give the
        // (4, 1, 2) expected after the return.
        victim.KillCount = 4;
        victim.AssistCount = 2;
        var (id, name, career) = (victim.PlayerID, victim.PlayerName, victim.playerClass);

        RosterScene.Kill(victim, killer);
        float died = Time.time;
        // Death moves the bot from the living list to the queue at once, before another frame
        // runs.
        Assert.DoesNotContain(victim, scene.Roster.AllBots);
        Assert.Equal(new[] { victim }, scene.Roster.SpawningBots);

        // The death lowers the count from 59 to 58, so reaching 59 again means that the bot is
        // back.
        Assert.True(scene.Host.RunUntil(() => scene.Roster.AllBots.Count == 59, 10f));
        Assert.InRange(Time.time - died, 5f - 0.02f, 5f + 0.05f);
        var back = (AIController)scene.Manager.RealAndBotPlayerList[id];
        // The same object: its body was taken back rather than a new soldier built.
        Assert.Same(victim, back);
        Assert.Equal((name, Team.TeamB, career), (back.PlayerName, back.PlayerTeamType, back.playerClass));
        Assert.Equal((4, 1, 2), (back.KillCount, back.DeadCount, back.AssistCount));
        Assert.True(back.IsAlive);
        Assert.Equal(RosterScene.SpawnBAt.X, back.transform.position.X, 3);
        Assert.Empty(scene.Roster.SpawningBots);
        // A destroyed object goes away with the next frame, so one is run before checking that the
        // bot still lives.
        scene.Host.Step(1);
        Assert.True(EngineObject.IsAlive(back));
        // Death adds a mark to both names; the new life must carry them unmarked.
        Assert.Equal((name, name), (back.gameObject.name, back.AimTarget!.gameObject.name));
        Assert.Equal(100, back.healthManager!.GetHealth());
        Assert.Contains(back, scene.Roster.AllBots);
        Assert.Single(scene.Roster.TeamBPlayersSlots, s => s.Bot == back);
    }

    [Fact]
    public void Bots_that_die_a_second_apart_come_back_in_death_order_each_the_respawn_time_after_its_death()
    {
        using var scene = new RosterScene(60);
        scene.Play();
        var first = scene.BotsOf(Team.TeamA)[1];
        var second = scene.BotsOf(Team.TeamB)[1];
        var back = new List<(int id, float at)>();
        Action<PlayerChangeData> onChange = d => back.Add((d.Actor.PlayerID, Time.time));
        // Subscribed after Play, so nothing raised by the initial fill is recorded. The delegate
        // is kept in a variable because the finally block must remove the same one from the shared
        // event.
        EventHelper.onRemoteActorChange += onChange;
        try
        {
            float start = Time.time;
            RosterScene.Kill(first, null);
            scene.Host.RunFor(1f);
            float secondDeath = Time.time;
            RosterScene.Kill(second, null);
            // Reaches 7 s after the first death, past the second return, which is due at about 6
            // s.
            scene.Host.RunFor(6f);

            Assert.Equal(new[] { first.PlayerID, second.PlayerID }, back.Select(b => b.id));
            Assert.InRange(back[0].at - start, 5f - 0.02f, 5f + 0.05f);
            Assert.InRange(back[1].at - secondDeath, 5f - 0.02f, 5f + 0.05f);
        }
        finally
        {
            EventHelper.onRemoteActorChange -= onChange;
        }
    }

    [Fact]
    public void A_bot_comes_back_with_a_physics_step_when_the_physics_world_already_matches_the_scene()
    {
        using var scene = new RosterScene(60);
        scene.Play();
        var inStep = new List<bool>();
        // Notes for each return whether it happened inside a physics step.
        Action<PlayerChangeData> onChange = d => inStep.Add(Time.inFixedTimeStep);
        EventHelper.onRemoteActorChange += onChange;
        try
        {
            RosterScene.Kill(scene.Roster.AllBots[0], null);
            // The first kill took its bot out of AllBots, so index 0 now names a different one.
            RosterScene.Kill(scene.Roster.AllBots[0], null);
            scene.Host.RunFor(5.1f);
        }
        finally
        {
            EventHelper.onRemoteActorChange -= onChange;
        }
        Assert.Equal(new[] { true, true }, inStep);
        Assert.Equal(0, AIScheduler.PendingReplacements);
    }

    [Fact]
    public void With_respawns_at_the_end_of_the_round_a_dead_bot_stays_queued()
    {
        using var scene = new RosterScene(60);
        scene.Manager.GameModeSettings.onPlayerDie = OnPlayerDie.SpawnAfterRoundFinish;
        scene.Play();
        var victim = scene.Roster.AllBots[0];
        RosterScene.Kill(victim, null);
        // Twice the respawn time, so a bot returning by the normal timer would have shown up.
        scene.Host.RunFor(10f);
        Assert.Equal(new[] { victim }, scene.Roster.SpawningBots);
        Assert.Equal(58, scene.Roster.AllBots.Count);
    }

    [Fact]
    public void A_replacement_that_finds_no_free_place_in_its_team_is_not_made()
    {
        using var scene = new RosterScene(60);
        scene.Play();
        var original = scene.BotsOf(Team.TeamB)[0];
        RosterScene.Kill(original, null);
        // While the bot lies dead a human takes its place.
        var place = Assert.Single(scene.Roster.TeamBPlayersSlots, s => s.Bot == original);
        // The slot still points at its dead bot. Emptying it and setting Player makes it count as
        // taken, which leaves the team no free place for the return.
        place.Bot = null;
        place.Player = scene.BotsOf(Team.TeamA)[0];

        scene.Host.RunFor(5.5f);
        // The waiting entry is used up although no bot comes of it, and the old object is
        // destroyed.
        Assert.Empty(scene.Roster.SpawningBots);
        Assert.Equal(29, scene.BotsOf(Team.TeamB).Count);
        Assert.False(EngineObject.IsAlive(original));
        Assert.DoesNotContain(scene.Roster.TeamBPlayersSlots, s => s.IsFree);
    }
}

public class RosterTargetTests
{
    [Fact]
    public void A_bots_targets_are_every_registered_enemy_and_never_a_team_mate()
    {
        using var scene = new RosterScene(60);
        scene.Play();
        // Joins after the fill, so the bots have to pick up a player registered later.
        var local = new GameObject("Me").AddComponent<Player>();
        local.InitRealInfo("Me", 0, -1, 0, true, RosterScene.TeamA, PlayerClass.Assault);
        RosterScene.Kill(scene.BotsOf(Team.TeamA)[5], null);

        foreach (var bot in scene.Roster.AllBots)
        {
            // The expected set is read from the manager's list after the death above, so both
            // sides describe the same moment. Comparing sets ignores order.
            var enemies = scene.Manager.RealAndBotPlayerList.Values.Where(p => p.PlayerTeamType != bot.PlayerTeamType);
            Assert.Equal(enemies.ToHashSet(), bot.availableTargets.ToHashSet());
        }
        Assert.Contains(local, scene.BotsOf(Team.TeamB)[0].availableTargets);
        Assert.DoesNotContain(local, scene.BotsOf(Team.TeamA)[0].availableTargets);
    }

    [Fact]
    public void A_bot_drops_a_target_that_dies()
    {
        using var scene = new RosterScene(60);
        scene.Play();
        var hunter = scene.BotsOf(Team.TeamB)[0];
        var prey = scene.BotsOf(Team.TeamA)[0];
        var bystander = scene.BotsOf(Team.TeamA)[1];
        var other = scene.BotsOf(Team.TeamB)[1];
        hunter.SetTarget(prey.AimTarget);
        // A second pair serves as the control: its target survives and must be kept.
        other.SetTarget(bystander.AimTarget);

        RosterScene.Kill(prey, hunter);
        // Checked without running a frame, so the target has to be dropped during the death
        // itself.
        Assert.Null(hunter.TargetTransform);
        Assert.False(hunter.HasATarget);
        Assert.Same(bystander.AimTarget, other.TargetTransform);
    }
}
