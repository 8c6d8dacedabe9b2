using Ironfield.Engine.Core;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Combat;

public class HitBoxTests : IDisposable
{
    readonly CombatScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(BodyBone.Head, 20, 100, true, true)]
    [InlineData(BodyBone.Hips, 20, 20, false, true)]
    [InlineData(BodyBone.Spine, 20, 20, false, false)]
    [InlineData(BodyBone.LeftUpperLeg, 20, 20, false, false)]
    [InlineData(BodyBone.RightLowerLeg, 20, 20, false, false)]
    [InlineData(BodyBone.LeftLowerArm, 20, 20, false, false)]
    [InlineData(BodyBone.RightUpperArm, 20, 20, false, false)]
    public void Each_bone_scales_the_hit_and_marks_head_shots_and_armour(BodyBone bone, int damage, int scaled, bool headShot, bool armoured)
    {
        var box = scene.Bot(CombatScene.TeamB, 1).Boxes[bone];
        var hit = new DamageData { Damage = damage };

        box.ReceiveDamage(hit);

        Assert.Equal((scaled, headShot, armoured), (hit.Damage, hit.isHeadShot, hit.EquipArmor));
    }

    [Theory]
    [InlineData(0.5f, 3, 1)] // floored
    [InlineData(0.7f, 10, 7)] // not floored to 6 by float rounding
    [InlineData(1.5f, 15, 22)]
    public void An_authored_multiplier_floors_the_scaled_damage(float multiplier, int damage, int scaled)
    {
        var box = new GameObject("box").AddComponent<HitBox>();
        box.hitBoxInfo.DamageMultiplier = multiplier;
        var hit = new DamageData { Damage = damage };

        box.ReceiveDamage(hit);

        Assert.Equal(scaled, hit.Damage);
    }

    [Fact]
    public void A_box_without_health_only_rewrites_the_record()
    {
        var manager = new GameObject("soldier").AddComponent<HitBoxManager>();
        var box = manager.CreateHitBox(BodyBone.Head, new GameObject("head").transform);
        var hit = new DamageData { Damage = 20 };

        box.ReceiveDamage(hit);

        Assert.Equal((100, true), (hit.Damage, hit.isHeadShot));
    }

    [Fact]
    public void Set_up_puts_boxes_on_the_hit_box_layer_with_the_body_part_tag_and_links_them_to_health()
    {
        var bot = scene.Bot(CombatScene.TeamB, 1);
        var boxes = bot.Body.GetComponent<HitBoxManager>()!;

        Assert.Equal(Enum.GetValues<BodyBone>().Length, boxes.hitBoxBases.Count);
        Assert.All(boxes.hitBoxBases, box =>
        {
            Assert.Equal((GameLayers.HitBox, GameManager.HITBOX_TAG), (box.gameObject.layer, box.gameObject.tag));
            Assert.Same(bot.Health, box.healthManager);
        });
    }

    [Fact]
    public void Set_up_reuses_a_box_already_on_the_bone_and_keeps_its_authored_multiplier()
    {
        var manager = new GameObject("soldier").AddComponent<HitBoxManager>();
        var arm = new GameObject("arm");
        var authored = arm.AddComponent<HitBox>();
        authored.hitBoxInfo.DamageMultiplier = 0.8f;

        var box = manager.CreateHitBox(BodyBone.LeftUpperArm, arm.transform);

        Assert.Same(authored, box);
        Assert.Equal((0.8f, false), (box.hitBoxInfo.DamageMultiplier, box.CanEquipArmor));
    }
}
