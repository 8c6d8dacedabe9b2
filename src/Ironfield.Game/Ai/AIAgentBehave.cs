namespace Ironfield.Game.Ai;

/// <summary>How a bot without a target picks one: the nearest enemy (aggressive) or any enemy in range.</summary>
public enum AIAgentBehave
{
    Agressive = 0,
    Pasive = 1,
    Protective = 2,
}
