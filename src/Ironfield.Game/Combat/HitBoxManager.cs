using Ironfield.Engine.Core;
using Ironfield.Game.Core;

namespace Ironfield.Game.Combat;

/// <summary>The hit boxes of one combatant, all feeding its health manager.</summary>
public sealed class HitBoxManager : Behaviour
{
    /// <summary>Head shots count five times.</summary>
    public const float HeadMultiplier = 5f;

    public readonly List<HitBoxBase> hitBoxBases = new();

    public PlayerHealthManagerBase? playerHealthManager;

    /// <summary>Kept for the templates' sake; nothing reads it.</summary>
    public bool managerPerSegments = true;

    /// <summary>
    /// Puts a hit box on a bone, or takes the one already there: on the hit-box layer with the body-part tag, linked
    /// to the health manager. Hips and head are armoured and the head counts five times; the other bones keep the
    /// multiplier their box has.
    /// </summary>
    public HitBox CreateHitBox(BodyBone bone, Transform boneTransform)
    {
        var go = boneTransform.gameObject;
        var box = go.GetComponent<HitBox>();
        if (box == null) box = go.AddComponent<HitBox>();
        go.layer = GameLayers.HitBox;
        go.tag = GameManager.HITBOX_TAG;
        box.hitBoxInfo.Bone = bone;
        box.CanEquipArmor = bone is BodyBone.Hips or BodyBone.Head;
        if (bone == BodyBone.Head) box.hitBoxInfo.DamageMultiplier = HeadMultiplier;
        box.healthManager = playerHealthManager;
        hitBoxBases.Add(box);
        return box;
    }
}
