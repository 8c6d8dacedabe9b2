namespace Ironfield.Game.Ai;

/// <summary>How widely a bot's shots scatter: spread bases of 2, 5 and 8.</summary>
public enum AIWeaponAccuracy
{
    Pro = 0,
    Casual = 1,
    Novice = 2,
}
