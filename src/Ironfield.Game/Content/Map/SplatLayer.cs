namespace Ironfield.Game.Content.Map;

/// <summary>The surfaces the ground is painted with; each height sample holds one weight per layer, summing to 1.</summary>
public enum SplatLayer
{
    Grass = 0,
    DryGrass = 1,
    Dirt = 2,
    Rock = 3,
    Sand = 4,
}
