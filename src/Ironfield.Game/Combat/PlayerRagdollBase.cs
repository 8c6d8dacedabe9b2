using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Game.Combat;

/// <summary>The body a combatant leaves behind when it dies.</summary>
public abstract class PlayerRagdollBase : Behaviour
{
    /// <summary>Takes over a bot's or another combatant's body.</summary>
    public abstract void Ragdolled(RagdollInfo info);

    /// <summary>Takes over the local player's body.</summary>
    public abstract void SetLocalRagdoll(RagdollInfo info);

    /// <summary>Limb colliders on and bodies under physics (true), or colliders off and bodies kinematic.</summary>
    public abstract void SetActiveRagdollPhysics(bool active);

    /// <summary>Switches collisions between each given collider and every collider of the ragdoll off (true) or on.</summary>
    public abstract void IgnoreColliders(Collider[] colliders, bool ignore);

    /// <summary>Keeps the limbs from colliding with the local player's own body.</summary>
    public abstract void IgnorePlayerCollider();
}
