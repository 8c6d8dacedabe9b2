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
/// and is cleared away after the respawn time, or, when <see cref="Reusable"/>, put together again for the next life.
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

    /// <summary>
    /// The body is not destroyed after the respawn time: its combatant takes it back through <see cref="Reassemble"/>,
    /// which spares building a whole soldier for every respawn.
    /// </summary>
    public bool Reusable;

    /// <summary>Every collider under the ragdoll, gathered on first use.</summary>
    Collider[]? allPlayerCollider;

    // Where each limb hung in the bind pose, and where the figure hung on its combatant, so a fallen body can be put
    // back together.
    Transform?[] m_LimbParents = Array.Empty<Transform?>();
    Vector3[] m_LimbPositions = Array.Empty<Vector3>();
    Quaternion[] m_LimbRotations = Array.Empty<Quaternion>();
    Transform? m_Owner;
    Vector3 m_OwnerPosition;
    Quaternion m_OwnerRotation = Quaternion.Identity;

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
        m_Owner = transform.parent;
        m_OwnerPosition = transform.localPosition;
        m_OwnerRotation = transform.localRotation;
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
        if (info.AutoDestroy && !Reusable) Destroy(gameObject, data.PlayerRespawnTime);
    }

    /// <summary>
    /// Puts a fallen body back together on its combatant: every limb on its bone in the bind pose, still and kinematic
    /// with its hit box on, the figure where it hung. The animation state machine stays off until the caller restarts it.
    /// </summary>
    public void Reassemble()
    {
        for (int i = 0; i < rigidBodys.Count && i < m_LimbParents.Length; i++)
        {
            var body = rigidBodys[i];
            if (body == null) continue;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.isKinematic = true;
            var limb = body.transform;
            limb.SetParent(m_LimbParents[i], false);
            limb.localPosition = m_LimbPositions[i];
            limb.localRotation = m_LimbRotations[i];
        }
        foreach (var c in playerColliders)
            if (c != null) c.enabled = true;
        if (m_Owner != null)
        {
            transform.SetParent(m_Owner, false);
            transform.localPosition = m_OwnerPosition;
            transform.localRotation = m_OwnerRotation;
            m_Owner = null;
        }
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

    /// <summary>
    /// Gathers the limbs' bodies and colliders under the ragdoll, holds the bodies kinematic for the animation and
    /// remembers where each limb hangs (the figure is in its bind pose).
    /// </summary>
    public void GetRigidBodys()
    {
        rigidBodys.Clear();
        gameObject.GetComponentsInChildren(rigidBodys, true);
        var colliders = new List<Collider>();
        int n = rigidBodys.Count;
        m_LimbParents = new Transform?[n];
        m_LimbPositions = new Vector3[n];
        m_LimbRotations = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            var body = rigidBodys[i];
            body.isKinematic = true;
            var limb = body.transform;
            m_LimbParents[i] = limb.parent;
            m_LimbPositions[i] = limb.localPosition;
            m_LimbRotations[i] = limb.localRotation;
            var c = body.GetComponent<Collider>();
            if (c != null) colliders.Add(c);
        }
        playerColliders = colliders.ToArray();
        allPlayerCollider = null;
        // Every limb hangs straight from the ragdoll once it falls.
        transform.ReserveChildren(transform.childCount + n);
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
