namespace Ironfield.Game.Core;

/// <summary>When a dead player comes back.</summary>
public enum OnPlayerDie
{
    SpawnAfterDelay = 0,
    SpawnAfterRoundFinish = 1,
}
