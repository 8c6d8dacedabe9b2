namespace Ironfield.Game.Core;

/// <summary>Movement state of a combatant, kept in one byte.</summary>
public enum PlayerState : byte
{
    Idle = 0,
    Walking = 1,
    Running = 2,
    Crouching = 3,
    Jumping = 4,
    Climbing = 5,
    Sliding = 6,
    Dropping = 7,
    Gliding = 8,
    InVehicle = 9,
    Stealth = 10,
    Prone = 11,
}
