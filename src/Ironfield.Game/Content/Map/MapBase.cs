using System.Numerics;
using Ironfield.Game.Core;

namespace Ironfield.Game.Content.Map;

/// <summary>A team's base on the generated map: its levelled ground and its spawn areas.</summary>
public sealed class MapBase
{
    public Team team;

    /// <summary>The middle of the base, on the ground.</summary>
    public Vector3 position;

    public float radius;

    /// <summary>Where the base's flag pole stands (the base's open middle is kept for spawning).</summary>
    public Vector3 flagPosition;

    public readonly List<MapSpawn> spawns = new();
}
