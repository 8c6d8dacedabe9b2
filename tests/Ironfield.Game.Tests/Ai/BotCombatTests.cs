/*
 * Drives the bot's weapon handler through its draw, magazine, grenades, spread, muzzle effects and
 * point-blank hit. A Duel places the two fighters and fills in the fields a fire request is judged
 * by, then tests call Fire themselves or let Trigger ask on each frame. Projectiles are probes
 * that record themselves in the static BotArena.Shots list, which is where most results are read.
 * That list is cleared when an arena is built or disposed, so one duel has to end before the next
 * begins.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Timing;
using Ironfield.Game.Ai;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Ai;

/// <summary>
/// The weapon handler driven by hand: the match waits, so the controller decides nothing and the test makes the fire
/// requests, while the draws, reloads and throws still run on game time.
/// </summary>
public class BotCombatTests
{
    /// <summary>A bot at the origin with a weaponless enemy ahead as its target, seen and in front.</summary>
    sealed class Duel : IDisposable
    {
        public readonly BotArena Arena = new();
        public readonly AIController Bot, Enemy;

        /// <summary>
        /// The accuracy goes in through the setup callback because that runs before the bot is
        /// initialised. The match is switched to waiting before any frame is stepped, so the
        /// controller cannot overwrite the target or the values from Aim.
        /// </summary>
        public Duel(float distance, AIWeaponAccuracy accuracy = AIWeaponAccuracy.Casual)
        {
            Bot = Arena.Bot(BotArena.TeamA, Vector3.Zero, setup: b => b.behaviorSettings.weaponAccuracy = accuracy);
            Enemy = Arena.Dummy(BotArena.TeamB, new Vector3(0f, 0f, distance), 180f);
            Arena.Manager.MatchState = MatchState.Waiting;
            Bot.SetTarget(Enemy.AimTarget);
            Aim(Bot, distance);
        }

        public AIAttack Attack => Bot.AIAttack!;

        public void Dispose() => Arena.Dispose();
    }

    /// <summary>
    /// Writes only what the bot believes about its target; nobody is moved. A test can therefore
    /// claim 9 m while the enemy still stands at 20 m.
    /// </summary>
    static void Aim(AIController bot, float distance)
    {
        bot.CachedTargetDistance = distance;
        bot.playerInFront = true;
        bot.ObstacleBetweenTarget = false;
    }

    /// <summary>Asks for a shot every frame for <paramref name="seconds"/>.</summary>
    static void Trigger(BotArena arena, AIController bot, float seconds, FireReason reason = FireReason.Forced)
    {
        // Game time moves only with the step inside the loop, so leaving it out would loop
        // forever. Asking on every frame leaves the handler to decide which requests become shots.
        float end = Time.time + seconds;
        while (Time.time < end)
        {
            bot.AIAttack!.Fire(reason);
            arena.Step();
        }
    }

    [Fact]
    public void The_first_weapon_fires_only_once_drawn_and_a_normal_request_needs_the_target_in_front()
    {
        using var duel = new Duel(20f);
        var (arena, bot) = (duel.Arena, duel.Bot);
        var attack = bot.AIAttack!;
        Assert.False(attack.CanFire);
        // Even a forced request has to wait for the draw.
        attack.Fire(FireReason.Forced);
        Assert.Empty(BotArena.Shots);

        arena.RunFor(attack.CurrentWeapon!.EquipTime + 0.05f);
        Assert.True(attack.CanFire);
        bot.playerInFront = false;
        attack.Fire(FireReason.Normal);
        Assert.Empty(BotArena.Shots);
        attack.Fire(FireReason.Forced);
        // Only the reason differs from the refused request just before, so it was the missing
        // target in front that blocked it.
        Assert.Single(BotArena.Shots);

        // Within ten metres every request is forced.
        arena.RunFor(1f);
        Aim(bot, 9f);
        bot.playerInFront = false;
        attack.Fire(FireReason.Normal);
        Assert.Equal(2, BotArena.Shots.Count);
    }

    [Fact]
    public void An_empty_magazine_reloads_in_a_quarter_second_and_two_more_then_refills()
    {
        using var duel = new Duel(20f);
        var (arena, bot) = (duel.Arena, duel.Bot);
        var attack = bot.AIAttack!;
        var weapon = attack.CurrentWeapon!;
        int size = weapon.weaponInfor.bulletsPerClip;
        arena.RunFor(weapon.EquipTime + 0.05f);

        while (weapon.leftBullet > 0)
        {
            attack.Fire(FireReason.Forced);
            arena.Step();
        }
        // Taken from the recorded shot and not from the clock, which has already moved on by the
        // step after it.
        float emptied = BotArena.Shots[^1].Time;
        Assert.Equal(size, BotArena.ShotsBy(bot).Count);
        Assert.False(attack.CanFire);

        // The reload starts 0.25 s after the last round: 0.2 s of requests is still short of that,
        // and the further 0.1 s passes it. The requests go on meanwhile to show that they fire
        // nothing.
        Trigger(arena, bot, 0.2f);
        Assert.False(attack.IsReloading);
        Trigger(arena, bot, 0.1f);
        Assert.True(attack.IsReloading);
        Assert.True(arena.Host.RunUntil(() => attack.CanFire, 3f));
        // 0.25 s of delay plus 2 s of reload, with up to two frames of slack for when the change
        // is noticed.
        Assert.InRange(Time.time - emptied, 2.25f - 1e-3f, 2.25f + 2f / 60f);
        Assert.Equal(size, weapon.leftBullet);
        Assert.False(attack.IsReloading);
        Assert.Equal(size, BotArena.ShotsBy(bot).Count);
    }

    [Fact]
    public void Grenades_come_only_at_far_targets_after_a_run_of_shots_and_stop_with_the_last_one()
    {
        // The braces dispose the near duel before the far one starts, since both would otherwise
        // write to the same shot list.
        using (var near = new Duel(20f))
        {
            var nearBot = near.Bot;
            Trigger(near.Arena, nearBot, 30f);
            Assert.Empty(BotArena.GrenadesBy(nearBot));
            Assert.Equal(3, nearBot.AIAttack!.Grenades);
        }

        using var far = new Duel(40f);
        var bot = far.Bot;
        Trigger(far.Arena, bot, 90f);
        var grenades = BotArena.GrenadesBy(bot);
        Assert.Equal(3, grenades.Count);
        Assert.Equal(0, bot.AIAttack!.Grenades);
        var bullets = BotArena.ShotsBy(bot);
        Assert.True(bullets.Count(b => b.Time < grenades[0].Time) > 5);
        // The primary is back in hand and firing after each throw.
        Assert.Contains(bullets, b => b.Time > grenades[^1].Time);
        Assert.Equal(0, Array.IndexOf(bot.AIAttack.Weapons.ToArray(), bot.AIAttack.CurrentWeapon));
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(2000f)]
    public void A_grenade_lobs_onto_a_target_in_reach_and_throws_high_at_one_out_of_reach(float distance)
    {
        using var duel = new Duel(10f);
        var bot = duel.Bot;
        var attack = bot.AIAttack!;
        var start = bot.transform.position;
        // 0.6 and 0.8 make a 3-4-5 triangle, so the flat distance equals the parameter: 25 gives
        // an offset of 15 and 20, and the square root of 225 + 400 is 25.
        var target = start + new Vector3(distance * 0.6f, 2f, distance * 0.8f);

        var v = attack.GetVelocity(target);

        if (distance < 100f)
        {
            Assert.Equal(attack.GrenadeSpeed, v.Length(), 2);
            var g = Physics.gravity;
            // Where the flight meets the target's horizontal distance, it is at the target.
            float flat = new Vector2(v.X, v.Z).Length();
            // Flight time is flat distance over flat speed, as gravity leaves the horizontal
            // motion alone.
            float t = new Vector2(target.X - start.X, target.Z - start.Z).Length() / flat;
            var at = start + v * t + g * (t * t / 2f);
            Assert.True(Vector3.Distance(at, target) < 0.05f, $"lands {Vector3.Distance(at, target)} m off");
            Assert.True(v.Y > flat, "the higher of the two arcs");
        }
        else
        {
            // The flat direction keeps length 1 and 0.7 is added upwards without normalising, so
            // this throw leaves at about 1.22 times GrenadeSpeed.
            var expected = new Vector3(0.6f, 0.7f, 0.8f) * attack.GrenadeSpeed;
            Assert.True(Vector3.Distance(expected, v) < 1e-3f);
        }
    }

    [Theory]
    [InlineData(AIWeaponAccuracy.Pro, 2f)]
    [InlineData(AIWeaponAccuracy.Casual, 5f)]
    [InlineData(AIWeaponAccuracy.Novice, 8f)]
    public void The_accuracy_grade_sets_how_far_shots_stray_from_the_muzzle(AIWeaponAccuracy accuracy, float spreadBase)
    {
        using var duel = new Duel(40f, accuracy);
        var (arena, bot) = (duel.Arena, duel.Bot);
        var attack = bot.AIAttack!;
        arena.Step();
        // Calls the projectile step directly, without Fire and without a frame in between, so
        // neither the fire rate nor the magazine limits the 400 samples.
        for (int i = 0; i < 400; i++) attack.FireSingleProjectile(Vector3.Zero, Vector3.UnitZ, false);

        var shots = BotArena.ShotsBy(bot);
        Assert.Equal(400, shots.Count);
        // Turned a spread/180 share of the way towards random directions, which lie 90° off on average.
        float mean = shots.Average(s => MathEx.Angle(s.Muzzle, s.Direction));
        // For a spread of 5 the mean is 5 / 180 * 90 = 2.5 degrees, and 2 to 3 is accepted. A
        // random direction is at most 180 degrees off, which caps a single shot at 5.
        Assert.InRange(mean, spreadBase / 2f * 0.8f, spreadBase / 2f * 1.2f);
        Assert.All(shots, s => Assert.True(MathEx.Angle(s.Muzzle, s.Direction) <= spreadBase + 1e-3f));
    }

    [Fact]
    public void Every_round_a_bot_fires_lights_its_muzzle_flash_and_glow()
    {
        using var duel = new Duel(20f);
        var (arena, bot) = (duel.Arena, duel.Bot);
        var attack = bot.AIAttack!;
        arena.RunFor(attack.CurrentWeapon!.EquipTime + 0.05f);
        // Quicker than the flash burns, so each round must start a flash of its own.
        attack.CurrentWeapon.weaponInfor.FireRate = 0.03f;
        var flash = attack.CurrentWeapon.MuzzleFlash!;

        int shots = 0, lit = 0;
        float end = Time.time + 0.5f;
        while (Time.time < end)
        {
            attack.Fire(FireReason.Forced);
            arena.Step();
            // Frames without a new round are skipped, because the effects are only checked right
            // after a shot.
            if (BotArena.Shots.Count == shots) continue;
            shots = BotArena.Shots.Count;
            lit++;
            Assert.True(flash.particleCount > 0, $"no flash with shot {shots}");
            Assert.True(Weapons.WeaponFireTests.Glow(flash).particleCount > 0, $"no glow with shot {shots}");
        }
        // A rate of 0.03 s fires about every second frame at 60 per second, so some 15 rounds fit
        // in half a second. The minimum keeps the test from passing with hardly any shots.
        Assert.True(lit >= 10, $"{lit} rounds fired");
    }

    [Fact]
    public void At_point_blank_the_enemy_is_hit_directly_without_a_bullet()
    {
        using var duel = new Duel(1.5f);
        var (arena, bot, enemy) = (duel.Arena, duel.Bot, duel.Enemy);
        var attack = bot.AIAttack!;
        arena.RunFor(attack.CurrentWeapon!.EquipTime + 0.05f);
        int health = enemy.healthManager!.GetHealth();

        attack.Fire(FireReason.Forced);

        Assert.Empty(BotArena.Shots);
        // No frame is stepped after the request, so the damage must have been dealt inside Fire
        // itself.
        Assert.True(enemy.healthManager.GetHealth() < health);
        // The direct hit still costs a round.
        Assert.Equal(attack.CurrentWeapon!.weaponInfor.bulletsPerClip - 1, attack.CurrentWeapon.leftBullet);
    }
}
