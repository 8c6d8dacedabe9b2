using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Ai;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Core;

namespace Ironfield.Game.Content.Soldier;

/// <summary>
/// The four combatant templates the game data names: the local player and the bot of each team. Each is the jointed
/// soldier in its team's uniform with a ragdoll whose limb boxes are the hit boxes, a health manager and a point for
/// others to aim at on the chest; the local player's is also the first-person controller with its view and reference hub.
/// </summary>
public static class SoldierTemplates
{
    public const string DefaultLocalA = "LocalPlayerA", DefaultLocalB = "LocalPlayerB";
    public const string DefaultBotA = "BotTeamA", DefaultBotB = "BotTeamB";

    /// <summary>Name of the child that others aim at.</summary>
    public const string AimTargetName = "AimTarget";

    /// <summary>Name of the child that carries the figure, its animator and its ragdoll.</summary>
    public const string ModelName = "Model";

    static readonly Color CobaltUniform = Color.Hex("#3A66C4"), SandUniform = Color.Hex("#C8A464");
    static AnimatorController? controller;

    /// <summary>Registers the templates under the names in the game data (or the usual names when it has none).</summary>
    public static void Register()
    {
        var data = GameData.Instance;
        Register(Name(data.LocalPlayerA, DefaultLocalA), Team.TeamA, local: true);
        Register(Name(data.LocalPlayerB, DefaultLocalB), Team.TeamB, local: true);
        Register(Name(data.BotTeamA, DefaultBotA), Team.TeamA, local: false);
        Register(Name(data.BotTeamB, DefaultBotB), Team.TeamB, local: false);
    }

    static string Name(string? authored, string fallback) => string.IsNullOrWhiteSpace(authored) ? fallback : authored;

    static void Register(string name, Team team, bool local) =>
        Template.Register(name, go => Build(go, UniformOf(team), local));

    /// <summary>The team's uniform: its authored team material, or the art's colour when none is authored.</summary>
    public static Color UniformOf(Team team)
    {
        var authored = team.GetTeamMaterial();
        if (authored.a > 0f) return authored with { a = 1f };
        return team == Team.TeamA ? CobaltUniform : SandUniform;
    }

    /// <summary>Builds a combatant on <paramref name="go"/>: the local player's set-up or a bot's.</summary>
    public static void Build(GameObject go, Color uniform, bool local)
    {
        go.tag = local ? GameManager.LOCAL_PLAYER_TAG : GameManager.AI_TAG;
        go.layer = local ? GameLayers.LocalPlayer : GameLayers.RemotePlayer;

        // The local player is the first-person controller with its capsule, view and weapon holder.
        Player body = local ? FirstPersonRig.Build(go).controller : go.AddComponent<AIController>();
        PlayerHealthManagerBase health = local ? go.AddComponent<PlayerHealthManager>() : go.AddComponent<AIHealth>();

        var model = new GameObject(ModelName) { layer = go.layer };
        model.transform.SetParent(go.transform, false);
        var animator = model.AddComponent<Animator>();
        var bones = SoldierRig.Build(model.transform);
        animator.runtimeController = controller ??= SoldierAnimation.CreateController();
        Dress(bones, SoldierLook.For(uniform));

        var aim = new GameObject(AimTargetName) { layer = go.layer };
        // On the chest, so the point follows the body down into a crouch or prone.
        var chest = animator.GetBone(SoldierRig.Chest);
        aim.transform.SetParent(chest != null ? chest : model.transform, false);
        aim.transform.localPosition = new Vector3(0f, 0.12f, 0f);
        body.AimTarget = aim.transform;

        var ragdoll = model.AddComponent<PlayerRagdoll>();
        ragdoll.RightHand = animator.GetBoneTransform(HumanBodyBones.RightHand);
        RagdollBuilder.Build(animator, ragdoll);
        health.playerRagdoll = ragdoll;

        var boxes = go.AddComponent<HitBoxManager>();
        boxes.playerHealthManager = health;
        boxes.SetupHitboxes(animator);

        if (local)
        {
            var references = go.GetComponent<PlayerReferences>()!;
            references.playerRagdoll = ragdoll;
            ((PlayerHealthManager)health).playerReferences = references;
            ragdoll.playerReferences = references;
        }
    }

    /// <summary>Hangs each bone's part mesh on it, on a child of its own so the bone's layer stays the hit box's.</summary>
    static void Dress(Transform[] bones, SoldierLook look)
    {
        foreach (var bone in bones)
        {
            var mesh = look.MeshFor(bone.name);
            if (mesh is null) continue;
            var part = new GameObject(bone.name + " mesh") { layer = bone.gameObject.layer };
            part.transform.SetParent(bone, false);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.mesh = mesh;
            renderer.material = SoldierLook.Material;
        }
    }
}
