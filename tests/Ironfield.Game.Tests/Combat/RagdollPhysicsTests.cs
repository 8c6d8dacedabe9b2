/*
 * Kills a bot in a stepped physics scene and reads what its limb bodies do afterwards. The
 * constructor lays a ground box, adds the bot and an enemy who is named as the source of the
 * damage, then readies the scene. Most tests hit the spine box through Kill and check the rigid
 * bodies, either at once or after stepping the host; others call the ragdoll's collision switches
 * directly. xUnit builds a new instance per test, so each starts with a living bot, while the
 * table of bind positions used by the joint check is static and outlives them.
 */
using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;

namespace Ironfield.Game.Tests.Combat;

public class RagdollPhysicsTests : IDisposable
{
    readonly CombatScene scene = new();
    readonly Combatant bot;
    readonly Player enemy;

    public RagdollPhysicsTests()
    {
        var ground = new GameObject("ground");
        // The box is 1 m high, so a centre at -0.5 puts its upper face at height 0, which the
        // height limits below are measured from.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        bot = scene.Bot(CombatScene.TeamB, 1);
        enemy = scene.Bot(CombatScene.TeamA, 2).Body;
        scene.Ready();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Looked up again at each use, so it follows the bone as the body falls.
    /// </summary>
    Vector3 Hips => bot.Animator.GetBoneTransform(HumanBodyBones.Hips)!.position;

    /// <summary>
    /// One hit of 150 has to be fatal by itself, because callers read the ragdoll straight after
    /// this returns. The hit position defaults to the hips; the explosion test passes the blast
    /// point instead.
    /// </summary>
    void Kill(DamageCause cause = DamageCause.Player, Vector3? from = null) =>
        bot.Boxes[HumanBodyBones.Spine].ReceiveDamage(new DamageData(150, cause, Vector3.Zero, false, 1, enemy, 0)
        {
            HitPosition = from ?? Hips,
        });

    [Fact]
    public void A_living_soldiers_limbs_are_kinematic_hit_boxes_that_stay_where_the_figure_stands()
    {
        // A second of simulation gives gravity time to show, since a limb that was not kinematic
        // would have dropped.
        scene.Host.RunFor(1f);

        Assert.All(bot.Ragdoll.rigidBodys, body => Assert.True(body.isKinematic));
        Assert.Equal(11, bot.Ragdoll.rigidBodys.Count);
        Assert.Equal(0.95f, Hips.Y, 3);
    }

    [Fact]
    public void A_soldier_killed_on_the_move_falls_with_its_motion_and_comes_to_rest_within_a_few_seconds()
    {
        // Walking forward at 1.5 m/s: the animation's motion is what the limbs take over.
        for (int i = 0; i < 10; i++)
        {
            bot.Body.transform.position += new Vector3(0f, 0f, 1.5f / 60f);
            scene.Host.Step();
        }
        Kill();
        // No step has run since the hit, so coming loose, stopping the animator and taking over
        // the motion must all happen within the damage call.
        Assert.Null(bot.Ragdoll.transform.parent);
        Assert.False(bot.Animator.enabled);
        Assert.All(bot.Ragdoll.rigidBodys, body => Assert.Equal(1.5f, body.velocity.Z, 2));

        scene.Host.RunFor(3f);

        Assert.All(bot.Ragdoll.rigidBodys, body =>
        {
            Assert.False(body.isKinematic);
            var p = body.transform.position;
            Assert.True(p.Y > -0.05f && p.Y < 0.5f, $"{body.name} at {p}");
            Assert.True(body.velocity.Length() < 0.05f, $"{body.name} still moving at {body.velocity}");
        });
        // The walk covered 10 x 0.025 = 0.25 m, so from a start at z 0 the hips must have been
        // carried on past the place of death.
        Assert.True(Hips.Z > 0.3f, $"fell backwards to {Hips}");
        AssertJointsHold();
    }

    [Fact]
    public void An_explosion_pushes_every_limb_away_from_the_blast()
    {
        var blast = Hips + new Vector3(-1f, -0.5f, 0f);

        Kill(DamageCause.Explosion, blast);

        // A positive dot product means motion away from the blast. The direction is not
        // normalised, so the 0.1 limit counts for less on limbs further off. Reading before any
        // step keeps gravity out of the velocities.
        Assert.All(bot.Ragdoll.rigidBodys, body =>
            Assert.True(Vector3.Dot(body.velocity, body.worldCenterOfMass - blast) > 0.1f, $"{body.name} moves at {body.velocity}"));
        scene.Host.RunFor(3f);
        AssertJointsHold();
    }

    [Fact]
    public void Other_deaths_give_the_limbs_no_push_of_their_own()
    {
        // The hit comes from the same point as in the explosion test, so the cause alone makes the
        // difference. The bot has not walked, so there is no motion to inherit and the velocities
        // are exactly zero.
        Kill(DamageCause.Player, Hips + new Vector3(-1f, -0.5f, 0f));

        Assert.All(bot.Ragdoll.rigidBodys, body => Assert.Equal(Vector3.Zero, body.velocity));
    }

    [Fact]
    public void The_body_is_removed_with_its_limbs_after_the_respawn_time()
    {
        float died = Time.time;
        Kill();

        Assert.True(scene.Host.RunUntil(() => bot.Ragdoll == null, 8f));
        Assert.Equal(5f, Time.time - died, 1);
        Assert.All(bot.Boxes.Values, box => Assert.True(box == null));
    }

    [Fact]
    public void Switching_ragdoll_physics_turns_the_limb_colliders_and_bodies_together()
    {
        // A dynamic body without a collider would fall through the ground, so the two states have
        // to change as a pair.
        bot.Ragdoll.SetActiveRagdollPhysics(false);
        Assert.All(bot.Ragdoll.playerColliders, c => Assert.False(c.enabled));
        Assert.All(bot.Ragdoll.rigidBodys, b => Assert.True(b.isKinematic));

        bot.Ragdoll.SetActiveRagdollPhysics(true);
        Assert.All(bot.Ragdoll.playerColliders, c => Assert.True(c.enabled));
        Assert.All(bot.Ragdoll.rigidBodys, b => Assert.False(b.isKinematic));
    }

    [Fact]
    public void Collisions_with_given_colliders_can_be_switched_off_and_on_again()
    {
        var crate = new GameObject("crate").AddComponent<BoxCollider>();

        bot.Ragdoll.IgnoreColliders(new Collider[] { crate }, true);
        Assert.All(bot.Ragdoll.playerColliders, c => Assert.True(Physics.GetIgnoreCollision(crate, c)));

        bot.Ragdoll.IgnoreColliders(new Collider[] { crate }, false);
        Assert.All(bot.Ragdoll.playerColliders, c => Assert.False(Physics.GetIgnoreCollision(crate, c)));
    }

    [Fact]
    public void The_limbs_never_collide_with_the_local_players_own_capsule()
    {
        var me = scene.Local();
        // The capsule must be there before the call below, which takes no collider and has to find
        // the local player's own.
        var capsule = me.Body.gameObject.AddComponent<CharacterController>();

        bot.Ragdoll.IgnorePlayerCollider();

        Assert.All(bot.Ragdoll.playerColliders, c => Assert.True(Physics.GetIgnoreCollision(capsule, c)));
    }

    void AssertJointsHold()
    {
        foreach (var body in bot.Ragdoll.rigidBodys)
        {
            var joint = body.GetComponent<Ironfield.Engine.Physics.Joint>();
            // A limb with no joint or no connected body has no parent to come away from.
            if (joint == null || joint.connectedBody == null) continue;
            var onLimb = body.transform.TransformPoint(joint.anchor);
            var parent = joint.connectedBody.transform;
            // The joint sits at the limb's origin, a fixed point in the parent's space since the figure was built.
            var bindOffset = BindOffset(body.transform, parent);
            var onParent = parent.TransformPoint(bindOffset);
            Assert.True(Vector3.Distance(onLimb, onParent) < 0.06f, $"{body.name} came off {parent.name} by {Vector3.Distance(onLimb, onParent)}");
        }
    }

    static readonly Dictionary<string, Vector3> bindOffsets = new();

    /// <summary>
    /// Builds a spare figure on the first call and keeps its bone positions by name, so limb names
    /// must match those of the rig or the lookup throws. The difference of two world positions
    /// serves as an offset in the parent's space only while the built bones are unrotated and
    /// unscaled.
    /// </summary>
    static Vector3 BindOffset(Transform limb, Transform parent)
    {
        if (bindOffsets.Count == 0)
        {
            var figure = new GameObject("bind figure");
            var bones = SoldierRig.Build(figure.transform);
            foreach (var b in bones) bindOffsets[b.name] = b.position;
            // Removed at once, so the spare figure does not stay in the scene of the test that
            // happened to build it.
            EngineObject.DestroyImmediate(figure);
        }
        return bindOffsets[limb.name] - bindOffsets[parent.name];
    }
}
