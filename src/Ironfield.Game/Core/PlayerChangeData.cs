using Ironfield.Game.Combat;

namespace Ironfield.Game.Core;

/// <summary>A combatant that appeared or left, and whether it is alive.</summary>
public readonly record struct PlayerChangeData(Player Actor, bool IsAlive);
