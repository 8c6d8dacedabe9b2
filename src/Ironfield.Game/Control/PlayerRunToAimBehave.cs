namespace Ironfield.Game.Control;

/// <summary>What aiming does to a sprint: it is refused, it slows the player to a walk, or both go together.</summary>
public enum PlayerRunToAimBehave
{
    BlockAim = 0,
    StopRunning = 1,
    AimWhileRunning = 2,
}
