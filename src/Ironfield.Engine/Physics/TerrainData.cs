using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Physics;

/// <summary>
/// A height-field terrain: a square grid of normalised heights (0..1 of <see cref="size"/>.y) spanning
/// <see cref="size"/>.x by <see cref="size"/>.z from <see cref="position"/> (the corner with the smallest x and z),
/// plus surface-layer weights (alpha maps). Arrays are indexed [z, x] (row = z). Look-ups outside the grid clamp
/// to its edge. The surface between samples is bilinear, for heights, normals and ray hits alike.
/// </summary>
public sealed class TerrainData
{
    // Block and group sides in cells, as powers of two: the cast's walk finds them by shifting.
    internal const int BlockShift = 4, MidShift = 2;
    internal const int BlockCells = 1 << BlockShift;
    internal const int MidCells = 1 << MidShift;

    int resolution;
    Vector3 terrainSize = new(100f, 30f, 100f);
    float[] heights = Array.Empty<float>(); // world units above position.y, row-major [z * resolution + x]
    float[] normalized = Array.Empty<float>();
    // Per block of BlockCells² cells and per group of MidCells² cells, a plane the surface stays under, and per
    // block the largest 1/normal.y: casts skip whole blocks and groups their path stays above.
    SlopeBound[] blockBounds = Array.Empty<SlopeBound>();
    float[] blockLift = Array.Empty<float>();
    SlopeBound[] midBounds = Array.Empty<SlopeBound>();
    int midsPerSide;
    int blocksPerSide;
    float maxHeight;

    int alphaWidth = 16, alphaHeight = 16, layers = 1;
    float[,,] alpha = new float[16, 16, 1];

    /// <summary>Bumped whenever heights or size change, so collision copies can refresh.</summary>
    internal int version;

    public TerrainData(int heightmapResolution = 33)
    {
        this.heightmapResolution = heightmapResolution;
    }

    /// <summary>World position of the terrain's corner (smallest x and z); its y is the height of a 0 sample.</summary>
    public Vector3 position { get; set; }

    /// <summary>Samples per side (at least 2). Changing it flattens the terrain.</summary>
    public int heightmapResolution
    {
        get => resolution;
        set
        {
            if (value < 2)
            {
                Log.Warning($"Terrain heightmap resolution {value} is too small; using 2");
                value = 2;
            }
            resolution = value;
            normalized = new float[value * value];
            heights = new float[value * value];
            blocksPerSide = (value - 2) / BlockCells + 1;
            blockBounds = new SlopeBound[blocksPerSide * blocksPerSide];
            blockLift = new float[blocksPerSide * blocksPerSide];
            midsPerSide = (value - 2) / MidCells + 1;
            midBounds = new SlopeBound[midsPerSide * midsPerSide];
            RebuildDerived();
        }
    }

    /// <summary>Width (x), maximum height (y) and length (z) in metres.</summary>
    public Vector3 size
    {
        get => terrainSize;
        set
        {
            if (!(value.X > 0f) || !(value.Z > 0f) || !(value.Y >= 0f))
            {
                Log.Warning($"Terrain size {value} is invalid; keeping {terrainSize}");
                return;
            }
            terrainSize = value;
            RebuildDerived();
        }
    }

    /// <summary>Metres between samples along x and z, and the height of a sample of 1.</summary>
    public Vector3 heightmapScale => new(terrainSize.X / (resolution - 1), terrainSize.Y, terrainSize.Z / (resolution - 1));

    /// <summary>World-space box of the terrain.</summary>
    public Bounds bounds => Bounds.FromMinMax(position, position + new Vector3(terrainSize.X, maxHeight, terrainSize.Z));

    /// <summary>Normalised heights [z, x] of a rectangle of samples.</summary>
    public float[,] GetHeights(int xBase, int zBase, int width, int length)
    {
        var result = new float[Math.Max(0, length), Math.Max(0, width)];
        for (int z = 0; z < length; z++)
            for (int x = 0; x < width; x++)
                result[z, x] = normalized[Index(xBase + x, zBase + z)];
        return result;
    }

    /// <summary>Writes normalised heights [z, x] starting at a sample; values are clamped to 0..1 and samples outside the grid are skipped.</summary>
    public void SetHeights(int xBase, int zBase, float[,] values)
    {
        int length = values.GetLength(0), width = values.GetLength(1);
        for (int z = 0; z < length; z++)
        {
            int gz = zBase + z;
            if (gz < 0 || gz >= resolution) continue;
            for (int x = 0; x < width; x++)
            {
                int gx = xBase + x;
                if (gx < 0 || gx >= resolution) continue;
                float v = values[z, x];
                normalized[gz * resolution + gx] = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
            }
        }
        RebuildDerived();
    }

    /// <summary>Height in metres (above <see cref="position"/>.y) of one sample, clamped to the grid.</summary>
    public float GetHeight(int x, int z) => heights[Index(x, z)];

    /// <summary>Height above the terrain's base at a world position (x and z only), bilinear between samples, clamped at the edges.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        ToGrid(worldPosition, out float gx, out float gz);
        return HeightAtGrid(gx, gz);
    }

    /// <summary>Height in metres at normalised coordinates (0..1 across the terrain).</summary>
    public float GetInterpolatedHeight(float x01, float z01) =>
        HeightAtGrid(x01 * (resolution - 1), z01 * (resolution - 1));

    /// <summary>Surface normal at normalised coordinates.</summary>
    public Vector3 GetInterpolatedNormal(float x01, float z01) =>
        NormalAtGrid(x01 * (resolution - 1), z01 * (resolution - 1));

    /// <summary>Slope in degrees (0 flat, 90 vertical) at normalised coordinates.</summary>
    public float GetSteepness(float x01, float z01)
    {
        var n = GetInterpolatedNormal(x01, z01);
        return MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * MathEx.Rad2Deg;
    }

    /// <summary>World-space surface normal under a world position.</summary>
    public Vector3 SampleNormal(Vector3 worldPosition)
    {
        ToGrid(worldPosition, out float gx, out float gz);
        return NormalAtGrid(gx, gz);
    }

    // ---- surface layers -------------------------------------------------------------------------

    public int alphamapWidth => alphaWidth;
    public int alphamapHeight => alphaHeight;
    public int alphamapLayers => layers;

    /// <summary>Cells per side of the alpha maps. Changing it (or <see cref="SetAlphamapLayout"/>) clears the weights.</summary>
    public int alphamapResolution
    {
        get => alphaWidth;
        set => SetAlphamapLayout(value, layers);
    }

    /// <summary>Square alpha maps of <paramref name="cells"/> per side with <paramref name="layerCount"/> layers; layer 0 gets full weight.</summary>
    public void SetAlphamapLayout(int cells, int layerCount)
    {
        cells = Math.Max(1, cells);
        layerCount = Math.Max(1, layerCount);
        alphaWidth = alphaHeight = cells;
        layers = layerCount;
        alpha = new float[cells, cells, layerCount];
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++) alpha[z, x, 0] = 1f;
    }

    /// <summary>Layer weights [z, x, layer] of a rectangle of alpha-map cells, clamped to the map.</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        var result = new float[Math.Max(0, height), Math.Max(0, width), layers];
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
                for (int l = 0; l < layers; l++)
                    result[j, i, l] = GetAlphamapWeight(x + i, y + j, l);
        return result;
    }

    /// <summary>Writes layer weights [z, x, layer]; cells outside the map and extra layers are skipped.</summary>
    public void SetAlphamaps(int x, int y, float[,,] map)
    {
        int h = map.GetLength(0), w = map.GetLength(1), l = Math.Min(map.GetLength(2), layers);
        for (int j = 0; j < h; j++)
        {
            int az = y + j;
            if (az < 0 || az >= alphaHeight) continue;
            for (int i = 0; i < w; i++)
            {
                int ax = x + i;
                if (ax < 0 || ax >= alphaWidth) continue;
                for (int k = 0; k < l; k++) alpha[az, ax, k] = map[j, i, k];
            }
        }
    }

    /// <summary>Weight of one layer in one alpha-map cell, without allocating; cells clamp to the map, unknown layers weigh 0.</summary>
    public float GetAlphamapWeight(int x, int y, int layer)
    {
        if ((uint)layer >= (uint)layers) return 0f;
        return alpha[Math.Clamp(y, 0, alphaHeight - 1), Math.Clamp(x, 0, alphaWidth - 1), layer];
    }

    /// <summary>The alpha-map cell under a world position (truncated, clamped to the map).</summary>
    public void WorldToAlphamap(Vector3 worldPosition, out int x, out int y)
    {
        x = Math.Clamp((int)((worldPosition.X - position.X) / terrainSize.X * alphaWidth), 0, alphaWidth - 1);
        y = Math.Clamp((int)((worldPosition.Z - position.Z) / terrainSize.Z * alphaHeight), 0, alphaHeight - 1);
    }

    // ---- internals for queries ------------------------------------------------------------------

    internal int Resolution => resolution;
    internal float MaxHeight => maxHeight;
    // Cell sizes and their inverses, kept up to date: casts read them per step, and a division is slow there.
    internal float CellX { get; private set; }
    internal float CellZ { get; private set; }
    internal float InvCellX { get; private set; }
    internal float InvCellZ { get; private set; }

    internal float H(int x, int z) => heights[z * resolution + x];
    internal ref readonly SlopeBound BlockBound(int bx, int bz) => ref blockBounds[bz * blocksPerSide + bx];
    internal float BlockLift(int bx, int bz) => blockLift[bz * blocksPerSide + bx];
    internal ref readonly SlopeBound MidBound(int mx, int mz) => ref midBounds[mz * midsPerSide + mx];

    int Index(int x, int z) => Math.Clamp(z, 0, resolution - 1) * resolution + Math.Clamp(x, 0, resolution - 1);

    internal void ToGrid(in Vector3 world, out float gx, out float gz)
    {
        gx = (world.X - position.X) * InvCellX;
        gz = (world.Z - position.Z) * InvCellZ;
    }

    internal float HeightAtGrid(float gx, float gz)
    {
        float max = resolution - 1;
        gx = Math.Clamp(gx, 0f, max);
        gz = Math.Clamp(gz, 0f, max);
        int x = Math.Min((int)gx, resolution - 2), z = Math.Min((int)gz, resolution - 2);
        float u = gx - x, v = gz - z;
        float h00 = H(x, z), h10 = H(x + 1, z), h01 = H(x, z + 1), h11 = H(x + 1, z + 1);
        return h00 + (h10 - h00) * u + (h01 - h00) * v + (h00 - h10 - h01 + h11) * u * v;
    }

    internal Vector3 NormalAtGrid(float gx, float gz)
    {
        float max = resolution - 1;
        gx = Math.Clamp(gx, 0f, max);
        gz = Math.Clamp(gz, 0f, max);
        int x = Math.Min((int)gx, resolution - 2), z = Math.Min((int)gz, resolution - 2);
        return CellNormal(x, z, gx - x, gz - z);
    }

    /// <summary>Normal of the bilinear patch of cell (x, z) at local coordinates (u, v).</summary>
    internal Vector3 CellNormal(int x, int z, float u, float v)
    {
        float h00 = H(x, z), h10 = H(x + 1, z), h01 = H(x, z + 1), h11 = H(x + 1, z + 1);
        float e = h00 - h10 - h01 + h11;
        float dhdx = ((h10 - h00) + e * v) * InvCellX;
        float dhdz = ((h01 - h00) + e * u) * InvCellZ;
        return Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
    }

    void RebuildDerived()
    {
        CellX = terrainSize.X / (resolution - 1);
        CellZ = terrainSize.Z / (resolution - 1);
        InvCellX = 1f / CellX;
        InvCellZ = 1f / CellZ;
        float sy = terrainSize.Y;
        maxHeight = 0f;
        for (int i = 0; i < heights.Length; i++)
        {
            heights[i] = normalized[i] * sy;
            if (heights[i] > maxHeight) maxHeight = heights[i];
        }
        float cx = CellX, cz = CellZ;
        for (int bz = 0; bz < blocksPerSide; bz++)
            for (int bx = 0; bx < blocksPerSide; bx++)
            {
                float lift = 1f;
                int x0 = bx * BlockCells, z0 = bz * BlockCells;
                int x1 = Math.Min(x0 + BlockCells, resolution - 1), z1 = Math.Min(z0 + BlockCells, resolution - 1);
                for (int z = z0; z < z1; z++)
                    for (int x = x0; x < x1; x++)
                    {
                        float h00 = H(x, z), h10 = H(x + 1, z), h01 = H(x, z + 1), h11 = H(x + 1, z + 1);
                        // Steepest gradient anywhere in the cell is at one of its edges.
                        float gx = MathF.Max(MathF.Abs(h10 - h00), MathF.Abs(h11 - h01)) / cx;
                        float gz = MathF.Max(MathF.Abs(h01 - h00), MathF.Abs(h11 - h10)) / cz;
                        lift = MathF.Max(lift, MathF.Sqrt(1f + gx * gx + gz * gz));
                    }
                blockBounds[bz * blocksPerSide + bx] = FitBound(x0, z0, x1, z1);
                blockLift[bz * blocksPerSide + bx] = lift;
            }
        for (int mz = 0; mz < midsPerSide; mz++)
            for (int mx = 0; mx < midsPerSide; mx++)
            {
                int x0 = mx * MidCells, z0 = mz * MidCells;
                midBounds[mz * midsPerSide + mx] = FitBound(x0, z0, Math.Min(x0 + MidCells, resolution - 1), Math.Min(z0 + MidCells, resolution - 1));
            }
        version++;
    }

    /// <summary>
    /// The least-squares plane through the samples from (x0, z0) to (x1, z1), raised to clear the highest of them.
    /// Between samples the surface is bilinear and the plane linear, so the samples are where it rises most above it.
    /// </summary>
    SlopeBound FitBound(int x0, int z0, int x1, int z1)
    {
        float mx = (x0 + x1) * 0.5f, mz = (z0 + z1) * 0.5f;
        float sum = 0f, sxh = 0f, szh = 0f, sxx = 0f, szz = 0f;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float h = H(x, z), dx = x - mx, dz = z - mz;
                sum += h;
                sxh += dx * h;
                szh += dz * h;
                sxx += dx * dx;
                szz += dz * dz;
            }
        // On a full rectangle of samples the x and z offsets are uncorrelated, so each slope is fitted alone.
        float b = sxx > 0f ? sxh / sxx : 0f, c = szz > 0f ? szh / szz : 0f;
        float a = sum / ((x1 - x0 + 1) * (z1 - z0 + 1)) - b * mx - c * mz;
        float above = float.NegativeInfinity;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                above = MathF.Max(above, H(x, z) - (a + b * x + c * z));
        return new SlopeBound(a, b, c, above);
    }
}
