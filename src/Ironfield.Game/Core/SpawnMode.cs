namespace Ironfield.Game.Core;

/// <summary>How the spawn point manager picks among a team's points.</summary>
public enum SpawnMode
{
    Random = 1,
    /// <summary>In turn, with one cursor shared by every team.</summary>
    Sequential = 2,
}
