using Ironfield.Engine.Core;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Content;

/// <summary>
/// A base or a flag of the battle map as the scene holds it: its name, owner, capture radius and the spawn points it
/// offers. The conquest point set up on the same object takes its spawn points from here.
/// </summary>
public sealed class FlagSite : Behaviour
{
    public string PointName = "";
    public FlagPointType flagPointType = FlagPointType.Flag;

    /// <summary>The owner at the start: a base's team, <c>None</c> for a flag.</summary>
    public Team team = Team.None;

    /// <summary>Radius of the capture zone, metres.</summary>
    public float radius;

    public readonly List<SpawnPoint> spawnPoints = new();
}
