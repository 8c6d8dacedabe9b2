using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Game.Weapons;

/// <summary>
/// The surface table of a terrain: which surface tag each of its paint layers stands for, so footsteps on open ground
/// can sound like what the ground is painted with.
/// </summary>
public sealed class TerrainSurfaces : Behaviour
{
    /// <summary>The tag given to a layer that has no entry of its own.</summary>
    public const string GenericTag = "Generic";

    /// <summary>One entry per paint layer, in layer order.</summary>
    public List<TerrainSurface> terrainSurfaces = new();

    /// <summary>The terrain's paint layers, by index; filled from the terrain.</summary>
    public int[] terrainLayers = Array.Empty<int>();

    public TerrainData? terrain;

    /// <summary>
    /// The tag of the layer painted strongest at a world position: the first of the heaviest layers (the first layer
    /// when all weigh nothing), empty when the table has no entry for it. A position at or beyond the terrain's edge
    /// reads the nearest edge cell.
    /// </summary>
    public string GetSurfaceTag(Vector3 worldPosition)
    {
        var data = terrain;
        if (data is null) return "";
        data.WorldToAlphamap(worldPosition, out int x, out int y);
        int dominant = 0;
        float heaviest = 0f;
        for (int layer = 0; layer < data.alphamapLayers; layer++)
        {
            float weight = data.GetAlphamapWeight(x, y, layer);
            if (weight > heaviest)
            {
                heaviest = weight;
                dominant = layer;
            }
        }
        return dominant < terrainSurfaces.Count ? terrainSurfaces[dominant].Tag : "";
    }

    /// <summary>Takes the terrain's layers and gives every layer without an entry the generic tag.</summary>
    public void FillFromTerrain()
    {
        int layers = terrain is null ? 0 : terrain.alphamapLayers;
        terrainLayers = new int[layers];
        for (int i = 0; i < layers; i++) terrainLayers[i] = i;
        for (int i = terrainSurfaces.Count; i < layers; i++)
            terrainSurfaces.Add(new TerrainSurface { Tag = GenericTag, terrainLayer = i });
    }
}
