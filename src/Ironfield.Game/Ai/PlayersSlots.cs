using Ironfield.Game.Combat;

namespace Ironfield.Game.Ai;

/// <summary>
/// One soldier's place in a team: held by a human, by a bot, or free. Both are plain references to engine objects,
/// so a bot whose object has been destroyed reads as none and the slot is free again.
/// </summary>
public sealed class PlayersSlots
{
    public Player? Player;
    public AIController? Bot;

    /// <summary>Neither a human nor a living bot holds the slot.</summary>
    public bool IsFree => Player == null && Bot == null;
}
