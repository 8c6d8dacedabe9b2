/*
 * Fills the map's surface weights from its heights, sites, building outlines and roads. `Paint`
 * first stamps all trodden ground into one scratch array, then visits each height sample and
 * shares out a weight of 1 in order of priority: rock, then dirt, then sand, with the two grasses
 * splitting what is left. It reads heights and site positions as they stand, so it must run after
 * the terrain has been raised and levelled. `TerrainMeshes` later mixes its vertex colours from
 * these weights.
 */
using System.Numerics;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// Paints the ground: grass and dry grass in patches, rock where it is steep or high on the border hills, sand in
/// the hollows, and trodden dirt round flags, bases, buildings and along the roads, every edge a little ragged.
/// </summary>
internal sealed class SplatPainter
{
    const float RockSlopeStart = 20f, RockSlopeFull = 34f;

    readonly BattleMap map;
    readonly List<BuildingPlan> buildings;
    readonly ValueNoise patches, edges;

    public SplatPainter(BattleMap map, int seed, List<BuildingPlan> buildings)
    {
        this.map = map;
        this.buildings = buildings;
        var rng = new MapRandom(seed);
        // The order of the forks matters: swapping these lines would change the pattern a given
        // seed paints.
        patches = new ValueNoise(rng.Fork());
        edges = new ValueNoise(rng.Fork());
    }

    public void Paint()
    {
        int n = map.resolution;
        var dirt = new float[n * n];
        StampDirt(dirt);

        var (playMean, playHigh) = PlayAreaHeights();
        float sandLevel = playMean - map.layout.hillHeight * 0.42f;
        float ridgeLevel = playHigh + map.layout.borderHeight * 0.45f;
        // The 4 m floor keeps the division below valid when the border height is zero; a height of
        // 20 gives 7 m.
        float ridgeSpan = MathF.Max(4f, map.layout.borderHeight * 0.35f);

        for (int iz = 0; iz < n; iz++)
        {
            for (int ix = 0; ix < n; ix++)
            {
                int i = iz * n + ix;
                float x = ix * map.cellSize, z = iz * map.cellSize;
                float h = map.heights[i];
                float slope = SampleSlope(ix, iz);
                float patch = patches.Fractal(x / 70f, z / 70f, 3);
                float fine = edges.Fractal(x / 14f, z / 14f, 2);

                // Slope alone can reach full rock: 27 degrees is halfway from 20 to 34, giving
                // 0.5. Height alone adds at most 0.7, so level high ground keeps some other cover.
                float rock = TerrainShaper.SmoothStep((slope - RockSlopeStart) / (RockSlopeFull - RockSlopeStart))
                    + 0.7f * TerrainShaper.SmoothStep((h - ridgeLevel) / ridgeSpan);
                rock = Math.Clamp(rock + 0.15f * fine, 0f, 1f);
                // Dirt takes only what rock leaves, so a road over a steep bank still shows stone:
                // full dirt with rock at 0.5 gives 0.5.
                float earth = Math.Clamp(dirt[i] * (1f - rock), 0f, 1f);
                // Full depth is 3 m below the sand level; the noise then scales the result between
                // 0.3 and 1.
                float sand = TerrainShaper.SmoothStep((sandLevel - h) / 3f) * (0.65f + 0.35f * fine);
                sand = Math.Clamp(sand, 0f, 1f) * (1f - rock - earth);
                float rest = MathF.Max(0f, 1f - rock - earth - sand);
                // With no fine noise, a patch value of -0.05 is all green, 0.15 an even mix and
                // 0.35 all dry.
                float dry = TerrainShaper.SmoothStep((patch + 0.12f * fine + 0.05f) / 0.4f);

                int s = i * BattleMap.SplatLayerCount;
                map.splats[s + (int)SplatLayer.Grass] = rest * (1f - dry);
                map.splats[s + (int)SplatLayer.DryGrass] = rest * dry;
                map.splats[s + (int)SplatLayer.Dirt] = earth;
                map.splats[s + (int)SplatLayer.Rock] = rock;
                map.splats[s + (int)SplatLayer.Sand] = MathF.Max(0f, sand);
                Normalise(s);
            }
        }
    }

    /// <summary>
    /// Takes the index of a sample's first layer, not the sample's own index. Dividing by the sum
    /// removes rounding drift; a sum near zero becomes pure grass instead of dividing by it.
    /// </summary>
    void Normalise(int s)
    {
        float sum = 0f;
        for (int k = 0; k < BattleMap.SplatLayerCount; k++) sum += map.splats[s + k];
        if (sum <= 1e-6f)
        {
            map.splats[s + (int)SplatLayer.Grass] = 1f;
            return;
        }
        for (int k = 0; k < BattleMap.SplatLayerCount; k++) map.splats[s + k] /= sum;
    }

    /// <summary>Trodden ground: full inside each area, fading out over a few metres with a ragged edge.</summary>
    void StampDirt(float[] dirt)
    {
        foreach (var f in map.flags)
        {
            var c = MapGenerator.Flat(f.position);
            Stamp(dirt, c, f.radius + 10f, p => Vector2.Distance(p, c) - (f.radius + 2f), 7f);
        }
        foreach (var b in map.bases)
        {
            var c = MapGenerator.Flat(b.position);
            Stamp(dirt, c, b.radius + 10f, p => Vector2.Distance(p, c) - b.radius, 8f);
        }
        foreach (var plan in buildings)
        {
            var grown = plan.outline.Grown(1.5f);
            Stamp(dirt, grown.center, grown.BoundingRadius + 5f, p => grown.DistanceTo(p), 4f);
        }
        foreach (var road in map.roads)
        {
            var mid = (road.from + road.to) * 0.5f;
            // Half the length plus a margin, so the circle round the midpoint takes in both ends.
            float reach = Vector2.Distance(road.from, road.to) * 0.5f + road.width + 4f;
            Stamp(dirt, mid, reach, p => road.DistanceTo(p) - road.width * 0.5f, 2.5f);
        }
    }

    /// <summary>
    /// Raises the dirt weight of samples near <paramref name="centre"/>: 1 where <paramref name="distance"/> is at or
    /// below 0, falling to 0 over <paramref name="fade"/> metres, the edge moved by noise.
    /// </summary>
    void Stamp(float[] dirt, Vector2 centre, float reach, Func<Vector2, float> distance, float fade)
    {
        int n = map.resolution;
        float c = map.cellSize;
        // `reach` only bounds the samples visited, so a longer fade needs a longer reach too. An
        // area wholly off the grid leaves an empty range.
        int x0 = Math.Max(0, (int)((centre.X - reach) / c)), x1 = Math.Min(n - 1, (int)MathF.Ceiling((centre.X + reach) / c));
        int z0 = Math.Max(0, (int)((centre.Y - reach) / c)), z1 = Math.Min(n - 1, (int)MathF.Ceiling((centre.Y + reach) / c));
        for (int iz = z0; iz <= z1; iz++)
            for (int ix = x0; ix <= x1; ix++)
            {
                var p = new Vector2(ix * c, iz * c);
                // Noise shifts the edge by up to 1.8 m either way.
                float ragged = distance(p) + 1.8f * edges.Sample(p.X / 5f, p.Y / 5f);
                float w = 1f - TerrainShaper.SmoothStep(ragged / fade);
                int i = iz * n + ix;
                // Keeping the larger weight stops overlapping areas from adding up past 1 and
                // makes the stamping order irrelevant.
                if (w > dirt[i]) dirt[i] = w;
            }
    }

    /// <summary>
    /// Slope in degrees from the height difference across two cells on each axis; a rise equal to
    /// that span gives 45. Border samples ask `HeightAt` for indices one step outside the grid.
    /// </summary>
    float SampleSlope(int ix, int iz)
    {
        float c = map.cellSize;
        float dx = map.HeightAt(ix + 1, iz) - map.HeightAt(ix - 1, iz);
        float dz = map.HeightAt(ix, iz + 1) - map.HeightAt(ix, iz - 1);
        float gradient = MathF.Sqrt(dx * dx + dz * dz) / (2f * c);
        return MathF.Atan(gradient) * (180f / MathF.PI);
    }

    (float mean, float high) PlayAreaHeights()
    {
        var a = map.playArea;
        float sum = 0f, high = float.MinValue;
        int count = 0;
        // Samples every 8 m, so a narrow peak between points can be missed. An inverted area
        // yields no samples and returns zeros.
        for (float z = a.yMin; z <= a.yMax; z += 8f)
            for (float x = a.xMin; x <= a.xMax; x += 8f)
            {
                float h = map.SampleHeight(x, z);
                sum += h;
                high = MathF.Max(high, h);
                count++;
            }
        return count > 0 ? (sum / count, high) : (0f, 0f);
    }
}
