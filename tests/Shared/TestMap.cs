using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Tests.Shared;

/// <summary>
/// A small world of known shape that engine tests and benchmarks build alike: rolling terrain from a seed, a
/// level yard in the middle holding a one-room building (door in the south wall, a lintel over it, a roof), a
/// steep knoll nobody can climb, and crates, barrels and boulders scattered over the rest. Everything is static;
/// the terrain is on <see cref="GroundLayer"/>, the scenery on the default layer. Build it inside a fresh <c>HeadlessHost</c>; the same seed and size give the
/// same map.
/// </summary>
/// <remarks>
/// The source is linked into the test and benchmark projects rather than shipped in the engine: it is a
/// fixture, and one copy keeps the map the benchmarks measure identical to the one the tests check.
/// </remarks>
public sealed class TestMap
{
    /// <summary>The terrain's layer, so casts can tell the ground from what stands on it.</summary>
    public const int GroundLayer = 8;
    /// <summary>Every layer but the ground.</summary>
    public const int SceneryMask = ~(1 << GroundLayer);
    public const float YardHeight = 5f;
    public const float WallHeight = 3f;
    public const float WallThickness = 0.3f;
    /// <summary>Wide enough that an agent of radius 0.4 fits through on a 1 m grid wherever the door falls on it.</summary>
    public const float DoorWidth = 2f;
    public const float DoorHeight = 2.2f;
    /// <summary>Outer half extents of the building along x and z.</summary>
    public static readonly Vector2 BuildingHalf = new(5f, 4f);
    public const float KnollRadius = 6f;
    /// <summary>Peak above the surrounding ground: about 53°, too steep to walk.</summary>
    public const float KnollHeight = 8f;
    public const float MinSize = 60f;
    const float YardRadius = 12f;
    const float YardBlend = 12f;
    const float TerrainRange = 20f;

    public readonly float size;
    public readonly TerrainCollider terrain;
    /// <summary>Centre of the yard on the ground (the building stands on it).</summary>
    public readonly Vector3 center;
    /// <summary>Ground point in the middle of the doorway.</summary>
    public readonly Vector3 door;
    /// <summary>Ground point inside the room, away from the walls.</summary>
    public readonly Vector3 room;
    /// <summary>Ground point at the top of the knoll.</summary>
    public readonly Vector3 knoll;
    /// <summary>The wall pieces that stand on the ground (not the lintel or the roof).</summary>
    public readonly List<BoxCollider> walls = new();
    /// <summary>The lintel over the door and the roof.</summary>
    public readonly List<BoxCollider> overhead = new();
    public readonly List<BoxCollider> crates = new();
    public readonly List<CapsuleCollider> barrels = new();
    public readonly List<SphereCollider> boulders = new();

    readonly float[] waveAmplitude = new float[4], waveFrequency = new float[4], waveX = new float[4], waveZ = new float[4], wavePhase = new float[4];

    /// <summary>The map's ground footprint: (0, 0) to (size, size).</summary>
    public Vector2 min => Vector2.Zero;
    public Vector2 max => new(size, size);

    /// <summary>Every scenery collider: walls, lintel and roof, crates, barrels, boulders.</summary>
    public IEnumerable<Collider> scenery => walls.Cast<Collider>().Concat(overhead).Concat(crates).Concat(barrels).Concat(boulders);

    TestMap(int seed, float size, float terrainCell)
    {
        this.size = size;
        var rng = new Random(seed);
        for (int k = 0; k < waveAmplitude.Length; k++)
        {
            // Long, low swells: the rolling ground stays well under the walkable slope.
            float wavelength = 50f + 150f * (float)rng.NextDouble();
            waveAmplitude[k] = 0.5f + 0.7f * (float)rng.NextDouble();
            waveFrequency[k] = 2f * MathF.PI / wavelength;
            float angle = 2f * MathF.PI * (float)rng.NextDouble();
            waveX[k] = MathF.Cos(angle);
            waveZ[k] = MathF.Sin(angle);
            wavePhase[k] = 2f * MathF.PI * (float)rng.NextDouble();
        }
        float half = size * 0.5f;
        center = new Vector3(half, YardHeight, half);
        var knollXZ = new Vector2(half + MathF.Min(30f, size * 0.25f), half + MathF.Min(24f, size * 0.2f));
        knoll = new Vector3(knollXZ.X, 0f, knollXZ.Y);

        terrain = MakeTerrain(terrainCell);
        knoll.Y = GroundAt(knoll.X, knoll.Z);
        door = new Vector3(center.X + 1f, YardHeight, center.Z - BuildingHalf.Y);
        room = new Vector3(center.X - 2f, YardHeight, center.Z + 1f);
        BuildBuilding();
        Scatter(rng);
    }

    /// <summary>Builds the map into the current engine run. Terrain cells are <paramref name="terrainCell"/> metres.</summary>
    public static TestMap Build(int seed, float size = 120f, float terrainCell = 1f)
    {
        if (!(size >= MinSize))
        {
            Log.Warning($"Test map: size {size} leaves no room for the yard and the knoll; using {MinSize}");
            size = MinSize;
        }
        return new TestMap(seed, size, terrainCell);
    }

    /// <summary>Ground height of the terrain at (x, z).</summary>
    public float GroundAt(float x, float z) => terrain.terrainData!.SampleHeight(new Vector3(x, 0f, z)) + terrain.transform.position.Y;

    /// <summary>A point on the ground at (x, z).</summary>
    public Vector3 Ground(float x, float z) => new(x, GroundAt(x, z), z);

    /// <summary>The ground-plane rectangles (min, max) of the walls that stand on the ground.</summary>
    public List<(Vector2 min, Vector2 max)> WallRects()
    {
        var rects = new List<(Vector2, Vector2)>();
        foreach (var w in walls)
        {
            var b = w.bounds;
            rects.Add((new Vector2(b.min.X, b.min.Z), new Vector2(b.max.X, b.max.Z)));
        }
        return rects;
    }

    /// <summary>Whether (x, z) lies inside the building's outer outline.</summary>
    public bool InsideBuilding(float x, float z) =>
        MathF.Abs(x - center.X) < BuildingHalf.X && MathF.Abs(z - center.Z) < BuildingHalf.Y;

    float Height(float x, float z)
    {
        float h = YardHeight;
        for (int k = 0; k < waveAmplitude.Length; k++)
            h += waveAmplitude[k] * MathF.Sin(waveFrequency[k] * (x * waveX[k] + z * waveZ[k]) + wavePhase[k]);
        float fromYard = Vector2.Distance(new Vector2(x, z), new Vector2(center.X, center.Z));
        float s = Math.Clamp((fromYard - YardRadius) / YardBlend, 0f, 1f);
        s = s * s * (3f - 2f * s);
        h = YardHeight + (h - YardHeight) * s;
        float fromKnoll = Vector2.Distance(new Vector2(x, z), new Vector2(knoll.X, knoll.Z));
        h += KnollHeight * MathF.Max(0f, 1f - fromKnoll / KnollRadius);
        return h;
    }

    TerrainCollider MakeTerrain(float cell)
    {
        int resolution = Math.Max(2, (int)MathF.Round(size / MathF.Max(cell, 0.1f)) + 1);
        var data = new TerrainData(resolution) { size = new Vector3(size, TerrainRange, size) };
        var heights = new float[resolution, resolution];
        float step = size / (resolution - 1);
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                heights[z, x] = Height(x * step, z * step) / TerrainRange;
        data.SetHeights(0, 0, heights);
        var go = GameObject.Create("terrain", Vector3.Zero);
        go.layer = GroundLayer;
        var t = go.AddComponent<TerrainCollider>();
        t.terrainData = data;
        return t;
    }

    void BuildBuilding()
    {
        var root = GameObject.Create("building", new Vector3(center.X, YardHeight, center.Z)).transform;
        float hx = BuildingHalf.X, hz = BuildingHalf.Y, t = WallThickness;
        // Walls reach a little into the ground so nothing slips under them.
        const float sink = 0.2f;
        float wallY = (WallHeight - sink) * 0.5f, wallH = WallHeight + sink;
        walls.Add(Box(root, "wall north", new Vector3(0f, wallY, hz - t * 0.5f), new Vector3(2f * hx, wallH, t)));
        walls.Add(Box(root, "wall west", new Vector3(-hx + t * 0.5f, wallY, 0f), new Vector3(t, wallH, 2f * hz)));
        walls.Add(Box(root, "wall east", new Vector3(hx - t * 0.5f, wallY, 0f), new Vector3(t, wallH, 2f * hz)));
        float doorLeft = door.X - center.X - DoorWidth * 0.5f, doorRight = doorLeft + DoorWidth;
        walls.Add(Box(root, "wall south west", new Vector3((-hx + doorLeft) * 0.5f, wallY, -hz + t * 0.5f), new Vector3(doorLeft + hx, wallH, t)));
        walls.Add(Box(root, "wall south east", new Vector3((doorRight + hx) * 0.5f, wallY, -hz + t * 0.5f), new Vector3(hx - doorRight, wallH, t)));
        overhead.Add(Box(root, "lintel", new Vector3(door.X - center.X, (DoorHeight + WallHeight) * 0.5f, -hz + t * 0.5f), new Vector3(DoorWidth, WallHeight - DoorHeight, t)));
        overhead.Add(Box(root, "roof", new Vector3(0f, WallHeight + 0.1f, 0f), new Vector3(2f * hx, 0.2f, 2f * hz)));
    }

    static BoxCollider Box(Transform parent, string name, Vector3 local, Vector3 size)
    {
        var go = GameObject.Create(name, parent.position + local, parent);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>About one prop per 2,500 m² of open ground, clear of the yard, the knoll and one another.</summary>
    void Scatter(Random rng)
    {
        int count = Math.Max(8, (int)(size * size / 2500f));
        var placed = new List<Vector3>(); // x, z, radius
        const float margin = 4f;
        for (int attempt = 0; attempt < count * 20 && placed.Count < count; attempt++)
        {
            float x = margin + (size - 2f * margin) * (float)rng.NextDouble();
            float z = margin + (size - 2f * margin) * (float)rng.NextDouble();
            int kind = placed.Count % 8 == 7 ? 2 : placed.Count % 4 == 3 ? 1 : 0;
            float radius = kind switch { 0 => 1.8f, 1 => 0.5f, _ => 1.5f };
            var p = new Vector2(x, z);
            if (Vector2.Distance(p, new Vector2(center.X, center.Z)) < YardRadius + radius + 2f) continue;
            if (Vector2.Distance(p, new Vector2(knoll.X, knoll.Z)) < KnollRadius + radius + 2f) continue;
            bool clear = true;
            foreach (var q in placed)
                if (Vector2.Distance(p, new Vector2(q.X, q.Y)) < q.Z + radius + 2f) { clear = false; break; }
            if (!clear) continue;
            placed.Add(new Vector3(x, z, radius));
            float ground = GroundAt(x, z);
            switch (kind)
            {
                case 0:
                {
                    var s = new Vector3(1f + 1.5f * (float)rng.NextDouble(), 1f + (float)rng.NextDouble(), 1f + 1.5f * (float)rng.NextDouble());
                    var go = GameObject.Create("crate", new Vector3(x, ground + s.Y * 0.5f - 0.1f, z));
                    go.transform.rotation = MathEx.FromEuler(0f, 360f * (float)rng.NextDouble(), 0f);
                    var box = go.AddComponent<BoxCollider>();
                    box.size = s;
                    crates.Add(box);
                    break;
                }
                case 1:
                {
                    var go = GameObject.Create("barrel", new Vector3(x, ground + 0.55f, z));
                    var c = go.AddComponent<CapsuleCollider>();
                    c.radius = 0.4f;
                    c.height = 1.2f;
                    barrels.Add(c);
                    break;
                }
                default:
                {
                    var go = GameObject.Create("boulder", new Vector3(x, ground + 0.7f, z));
                    var s = go.AddComponent<SphereCollider>();
                    s.radius = 1.2f;
                    boulders.Add(s);
                    break;
                }
            }
        }
    }
}
