namespace Ironfield.Game.Core;

/// <summary>When a player who joins a running round appears.</summary>
public enum OnRoundStartedSpawn
{
    SpawnAfterSelectTeam = 0,
    WaitUntilRoundFinish = 1,
}
