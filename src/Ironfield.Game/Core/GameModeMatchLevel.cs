namespace Ironfield.Game.Core;

/// <summary>The map variants of one game mode, per match size.</summary>
public sealed class GameModeMatchLevel
{
    public GameMode gameMode;
    public List<GameMatchLevel> matchLevels = new();
}
