/*
 * Covers a bot's health in the small CombatScene: which hits count, who is credited, and what a
 * death sets off. Tests create the combatants, call Ready so that hits count, and then hurt the
 * bot with Shoot or DoVehicleDamage. Results are read from the health, the players' counters and
 * the lists in which the scene records feed lines, scores, roster calls and local kills. Where a
 * test needs another effect, it puts its own handler into CombatServices before the shot. A new
 * scene is made for each test and disposed after it.
 */
using Ironfield.Engine.Animation;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Combat;

public class BotHealthTests : IDisposable
{
    readonly CombatScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Works for combatants whose body is a TestBot, and gives access to the Deaths and Hits it
    /// records.
    /// </summary>
    TestBot Brain(Combatant c) => (TestBot)c.Body;

    [Fact]
    public void A_new_bot_is_protected_for_the_spawn_protection_time()
    {
        // Set before the bot is made, so that its protection uses this value.
        scene.Data.SpawnProtectedTime = 2;
        var bot = scene.Bot(CombatScene.TeamB, 1);
        var enemy = scene.Bot(CombatScene.TeamA, 2).Body;
        scene.Host.Step();
        // Protection is measured from the bot's first frame, not from its creation.
        float woke = Time.time;

        scene.Host.RunUntil(() => Time.time >= woke + 1.95f, 5f);
        bot.Shoot(enemy, 10);
        Assert.Equal(100, bot.Health.GetHealth());

        // The limit itself is already unprotected: a hit at 1.95 s does nothing, while one at 2 s
        // takes 10.
        scene.Host.RunUntil(() => Time.time >= woke + 2f, 5f);
        bot.Shoot(enemy, 10);
        Assert.Equal(90, bot.Health.GetHealth());
    }

    /// <summary>
    /// Rows: a teammate without friendly fire, the same with it, the same side in free for all, and
    /// a plain enemy.
    /// </summary>
    [Theory]
    [InlineData(GameMode.InfantryConquest, false, true, false)]
    [InlineData(GameMode.InfantryConquest, true, true, true)]
    [InlineData(GameMode.FFA, false, true, true)]
    [InlineData(GameMode.InfantryConquest, false, false, true)]
    public void A_teammate_hurts_a_bot_only_in_free_for_all_or_with_friendly_fire(GameMode mode, bool friendlyFire, bool sameTeam, bool hurt)
    {
        scene.Manager.GameMode = mode;
        scene.Manager.FriendlyFire = friendlyFire;
        var bot = scene.Bot(CombatScene.TeamB, 1);
        var shooter = scene.Bot(sameTeam ? CombatScene.TeamB : CombatScene.TeamA, 2).Body;
        scene.Ready();

        bot.Shoot(shooter, 10);

        Assert.Equal(hurt ? 90 : 100, bot.Health.GetHealth());
    }

    [Theory]
    [InlineData(5f, 1)]
    [InlineData(9.9f, 1)]
    [InlineData(10.1f, 0)]
    public void The_last_hitter_gets_the_kill_and_an_earlier_one_an_assist_within_ten_seconds(float gap, int assists)
    {
        var bot = scene.Bot(CombatScene.TeamB, 1);
        var first = scene.Bot(CombatScene.TeamA, 2).Body;
        var second = scene.Bot(CombatScene.TeamA, 3).Body;
        scene.Ready();

        bot.Shoot(first, 60);
        scene.Host.RunFor(gap);
        // The two hits add up to exactly 100, which is enough to kill.
        bot.Shoot(second, 40);

        Assert.True(bot.Health.isDead);
        Assert.Equal((0, assists), (first.KillCount, first.AssistCount));
        Assert.Equal((1, 0), (second.KillCount, second.AssistCount));
        Assert.Equal(1, bot.Body.DeadCount);
    }

    [Fact]
    public void The_local_players_assist_raises_its_notice_with_its_share_and_a_bots_does_not()
    {
        var notices = new List<(string victim, string share, bool assist)>();
        CombatServices.showLocalAssist = i => notices.Add((i.Killed, i.damageCount, i.isAssist));
        var bot = scene.Bot(CombatScene.TeamB, 1, "Bob");
        var me = scene.Local("Me").Body;
        var mate = scene.Bot(CombatScene.TeamA, 2).Body;
        var other = scene.Bot(CombatScene.TeamA, 3).Body;
        scene.Ready();

        // The local player did 30 of 100, hence the "30" in the notice. The other bot earns its
        // assist silently, and the killer gets none.
        bot.Shoot(me, 30);
        bot.Shoot(other, 20);
        bot.Shoot(mate, 50);

        Assert.Equal(new[] { ("Bob", "30", true) }, notices);
        Assert.Equal((1, 1), (me.AssistCount, other.AssistCount));
    }

    [Fact]
    public void Any_new_damage_keeps_the_whole_assist_record_for_another_ten_seconds()
    {
        var bot = scene.Bot(CombatScene.TeamB, 1);
        var early = scene.Bot(CombatScene.TeamA, 2).Body;
        var middle = scene.Bot(CombatScene.TeamA, 3).Body;
        var killer = scene.Bot(CombatScene.TeamA, 4).Body;
        scene.Ready();

        bot.Shoot(early, 30);
        scene.Host.RunFor(8f);
        bot.Shoot(middle, 10);
        scene.Host.RunFor(7f); // 15 s after the first hit, 7 s after the last
        bot.Shoot(killer, 60);

        // The first hit is 15 s old, beyond the ten-second limit, but the hit at 8 s renewed the
        // record for everyone in it. The damage is 30 + 10 + 60 = 100.
        Assert.Equal((1, 1, 1), (early.AssistCount, middle.AssistCount, killer.KillCount));
    }

    [Fact]
    public void Teammates_of_the_victim_never_get_assists()
    {
        // Needed for the teammate's 30 to count at all; otherwise the missing assist would prove
        // nothing.
        scene.Manager.FriendlyFire = true;
        var bot = scene.Bot(CombatScene.TeamB, 1);
        var mate = scene.Bot(CombatScene.TeamB, 2).Body;
        var enemy = scene.Bot(CombatScene.TeamA, 3).Body;
        scene.Ready();

        bot.Shoot(mate, 30);
        bot.Shoot(enemy, 70);

        Assert.Equal((0, 1), (mate.AssistCount, enemy.KillCount));
    }

    /// <summary>
    /// The share is a percentage of the victim's full health: 35 of 100 reads 35, while 4 of 1000
    /// is 0.4 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(100, 65, 35, "35")]
    [InlineData(100, 0, 100, "100")]
    [InlineData(1000, 996, 4, "1")] // a share that rounds down to nothing still reads 1
    public void The_local_players_kill_notice_reads_its_share_of_the_damage(int maxHealth, int othersDamage, int localDamage, string share)
    {
        var bot = scene.Bot(CombatScene.TeamB, 1, "Enemy");
        ((AIHealth)bot.Health).MaxHealth = maxHealth;
        var me = scene.Local();
        var mate = scene.Bot(CombatScene.TeamA, 2).Body;
        scene.Ready();

        // In the second row the local player does all the damage, so no other hit is made.
        if (othersDamage > 0) bot.Shoot(mate, othersDamage);
        bot.Shoot(me.Body, localDamage);

        var (info, damage, list) = Assert.Single(scene.LocalKills);
        // The last value is false because a shot asks for the plain notice, not the list one.
        Assert.Equal(("Me", "Enemy", share, false), (info.Killer, info.Killed, damage, list));
        Assert.Equal(scene.Data.skillChargeKill, scene.SkillCharge[^1]);
        Assert.Equal(new[] { true }, scene.HitMarkers); // only the local player's hits are marked, this one as a kill
        Assert.Equal((1, 0, 0), scene.Kda[^1]);
    }

    [Fact]
    public void An_explosion_kill_by_the_local_player_asks_for_the_list_notice_and_throws_the_body()
    {
        var bot = scene.Bot(CombatScene.TeamB, 1);
        var recorded = bot.RecordRagdoll();
        var me = scene.Local();
        // Only the victim holds weapon 12, so finding 12 on the body proves that it is the
        // victim's weapon and not the killer's.
        CombatServices.heldWeaponId = p => p == bot.Body ? 12 : 0;
        scene.Ready();

        bot.Shoot(me.Body, 150, cause: DamageCause.Explosion);

        Assert.True(Assert.Single(scene.LocalKills).list);
        var (how, body) = Assert.Single(recorded.Calls);
        // The body is marked as thrown by an explosion and set to clear itself away.
        Assert.Equal(("ragdolled", true, true, 12, Vector3.Zero), (how, body.IsFromExplosion, body.AutoDestroy, body.weaponId, body.Velocity));
    }

    [Fact]
    public void A_head_shot_kill_is_marked_in_the_feed_and_the_notice()
    {
        var bot = scene.Bot(CombatScene.TeamB, 5);
        var me = scene.Local();
        scene.Ready();

        // A head hit counts five-fold, so 20 is enough to kill from full health.
        bot.Shoot(me.Body, 20, HumanBodyBones.Head, gunId: 4);

        var line = Assert.Single(scene.Feed);
        // With no vehicle involved the drive id is -1.
        Assert.Equal((me.Body.PlayerID, 5, 4, true, -1), (line.LeftPlayerId, line.RightPlayerId, line.WeaponId, line.HeadShot, line.CarDriveID));
        Assert.True(Assert.Single(scene.LocalKills).info.byHeadShot);
    }

    [Fact]
    public void A_dead_bot_carries_the_death_mark_scores_for_the_killers_team_and_is_queued_for_replacement()
    {
        var bot = scene.Bot(CombatScene.TeamB, 1, "Curie");
        var killer = scene.Bot(CombatScene.TeamA, 2).Body;
        // All three plate events go into one list, so their order can be checked as well.
        var plates = new List<string>();
        CombatServices.showNamePlate = (p, shown) => plates.Add(shown ? "shown" : "hidden");
        CombatServices.retireNamePlate = _ => plates.Add("retired");
        scene.Ready();
        // Capture has to begin before the shot, since the message is written during the death.
        using var log = Log.Capture();

        bot.Shoot(killer, 100);

        Assert.True(bot.Health.isDead);
        Assert.False(bot.Body.IsAlive);
        Assert.Equal("Curie——Die", bot.Body.gameObject.name);
        Assert.Equal("Curie aim——Die", bot.Body.AimTarget!.gameObject.name);
        Assert.Same(killer, Assert.Single(Brain(bot).Deaths));
        Assert.Equal((Team.TeamA, 1), Assert.Single(scene.Scores));
        // The bot's details are handed to the roster before it is queued, so its replacement can
        // take them over.
        Assert.Equal(new[] { "set Curie", "queue Curie" }, scene.Roster);
        Assert.Equal(new[] { "shown", "hidden", "retired" }, plates); // an enemy's plate shows when hit
        Assert.Contains("Curie——+1——Dead", log.Entries.Select(e => e.Message));
        // Cleared by the death, so old damage earns nobody an assist later.
        Assert.Empty(bot.Health.hurtPlayers);
        Assert.Single(scene.Feed);
    }

    [Fact]
    public void A_dead_bot_ignores_every_later_hit()
    {
        var bot = scene.Bot(CombatScene.TeamB, 1);
        var killer = scene.Bot(CombatScene.TeamA, 2).Body;
        scene.Ready();
        bot.Shoot(killer, 100);

        bot.Shoot(killer, 100);
        // Vehicle damage takes a different way in than shots, so it is tried as well.
        bot.Health.DoVehicleDamage(100, killer, new Jeep());

        Assert.Equal((1, 1), (bot.Body.DeadCount, killer.KillCount));
        // A second queue entry would bring the same bot back twice.
        Assert.Single(scene.Roster, r => r.StartsWith("queue"));
    }

    [Fact]
    public void Run_over_by_a_driverless_vehicle_a_bot_dies_crediting_nobody()
    {
        var bot = scene.Bot(CombatScene.TeamB, 1);
        var jeep = new Jeep();
        scene.Manager.AddVehicle(jeep);
        scene.Ready();

        // No driver means a null attacker, which the death has to cope with all the way to the
        // feed and the score.
        bot.Health.DoVehicleDamage(100, null, jeep);

        Assert.Equal(1, bot.Body.DeadCount);
        var line = Assert.Single(scene.Feed);
        // The feed shows NoKiller on the left and 0 for the one vehicle added to the manager.
        Assert.Equal((PlayerHealthManagerBase.NoKiller, AIHealth.VehicleGunId, 0), (line.LeftPlayerId, line.WeaponId, line.CarDriveID));
        // The bot is still told of its death, with null as the killer.
        Assert.Null(Assert.Single(Brain(bot).Deaths));
        Assert.Empty(scene.Scores);
    }

    /// <summary>
    /// Without the check for negative amounts, -5 would raise health above 100.
    /// </summary>
    [Theory]
    [InlineData(60, 40)]
    [InlineData(0, 100)]
    [InlineData(-5, 100)]
    public void Vehicle_damage_of_nothing_or_less_is_ignored(int damage, int health)
    {
        var bot = scene.Bot(CombatScene.TeamB, 1);
        var driver = scene.Bot(CombatScene.TeamA, 2).Body;
        scene.Ready();

        bot.Health.DoVehicleDamage(damage, driver, new Jeep());

        Assert.Equal(health, bot.Health.GetHealth());
    }

    [Fact]
    public void Bots_take_no_falls_area_damage_or_healing_and_never_kill_themselves()
    {
        var bot = scene.Bot(CombatScene.TeamB, 1);
        scene.Ready();
        // Leaves room below full health, so that any healing would show.
        bot.Shoot(scene.Bot(CombatScene.TeamA, 2).Body, 50);

        bot.Health.DoFallDamage(80);
        bot.Health.DoRepetingDamage(new RepetingDamageInfo { Damage = 10, Rate = 0.1f });
        bot.Health.Heal(30, false);
        // Gives the repeating damage a full second in which it could have struck.
        scene.Host.RunFor(1f);

        Assert.False(bot.Health.Suicide());
        Assert.Equal(50, bot.Health.GetHealth());
    }

    [Fact]
    public void A_hit_tells_the_bot_where_it_came_from_and_flinches_the_body_away_from_it()
    {
        var flinches = new List<(Collider? part, Vector3 force)>();
        CombatServices.hitReaction = (_, part, _, force) => flinches.Add((part, force));
        var bot = scene.Bot(CombatScene.TeamB, 1);
        var shooter = scene.Bot(CombatScene.TeamA, 2).Body;
        scene.Ready();
        var spine = bot.Boxes[HumanBodyBones.Spine].hitBoxInfo.collider;
        // The shot comes from Z -10 and strikes at Z 0 at the same height, so the push points
        // along +Z with no vertical part; for this damage of 10 its length is 0.5.
        var hit = new DamageData(10, DamageCause.Bot, new Vector3(0f, 1f, -10f), false, 1, shooter, 0) { HitPosition = new Vector3(0f, 1f, 0f), HitCollider = spine };

        bot.Boxes[HumanBodyBones.Spine].ReceiveDamage(hit);

        Assert.Equal(new Vector3(0f, 1f, -10f), Assert.Single(Brain(bot).Hits));
        var (part, force) = Assert.Single(flinches);
        Assert.Same(spine, part);
        Assert.Equal(new Vector3(0f, 0f, 0.5f), force);
    }

    /// <summary>
    /// What the bot is aiming at when it is hit: nothing, a task point, or an ordinary target at
    /// the nearer or farther distance.
    /// </summary>
    public enum Current { None, TaskPoint, Near, Far }

    [Theory]
    [InlineData(Current.None, true)]
    [InlineData(Current.TaskPoint, true)]
    [InlineData(Current.Near, false)]
    [InlineData(Current.Far, true)] // more than 7 m farther than the attacker
    public void A_new_attacker_becomes_the_target_when_the_bot_has_none_or_a_much_farther_one(Current current, bool switched)
    {
        var bot = scene.Bot(CombatScene.TeamB, 1);
        var attacker = scene.Bot(CombatScene.TeamA, 2);
        attacker.Body.transform.position = new Vector3(0f, 0f, 10f);
        var old = new GameObject("old target").transform;
        // The attacker stands at 10 m, so a target at 17.5 m is 7.5 m farther, over the limit of
        // 7, and one at 16.5 m is 6.5 m farther, under it.
        old.position = new Vector3(0f, 0f, current == Current.Far ? 17.5f : 16.5f);
        var brain = Brain(bot);
        if (current != Current.None) brain.TargetTransform = old;
        // A task point gives way to an attacker even at the nearer distance, where an ordinary
        // target would be kept.
        brain.FollowTaskPoint = current == Current.TaskPoint;
        // Starts true so that both outcomes show: it stays set when the bot switches and is
        // cleared when the old target is kept.
        brain.FocusOnSingleTarget = true;
        scene.Ready();

        bot.Shoot(attacker.Body, 10);

        Assert.Equal(switched ? attacker.Body.AimTarget : old, brain.TargetTransform);
        Assert.Equal(switched, brain.FocusOnSingleTarget);
    }

    [Fact]
    public void The_same_attacker_is_weighed_once_and_a_bot_ignores_its_own_hits_for_targeting()
    {
        var bot = scene.Bot(CombatScene.TeamB, 1);
        var attacker = scene.Bot(CombatScene.TeamA, 2);
        var brain = Brain(bot);
        scene.Ready();
        bot.Shoot(attacker.Body, 10);
        // The first hit made the attacker the target. Clearing it by hand shows whether a second
        // hit from the same attacker would set it again.
        brain.SetTarget(null);
        brain.FocusOnSingleTarget = false;

        bot.Shoot(attacker.Body, 10);
        Assert.Null(brain.TargetTransform);

        scene.Manager.GameMode = GameMode.FFA; // lets its own grenade hurt it
        bot.Shoot(bot.Body, 10);
        Assert.Null(brain.TargetTransform);
        // All three hits of 10 still hurt; only the targeting ignored the last two.
        Assert.Equal(70, bot.Health.GetHealth());
    }
}
