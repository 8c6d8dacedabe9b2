/*
 * Shoots soldiers of the full battle scene through their hit boxes and checks what follows: health
 * lost, kills and assists, the feed, the falling body and the next life. xUnit makes a new
 * instance for each test, so each gets its own LiveBattle, and the constructor sends kill messages
 * into a list. Shoot picks the hit box on a bone and hands it the damage, so the extra weight of a
 * head shot and the spawn protection both apply. That is why tests run the host past
 * SpawnProtectedTime before they expect a hit to count.
 */
using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Timing;
using Ironfield.Game.Ai;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;
using Ironfield.Game.Modes;
using Ironfield.Game.Tests.Core;

namespace Ironfield.Game.Tests.Combat;

/// <summary>Hits, deaths and bodies of the real soldier templates on the real battle scene, with the shipped data.</summary>
public sealed class BattleCombatTests : IDisposable
{
    readonly LiveBattle battle = new();
    readonly List<FeedData> feed = new();

    /// <summary>
    /// Field initialisers run before this body, so the handler is set after the battle has been
    /// built. Copying the fields keeps each message as it was when sent.
    /// </summary>
    public BattleCombatTests() => CombatServices.sendKillMessage = f => feed.Add(new FeedData
    {
        LeftPlayerId = f.LeftPlayerId,
        RightPlayerId = f.RightPlayerId,
        HeadShot = f.HeadShot,
        WeaponId = f.WeaponId,
    });

    public void Dispose() => battle.Dispose();

    /// <summary>
    /// Searches inactive children too, and throws when the soldier has no hit box on that bone.
    /// </summary>
    static HitBoxBase Box(Player target, HumanBodyBones bone) =>
        target.GetComponentsInChildren<HitBoxBase>(true).First(b => b.hitBoxInfo.Bone == bone);

    /// <summary>
    /// The damage given is the amount before the box scales it: 20 on the head takes 100, while the
    /// spine and lower leg take it as it is.
    /// </summary>
    static void Shoot(Player attacker, Player target, HumanBodyBones bone, int damage) =>
        Box(target, bone).ReceiveDamage(new DamageData(damage, DamageCause.Player, attacker.transform.position, false, 3, attacker, attacker.PlayerServerID)
        {
            HitPosition = Box(target, bone).transform.position,
            HitCollider = Box(target, bone).hitBoxInfo.collider,
        });

    /// <summary>
    /// The gaps lie on either side of the ten-second limit for an assist.
    /// </summary>
    [Theory]
    [InlineData(9.5f, 1)]
    [InlineData(10.5f, 0)]
    public void A_head_shot_finishes_a_protected_then_wounded_bot_and_an_earlier_hit_assists_within_ten_seconds(float gap, int assists)
    {
        var victim = battle.Bot(Team.TeamB);
        var first = battle.Bot(Team.TeamA);
        var second = battle.Bot(Team.TeamA);
        var health = victim.healthManager!;
        // Read before the fight, because only the rise of one point matters and not where the
        // score stood.
        int score = UIConquest.Instance!.ScoreOf(Team.TeamA);
        battle.Host.Step();

        // Would take 100 if it counted; protection makes it nothing.
        Shoot(first, victim, HumanBodyBones.Head, 20);
        Assert.Equal(100, health.GetHealth());
        battle.Host.RunFor(GameData.Instance.SpawnProtectedTime + 0.05f);

        Shoot(first, victim, HumanBodyBones.Spine, 60);
        Assert.Equal(40, health.GetHealth());
        battle.Host.RunFor(gap);
        Shoot(second, victim, HumanBodyBones.LeftLowerLeg, 10);
        Assert.Equal(30, health.GetHealth());
        // Five-fold this is 100, well over the 30 health left.
        Shoot(second, victim, HumanBodyBones.Head, 20);

        Assert.False(victim.IsAlive);
        Assert.Equal((1, 0, 0), (victim.DeadCount, victim.KillCount, victim.AssistCount));
        Assert.Equal((1, 0), (second.KillCount, second.AssistCount));
        Assert.Equal((0, assists), (first.KillCount, first.AssistCount));
        var line = Assert.Single(feed);
        Assert.Equal((second.PlayerID, victim.PlayerID, true), (line.LeftPlayerId, line.RightPlayerId, line.HeadShot));
        Assert.EndsWith(PlayerHealthManagerBase.DeathMark, victim.gameObject.name);
        Assert.EndsWith(PlayerHealthManagerBase.DeathMark, victim.AimTarget!.gameObject.name);
        Assert.Equal(score + 1, UIConquest.Instance!.ScoreOf(Team.TeamA));
    }

    [Fact]
    public void A_killed_bot_falls_on_the_terrain_comes_to_rest_within_a_few_seconds_and_is_cleared_after_the_respawn_time()
    {
        var victim = battle.Bot(Team.TeamB);
        var killer = battle.Bot(Team.TeamA);
        battle.Host.RunFor(GameData.Instance.SpawnProtectedTime + 0.05f);
        var ragdoll = victim.GetComponentInChildren<PlayerRagdoll>(true)!;
        Shoot(killer, victim, HumanBodyBones.Spine, 200);
        float died = Time.time;
        Assert.NotEmpty(ragdoll.rigidBodys);
        // From the moment of death physics moves the limbs, without waiting for a frame.
        Assert.All(ragdoll.rigidBodys, b => Assert.False(b.isKinematic));

        // Must end before PlayerRespawnTime is over, since the bot then takes its body back and
        // there would be nothing left to measure.
        battle.Host.RunFor(4f);
        var map = battle.Map;
        foreach (var limb in ragdoll.rigidBodys)
        {
            var at = limb.position;
            Assert.True(limb.velocity.Length() < 0.15f, $"{limb.name} still moves at {limb.velocity.Length():0.00} m/s");
            // It lies on the terrain or on whatever stands on it there, never under the ground.
            Assert.True(at.Y > map.SampleHeight(at.X, at.Z) - 0.1f, $"{limb.name} sank to {at}");
            // The ray starts 0.2 m above the limb and runs 1 m down, so something must lie within
            // 0.8 m below it. The limb's own layer is masked out so that the body cannot pass for
            // its own support.
            Assert.True(Physics.Raycast(at + Vector3.UnitY * 0.2f, -Vector3.UnitY, out _, 1f, ~(1 << limb.gameObject.layer),
                QueryTriggerInteraction.Ignore), $"{limb.name} hangs in the air at {at}");
        }

        // Cleared away by its bot taking it back for the next life.
        Assert.True(battle.Host.RunUntil(() => victim.IsAlive, 2f));
        // Both waits count from the death: 4 s and then at most 2 s more, so the respawn time has
        // to fall in that span.
        Assert.Equal(GameData.Instance.PlayerRespawnTime, Time.time - died, 0.05f);
        Assert.Same(victim.transform, ragdoll.transform.parent);
    }

    [Fact]
    public void A_bot_comes_back_in_its_own_body_put_together_and_in_the_state_it_was_made_in()
    {
        // Places in the teams are laid out when play starts.
        Assert.True(battle.Host.RunUntil(() => battle.Manager.MatchState == MatchState.Playing, 10f));
        var killer = battle.Bot(Team.TeamA);
        var victim = battle.Bot(Team.TeamB);
        // Taken while the bot is fresh, as the state its second life must match.
        var made = LifeState(victim);
        var ragdoll = victim.GetComponentInChildren<PlayerRagdoll>(true)!;
        // The bones' parents and local positions before the fall, compared exactly after the
        // return.
        var bones = ragdoll.rigidBodys.Select(b => (b.transform.parent, b.transform.localPosition)).ToList();
        battle.Host.RunFor(GameData.Instance.SpawnProtectedTime + 0.05f);
        // Changes the state on purpose, so that a return that forgot to reset it would differ from
        // the snapshot.
        victim.SetPlayerState(PlayerState.Crouching);
        Shoot(killer, victim, HumanBodyBones.Spine, 60);
        // The first hit leaves 40 health, so this one kills.
        Shoot(killer, victim, HumanBodyBones.Spine, 60);
        // Taken back while the body is still falling, the hardest case.
        battle.Host.RunFor(0.5f);

        Assert.False(victim.IsAlive);
        Assert.Equal(new[] { victim }, AIManager.Instance!.SpawningBots);
        // Brings the queued bot back by hand, half a second after its death, instead of waiting
        // for the respawn time.
        AIManager.Instance.SpawnPendingBot();
        Assert.True(victim.IsAlive);
        Assert.Equal(made, LifeState(victim));
        Assert.Same(victim.transform, ragdoll.transform.parent);
        Assert.Equal(bones, ragdoll.rigidBodys.Select(b => (b.transform.parent, b.transform.localPosition)));
        // Kinematic again, so physics no longer pulls the limbs about.
        Assert.All(ragdoll.rigidBodys, b => Assert.True(b.isKinematic));
        Assert.True(victim.AIReferences!.m_playerAnimator!.enabled);
        Assert.True(victim.navAgent!.isOnNavMesh);
        Assert.Equal(victim.PlayerName, victim.AimTarget!.gameObject.name);

        // It lives again: protected at first, then its hit boxes take hits, and it dies and comes back once more.
        Shoot(killer, victim, HumanBodyBones.Spine, 30);
        // The second life has its own protection, so the 30 is ignored.
        Assert.Equal(100, victim.healthManager!.GetHealth());
        battle.Host.RunFor(GameData.Instance.SpawnProtectedTime + 0.05f);
        var plate = EngineObject.FindFirstObjectByType<NamePlates>()!.PlateOf(victim);
        Assert.NotNull(plate);
        // Death retires a name plate; the plate found now must be in use under the plain name.
        Assert.Equal((victim.PlayerName, false), (plate.PlayerName, plate.Retired));
        Shoot(killer, victim, HumanBodyBones.LeftLowerLeg, 30);
        Assert.Equal(70, victim.healthManager.GetHealth());
        Shoot(killer, victim, HumanBodyBones.Head, 100);
        Assert.False(victim.IsAlive);
        // The second return is left to the normal timer, unlike the first.
        Assert.True(battle.Host.RunUntil(() => victim.IsAlive, GameData.Instance.PlayerRespawnTime + 0.5f));
        // The count carries on through both lives.
        Assert.Equal(2, victim.DeadCount);
        Assert.Same(victim.transform, ragdoll.transform.parent);
    }

    [Fact]
    public void With_respawns_at_the_round_end_a_fallen_body_is_cleared_and_the_bot_comes_back_in_a_new_one_in_its_place()
    {
        Assert.True(battle.Host.RunUntil(() => battle.Manager.MatchState == MatchState.Playing, 10f));
        // The mode must be changed before the death, which decides what happens to the body and
        // the bot.
        battle.Manager.GameModeSettings.onPlayerDie = OnPlayerDie.SpawnAfterRoundFinish;
        var killer = battle.Bot(Team.TeamA);
        var victim = battle.Bot(Team.TeamB);
        var ragdoll = victim.GetComponentInChildren<PlayerRagdoll>(true)!;
        battle.Host.RunFor(GameData.Instance.SpawnProtectedTime + 0.05f);
        Shoot(killer, victim, HumanBodyBones.Head, 100);
        battle.Host.RunFor(GameData.Instance.PlayerRespawnTime + 0.1f);
        // The reference itself is not null. Engine objects compare equal to null once destroyed,
        // so the test uses the operator and not Assert.Null.
        Assert.True(ragdoll == null);
        Assert.False(victim.IsAlive);

        var roster = AIManager.Instance!;
        // Nothing calls the bot back in this mode during the wait, so the test does it.
        roster.SpawnPendingBot();
        var back = (AIController)battle.Manager.RealAndBotPlayerList[victim.PlayerID];
        // The old body is gone, so the same player id now leads to a new object that takes over
        // the name and death count.
        Assert.NotSame(victim, back);
        Assert.Equal((victim.PlayerName, 1), (back.PlayerName, back.DeadCount));
        Assert.True(back.IsAlive);
        // The old bot object disappears with the next frame.
        battle.Host.Step();
        Assert.True(victim == null);
        Assert.Single(roster.TeamBPlayersSlots, s => s.Bot == back);
    }

    /// <summary>
    /// Every plain field of a bot's brain, health, weapon handler and animation driver (sizes for collections), less
    /// its death count, the clocks that run from the start of each life and the marked name kept for its deaths.
    /// </summary>
    static string LifeState(AIController bot)
    {
        var state = new List<string>();
        Behaviour[] parts = { bot, (AIHealth)bot.healthManager!, bot.AIAttack!, bot.AIAnimator! };
        string[] skipped = { "DeadCount", "m_Time", "delta", "m_WeaponWaitEnd", "m_Unmarked", "m_Marked" };
        // DeclaredOnly yields the fields of one type at a time, so the loop climbs the base types
        // to reach their private fields too, and stops at the engine's own classes.
        foreach (var part in parts)
            for (var type = part.GetType(); type != typeof(Behaviour) && type != typeof(BehaviourBase); type = type.BaseType!)
                foreach (var field in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                             | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                {
                    if (skipped.Contains(field.Name)) continue;
                    var value = field.GetValue(part);
                    // Other references and null values add no line. A string that turns null
                    // therefore drops its line, which still makes two snapshots differ.
                    if (field.FieldType.IsValueType || value is string) state.Add($"{type.Name}.{field.Name} = {value}");
                    else if (value is System.Collections.ICollection items) state.Add($"{type.Name}.{field.Name}: {items.Count}");
                }
        return string.Join("\n", state);
    }

    [Fact]
    public void The_local_player_is_protected_at_first_takes_head_shots_five_fold_and_regenerates_up_to_full_health()
    {
        battle.RunToFirstPage();
        var me = battle.Spawn();
        // Taken from the opposing team, whichever side the local player is on, so that the hits
        // count.
        var enemy = battle.Bot(battle.LocalTeam == Team.TeamA ? Team.TeamB : Team.TeamA);
        var health = (PlayerHealthManager)me.healthManager!;

        Shoot(enemy, me, HumanBodyBones.Spine, 30);
        Assert.Equal(100, health.GetHealth());
        battle.Host.RunFor(GameData.Instance.SpawnProtectedTime);
        // Five-fold this is 40, which leaves 60.
        Shoot(enemy, me, HumanBodyBones.Head, 8);
        Assert.Equal(60, health.GetHealth());
        float hit = Time.time;

        Assert.True(battle.Host.RunUntil(() => health.GetHealth() > 60, 5f));
        // Healing starts about 3.5 s after the hit.
        Assert.InRange(Time.time - hit, 3.4f, 3.6f);
        Assert.True(battle.Host.RunUntil(() => health.GetHealth() >= 100, 10f));
        // The missing 40 points come back at about 6 a second, some 6.7 s, so full health is due
        // between roughly 9.6 and 10.8 s after the hit.
        Assert.InRange(Time.time - hit, 3.4f + 40f / 6f - 0.5f, 3.6f + 40f / 6f + 0.5f);
        // One more second shows that healing stops at 100.
        battle.Host.RunFor(1f);
        Assert.Equal(100, health.GetHealth());
    }

    /// <summary>
    /// A drop of 5 m stays under the harmful speed; one of 12 m costs about 30 health.
    /// </summary>
    [Theory]
    [InlineData(5f, 0, 0)]
    [InlineData(12f, 29, 33)]
    public void A_fall_onto_the_terrain_hurts_by_the_landing_speed_above_fifteen_metres_a_second(float height, int least, int most)
    {
        battle.RunToFirstPage();
        var me = battle.Spawn();
        battle.Host.RunFor(GameData.Instance.SpawnProtectedTime + 0.5f);
        me.transform.position += Vector3.UnitY * height;
        // The transform was moved directly, so the physics world must be told before the fall
        // begins.
        Physics.SyncTransforms();

        // Long enough to land, yet shorter than the 3.5 s or so before healing starts, so the loss
        // is still whole when read.
        battle.Host.RunFor(2.5f);

        Assert.InRange(100 - me.healthManager!.GetHealth(), least, most);
        Assert.True(me.IsAlive);
    }
}
