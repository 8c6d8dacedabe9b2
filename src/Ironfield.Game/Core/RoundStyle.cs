namespace Ironfield.Game.Core;

/// <summary>A match of one round or of several. Names are stored as they stand.</summary>
public enum RoundStyle
{
    OneMacht = 0,
    Rounds = 1,
}
