using Ironfield.Engine.Core;

namespace Ironfield.Game.Combat;

/// <summary>The body a combatant leaves behind when it dies.</summary>
public abstract class PlayerRagdollBase : Behaviour
{
    /// <summary>Takes over a bot's or another combatant's body.</summary>
    public abstract void Ragdolled(RagdollInfo info);

    /// <summary>Takes over the local player's body.</summary>
    public abstract void SetLocalRagdoll(RagdollInfo info);
}
