/*
 * Leaves the match playing and lets the controller choose targets, move and fire by itself. Each
 * bot test places bots with enemies, flags, walls or a plain marker, and where enemies matter it
 * calls RefreshTargets so that the bots learn of them. It then runs game time and reads the chosen
 * target, the agent and the recorded shots. The last test needs no bot and asks the task point
 * manager directly.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Game.Ai;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Ai;

public class BotControllerTests
{
    [Fact]
    public void A_bot_with_no_enemy_near_heads_for_the_nearest_flag_its_team_does_not_hold_and_moves_on_once_it_is_taken()
    {
        using var arena = new BotArena();
        var bot = arena.Bot(BotArena.TeamA, new Vector3(0f, 0f, -60f));
        arena.Dummy(BotArena.TeamB, new Vector3(0f, 0f, 80f), 180f);
        // From the bot, Own is about 11 m away, Near 36 m, the enemy 140 m and Far 162 m. Own is
        // the closest of all, so picking Near shows that flags already held are passed over.
        arena.Flag("Own", new Vector3(5f, 0f, -50f), Team.TeamA);
        var near = arena.Flag("Near", new Vector3(-20f, 0f, -30f));
        // Farther than the enemy: the enemy would come first.
        var far = arena.Flag("Far", new Vector3(60f, 0f, 90f), Team.TeamB);
        arena.RefreshTargets();
        float before = BotArena.FlatDistance(bot.transform.position, near.transform.position);

        arena.RunFor(4f);

        Assert.Same(near.transform, bot.TargetTransform);
        Assert.True(bot.FollowTaskPoint);
        Assert.True(BotArena.FlatDistance(bot.transform.position, near.transform.position) < before - 5f);

        // Taken by the bot's side, the flag is left for the nearest enemy at the next slow pass; that one is out of
        // range, so the bot picks a flag its side does not hold.
        near.Team = Team.TeamA;
        arena.RunFor(1f);
        // With Near taken, Far is the only flag left that the bot's team does not hold.
        Assert.Same(far.transform, bot.TargetTransform);
    }

    [Fact]
    public void A_bot_that_sees_an_enemy_turns_to_it_and_fires_at_its_weapons_bot_rate_with_pauses_and_reloads()
    {
        using var arena = new BotArena();
        // Facing away: it must turn round first.
        var bot = arena.Bot(BotArena.TeamA, Vector3.Zero, 180f);
        var enemy = arena.Dummy(BotArena.TeamB, new Vector3(2f, 0f, 8f));
        arena.RefreshTargets();

        // Long enough to empty a whole magazine, reload and fire again, which the checks on the
        // magazine below rely on.
        arena.RunFor(30f);

        var shots = BotArena.ShotsBy(bot);
        Assert.True(shots.Count > 40, $"{shots.Count} shots");
        Assert.True(BotArena.FacingError(bot, enemy.transform.position) < 15f);
        var primary = bot.AIAttack!.Weapons[0];
        // Pins the shipped weapon data; the burst range below repeats this number, so the two must
        // change together.
        Assert.Equal(0.18f, primary.weaponInfor.FireRate, 3);
        var gaps = shots.Zip(shots.Skip(1), (a, b) => b.Time - a.Time).ToList();
        // Never quicker than the bot rate; in a burst, the rate rounded up to the bot's decision frames.
        Assert.All(gaps, g => Assert.True(g >= primary.weaponInfor.FireRate - 1e-4f, $"gap {g}"));
        // The median, because pauses and reloads add a few very long gaps that would distort an
        // average.
        float burstGap = gaps.OrderBy(g => g).ElementAt(gaps.Count / 2);
        // At 60 frames per second 0.18 s is 10.8 frames, so the earliest possible shot comes on
        // the 11th, and up to three frames of delay are accepted.
        Assert.InRange(burstGap, 0.18f, 0.18f + 3f / 60f);
        // The magazine runs dry after exactly its size and the reload takes 2.25 s.
        int size = primary.weaponInfor.bulletsPerClip;
        // The probe reads the magazine before the round is taken off, so the first shot reports
        // the full size and the last one reports 1, at index size - 1.
        Assert.Equal(size, shots[0].LeftInMagazine);
        int last = shots.FindIndex(s => s.LeftInMagazine == 1);
        Assert.Equal(size - 1, last);
        Assert.True(shots[last + 1].Time - shots[last].Time >= 2.25f - 1e-3f);
        Assert.Equal(size, shots[last + 1].LeftInMagazine);
        // Aimed at the enemy, within the casual spread.
        var toEnemy = Vector3.Normalize(enemy.AimTarget!.position - bot.AIAttack.CurrentWeapon!.FirePoint!.position);
        // Only the last ten shots count, since the bot starts with its back to the enemy. The
        // direction is measured from where the fire point is now, which is near enough for an
        // average.
        Assert.True(shots.TakeLast(10).Average(s => MathEx.Angle(s.Direction, toEnemy)) < 8f);
    }

    [Fact]
    public void A_wall_between_bot_and_enemy_stops_the_fire_and_sends_the_bot_searching()
    {
        // The wall spans x from -20 to 20 and rises from the ground to 4 m, so it hides the enemy
        // 12 m behind it, yet the bot can walk round its ends.
        using var arena = new BotArena(3, (new Vector3(0f, 2f, 10f), new Vector3(40f, 4f, 1f)));
        var bot = arena.Bot(BotArena.TeamA, Vector3.Zero);
        var enemy = arena.Dummy(BotArena.TeamB, new Vector3(0f, 0f, 22f), 180f);
        arena.RefreshTargets();

        arena.RunFor(3f);

        // The hidden enemy stays the target; the wall changes what the bot does about it.
        Assert.Same(enemy.AimTarget, bot.TargetTransform);
        Assert.True(bot.ObstacleBetweenTarget);
        Assert.Empty(BotArena.ShotsBy(bot));
        Assert.Equal(AIAgentState.Searching, bot.AgentState);
        // A path still being computed counts too, as the search may have just asked for a new one.
        Assert.True(bot.navAgent!.hasPath || bot.navAgent.pathPending);
        Assert.True(BotArena.FlatDistance(bot.transform.position, Vector3.Zero) > 2f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_target_carrying_the_death_mark_is_dropped(bool onBody)
    {
        using var arena = new BotArena();
        var bot = arena.Bot(BotArena.TeamA, Vector3.Zero);
        var enemy = arena.Dummy(BotArena.TeamB, new Vector3(0f, 0f, 6f), 180f);
        arena.RefreshTargets();
        arena.RunFor(2f);
        Assert.Same(enemy.AimTarget, bot.TargetTransform);
        Assert.NotEmpty(BotArena.ShotsBy(bot));

        // Dead, as the health manager leaves it, but not yet gone.
        enemy.IsAlive = false;
        if (onBody)
        {
            enemy.gameObject.name += PlayerHealthManagerBase.DeathMark;
            // Called by hand so that the mark on the body is tested without waiting for the
            // controller's own pass.
            bot.CheckTargets();
        }
        else
        {
            // Only the aim point carries it, as for a fallen local player: the next shot finds it.
            enemy.AimTarget!.gameObject.name += PlayerHealthManagerBase.DeathMark;
            arena.RunFor(0.5f);
        }
        Assert.False(bot.HasATarget);
        // Counted after the target is dropped, so the extra second shows that no late shot
        // follows.
        int fired = BotArena.ShotsBy(bot).Count;
        arena.RunFor(1f);
        Assert.Equal(fired, BotArena.ShotsBy(bot).Count);
    }

    /// <summary>
    /// Each distance lies exactly on an edge between bands, so a row fixes the one decision rate
    /// that the edge value itself must get.
    /// </summary>
    [Theory]
    [InlineData(10f, 2)]
    [InlineData(25f, 1)]
    [InlineData(50f, 8)]
    public void Distance_bands_meet_at_their_edges(float distance, int decisionRate)
    {
        using var arena = new BotArena();
        var bot = arena.Bot(BotArena.TeamA, Vector3.Zero);
        var marker = new GameObject("marker").transform;
        marker.position = new Vector3(0f, 0f, distance);
        arena.Step();
        bot.SetTarget(marker);

        // The distance is still 0 when the target is set, so a positive value shows that the
        // controller has measured it and picked the band.
        Assert.True(arena.Host.RunUntil(() => bot.CachedTargetDistance > 0f, 0.2f));

        Assert.Equal(distance, bot.CachedTargetDistance, 3);
        Assert.Equal(decisionRate, bot.precisionRate);
    }

    [Fact]
    public void A_bot_in_a_vehicle_seat_neither_decides_nor_walks()
    {
        using var arena = new BotArena();
        var bot = arena.Bot(BotArena.TeamA, Vector3.Zero);
        // An enemy in the open 30 m ahead gives the bot a reason to fire and walk, so doing
        // neither is down to the seat.
        arena.Dummy(BotArena.TeamB, new Vector3(0f, 0f, 30f), 180f);
        arena.RefreshTargets();
        arena.Step();
        bot.SetPlayerState(PlayerState.InVehicle);
        arena.RunFor(2f);
        Assert.Empty(BotArena.ShotsBy(bot));
        Assert.True(bot.navAgent!.isStopped);
        Assert.True(BotArena.FlatDistance(bot.transform.position, Vector3.Zero) < 0.1f);
    }

    [Fact]
    public void With_every_flag_held_by_its_team_a_bot_without_enemies_gets_no_flag()
    {
        using var arena = new BotArena();
        arena.Flag("A", new Vector3(10f, 0f, 0f), Team.TeamA);
        arena.Flag("B", new Vector3(20f, 0f, 0f), Team.TeamA);
        Assert.Null(AISceneTaskPointManager.GetRandomTaskPoint(Team.TeamA));
        // The same two flags are offered to the team that does not hold them, so the null above
        // comes from ownership and not from an empty list.
        Assert.NotNull(AISceneTaskPointManager.GetRandomTaskPoint(Team.TeamB));
    }
}
