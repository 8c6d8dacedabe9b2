namespace Ironfield.Game.Ai;

/// <summary>What a bot turns its body towards.</summary>
public enum AILookAt
{
    Target = 0,
    Path = 1,
    HitDirection = 2,
    /// <summary>Along the path while it leads to the target.</summary>
    PathToTarget = 3,
}
