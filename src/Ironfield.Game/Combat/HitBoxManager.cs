using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Game.Core;

namespace Ironfield.Game.Combat;

/// <summary>The hit boxes of one combatant, all feeding its health manager.</summary>
public sealed class HitBoxManager : Behaviour
{
    /// <summary>Head shots count five times.</summary>
    public const float HeadMultiplier = 5f;

    /// <summary>The bones that carry a hit box, in the order they are set up.</summary>
    static readonly HumanBodyBones[] hitBoxBones =
    {
        HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg,
        HumanBodyBones.Spine, HumanBodyBones.Hips, HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm,
        HumanBodyBones.Head, HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm,
    };

    /// <summary>Seconds a combatant that shot or was shot at keeps being posed at the fight rate.</summary>
    public const float FightPoseSeconds = 1f;

    public readonly List<HitBoxBase> hitBoxBases = new();

    /// <summary>The figure whose bones carry the boxes.</summary>
    Animator? figure;

    public PlayerHealthManagerBase? playerHealthManager;

    /// <summary>Kept for the templates' sake; nothing reads it.</summary>
    public bool managerPerSegments = true;

    /// <summary>
    /// Puts the hit boxes of a combatant template on the colliders of its ragdoll's limbs. Without an animation state
    /// machine, or on a combatant that has no colliders yet, nothing is made.
    /// </summary>
    public void SetupHitboxes(Animator? animator)
    {
        if (animator == null)
        {
            Log.Error("Animator 不应为空");
            return;
        }
        hitBoxBases.Clear();
        figure = animator;
        if (gameObject.GetComponentInChildren<Collider>(true) == null)
        {
            Log.Warning("This player has not been ragdolled yet.");
            return;
        }
        foreach (var bone in hitBoxBones) CreateHitBox(bone, animator);
    }

    /// <summary>
    /// Puts a hit box on the bone's collider, or takes the one already there: on the hit-box layer with the body-part
    /// tag, linked to the health manager. Hips and head are armoured and the head counts five times; the other bones
    /// keep the multiplier their box has. A bone without a collider gets none.
    /// </summary>
    public HitBox? CreateHitBox(HumanBodyBones bone, Animator animator)
    {
        var boneTransform = animator.GetBoneTransform(bone);
        var collider = boneTransform == null ? null : boneTransform.gameObject.GetComponent<Collider>();
        if (collider == null)
        {
            Log.Warning("The bone: " + bone + " doesn't have a collider.");
            return null;
        }
        var go = collider.gameObject;
        var box = go.GetComponent<HitBox>();
        if (box == null) box = go.AddComponent<HitBox>();
        go.layer = GameLayers.HitBox;
        go.tag = GameManager.HITBOX_TAG;
        box.hitBoxInfo.Bone = bone;
        box.hitBoxInfo.collider = collider;
        box.CanEquipArmor = bone is HumanBodyBones.Hips or HumanBodyBones.Head;
        if (bone == HumanBodyBones.Head) box.hitBoxInfo.DamageMultiplier = HeadMultiplier;
        box.healthManager = playerHealthManager;
        box.manager = this;
        hitBoxBases.Add(box);
        return box;
    }

    /// <summary>
    /// Keeps the figure of the combatant that <paramref name="part"/> belongs to posed at the fight rate for a while:
    /// away from the camera figures are posed only now and then, but one in a fight should have its hit boxes where
    /// the animation has its limbs at every shot, or within a frame of it when nobody watches.
    /// </summary>
    public static void KeepPosingFigureOf(Component? part)
    {
        if (part == null) return;
        var manager = part.GetComponentInParent<HitBoxManager>();
        if (manager != null) manager.KeepPosing();
    }

    public void KeepPosing()
    {
        if (figure != null) figure.PoseForFight(FightPoseSeconds);
    }
}
