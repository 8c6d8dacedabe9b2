namespace Ironfield.Game.Core;

/// <summary>Which round styles a mode allows.</summary>
public enum RoundModeAllowedOptions
{
    AllowBoth = 0,
    RoundModeOnly = 1,
    SingleRoundOnly = 2,
    OneRoundOfMultipleRoundsOnly = 3,
}
