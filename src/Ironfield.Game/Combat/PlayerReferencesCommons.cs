using Ironfield.Engine.Core;

namespace Ironfield.Game.Combat;

/// <summary>
/// The hub on a combatant object that points at its parts, shared by the local player's and the bots' hubs.
/// For now only the combatant itself; the animation state machine and the soldier's audio source join when the
/// engine has them.
/// </summary>
public abstract class PlayerReferencesCommons : Behaviour
{
    /// <summary>The combatant these parts belong to.</summary>
    public abstract Player? Actor { get; }
}
