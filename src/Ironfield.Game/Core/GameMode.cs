namespace Ironfield.Game.Core;

/// <summary>Rules of a match. The battle always runs <c>InfantryConquest</c>; in <c>FFA</c> everybody is an enemy.</summary>
public enum GameMode
{
    Test = 0,
    Peekaboo = 1,
    DeathMatch = 2,
    AR = 3,
    TeamArmsRace = 4,
    TDM = 5,
    FFA = 6,
    Conquest = 7,
    InfantryConquest = 8,
}
