/*
 * Checks the local player's health from hit to death: armour, spawn protection, team rules,
 * regeneration, falls, vehicles, area damage, the health display and the respawn wait. Most tests
 * build the player with scene.Local, hurt it through a hit box or a health manager method, and
 * read health, the feed and the scene's other records. Health starts at 100 and a hit applies
 * within the call, so the host is stepped only where time matters. Values that are read when the
 * player is made, such as the protection time, are set in the game data before scene.Local. Tests
 * that need steady health over time switch regeneration off.
 */
using Ironfield.Engine.Animation;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Tests.Combat;

public class LocalHealthTests : IDisposable
{
    readonly CombatScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(HumanBodyBones.Head, 20, 80, true)]   // 100 after the head box, then the helmet takes its share
    [InlineData(HumanBodyBones.Hips, 30, 24, false)]  // body armour
    [InlineData(HumanBodyBones.Spine, 30, 30, false)] // not covered
    public void Armoured_parts_go_through_the_helmet_or_the_body_armour(HumanBodyBones bone, int damage, int taken, bool helmetUsed)
    {
        var me = scene.Local();
        me.Local.Helmet.Init();
        me.Local.BodyArmor.Init();
        var enemy = scene.Bot(CombatScene.TeamB, 1).Body;

        me.Shoot(enemy, damage, bone);

        Assert.Equal(100 - taken, me.Health.GetHealth());
        // The helmet's own points show which piece took the hit: a shot at the hips is softened by
        // the body armour and must leave the helmet untouched.
        Assert.Equal(helmetUsed, me.Local.Helmet.CurrentArmor < 100);
    }

    [Theory]
    [InlineData(ArmorGrade.None, false)]
    [InlineData(ArmorGrade.Second, true)]
    public void Only_armour_that_was_put_on_refreshes_its_bar(ArmorGrade grade, bool refreshed)
    {
        var bars = new List<(bool head, int left)>();
        CombatServices.updateArmorValue = (head, armour) => bars.Add((head, armour.CurrentArmor));
        var me = scene.Local();
        me.Local.Helmet.armorGrade = grade;
        me.Local.Helmet.Init();

        me.Shoot(scene.Bot(CombatScene.TeamB, 1).Body, 10, HumanBodyBones.Head);

        // The head box turns 10 into 50, and a worn helmet reports once, as the head piece, with
        // 50 points left. With grade None nothing may be reported.
        Assert.Equal(refreshed ? new[] { (true, 50) } : Array.Empty<(bool, int)>(), bars);
    }

    [Fact]
    public void Without_armour_on_an_armoured_part_takes_the_hit_whole_unless_the_authored_no_armour_entry_says_otherwise()
    {
        // The entry for wearing nothing is given a reduction of one half, so the hit of 20 on the
        // hips costs 10. It goes into the game data before the player is made.
        scene.Data.armorInfos = new[] { new ArmorInfo { armorGrade = ArmorGrade.None, Armor = 50, ArmorDamageReduction = 0.5f, CurrentArmor = 50 } };
        var authored = scene.Local("Me");
        var enemy = scene.Bot(CombatScene.TeamB, 1).Body;

        authored.Shoot(enemy, 20, HumanBodyBones.Hips);

        Assert.Equal(90, authored.Health.GetHealth());
        Assert.Equal(50, scene.Data.armorInfos[0].CurrentArmor); // every combatant wears its own copy
    }

    [Fact]
    public void Damage_within_the_spawn_protection_is_dropped_and_from_its_end_it_applies()
    {
        scene.Data.SpawnProtectedTime = 2;
        // Taken just before the player is made, with no frame in between, so it is the moment
        // protection starts.
        float spawned = Time.time;
        var me = scene.Local();
        var enemy = scene.Bot(CombatScene.TeamB, 1).Body;

        scene.Host.RunUntil(() => Time.time >= spawned + 1.95f, 5f);
        me.Shoot(enemy, 10);
        Assert.Equal(100, me.Health.GetHealth());

        // Stops on the first frame at or past two seconds, so the end of the protection already
        // counts as unprotected.
        scene.Host.RunUntil(() => Time.time >= spawned + 2f, 5f);
        me.Shoot(enemy, 10);
        Assert.Equal(90, me.Health.GetHealth());
        Assert.Equal(0f, me.Local.protecTime);
    }

    [Fact]
    public void Damage_while_the_match_waits_to_start_is_dropped()
    {
        var me = scene.Local();
        scene.Manager.MatchState = MatchState.Waiting;

        me.Shoot(scene.Bot(CombatScene.TeamB, 1).Body, 10);

        Assert.Equal(100, me.Health.GetHealth());
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# requires to be at
    /// least as accessible as the method.
    /// </summary>
    public enum Attacker { Nobody, Mate, Enemy }

    /// <summary>
    /// With damageEnable on, the attacker does not matter, and even a team mate hurts without
    /// friendly fire. With it off, a hit needs an enemy, or a mate while friendly fire is on; a hit
    /// from nobody is dropped.
    /// </summary>
    [Theory]
    [InlineData(true, Attacker.Nobody, false, true)]
    [InlineData(true, Attacker.Mate, false, true)]
    [InlineData(false, Attacker.Nobody, false, false)]
    [InlineData(false, Attacker.Mate, false, false)]
    [InlineData(false, Attacker.Mate, true, true)]
    [InlineData(false, Attacker.Enemy, false, true)]
    public void With_damage_disabled_only_enemies_and_friendly_fire_get_through(bool damageEnable, Attacker attacker, bool friendlyFire, bool hurt)
    {
        var me = scene.Local();
        me.Health.damageEnable = damageEnable;
        scene.Manager.FriendlyFire = friendlyFire;
        var from = attacker switch
        {
            Attacker.Mate => scene.Bot(CombatScene.TeamA, 1).Body,
            Attacker.Enemy => scene.Bot(CombatScene.TeamB, 2).Body,
            _ => null,
        };

        me.Shoot(from, 10);

        Assert.Equal(hurt ? 90 : 100, me.Health.GetHealth());
    }

    [Fact]
    public void Health_regenerates_about_three_and_a_half_seconds_after_the_last_hit_at_six_a_second_up_to_the_cap()
    {
        var me = scene.Local();
        var enemy = scene.Bot(CombatScene.TeamB, 1).Body;
        me.Shoot(enemy, 20);
        // Two seconds are shorter than the wait, so no health has come back before the second hit
        // and the total is 100 - 20 - 10 = 70.
        scene.Host.RunFor(2f);
        me.Shoot(enemy, 10); // a new hit starts the wait again
        float lastHit = Time.time;

        Assert.True(scene.Host.RunUntil(() => me.Health.GetHealth() > 70, 10f));
        Assert.InRange(Time.time - lastHit, 3.45f, 3.55f);
        // The first gain is 2 points, so six a second means a gain about every third of a second.
        // The next two seconds therefore add 12.
        Assert.Equal(72, me.Health.GetHealth());

        scene.Host.RunFor(2f);
        Assert.Equal(72 + 12, me.Health.GetHealth());

        // Ten seconds would give far more than the 16 points still missing, so this shows the cap.
        scene.Host.RunFor(10f);
        Assert.Equal(100, me.Health.GetHealth());
        Assert.Equal((1f, "100"), (me.Local.healthImage!.fillAmount, me.Local.healthText!.text));
        Assert.Equal(Color.white, me.Local.healthText.color);
    }

    [Fact]
    public void Regeneration_switched_off_in_the_game_data_leaves_health_where_it_is()
    {
        scene.Data.HealthRegeneration = false;
        var me = scene.Local();
        me.Shoot(scene.Bot(CombatScene.TeamB, 1).Body, 30);

        // Well past the 3.5 s wait, so health would have risen by now if regeneration were on.
        scene.Host.RunFor(8f);

        Assert.Equal(70, me.Health.GetHealth());
    }

    [Theory]
    [InlineData(true, 0, false, MatchState.Playing, 75)]
    [InlineData(false, 0, false, MatchState.Playing, 0)]  // falls switched off
    [InlineData(true, 2, false, MatchState.Playing, 0)]   // still protected
    [InlineData(true, 0, true, MatchState.Playing, 0)]    // sitting in a vehicle
    [InlineData(true, 0, false, MatchState.Waiting, 0)]
    public void A_fall_hurts_only_when_allowed_unprotected_on_foot_and_in_play(bool allowed, int protection, bool inVehicle, MatchState state, int taken)
    {
        scene.Data.allowFallDamage = allowed;
        // Must come before scene.Local, since the player takes its protection time when it is
        // made; the vehicle and match states are read at the fall and can be set afterwards.
        scene.Data.SpawnProtectedTime = protection;
        var me = scene.Local();
        if (inVehicle) me.Body.playerState = PlayerState.InVehicle;
        scene.Manager.MatchState = state;

        me.Health.DoFallDamage(75);

        Assert.Equal(100 - taken, me.Health.GetHealth());
    }

    [Fact]
    public void A_fall_comes_from_below_and_behind_the_player_and_skips_armour()
    {
        var indicator = new List<Vector3>();
        CombatServices.pointDamageIndicator = indicator.Add;
        var me = scene.Local();
        me.Local.BodyArmor.Init();
        me.Body.transform.position = new Vector3(10f, 0f, 0f);
        // A turn of 90 degrees makes the player face along +X. One unit behind and five below (10,
        // 0, 0) is the expected (9, -5, 0).
        me.Body.transform.rotation = MathEx.FromEuler(new Vector3(0f, 90f, 0f));

        me.Health.DoFallDamage(40);

        // The full 40 is lost although body armour is worn.
        Assert.Equal(60, me.Health.GetHealth());
        var from = Assert.Single(indicator);
        Assert.True(Vector3.Distance(new Vector3(9f, -5f, 0f), from) < 1e-4f, from.ToString());
        Assert.Equal((DamageCause.FallDamage, -1), (me.Local.fallDamageData.Cause, me.Local.fallDamageData.GunID));
        // The falling player is named as the actor of its own damage, yet a deadly fall must not
        // count as a kill for it.
        Assert.Same(me.Body, me.Local.fallDamageData.Actor);
    }

    [Fact]
    public void A_deadly_fall_is_a_death_by_fall_that_credits_nobody()
    {
        var me = scene.Local();

        me.Health.DoFallDamage(150);

        Assert.Equal((1, 0, 0), (me.Body.DeadCount, me.Body.KillCount, me.Body.AssistCount));
        Assert.Equal(("Me", GameTexts.DeathByFall, Team.TeamA), Assert.Single(scene.Highlights));
        var line = Assert.Single(scene.Feed);
        // The same player id, 0, stands on both sides of the feed line, and -1 is the fall's gun
        // id.
        Assert.Equal((0, 0, -1), (line.LeftPlayerId, line.RightPlayerId, line.WeaponId));
        Assert.Same(me.Body, Assert.Single(scene.LocalDeaths));
        Assert.Empty(scene.Scores);
    }

    [Theory]
    [InlineData(40, MatchState.Playing, 60)]
    [InlineData(0, MatchState.Playing, 100)]
    [InlineData(40, MatchState.Waiting, 100)]
    public void Leaving_a_moving_vehicle_hurts_by_the_damage_it_gives(int damage, MatchState state, int health)
    {
        var me = scene.Local();
        scene.Manager.MatchState = state;
        var jeep = new Jeep();

        // The player is passed as its own attacker, which is how getting out of a moving vehicle
        // differs from being run over by a driver.
        me.Health.DoVehicleDamage(damage, me.Body, jeep);

        Assert.Equal(health, me.Health.GetHealth());
    }

    [Fact]
    public void Being_run_over_kills_with_the_vehicle_in_the_feed_and_the_driver_as_killer()
    {
        var me = scene.Local();
        var driver = scene.Bot(CombatScene.TeamB, 4).Body;
        var jeep = new Jeep();
        // Another vehicle goes in first so that the one that kills has index 1 in the match
        // manager's list; an index left at 0 would then show up in CarDriveID.
        scene.Manager.AddVehicle(new Jeep());
        scene.Manager.AddVehicle(jeep);

        me.Health.DoVehicleDamage(100, driver, jeep);

        var line = Assert.Single(scene.Feed);
        Assert.Equal((4, PlayerHealthManager.ExitVehicleGunId, 1), (line.LeftPlayerId, line.WeaponId, line.CarDriveID));
        Assert.Equal(1, driver.KillCount);
    }

    [Fact]
    public void A_suicide_while_the_match_waits_does_nothing_and_says_so()
    {
        var me = scene.Local();
        scene.Manager.MatchState = MatchState.Waiting;

        Assert.False(me.Health.Suicide());

        Assert.Equal((100, 0), (me.Health.GetHealth(), me.Body.DeadCount));
        Assert.True(me.Body.IsAlive);
    }

    [Fact]
    public void A_suicide_in_play_kills_adds_a_death_and_no_kill_and_names_the_player_on_both_sides()
    {
        var me = scene.Local();

        Assert.True(me.Health.Suicide());

        Assert.False(me.Body.IsAlive);
        Assert.True(me.Health.isDead);
        Assert.Equal((1, 0, 0), (me.Body.DeadCount, me.Body.KillCount, me.Body.AssistCount));
        var line = Assert.Single(scene.Feed);
        // A suicide is fed with the player as both killer and victim, unlike a death with no
        // attacker, which carries NoKiller on the left.
        Assert.Equal((me.Body.PlayerID, me.Body.PlayerID), (line.LeftPlayerId, line.RightPlayerId));
        Assert.Equal(("Me", GameTexts.CommittedSuicide, Team.TeamA), Assert.Single(scene.Highlights));
        Assert.Empty(scene.LocalKills);
        Assert.False(me.Health.Suicide()); // the dead cannot do it twice
    }

    [Fact]
    public void A_suicide_is_refused_while_protected()
    {
        scene.Data.SpawnProtectedTime = 2;
        var me = scene.Local();

        // No frame has run since the player was made, so the two seconds of protection are still
        // in force.
        Assert.False(me.Health.Suicide());
        Assert.Equal(100, me.Health.GetHealth());
    }

    [Fact]
    public void Death_switches_to_the_local_ragdoll_raises_the_death_event_and_starts_the_respawn_wait()
    {
        bool weaponsBlocked = false;
        CombatServices.blockAllWeapons = () => weaponsBlocked = true;
        // The victim holds weapon 7 and is shot with launcher 9. The ragdoll must get 7 as its
        // weapon, while the explosion flag must come from 9.
        CombatServices.heldWeaponId = _ => 7;
        CombatServices.weaponTypeOf = id => id == 9 ? WeaponType.Launcher : WeaponType.Machinegun;
        using var log = Log.Capture();
        var me = scene.Local();
        var capsule = me.Body.gameObject.AddComponent<CharacterController>();
        me.Local.characterController = capsule;
        // Swapped in before the shot, so that the arguments of the fall are kept instead of a real
        // ragdoll being set loose.
        var recorded = me.RecordRagdoll();
        var enemy = scene.Bot(CombatScene.TeamB, 3).Body;
        // Lets the new combatants wake before the shot; the time of death is read only afterwards.
        scene.Ready();
        float died = Time.time;

        me.Shoot(enemy, 150, gunId: 9);

        Assert.Same(enemy, Assert.Single(scene.LocalDeaths));
        Assert.True(weaponsBlocked);
        Assert.False(capsule.enabled);
        var (how, body) = Assert.Single(recorded.Calls);
        Assert.Equal(("local", true, true, 7), (how, body.IsFromExplosion, body.AutoDestroy, body.weaponId));
        // This is the hit position that Shoot puts in the damage record, so the body is pushed
        // where the bullet struck.
        Assert.Equal(me.Body.transform.position + Vector3.UnitY, body.ForcePosition);
        Assert.Contains("Me:Dead", log.Entries.Select(e => e.Message));
        Assert.Empty(me.Health.hurtPlayers);
        Assert.Equal((0, 1, 0), scene.Kda[^1]);
        Assert.Empty(scene.Highlights);

        // The respawn wait of the match manager: the overview flight after the respawn time.
        Assert.True(scene.Host.RunUntil(() => scene.KillCam.gameObject.activeSelf && !me.Body.gameObject.activeSelf, 10f));
        // The game data sets a respawn time of 5 s; the margin of 0.05 s covers three frames at 60
        // a second.
        Assert.InRange(Time.time - died, 4.95f, 5.05f);
    }

    [Fact]
    public void A_mode_that_waits_for_the_round_to_end_does_not_start_the_respawn_wait()
    {
        scene.Manager.GameModeSettings.onPlayerDie = OnPlayerDie.SpawnAfterRoundFinish;
        var me = scene.Local();
        me.Shoot(null, 150);

        // Longer than the 5 s respawn time, so a respawn wait started by mistake would have hidden
        // the body by now.
        scene.Host.RunFor(7f);

        Assert.True(me.Body.gameObject.activeSelf);
    }

    [Fact]
    public void Death_without_an_attacker_credits_nobody_and_feeds_an_empty_killer()
    {
        var me = scene.Local();
        var enemy = scene.Bot(CombatScene.TeamB, 1).Body;
        scene.Ready();
        me.Shoot(enemy, 30);

        // Area damage carries no attacker. The earlier shot left 70 health, so the first tick of
        // 100 kills, and the last enemy to hit must not be taken for the killer.
        me.Local.DoRepetingDamage(new RepetingDamageInfo { Damage = 100, Rate = 1f });
        scene.Host.Step();

        Assert.True(me.Health.isDead);
        var line = Assert.Single(scene.Feed);
        Assert.Equal(PlayerHealthManagerBase.NoKiller, line.LeftPlayerId);
        Assert.Null(Assert.Single(scene.LocalDeaths));
        Assert.Empty(scene.Highlights);
        Assert.Equal((0, 1), (enemy.KillCount, enemy.AssistCount)); // the enemy's earlier hit still counts as an assist
    }

    [Fact]
    public void Area_damage_ticks_at_once_and_every_period_and_goes_on_for_its_fixed_time_after_leaving()
    {
        scene.Data.HealthRegeneration = false;
        var me = scene.Local();
        var info = new RepetingDamageInfo { Damage = 5, Rate = 1f, FixedTime = 2f };

        // Rate is the time between ticks in seconds: one tick comes at once and the next after 1
        // s, so 1.5 s cost 10 health.
        me.Local.DoRepetingDamage(info);
        scene.Host.Step();
        Assert.Equal(95, me.Health.GetHealth());
        scene.Host.RunFor(1.5f);
        Assert.Equal(90, me.Health.GetHealth());

        // Leaving does not end the damage here because the area has a fixed time of 2 s; the 5 s
        // that follow outlast it.
        me.Local.CancelRepetingDamage();
        scene.Host.RunFor(5f);

        Assert.Equal(80, me.Health.GetHealth()); // two more ticks, the last one as the fixed time runs out
    }

    [Fact]
    public void Area_damage_without_a_fixed_time_stops_when_the_player_leaves()
    {
        scene.Data.HealthRegeneration = false;
        var me = scene.Local();
        var shot = new DamageData { Cause = DamageCause.Fire };
        me.Local.DoRepetingDamage(new RepetingDamageInfo { Damage = 5, Rate = 0.5f, DamageData = shot });
        // With a period of 0.5 s there are two ticks in 0.75 s, and those 10 points are all that
        // may be lost.
        scene.Host.RunFor(0.75f);

        me.Local.CancelRepetingDamage();
        scene.Host.RunFor(3f);

        Assert.Equal(90, me.Health.GetHealth());
        // The record passed in started with no damage; each tick writes the area's own damage into
        // it.
        Assert.Equal(5, shot.Damage);
    }

    [Theory]
    [InlineData(PropType.MedkitProp, 60, 90)]
    [InlineData(PropType.MedkitProp, 100, 100)]
    [InlineData(PropType.AmmoProp, 60, 60)]
    public void A_medical_kit_heals_by_its_value_up_to_the_maximum(PropType prop, int before, int after)
    {
        scene.Data.HealthRegeneration = false;
        var me = scene.Local();
        me.Local.currentHealth = before;

        // Goes through the event hub and not through the health manager, so it also shows that the
        // local player listens for prop use.
        EventHelper.DispatchLocalPlayerPropUse(30, prop, me.Body);

        Assert.Equal(after, me.Health.GetHealth());
    }

    [Fact]
    public void The_damage_overlay_flares_on_a_hit_fades_away_and_is_clear_at_death()
    {
        var me = scene.Local();
        var enemy = scene.Bot(CombatScene.TeamB, 1).Body;
        var overlay = me.Local.damageAlpha!;

        me.Shoot(enemy, 30);
        scene.Host.Step(10);
        Assert.True(overlay.alpha > 0.5f, overlay.alpha.ToString());

        // Long enough for the overlay to fade and for the lost 30 health to grow back, so the next
        // hit of 40 does not kill.
        scene.Host.RunFor(10f);
        Assert.Equal(0f, overlay.alpha);

        me.Shoot(enemy, 40);
        scene.Host.Step(3);
        Assert.True(overlay.alpha > 0f);
        me.Shoot(enemy, 100);
        // Checked with no frame in between: death clears the overlay itself and does not leave it
        // to the fade.
        Assert.Equal(0f, overlay.alpha);
    }

    [Fact]
    public void The_health_bar_and_number_follow_health_in_the_gradients_colour()
    {
        scene.Data.HealthRegeneration = false;
        var me = scene.Local();

        me.Shoot(scene.Bot(CombatScene.TeamB, 1).Body, 80);

        Assert.Equal(0.2f, me.Local.healthImage!.fillAmount, 4);
        Assert.Equal("20", me.Local.healthText!.text);
        Assert.Equal(Color.Hex("#E0393B"), me.Local.healthImage.color);
        Assert.Equal(me.Local.CurColor, me.Local.healthText.color);
    }

    [Fact]
    public void Developer_keys_hit_heal_and_raise_a_test_kill_notice_and_feed_line()
    {
        scene.Data.HealthRegeneration = false;
        var me = scene.Local();
        scene.Ready();

        Press(KeyCode.Y);
        int afterHit = me.Health.GetHealth();
        // The hit's strength varies between 10 and 39, so only a range can be checked.
        Assert.InRange(afterHit, 100 - 39, 100 - 10);
        Assert.Equal("一二", me.Health.lastDamageGiverActor!.PlayerName);
        Assert.Equal((1001, Team.TeamA), (me.Health.lastDamageGiverActor.PlayerID, me.Health.lastDamageGiverActor.PlayerTeamType));

        // Set to a known value because the hit before it was random; the heal key then adds 10.
        me.Local.currentHealth = 50;
        Press(KeyCode.K);
        Assert.Equal(60, me.Health.GetHealth());

        Press(KeyCode.M);
        var (info, share, list) = Assert.Single(scene.LocalKills);
        Assert.Equal(("Me", "一二一二一二", false), (info.Killer, info.Killed, list));
        Assert.InRange(int.Parse(share), 0, 100);
        var line = Assert.Single(scene.Feed);
        Assert.Equal((1001, 1002), (line.LeftPlayerId, line.RightPlayerId));
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a later press is seen as a
    /// new one.
    /// </summary>
    void Press(KeyCode key)
    {
        InputState.SetKey(key, true);
        scene.Host.Step();
        InputState.SetKey(key, false);
        scene.Host.Step();
    }

    [Fact]
    public void The_local_players_body_waits_inactive_and_comes_loose_at_death()
    {
        var me = scene.Local();
        Assert.False(me.Ragdoll.gameObject.activeSelf);

        me.Shoot(scene.Bot(CombatScene.TeamB, 1).Body, 150);

        // No frame is stepped after the shot, so the body must come loose within the hit itself.
        Assert.True(me.Ragdoll.gameObject.activeSelf);
        // Without a parent, the fallen body stays visible when the player's object is switched off
        // for the respawn.
        Assert.Null(me.Ragdoll.transform.parent);
        // A running animator would keep posing the bones that physics now has to move.
        Assert.False(me.Animator.enabled);
        Assert.All(me.Ragdoll.rigidBodys, body => Assert.False(body.isKinematic));
    }
}
