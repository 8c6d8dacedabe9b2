/*
 * Checks how a hit box rewrites a hit and how set-up puts boxes on a figure's ragdoll colliders.
 * The tests send a DamageData straight into a box and read the result from that same object,
 * because the box scales and flags the record in place. xUnit makes a new instance of the class
 * for each case, so a case gets its own CombatScene, which Dispose ends. Tests that need health
 * take a bot from the scene; the others use Soldier, a figure with a ragdoll but no health
 * manager.
 */
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Combat;

public class HitBoxTests : IDisposable
{
    readonly CombatScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// In these rows the head alone multiplies (20 becomes 100, five times the hit). Head and hips
    /// are flagged for armour while the spine is not, so a shot at the spine passes armour by.
    /// </summary>
    [Theory]
    [InlineData(HumanBodyBones.Head, 20, 100, true, true)]
    [InlineData(HumanBodyBones.Hips, 20, 20, false, true)]
    [InlineData(HumanBodyBones.Spine, 20, 20, false, false)]
    [InlineData(HumanBodyBones.LeftUpperLeg, 20, 20, false, false)]
    [InlineData(HumanBodyBones.RightLowerLeg, 20, 20, false, false)]
    [InlineData(HumanBodyBones.LeftLowerArm, 20, 20, false, false)]
    [InlineData(HumanBodyBones.RightUpperArm, 20, 20, false, false)]
    public void Each_bone_scales_the_hit_and_marks_head_shots_and_armour(HumanBodyBones bone, int damage, int scaled, bool headShot, bool armoured)
    {
        var box = scene.Bot(CombatScene.TeamB, 1).Boxes[bone];
        var hit = new DamageData { Damage = damage };

        box.ReceiveDamage(hit);

        Assert.Equal((scaled, headShot, armoured), (hit.Damage, hit.isHeadShot, hit.EquipArmor));
    }

    /// <summary>
    /// The first row tells flooring from rounding: 0.5 * 3 is 1.5, which must become 1 and not 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3, 1)] // floored
    [InlineData(0.7f, 10, 7)] // not floored to 6 by float rounding
    [InlineData(1.5f, 15, 22)]
    public void An_authored_multiplier_floors_the_scaled_damage(float multiplier, int damage, int scaled)
    {
        // This box never went through SetupHitboxes and has no health manager, so the multiplier
        // alone decides the result.
        var box = new GameObject("box").AddComponent<HitBox>();
        box.hitBoxInfo.DamageMultiplier = multiplier;
        var hit = new DamageData { Damage = damage };

        box.ReceiveDamage(hit);

        Assert.Equal(scaled, hit.Damage);
    }

    [Fact]
    public void A_box_without_health_only_rewrites_the_record()
    {
        var soldier = Soldier(out var animator);
        // No health manager is assigned here, so the boxes have nobody to pass the hit to; scaling
        // and the head shot flag must work all the same.
        var manager = soldier.AddComponent<HitBoxManager>();
        manager.SetupHitboxes(animator);
        var hit = new DamageData { Damage = 20 };

        manager.hitBoxBases.Single(b => b.hitBoxInfo.Bone == HumanBodyBones.Head).ReceiveDamage(hit);

        Assert.Equal((100, true), (hit.Damage, hit.isHeadShot));
    }

    [Fact]
    public void Set_up_covers_the_eleven_limbs_on_their_ragdoll_colliders_on_the_hit_box_layer_linked_to_health()
    {
        var bot = scene.Bot(CombatScene.TeamB, 1);
        var boxes = bot.Body.GetComponent<HitBoxManager>()!;

        // The comparison includes order, so adding limbs to hitBoxBases in another sequence fails
        // here too.
        Assert.Equal(new[]
        {
            HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg,
            HumanBodyBones.Spine, HumanBodyBones.Hips, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm,
            HumanBodyBones.Head, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm,
        }, boxes.hitBoxBases.Select(b => b.hitBoxInfo.Bone));
        Assert.All(boxes.hitBoxBases, box =>
        {
            Assert.Equal((GameLayers.HitBox, GameManager.HITBOX_TAG), (box.gameObject.layer, box.gameObject.tag));
            Assert.Same(bot.Health, box.healthManager);
            Assert.Same(box.gameObject.GetComponent<Collider>(), box.hitBoxInfo.collider);
            Assert.Same(bot.Animator.GetBoneTransform(box.hitBoxInfo.Bone), box.transform);
        });
    }

    [Fact]
    public void Set_up_again_reuses_the_boxes_and_keeps_an_authored_multiplier()
    {
        var soldier = Soldier(out var animator);
        var manager = soldier.AddComponent<HitBoxManager>();
        manager.SetupHitboxes(animator);
        var arm = manager.hitBoxBases.Single(b => b.hitBoxInfo.Bone == HumanBodyBones.LeftUpperArm);
        // 0.8 stands for a value set by hand after the first set-up; the second pass must not put
        // its own multiplier back.
        arm.hitBoxInfo.DamageMultiplier = 0.8f;

        manager.SetupHitboxes(animator);

        Assert.Equal(11, manager.hitBoxBases.Count);
        Assert.Contains(arm, manager.hitBoxBases);
        Assert.Equal((0.8f, false), (arm.hitBoxInfo.DamageMultiplier, arm.CanEquipArmor));
    }

    [Fact]
    public void Set_up_reports_a_missing_animator_a_figure_without_colliders_and_a_bone_without_one()
    {
        using var log = Log.Capture();
        var plain = new GameObject("plain");
        var plainAnimator = plain.AddComponent<Animator>();
        SoldierRig.Build(plain.transform);
        var manager = plain.AddComponent<HitBoxManager>();

        manager.SetupHitboxes(null);
        // This figure has bones but no ragdoll, hence no colliders. Neither this call nor the null
        // one before it may add a box.
        manager.SetupHitboxes(plainAnimator);
        Assert.Empty(manager.hitBoxBases);

        var soldier = Soldier(out var animator);
        // The collider has to be gone before set-up runs in the same frame, hence the immediate
        // destroy. Only the head is skipped, leaving 11 - 1 = 10 boxes.
        EngineObject.DestroyImmediate(animator.GetBoneTransform(HumanBodyBones.Head)!.GetComponent<Collider>());
        var partial = soldier.AddComponent<HitBoxManager>();
        partial.SetupHitboxes(animator);

        Assert.Contains("Animator 不应为空", log.Errors);
        Assert.Contains("This player has not been ragdolled yet.", log.Warnings);
        Assert.Contains("The bone: Head doesn't have a collider.", log.Warnings);
        Assert.Equal(10, partial.hitBoxBases.Count);
    }

    /// <summary>
    /// Builds the rig before the ragdoll, since RagdollBuilder works on the bones reached through
    /// the animator. The hit box manager is left for the caller to add.
    /// </summary>
    static GameObject Soldier(out Animator animator)
    {
        var go = new GameObject("soldier");
        animator = go.AddComponent<Animator>();
        SoldierRig.Build(go.transform);
        RagdollBuilder.Build(animator, go.AddComponent<PlayerRagdoll>());
        return go;
    }
}
