/*
 * Checks how fallen bodies stop costing simulation: they fall asleep, or are held kinematic when
 * they take too long or too many fall at once. The constructor lines up one bot more than
 * RagdollSettling lets fall together, and the tests kill one or all of them. Two signs tell the
 * endings apart: a settled body sleeps but stays dynamic, while a held one turns kinematic. The
 * limits and times come from RagdollSettling's own members, so the tests follow when those are
 * tuned.
 */
using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;

namespace Ironfield.Game.Tests.Combat;

public class RagdollSettlingTests : IDisposable
{
    readonly CombatScene scene = new();
    readonly List<Combatant> bots = new();
    readonly Player enemy;

    public RagdollSettlingTests()
    {
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        // The bound is inclusive on purpose: with MaxFalling + 1 bots the last death goes over the
        // limit. They stand 2 m apart along x.
        for (int i = 0; i <= RagdollSettling.MaxFalling; i++)
        {
            var bot = scene.Bot(CombatScene.TeamB, 10 + i);
            bot.Body.transform.position = new Vector3(2f * i, 0f, 0f);
            bots.Add(bot);
        }
        enemy = scene.Bot(CombatScene.TeamA, 2).Body;
        enemy.transform.position = new Vector3(0f, 0f, -20f);
        scene.Ready();
        scene.Host.RunFor(0.5f);
    }

    public void Dispose() => scene.Dispose();

    void Kill(Combatant bot) =>
        bot.Boxes[HumanBodyBones.Spine].ReceiveDamage(new DamageData(150, DamageCause.Player, Vector3.Zero, false, 1, enemy, 0)
        {
            HitPosition = bot.Animator.GetBoneTransform(HumanBodyBones.Hips)!.position,
        });

    [Fact]
    public void A_body_that_has_come_to_rest_sleeps_without_turning_kinematic()
    {
        Kill(bots[0]);
        // Read before any step, so a body must be counted as falling from the moment of death.
        Assert.Equal(1, RagdollSettling.FallingCount);

        scene.Host.RunFor(RagdollSettling.MaxFallSeconds);

        Assert.Equal(0, RagdollSettling.FallingCount);
        Assert.All(bots[0].Ragdoll.rigidBodys, body =>
        {
            // Still dynamic after the full MaxFallSeconds, so it came to rest by itself and was
            // not held at the time limit.
            Assert.False(body.isKinematic);
            Assert.True(body.IsSleeping(), $"{body.name} is awake at {body.velocity}");
            Assert.True(body.transform.position.Y < 0.5f, $"{body.name} sleeps in the air at {body.transform.position}");
        });
    }

    [Fact]
    public void Past_the_most_bodies_falling_at_once_the_one_fallen_longest_is_held_where_it_lies()
    {
        foreach (var bot in bots)
        {
            Kill(bot);
            // A step between deaths gives each body a different age, which makes bots[0] clearly
            // the one fallen longest.
            scene.Host.Step();
        }

        Assert.Equal(RagdollSettling.MaxFalling, RagdollSettling.FallingCount);
        Assert.All(bots[0].Ragdoll.rigidBodys, body => Assert.True(body.isKinematic));
        Assert.All(bots[1].Ragdoll.rigidBodys, body => Assert.False(body.isKinematic));
        var held = bots[0].Ragdoll.rigidBodys[0].transform.position;
        scene.Host.RunFor(0.5f);
        // Compared exactly, since a held limb may not drift at all in half a second.
        Assert.Equal(held, bots[0].Ragdoll.rigidBodys[0].transform.position);
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(3f, false)]
    public void A_body_that_only_creeps_once_it_has_lain_a_while_sleeps_as_it_is_and_a_faster_one_is_held_at_the_longest_fall(float speed, bool creeps)
    {
        var bot = bots[0];
        Kill(bot);
        // NaN marks a fall that has not ended. If the loop runs out of steps it stays NaN, which
        // lies outside the range checked below, so the test fails.
        float start = Time.fixedTime, ended = float.NaN;
        // Kept moving at that speed while it falls, so it never comes to rest on its own.
        for (int i = 0; i < 200 && float.IsNaN(ended); i++)
        {
            foreach (var body in bot.Ragdoll.rigidBodys) body.velocity = new Vector3(speed, 0f, 0f);
            scene.Host.Step();
            if (RagdollSettling.FallingCount == 0) ended = Time.fixedTime - start;
        }

        // At 0.4 m/s the body counts as creeping and ends at SettleSeconds; at 3 m/s it has to
        // wait for MaxFallSeconds.
        float expected = creeps ? RagdollSettling.SettleSeconds : RagdollSettling.MaxFallSeconds;
        // The end may come late by up to CreepSeconds plus 0.1 s, but not early.
        Assert.InRange(ended, expected, expected + RagdollSettling.CreepSeconds + 0.1f);
        scene.Host.Step();
        Assert.All(bot.Ragdoll.rigidBodys, body =>
        {
            Assert.Equal(!creeps, body.isKinematic);
            if (creeps) Assert.True(body.IsSleeping(), $"{body.name} is awake at {body.velocity}");
        });
    }

    [Fact]
    public void A_sleeping_body_that_something_wakes_is_watched_again_and_sleeps_once_it_only_creeps()
    {
        var bot = bots[0];
        Kill(bot);
        Assert.True(scene.Host.RunUntil(() => RagdollSettling.FallingCount == 0, RagdollSettling.MaxFallSeconds));
        Assert.All(bot.Ragdoll.rigidBodys, body => Assert.False(body.isKinematic));

        // Kicked up by something passing.
        foreach (var body in bot.Ragdoll.rigidBodys) body.velocity = new Vector3(0f, 1.5f, 0f);
        // The new velocity has to put the body back in the falling count within 0.2 s, without
        // another death.
        Assert.True(scene.Host.RunUntil(() => RagdollSettling.FallingCount == 1, 0.2f));
        // This wait is bounded by SettleSeconds, so the woken body must settle within that time of
        // being counted again.
        Assert.True(scene.Host.RunUntil(() => RagdollSettling.FallingCount == 0, RagdollSettling.SettleSeconds));
        scene.Host.Step();

        Assert.All(bot.Ragdoll.rigidBodys, body =>
        {
            Assert.False(body.isKinematic);
            Assert.True(body.IsSleeping(), $"{body.name} is awake at {body.velocity}");
            Assert.True(body.transform.position.Y < 0.5f, $"{body.name} sleeps in the air at {body.transform.position}");
        });
    }
}
