using Ironfield.Engine.Animation;

namespace Ironfield.Game.Combat;

/// <summary>The hit box on a bone: scales the hit by its multiplier and marks head shots and armoured parts.</summary>
public sealed class HitBox : HitBoxBase
{
    /// <summary>The combatant's set of boxes, told of every hit.</summary>
    public HitBoxManager? manager;

    /// <summary>
    /// Rewrites the record in place (damage, head-shot and armour flags) and hands it on. A box without a health
    /// manager only rewrites it.
    /// </summary>
    public override void ReceiveDamage(DamageData damageData)
    {
        // The nudge keeps a product such as 0.7 x 10 from flooring to 6 through float rounding.
        damageData.Damage = (int)MathF.Floor(hitBoxInfo.DamageMultiplier * damageData.Damage + 1e-4f);
        damageData.isHeadShot = hitBoxInfo.Bone == HumanBodyBones.Head;
        damageData.EquipArmor = CanEquipArmor;
        if (manager != null) manager.KeepPosing();
        if (healthManager != null) healthManager.DoDamage(damageData);
    }
}
