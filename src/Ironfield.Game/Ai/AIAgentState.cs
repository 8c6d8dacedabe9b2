namespace Ironfield.Game.Ai;

/// <summary>What a bot is busy with. <see cref="Patroling"/> is kept for its number; no bot enters it.</summary>
public enum AIAgentState
{
    Idle = 0,
    Patroling = 1,
    Following = 2,
    Covering = 3,
    Looking = 4,
    Searching = 5,
    HoldingPosition = 6,
}
