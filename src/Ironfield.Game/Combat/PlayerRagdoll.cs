using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Game.Core;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Combat;

/// <summary>
/// A combatant's body after death. While the combatant lives the limbs' bodies are kinematic and follow the animation;
/// at death the body comes loose, may drop the weapon as a pick-up, falls with the animation's last motion (thrown
/// away from the blast when an explosion killed it), is put to sleep once it lies still (<see cref="RagdollSettling"/>)
/// and is cleared away after the respawn time.
/// </summary>
public sealed class PlayerRagdoll : PlayerRagdollBase
{
    /// <summary>Strength and reach of the blast that throws a body killed by an explosion.</summary>
    public const float ExplosionForce = 875f, ExplosionRadius = 7f;

    /// <summary>Push on a dropped weapon, along the body's facing.</summary>
    public const float PickUpThrowForce = 200f;

    /// <summary>Give the limbs the body's velocity when the ragdoll starts.</summary>
    public bool ApplyVelocityToRagdoll = true;

    /// <summary>Colliders of the limbs.</summary>
    public Collider[] playerColliders = Array.Empty<Collider>();

    /// <summary>Rigid bodies of the limbs.</summary>
    public readonly List<Rigidbody> rigidBodys = new();

    /// <summary>The hand a dropped weapon leaves from.</summary>
    public Transform? RightHand;

    /// <summary>The combatant's reference hub.</summary>
    public PlayerReferencesCommons? playerReferences;

    /// <summary>Every collider under the ragdoll, gathered on first use.</summary>
    Collider[]? allPlayerCollider;

    Animator? m_Animator;

    /// <summary>The figure's animation state machine: the reference hub's, else the one on, above or below the ragdoll.</summary>
    Animator? PlayerAnimator
    {
        get
        {
            if (m_Animator == null && playerReferences != null) m_Animator = playerReferences.PlayerAnimator;
            if (m_Animator == null) m_Animator = GetComponentInParent<Animator>();
            if (m_Animator == null) m_Animator = gameObject.GetComponentInChildren<Animator>(true);
            return m_Animator;
        }
    }

    public override void Ragdolled(RagdollInfo info)
    {
        var data = GameData.Instance;
        if (data.DropGunOnDeath) ThrowCurrent(true, info.weaponId, HandPosition + transform.forward);
        gameObject.SetActive(true);
        var animator = PlayerAnimator;
        if (!info.AutoDestroy && animator != null)
        {
            // Play the current animation to its end, so a body that stays lies the way the animation left it.
            animator.speed = 5f;
            for (int i = 0; i < 4; i++) animator.Update(1f);
        }
        transform.SetParent(null, true);
        if (animator != null) animator.enabled = false;
        SetActiveRagdollPhysics(true);

        var velocity = info.AutoDestroy ? (animator != null ? animator.velocity : Vector3.Zero) : info.Velocity;
        foreach (var body in rigidBodys)
        {
            if (body == null) continue;
            // Each body writes its own world pose after a physics step, so no limb may ride on another's transform.
            body.transform.SetParent(transform, true);
            body.isKinematic = false;
            body.useGravity = true;
            if (ApplyVelocityToRagdoll) body.velocity = velocity;
            if (info.IsFromExplosion) body.AddExplosionForce(ExplosionForce, info.ForcePosition, ExplosionRadius);
        }
        RagdollSettling.Track(this);
        if (info.AutoDestroy) Destroy(gameObject, data.PlayerRespawnTime);
    }

    public override void SetLocalRagdoll(RagdollInfo info) => Ragdolled(info);

    public override void SetActiveRagdollPhysics(bool active)
    {
        foreach (var c in playerColliders)
            if (c != null) c.enabled = active;
        SetKinematic(!active);
    }

    /// <summary>Every limb body kinematic (true) or under physics.</summary>
    public void SetKinematic(bool kinematic)
    {
        foreach (var body in rigidBodys)
            if (body != null) body.isKinematic = kinematic;
    }

    public override void IgnoreColliders(Collider[] colliders, bool ignore)
    {
        allPlayerCollider ??= gameObject.GetComponentsInChildren<Collider>(true);
        foreach (var other in colliders)
        {
            if (other == null) continue;
            foreach (var own in allPlayerCollider)
                if (own != null) Physics.IgnoreCollision(other, own, ignore);
        }
    }

    public override void IgnorePlayerCollider()
    {
        var manager = GameManager.Instance;
        var references = manager is null ? null : manager.LocalPlayerReferences;
        if (references == null) return;
        var body = references.gameObject.GetComponent<Collider>();
        if (body == null) return;
        foreach (var limb in playerColliders)
            if (limb != null) Physics.IgnoreCollision(body, limb, true);
    }

    /// <summary>Gathers the limbs' bodies and colliders under the ragdoll and holds the bodies kinematic for the animation.</summary>
    public void GetRigidBodys()
    {
        rigidBodys.Clear();
        gameObject.GetComponentsInChildren(rigidBodys, true);
        var colliders = new List<Collider>();
        foreach (var body in rigidBodys)
        {
            body.isKinematic = true;
            var c = body.GetComponent<Collider>();
            if (c != null) colliders.Add(c);
        }
        playerColliders = colliders.ToArray();
        allPlayerCollider = null;
    }

    /// <summary>
    /// Drops the weapon of that id as a pick-up at <paramref name="position"/>, pushed the way the body faces. Grenades
    /// are never dropped; a weapon without a pick-up template drops nothing, with an error.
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
        var body = pickUp.GetComponent<Rigidbody>();
        if (body != null) body.AddForce(transform.forward * PickUpThrowForce);
        CombatServices.initPickUp?.Invoke(pickUp, autoDestroy);
    }

    Vector3 HandPosition => RightHand != null ? RightHand.position : transform.position;
}
