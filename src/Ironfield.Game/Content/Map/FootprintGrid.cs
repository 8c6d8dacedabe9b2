using System.Numerics;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// Ground outlines filed by the square cells they touch, so "is anything here?" looks at a few neighbours instead
/// of every prop on the map.
/// </summary>
public sealed class FootprintGrid
{
    const float CellSize = 16f;

    readonly int cells;
    readonly List<int>[] buckets;
    readonly List<Footprint> outlines = new();

    public FootprintGrid(float mapSize)
    {
        cells = Math.Max(1, (int)MathF.Ceiling(mapSize / CellSize));
        buckets = new List<int>[cells * cells];
    }

    public int Count => outlines.Count;

    public void Add(in Footprint outline)
    {
        int index = outlines.Count;
        outlines.Add(outline);
        var (x0, z0, x1, z1) = CellsAround(outline.center, outline.BoundingRadius);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                (buckets[z * cells + x] ??= new List<int>()).Add(index);
    }

    /// <summary>Some outline shares ground with <paramref name="outline"/>.</summary>
    public bool Overlaps(in Footprint outline)
    {
        var (x0, z0, x1, z1) = CellsAround(outline.center, outline.BoundingRadius);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var bucket = buckets[z * cells + x];
                if (bucket is null) continue;
                foreach (int i in bucket)
                    if (outlines[i].Overlaps(outline)) return true;
            }
        return false;
    }

    /// <summary>No outline comes within <paramref name="radius"/> of the point.</summary>
    public bool IsClear(Vector2 point, float radius)
    {
        var (x0, z0, x1, z1) = CellsAround(point, radius);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var bucket = buckets[z * cells + x];
                if (bucket is null) continue;
                foreach (int i in bucket)
                    if (outlines[i].DistanceTo(point) < radius) return false;
            }
        return true;
    }

    (int, int, int, int) CellsAround(Vector2 centre, float radius) =>
        (Cell(centre.X - radius), Cell(centre.Y - radius), Cell(centre.X + radius), Cell(centre.Y + radius));

    int Cell(float v) => Math.Clamp((int)MathF.Floor(v / CellSize), 0, cells - 1);
}
