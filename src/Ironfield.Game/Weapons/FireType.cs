namespace Ironfield.Game.Weapons;

/// <summary>Fire mode of a weapon.</summary>
public enum FireType
{
    Undefined = 0,
    Auto = 1,
    Single = 2,
    Semi = 3,
}
