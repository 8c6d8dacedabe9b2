using Ironfield.Game.Core;

namespace Ironfield.Game.Combat;

/// <summary>
/// The combatant base shared by the local player and the bots. For now it only gives the event hub and the
/// registries a type to name; identity, team, career, movement state and statistics arrive with the combat code.
/// </summary>
public abstract class Player : BehaviourBase
{
}
