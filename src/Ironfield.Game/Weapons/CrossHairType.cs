namespace Ironfield.Game.Weapons;

/// <summary>Crosshair style of a weapon: none, one that widens and fades with movement and fire, or a fixed one.</summary>
public enum CrossHairType
{
    None = 0,
    Generic = 1,
    Static = 2,
}
