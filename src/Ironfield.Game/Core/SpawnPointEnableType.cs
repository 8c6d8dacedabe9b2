namespace Ironfield.Game.Core;

/// <summary>How a conquest flag point switches one of its spawn points as the flag changes hands.</summary>
public enum SpawnPointEnableType
{
    Any = 0,
    Enable = 1,
    /// <summary>Open only while no enemy stands in the flag's zone.</summary>
    EnableAndNoEnemy = 2,
}
