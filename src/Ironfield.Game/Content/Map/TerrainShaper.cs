using System.Numerics;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// Raises the height field: rolling hills with smaller bumps on them, ground that climbs into hills beyond the play
/// area, a little roughness per sample, and level pads where flags, bases and buildings stand.
/// </summary>
internal sealed class TerrainShaper
{
    /// <summary>Beyond the play area the ground reaches its full border height over this distance.</summary>
    const float BorderRise = 150f;

    /// <summary>Level ground round a flag beyond its capture zone, then a blend back into the hills.</summary>
    const float FlagLevelMargin = 14f, FlagBlend = 30f;

    const float BaseLevelMargin = 10f, BaseBlend = 35f;
    const float PadMargin = 3f, PadBlend = 10f;
    const float Roughness = 0.12f;

    readonly BattleMap map;
    readonly ValueNoise hills, detail, border;
    readonly uint roughSeed;

    public TerrainShaper(BattleMap map, int seed)
    {
        this.map = map;
        var rng = new MapRandom(seed);
        hills = new ValueNoise(rng.Fork());
        detail = new ValueNoise(rng.Fork());
        border = new ValueNoise(rng.Fork());
        roughSeed = (uint)rng.Fork();
    }

    public void Raise()
    {
        var layout = map.layout;
        int n = map.resolution;
        for (int iz = 0; iz < n; iz++)
        {
            for (int ix = 0; ix < n; ix++)
            {
                float x = ix * map.cellSize, z = iz * map.cellSize;
                float h = layout.hillHeight * 1.3f * hills.Fractal(x / layout.hillScale, z / layout.hillScale, 4, 0.45f);
                h += 1.4f * detail.Fractal(x / 45f, z / 45f, 3);
                float outside = OutsidePlayArea(x, z);
                if (outside > 0f)
                    h += layout.borderHeight * SmoothStep(outside / BorderRise) * (0.7f + 0.45f * border.Fractal(x / 90f, z / 90f, 3));
                h += Roughness * (ValueNoise.Hash((uint)ix, (uint)iz, roughSeed) * (2f / uint.MaxValue) - 1f);
                map.heights[iz * n + ix] = h;
            }
        }
        map.mirror?.Even(map.heights, n, map.cellSize, 1);
    }

    /// <summary>
    /// Levels the ground round every flag and base to its own mean height and sets their heights; on a mirrored map a
    /// twin takes its leader's height.
    /// </summary>
    public void LevelSites()
    {
        var mirror = map.mirror;
        for (int i = 0; i < map.flags.Count; i++)
        {
            var f = map.flags[i];
            var centre = MapGenerator.Flat(f.position);
            int twin = mirror?.FlagTwin(i) ?? i;
            float level = MapMirror.Leads(i, twin) ? MeanHeight(centre, f.radius + FlagLevelMargin) : map.flags[twin].position.Y;
            LevelDisc(centre, f.radius + FlagLevelMargin, FlagBlend, level);
            f.position.Y = level;
        }
        for (int i = 0; i < map.bases.Count; i++)
        {
            var b = map.bases[i];
            var centre = MapGenerator.Flat(b.position);
            int twin = mirror?.BaseTwin(i) ?? i;
            float level = MapMirror.Leads(i, twin) ? MeanHeight(centre, b.radius + BaseLevelMargin) : map.bases[twin].position.Y;
            LevelDisc(centre, b.radius + BaseLevelMargin, BaseBlend, level);
            b.position.Y = level;
        }
    }

    /// <summary>Levels the ground under a building's outline (and a margin round it) to the floor height.</summary>
    public void LevelPad(in Footprint outline, float height)
    {
        var grown = outline.Grown(PadMargin);
        ForSamplesNear(outline.center, grown.BoundingRadius + PadBlend, (i, p) =>
        {
            float d = grown.DistanceTo(p);
            float w = 1f - SmoothStep(d / PadBlend);
            map.heights[i] += (height - map.heights[i]) * w;
        });
    }

    /// <summary>
    /// Levels again the middle of every site and building pad: a later pad's blend may have reached into an earlier
    /// one, and floors, cover and spawns must stand on the height they were planned for.
    /// </summary>
    public void LevelCores(List<BuildingPlan> buildings)
    {
        foreach (var f in map.flags) LevelDisc(MapGenerator.Flat(f.position), f.radius + FlagLevelMargin * 0.5f, 4f, f.position.Y);
        foreach (var b in map.bases) LevelDisc(MapGenerator.Flat(b.position), b.radius, 4f, b.position.Y);
        foreach (var plan in buildings)
        {
            var core = plan.outline.Grown(PadMargin);
            ForSamplesNear(plan.outline.center, core.BoundingRadius + 1f, (i, p) =>
            {
                if (core.DistanceTo(p) <= 0f) map.heights[i] = plan.floorHeight;
            });
        }
    }

    /// <summary>The mean ground height over a disc, from its middle and two rings.</summary>
    public float MeanHeight(Vector2 centre, float radius)
    {
        float sum = map.SampleHeight(centre.X, centre.Y);
        int count = 1;
        for (int ring = 1; ring <= 2; ring++)
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.Tau / 8f;
                var p = centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * (radius * ring / 2f);
                sum += map.SampleHeight(p.X, p.Y);
                count++;
            }
        return sum / count;
    }

    void LevelDisc(Vector2 centre, float radius, float blend, float height)
    {
        ForSamplesNear(centre, radius + blend, (i, p) =>
        {
            float d = Vector2.Distance(p, centre);
            float w = d <= radius ? 1f : 1f - SmoothStep((d - radius) / blend);
            map.heights[i] += (height - map.heights[i]) * w;
        });
    }

    void ForSamplesNear(Vector2 centre, float reach, Action<int, Vector2> visit)
    {
        int n = map.resolution;
        float c = map.cellSize;
        int x0 = Math.Max(0, (int)MathF.Floor((centre.X - reach) / c)), x1 = Math.Min(n - 1, (int)MathF.Ceiling((centre.X + reach) / c));
        int z0 = Math.Max(0, (int)MathF.Floor((centre.Y - reach) / c)), z1 = Math.Min(n - 1, (int)MathF.Ceiling((centre.Y + reach) / c));
        for (int iz = z0; iz <= z1; iz++)
            for (int ix = x0; ix <= x1; ix++)
                visit(iz * n + ix, new Vector2(ix * c, iz * c));
    }

    float OutsidePlayArea(float x, float z)
    {
        var a = map.playArea;
        float dx = MathF.Max(MathF.Max(a.xMin - x, x - a.xMax), 0f);
        float dz = MathF.Max(MathF.Max(a.yMin - z, z - a.yMax), 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>0 at or below 0, 1 at or above 1, eased between.</summary>
    public static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
