namespace Ironfield.Game.Content.Map;

/// <summary>
/// Where a building stands and what it is made of: its outline (the front, with the door, faces the outline's +Z),
/// the height of its levelled floor, and a seed for the placing of its doors and windows.
/// </summary>
public readonly record struct BuildingPlan(Footprint outline, float floorHeight, PropSurface walls, PropSurface roof, int detailSeed);
