using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Core;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// A generated battle map as plain data: the height field with its surface weights, the props, bases, flags, roads,
/// spawn areas, vehicle spots, overview poses and the play area. Nothing here draws or collides; the scene builder
/// makes objects from it and tests read it directly. The terrain's corner is the world origin and it spans
/// <see cref="size"/> metres along +X and +Z.
/// </summary>
public sealed class BattleMap
{
    public const int SplatLayerCount = 5;

    public readonly MapLayout layout;
    public readonly int seed;
    public readonly float size;
    public readonly float cellSize;

    /// <summary>Height samples along each side (cells + 1).</summary>
    public readonly int resolution;

    /// <summary>Ground heights, row by row along +Z, each row along +X.</summary>
    public readonly float[] heights;

    /// <summary><see cref="SplatLayerCount"/> weights per height sample, in <see cref="SplatLayer"/> order.</summary>
    public readonly float[] splats;

    /// <summary>Where combatants may go, on the ground plane (x, z).</summary>
    public Rect playArea;

    public readonly List<MapProp> props = new();
    public readonly List<MapRoad> roads = new();
    public readonly List<MapBase> bases = new();
    public readonly List<MapFlag> flags = new();
    public readonly List<MapCamera> cameras = new();
    public readonly List<MapVehicleSpot> vehicleSpots = new();

    /// <summary>The outlines of the props, for clearance questions.</summary>
    public readonly FootprintGrid solids;

    /// <summary>The half turn that makes the map's two sides alike; none on a map made without one.</summary>
    internal readonly MapMirror? mirror;

    public BattleMap(MapLayout layout, int seed)
    {
        this.layout = layout;
        this.seed = seed;
        int cells = Math.Max(1, (int)MathF.Round(layout.size / layout.cellSize));
        cellSize = layout.size / cells;
        size = layout.size;
        resolution = cells + 1;
        heights = new float[resolution * resolution];
        splats = new float[resolution * resolution * SplatLayerCount];
        var a = layout.playArea;
        playArea = Rect.MinMax(a.minX, a.minZ, a.maxX, a.maxZ);
        solids = new FootprintGrid(size);
        mirror = layout.mirrored ? MapMirror.Of(layout) : null;
    }

    public string name => layout.name;

    public float HeightAt(int x, int z) => heights[Math.Clamp(z, 0, resolution - 1) * resolution + Math.Clamp(x, 0, resolution - 1)];

    public float Splat(int x, int z, SplatLayer layer) =>
        splats[(Math.Clamp(z, 0, resolution - 1) * resolution + Math.Clamp(x, 0, resolution - 1)) * SplatLayerCount + (int)layer];

    /// <summary>The ground height at a world point, blended from the four samples round it; points off the terrain take the nearest edge.</summary>
    public float SampleHeight(float x, float z)
    {
        float gx = Math.Clamp(x / cellSize, 0f, resolution - 1), gz = Math.Clamp(z / cellSize, 0f, resolution - 1);
        int x0 = Math.Min((int)gx, resolution - 2), z0 = Math.Min((int)gz, resolution - 2);
        float tx = gx - x0, tz = gz - z0;
        int i = z0 * resolution + x0;
        float h00 = heights[i], h10 = heights[i + 1], h01 = heights[i + resolution], h11 = heights[i + resolution + 1];
        float near = h00 + (h10 - h00) * tx, far = h01 + (h11 - h01) * tx;
        return near + (far - near) * tz;
    }

    /// <summary>The ground point below (x, z).</summary>
    public Vector3 Ground(float x, float z) => new(x, SampleHeight(x, z), z);

    public Vector3 Ground(Vector2 p) => Ground(p.X, p.Y);

    /// <summary>The ground's upward unit normal at a world point.</summary>
    public Vector3 Normal(float x, float z)
    {
        float d = cellSize;
        float dx = SampleHeight(x + d, z) - SampleHeight(x - d, z);
        float dz = SampleHeight(x, z + d) - SampleHeight(x, z - d);
        return Vector3.Normalize(new Vector3(-dx, 2f * d, -dz));
    }

    /// <summary>How steep the ground is at a world point, degrees from level.</summary>
    public float SlopeDegrees(float x, float z) => MathF.Acos(Math.Clamp(Normal(x, z).Y, -1f, 1f)) * MathEx.Rad2Deg;

    public bool InPlayArea(float x, float z) => x >= playArea.xMin && x <= playArea.xMax && z >= playArea.yMin && z <= playArea.yMax;

    /// <summary>The base of a team, or none.</summary>
    public MapBase? BaseOf(Team team) => bases.Find(b => b.team == team);

    /// <summary>The overview pose of a team; the first one when the team has none.</summary>
    public MapCamera CameraOf(Team team)
    {
        foreach (var c in cameras)
            if (c.team == team) return c;
        return cameras.Count > 0 ? cameras[0] : new MapCamera(team, Ground(size * 0.5f, size * 0.5f) + new Vector3(0f, 300f, -200f), Ground(size * 0.5f, size * 0.5f), 60f);
    }

    /// <summary>No prop stands within <paramref name="radius"/> of the ground point (x, z).</summary>
    public bool IsClear(Vector2 point, float radius) => solids.IsClear(point, radius);

    /// <summary>Adds a prop and files its outline.</summary>
    public void AddProp(in MapProp prop)
    {
        props.Add(prop);
        solids.Add(prop.footprint);
    }
}
