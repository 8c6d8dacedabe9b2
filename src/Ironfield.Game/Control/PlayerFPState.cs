namespace Ironfield.Game.Control;

/// <summary>What the first-person weapon hand is doing.</summary>
public enum PlayerFPState
{
    Idle = 0,
    Firing = 1,
    Reloading = 2,
    Aiming = 3,
    Running = 4,
    FireAiming = 9,
}
