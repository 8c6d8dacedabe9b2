namespace Ironfield.Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path ends at the target.</summary>
    PathComplete,
    /// <summary>The target cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial,
    /// <summary>There is no path (an end is off the walkable area, or nothing reachable is near the target).</summary>
    PathInvalid,
}
