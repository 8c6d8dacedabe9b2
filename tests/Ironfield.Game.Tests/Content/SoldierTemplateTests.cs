/*
 * Builds soldiers from the registered templates in a headless engine and inspects their
 * components, bones, meshes and colours. xUnit creates a new instance of the class for each test
 * case, so every case starts its own game run, registers the templates and ends the run in
 * Dispose. Make relies on both steps having happened. The colour test asks SoldierTemplates and
 * SoldierLook directly and makes no soldier.
 */
using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Ai;
using Ironfield.Game.Combat;
using Ironfield.Game.Content.Soldier;
using Ironfield.Game.Control;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Content;

public sealed class SoldierTemplateTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is up by the time the
    /// templates are registered.
    /// </summary>
    readonly HeadlessHost host = GameRun.Start(3);

    public SoldierTemplateTests() => SoldierTemplates.Register();

    public void Dispose() => GameRun.End(host);

    /// <summary>
    /// The template must already be registered under this name. Without a position the soldier is
    /// made at the origin.
    /// </summary>
    static GameObject Make(string template, Vector3 at = default) =>
        EngineObject.Instantiate(Template.Find(template)!, at, Quaternion.Identity);

    [Theory]
    [InlineData(SoldierTemplates.DefaultLocalA, true)]
    [InlineData(SoldierTemplates.DefaultLocalB, true)]
    [InlineData(SoldierTemplates.DefaultBotA, false)]
    [InlineData(SoldierTemplates.DefaultBotB, false)]
    public void Each_template_is_a_whole_combatant(string template, bool local)
    {
        var go = Make(template);
        var player = go.GetComponent<Player>();
        Assert.NotNull(player);
        Assert.Equal(!local, player is AIController);
        Assert.Equal(local ? GameManager.LOCAL_PLAYER_TAG : GameManager.AI_TAG, go.tag);
        Assert.Equal(local ? GameLayers.LocalPlayer : GameLayers.RemotePlayer, go.layer);
        var health = go.GetComponent<PlayerHealthManagerBase>();
        // IsType accepts the exact type only, so a subclass of either health component would fail.
        Assert.IsType(local ? typeof(PlayerHealthManager) : typeof(AIHealth), health);

        var references = go.GetComponent<PlayerReferences>();
        if (local)
        {
            Assert.NotNull(references);
            Assert.Same(player, references!.Actor);
            Assert.NotNull(references.playerRagdoll);
            // The local player is the first-person controller, seeing through its own camera but not its own body.
            var controller = Assert.IsType<FirstPersonController>(player);
            Assert.NotNull(go.GetComponent<CharacterController>());
            Assert.Same(references.playerCamera, controller.playerCamera);
            // The mask holds one bit for each layer, and 0 means the bit of the soldier's own
            // layer is clear. For layer 6 the bit tested would be 64.
            Assert.Equal(0, references.playerCamera!.cullingMask & (1 << GameLayers.LocalPlayer));
            Assert.NotNull(go.transform.Find(FirstPersonRig.CameraTargetName));
        }
        else Assert.Null(references);

        var boxes = go.GetComponent<HitBoxManager>()!;
        Assert.Equal(11, boxes.hitBoxBases.Count);
        // Same demands this soldier's own health component, so a hit on any of the boxes counts
        // against one health.
        Assert.All(boxes.hitBoxBases, b => Assert.Same(health, b.healthManager));
        // Single throws unless exactly one box belongs to the head.
        var head = boxes.hitBoxBases.Single(b => b.hitBoxInfo.Bone == HumanBodyBones.Head);
        Assert.Equal(5f, head.hitBoxInfo.DamageMultiplier);

        // The aim point rides on the chest, at chest height.
        Assert.NotNull(player!.AimTarget);
        Assert.Equal(SoldierRig.Chest, player.AimTarget!.parent!.name);
        // The soldier was made at the origin, so world height is also height above its feet.
        Assert.InRange(player.AimTarget.position.Y, 1.3f, 1.45f);
    }

    [Fact]
    public void The_figure_stands_1_8_m_on_bones_named_for_the_clips()
    {
        // Placed away from the origin, so that bounds which ignored the soldier's position would
        // fail the check on the feet at height 2.
        var go = Make(SoldierTemplates.DefaultBotA, new Vector3(10f, 2f, -4f));
        var model = go.transform.Find(SoldierTemplates.ModelName)!;
        foreach (var name in SoldierRig.BoneNames) Assert.NotNull(model.FindDeep(name));

        var renderers = go.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        // The union starts from a real box: an empty one at the origin would stretch it down to 0.
        var box = renderers[0].bounds;
        foreach (var r in renderers) box.Encapsulate(r.bounds);
        // The last argument is the number of decimals: 2.04 passes and 2.06 doesn't.
        Assert.Equal(2f, box.min.Y, 1);
        Assert.InRange(box.max.Y - box.min.Y, 1.75f, 1.85f);
    }

    [Fact]
    public void Soldiers_of_a_team_share_their_meshes_and_every_soldier_one_material()
    {
        var a1 = Make(SoldierTemplates.DefaultBotA).GetComponentsInChildren<MeshRenderer>();
        // A local player is set against a bot of the same team, so sharing has to hold across
        // templates.
        var a2 = Make(SoldierTemplates.DefaultLocalA).GetComponentsInChildren<MeshRenderer>();
        var b1 = Make(SoldierTemplates.DefaultBotB).GetComponentsInChildren<MeshRenderer>();

        Assert.Equal(a1.Select(r => r.mesh), a2.Select(r => r.mesh));
        Assert.Empty(a1.Select(r => r.mesh).Intersect(b1.Select(r => r.mesh)));
        // With one material for both teams, the team colour has to come from the vertex colours of
        // the meshes.
        Assert.Single(a1.Concat(b1).Select(r => r.material).Distinct());
        // Both arms and both legs share a mesh, so a team is a dozen batches at most.
        Assert.InRange(a1.Select(r => r.mesh).Distinct().Count(), 8, 12);
    }

    [Fact]
    public void Uniforms_wear_the_team_colour_with_a_darker_trim()
    {
        var cobalt = Color.Hex("#3A66C4");
        var sand = Color.Hex("#C8A464");
        Assert.Equal(cobalt, SoldierTemplates.UniformOf(Team.TeamA));
        Assert.Equal(sand, SoldierTemplates.UniformOf(Team.TeamB));

        var chest = SoldierLook.For(cobalt).MeshFor(SoldierRig.Chest)!;
        Assert.Contains(cobalt, chest.colors!);
        // The expected trim is worked out with the same Scaled call and shade, since Contains
        // looks for an equal colour and not a close one.
        Assert.Contains(cobalt.Scaled(SoldierLook.TrimShade), chest.colors!);
        var foot = SoldierLook.For(sand).MeshFor(SoldierRig.LeftFoot)!;
        // The foot is trim all over, whereas the chest carries both shades.
        Assert.All(foot.colors!, c => Assert.Equal(sand.Scaled(SoldierLook.TrimShade), c));
    }
}
