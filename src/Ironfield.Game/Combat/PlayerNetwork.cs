using Ironfield.Engine.Core;

namespace Ironfield.Game.Combat;

/// <summary>
/// Marks a combatant template as a networked actor. This game runs every combatant on one device, so it does nothing.
/// </summary>
public sealed class PlayerNetwork : Behaviour
{
}
