using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Combat;

/// <summary>
/// A combatant's body after death. The object waits inactive under the combatant; at death it comes loose, may drop
/// the weapon as a pick-up, and is cleared away after the respawn time.
/// </summary>
public sealed class PlayerRagdoll : PlayerRagdollBase
{
    /// <summary>Give the limbs the body's velocity when the ragdoll starts.</summary>
    public bool ApplyVelocityToRagdoll = true;

    /// <summary>The hand a dropped weapon leaves from.</summary>
    public Transform? RightHand;

    /// <summary>The combatant's reference hub.</summary>
    public PlayerReferencesCommons? playerReferences;

    public override void Ragdolled(RagdollInfo info)
    {
        var data = GameData.Instance;
        if (data.DropGunOnDeath) ThrowCurrent(true, info.weaponId, HandPosition + transform.forward);
        gameObject.SetActive(true);
        transform.SetParent(null, true);
        if (info.AutoDestroy) Destroy(gameObject, data.PlayerRespawnTime);
    }

    public override void SetLocalRagdoll(RagdollInfo info) => Ragdolled(info);

    /// <summary>
    /// Drops the weapon of that id as a pick-up at <paramref name="position"/>. Grenades are never dropped; a weapon
    /// without a pick-up template drops nothing, with an error.
    /// </summary>
    public void ThrowCurrent(bool autoDestroy, int weaponId, Vector3 position)
    {
        // Without weapon data plugged in there is nothing a body could drop.
        if (CombatServices.pickUpTemplateOf is null) return;
        if (CombatServices.weaponTypeOf?.Invoke(weaponId) == WeaponType.Grenade) return;
        var templateName = CombatServices.pickUpTemplateOf(weaponId);
        var template = string.IsNullOrEmpty(templateName) ? null : Template.Find(templateName);
        if (template is null)
        {
            Log.Error($"The weapon: '{GameData.Instance.GetWeapon(weaponId)}' not have a pick up prefab in Gun info");
            return;
        }
        var pickUp = Instantiate(template, position, Quaternion.Identity);
        CombatServices.initPickUp?.Invoke(pickUp, autoDestroy);
    }

    Vector3 HandPosition => RightHand != null ? RightHand.position : transform.position;
}
