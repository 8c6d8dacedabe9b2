using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Weapons;

/// <summary>What one paint layer of the terrain is as a surface: its tag, and the picture it is painted with.</summary>
public sealed class TerrainSurface
{
    public string Tag = "";
    public Texture2D? MainTexture;

    /// <summary>Index of the terrain's paint layer.</summary>
    public int terrainLayer;
}
