namespace Ironfield.Game.Control;

/// <summary>The groups of touch controls.</summary>
public enum InputUIType
{
    All = 0,
    PlayerInputUI = 1,
    WeaponInputUI = 2,
    VehicleInputUI = 3,
}
