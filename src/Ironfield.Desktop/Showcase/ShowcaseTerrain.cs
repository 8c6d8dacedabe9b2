using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Desktop.Showcase;

/// <summary>
/// The showcase's ground: a kilometre of gentle hills rising to a rim of high ground, flattened around the three
/// flags and the two bases, with dirt tracks between them. Coloured by the surface splats (grass, dry grass, dirt,
/// rock, sand) from slope and height, with a little noise and the baked shade of what stands on it.
/// </summary>
internal sealed class ShowcaseTerrain
{
    public const float Size = 1000f;
    public const float ChunkSize = 125f;
    const float FlatInner = 28f, FlatOuter = 70f;
    const float TrackHalfWidth = 2.6f;

    static readonly Color Grass = Color.Hex("#5E7F3A"), DryGrass = Color.Hex("#8C8F4A"), Dirt = Color.Hex("#8A6F4D");
    static readonly Color Rock = Color.Hex("#7C7C78"), Sand = Color.Hex("#C9B68A");

    readonly ValueNoise hills, detail, patches, grain;
    readonly (Vector2 centre, float level)[] flats;
    readonly Vector2[][] tracks;

    /// <summary>Heights baked every this many metres for the per-frame questions of walking figures.</summary>
    const float GridStep = 2f;
    readonly float[] grid;
    readonly int gridSide;

    public ShadeMap Shade { get; } = new(Size, 1f);

    /// <summary>Flag positions on the ground plane, A, B, C from west to east.</summary>
    public static readonly Vector2[] Flags = { new(-150f, -40f), new(0f, 30f), new(150f, -20f) };

    /// <summary>Where each team's base is: Cobalt in the south, Sand in the north.</summary>
    public static readonly Vector2[] Bases = { new(-10f, -230f), new(20f, 250f) };

    public ShowcaseTerrain(int seed)
    {
        hills = new ValueNoise(seed);
        detail = new ValueNoise(seed + 1);
        patches = new ValueNoise(seed + 2);
        grain = new ValueNoise(seed + 3);
        var centres = new List<Vector2>(Flags);
        centres.AddRange(Bases);
        flats = new (Vector2, float)[centres.Count];
        for (int i = 0; i < centres.Count; i++) flats[i] = (centres[i], RawHeight(centres[i].X, centres[i].Y));
        tracks = new[]
        {
            new[] { Bases[0], new Vector2(-60f, -150f), new Vector2(-20f, -60f), Flags[1], new Vector2(30f, 120f), Bases[1] },
            new[] { Flags[0], new Vector2(-90f, -10f), Flags[1], new Vector2(80f, 0f), Flags[2] },
            new[] { Bases[0], new Vector2(-110f, -140f), Flags[0] },
            new[] { Bases[1], new Vector2(120f, 150f), Flags[2] },
        };
        gridSide = (int)(Size / GridStep) + 1;
        grid = new float[gridSide * gridSide];
        for (int j = 0; j < gridSide; j++)
            for (int i = 0; i < gridSide; i++)
                grid[j * gridSide + i] = Height(-Size / 2f + i * GridStep, -Size / 2f + j * GridStep);
    }

    /// <summary>The ground's height from the baked grid: cheap, and within millimetres of the drawn surface.</summary>
    public float SampleHeight(float x, float z)
    {
        float gx = (x + Size / 2f) / GridStep, gz = (z + Size / 2f) / GridStep;
        int ix = Math.Clamp((int)MathF.Floor(gx), 0, gridSide - 2), iz = Math.Clamp((int)MathF.Floor(gz), 0, gridSide - 2);
        float tx = Math.Clamp(gx - ix, 0f, 1f), tz = Math.Clamp(gz - iz, 0f, 1f);
        int k = iz * gridSide + ix;
        float a = grid[k], b = grid[k + 1], c = grid[k + gridSide], d = grid[k + gridSide + 1];
        return a + (b - a) * tx + (c - a) * tz + (a - b - c + d) * tx * tz;
    }

    /// <summary>The ground's upward normal from the baked grid.</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        float dx = SampleHeight(x + GridStep, z) - SampleHeight(x - GridStep, z);
        float dz = SampleHeight(x, z + GridStep) - SampleHeight(x, z - GridStep);
        return Vector3.Normalize(new Vector3(-dx, 2f * GridStep, -dz));
    }

    /// <summary>Hills before the flat areas and tracks are worked in.</summary>
    float RawHeight(float x, float z)
    {
        float h = 16f * hills.Fractal(x / 320f, z / 320f, 4) + 4.5f * detail.Fractal(x / 70f, z / 70f, 3);
        // High ground towards the edge frames the field and stops the eye at the fog.
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        float rim = SmoothStep(260f, 470f, edge);
        return h + rim * (38f + 22f * hills.At(x / 110f + 40f, z / 110f));
    }

    public float Height(float x, float z)
    {
        float h = RawHeight(x, z);
        var p = new Vector2(x, z);
        foreach (var (centre, level) in flats)
        {
            float w = 1f - SmoothStep(FlatInner, FlatOuter, Vector2.Distance(p, centre));
            if (w > 0f) h += (level - h) * w;
        }
        // Tracks sit a little into the ground, as worn ruts do.
        float track = TrackDistance(p);
        if (track < TrackHalfWidth * 2f) h -= 0.25f * (1f - SmoothStep(TrackHalfWidth * 0.5f, TrackHalfWidth * 2f, track));
        return h;
    }

    public Vector3 Normal(float x, float z) => TerrainMeshBuilder.NormalAt(Height, x, z, TerrainMeshBuilder.NormalProbe);

    public Vector3 Ground(float x, float z) => new(x, Height(x, z), z);

    /// <summary>How far a point is from the nearest track's centre line.</summary>
    public float TrackDistance(Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var track in tracks)
            for (int i = 0; i + 1 < track.Length; i++)
                best = MathF.Min(best, SegmentDistance(p, track[i], track[i + 1]));
        return best;
    }

    /// <summary>Distance to the nearest flag or base centre.</summary>
    public float FlatDistance(Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var (centre, _) in flats) best = MathF.Min(best, Vector2.Distance(p, centre));
        return best;
    }

    public Color ColorAt(Vector3 p, Vector3 n)
    {
        var flat = new Vector2(p.X, p.Z);
        // Grass with drier patches, large and small.
        float dry = SmoothStep(-0.15f, 0.45f, patches.Fractal(flat.X / 45f, flat.Y / 45f, 3));
        float tufts = SmoothStep(0.1f, 0.6f, grain.At(flat.X / 9f + 31f, flat.Y / 9f));
        var c = Color.Lerp(Grass, DryGrass, MathF.Min(1f, dry * 0.85f + tufts * 0.3f));
        // Sand in the low hollows.
        float sand = 1f - SmoothStep(-9.5f, -6.5f, p.Y);
        c = Color.Lerp(c, Sand, sand);
        // Rock where the ground is steep.
        float rock = SmoothStep(0.9f, 0.8f, n.Y);
        c = Color.Lerp(c, Rock, rock);
        // Worn dirt on the tracks and the trodden ground round flags and bases.
        float trackDirt = 1f - SmoothStep(TrackHalfWidth * 0.6f, TrackHalfWidth * 1.5f, TrackDistance(flat));
        float centreDirt = 1f - SmoothStep(6f, 22f, FlatDistance(flat) + 6f * patches.At(flat.X / 9f, flat.Y / 9f));
        c = Color.Lerp(c, Dirt, MathF.Max(trackDirt * 0.9f, centreDirt * 0.75f));
        // Fine variation per vertex so large areas are never one flat colour.
        float speckle = 1f + 0.06f * grain.At(flat.X / 3.1f, flat.Y / 3.1f) + 0.04f * grain.At(flat.X * 0.9f, flat.Y * 0.9f);
        float light = 0.58f + 0.42f * Shade.LightAt(p.X, p.Z);
        return c.Scaled(speckle * light) with { a = 1f };
    }

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
