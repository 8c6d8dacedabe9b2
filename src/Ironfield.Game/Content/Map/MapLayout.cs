using Ironfield.Game.Core;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// The authored plan of one battle map (<c>Data/Maps/*.json</c>): how big it is, where the bases and flags stand,
/// how hilly it is and how much of each kind of prop it holds. The generator turns it and a seed into a
/// <see cref="BattleMap"/>. Positions are metres on the ground plane; the terrain's corner is the world origin.
/// </summary>
public sealed class MapLayout
{
    public string name = "Medium";

    /// <summary>Combatants the map is made for, the local player included.</summary>
    public int players = 60;

    /// <summary>The seed the map is made from unless a run gives another.</summary>
    public int seed = 1;

    /// <summary>Edge of the square terrain, metres.</summary>
    public float size = 1024f;

    /// <summary>Distance between two height samples, metres.</summary>
    public float cellSize = 2f;

    /// <summary>Where combatants may go; the terrain beyond rises into hills that close the view.</summary>
    public MapArea playArea = new() { minX = 272f, minZ = 272f, maxX = 752f, maxZ = 752f };

    /// <summary>Height of the rolling hills inside the play area, metres from trough to crest.</summary>
    public float hillHeight = 14f;

    /// <summary>Typical distance between two hill crests, metres.</summary>
    public float hillScale = 280f;

    /// <summary>How far the ground rises beyond the play area, metres.</summary>
    public float borderHeight = 32f;

    public List<MapBaseLayout> bases = new();
    public List<MapFlagLayout> flags = new();

    /// <summary>Radius of a flag's capture zone, metres; the ground around it is levelled and kept open.</summary>
    public float flagRadius = 12f;

    /// <summary>Sandbag and concrete cover pieces ringed round each flag.</summary>
    public int coverPerFlag = 10;

    /// <summary>Cover pieces scattered beside buildings and roads.</summary>
    public int scatteredCover = 20;

    public int buildings = 10;

    /// <summary>Free-standing walls beside buildings and roads.</summary>
    public int walls = 10;

    /// <summary>Containers near flags, buildings and roads; each base's depot has three more of its own.</summary>
    public int containers = 16;

    /// <summary>Crates beside containers, walls and cover; each base holds a few more.</summary>
    public int crates = 20;
    public int trees = 900;
    public int rocks = 180;

    public int spawnPointsPerBase = 8;
    public int spawnPointsPerFlag = 4;
    public int vehiclesPerTeam = 2;

    /// <summary>The overview pose of each team, shown before play and between lives.</summary>
    public List<MapCameraLayout> cameras = new();

    /// <summary>
    /// Both halves of the map are made alike, one the other turned half round about the middle of the play area, so
    /// neither side starts on the better ground. The bases and flags must stand in twins about that middle (a flag
    /// in the very middle is its own twin), and what is made in twins comes in even numbers.
    /// </summary>
    public bool mirrored;

    /// <summary>How fast flags are taken and how much holding them pays.</summary>
    public MapConquestLayout conquest = new();
}

/// <summary>
/// The conquest numbers of a map: flags farther apart and more of them ask for other numbers than a small field,
/// so each map carries its own.
/// </summary>
public sealed class MapConquestLayout
{
    /// <summary>Seconds one team must be alone on a neutral flag to take it.</summary>
    public int captureTime = 10;

    /// <summary>Points a held flag pays its owner every <see cref="scorePeriod"/> seconds.</summary>
    public int scorePoints = 1;

    public float scorePeriod = 5f;
}

/// <summary>A rectangle on the ground plane, metres.</summary>
public sealed class MapArea
{
    public float minX, minZ, maxX, maxZ;

    public float Width => maxX - minX;
    public float Depth => maxZ - minZ;
}

/// <summary>A team's base: where its combatants start and fall back to.</summary>
public sealed class MapBaseLayout
{
    public Team team = Team.None;
    public float x, z;

    /// <summary>Radius of the levelled base area, metres.</summary>
    public float radius = 28f;
}

/// <summary>A capturable flag.</summary>
public sealed class MapFlagLayout
{
    public string name = "";
    public float x, z;
}

/// <summary>A team's overview camera: above the ground at (x, z), looking at the ground at (lookX, lookZ).</summary>
public sealed class MapCameraLayout
{
    public Team team = Team.None;
    public float x, z;

    /// <summary>Metres above the ground below the camera.</summary>
    public float height = 200f;

    public float lookX, lookZ;
    public float fieldOfView = 60f;
}
