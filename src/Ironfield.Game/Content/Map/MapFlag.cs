using System.Numerics;

namespace Ironfield.Game.Content.Map;

/// <summary>A capturable flag on the generated map: its capture zone and the spawn areas it offers its holder.</summary>
public sealed class MapFlag
{
    public string name = "";

    /// <summary>The flag pole, on the ground.</summary>
    public Vector3 position;

    /// <summary>Radius of the capture zone.</summary>
    public float radius;

    public readonly List<MapSpawn> spawns = new();
}
