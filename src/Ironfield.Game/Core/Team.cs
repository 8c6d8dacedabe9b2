namespace Ironfield.Game.Core;

/// <summary>Side of a combatant. <c>All</c> addresses both teams at once.</summary>
public enum Team
{
    None = 0,
    TeamA = 1,
    TeamB = 2,
    All = 3,
}
