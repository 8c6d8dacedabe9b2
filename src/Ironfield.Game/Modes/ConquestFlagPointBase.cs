using Ironfield.Game.Core;

namespace Ironfield.Game.Modes;

/// <summary>
/// A conquest point: a team's base or a capturable flag, with the spawn points that belong to it. For now it carries
/// only what the spawn points and the match flow read (owner, kind, name, points); capture, scoring and the spawn
/// map arrive with the conquest code.
/// </summary>
public abstract class ConquestFlagPointBase : BehaviourBase
{
    /// <summary>Owner; <c>None</c> while neutral.</summary>
    public Team Team;

    public string PointName = "A";

    public FlagPointType flagPointType;

    /// <summary>Spawn points that belong to this point.</summary>
    public List<SpawnPointBase> Points = new();
}
