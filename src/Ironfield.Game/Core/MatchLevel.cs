namespace Ironfield.Game.Core;

/// <summary>Quick-match size. Names are stored as they stand.</summary>
public enum MatchLevel
{
    Samll = 0,
    Medium = 1,
    Big = 2,
    Ultra = 3,
}
