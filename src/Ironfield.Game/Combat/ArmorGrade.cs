namespace Ironfield.Game.Combat;

/// <summary>Grade of a piece of armour.</summary>
public enum ArmorGrade
{
    None = 0,
    First = 1,
    Second = 2,
    Third = 3,
}
