namespace Ironfield.Game.Core;

/// <summary>Phase of the match.</summary>
public enum MatchState
{
    Starting = 0,
    Playing = 1,
    Waiting = 2,
    Finishing = 3,
}
