using System.Numerics;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// Where something may still go while the map is being filled: off the props already placed, off ground kept
/// open (capture zones, spawn areas, parking), and, for most things, off the roads. On a mirrored map every spot
/// comes with its turned twin: a spot is free only when its twin is too (and the two keep off each other), and
/// whatever is placed or kept is placed or kept at both.
/// </summary>
internal sealed class MapSpace
{
    readonly BattleMap map;
    readonly MapMirror? mirror;
    readonly FootprintGrid kept;

    public MapSpace(BattleMap map)
    {
        this.map = map;
        mirror = map.mirror;
        kept = new FootprintGrid(map.size);
    }

    /// <summary>Keeps ground open for what comes later.</summary>
    public void Keep(in Footprint outline)
    {
        kept.Add(outline);
        if (mirror is not null) kept.Add(mirror.Turn(outline));
    }

    /// <summary>Adds a prop to the map, and on a mirrored map its twin.</summary>
    public void Add(in MapProp prop)
    {
        map.AddProp(prop);
        if (mirror is not null) map.AddProp(mirror.Turn(prop));
    }

    /// <summary>
    /// The outline, grown by <paramref name="margin"/>, lies on the terrain clear of props and kept ground and, when
    /// asked, of the roads.
    /// </summary>
    public bool IsFree(in Footprint outline, float margin, bool offRoads)
    {
        if (!IsFreeAlone(outline, margin, offRoads)) return false;
        if (mirror is null) return true;
        var turned = mirror.Turn(outline);
        return !turned.Grown(margin).Overlaps(outline) && IsFreeAlone(turned, margin, offRoads);
    }

    bool IsFreeAlone(in Footprint outline, float margin, bool offRoads)
    {
        var grown = outline.Grown(margin);
        float r = grown.BoundingRadius;
        if (outline.center.X - r < 0f || outline.center.Y - r < 0f || outline.center.X + r > map.size || outline.center.Y + r > map.size)
            return false;
        if (map.solids.Overlaps(grown) || kept.Overlaps(grown)) return false;
        return !offRoads || !OnRoad(grown);
    }

    /// <summary>A road passes through the outline (its middle or a corner lies on the track).</summary>
    public bool OnRoad(in Footprint outline)
    {
        foreach (var road in map.roads)
        {
            float half = road.width * 0.5f;
            if (road.DistanceTo(outline.center) < half + MathF.Min(outline.halfSize.X, outline.halfSize.Y)) return true;
            for (int i = 0; i < 4; i++)
                if (road.DistanceTo(Corner(outline, i)) < half) return true;
            if (outline.DistanceTo(road.from) <= 0f || outline.DistanceTo(road.to) <= 0f) return true;
        }
        return false;
    }

    /// <summary>
    /// Stands a prop on the ground at <paramref name="at"/> and adds it to the map, when its spot is free (see
    /// <see cref="IsFree"/>) and the ground under it rises no more than <paramref name="maxRise"/>. Boxes are sunk a
    /// little below the lowest corner and made taller to match, so their top stands at the authored height above the
    /// middle and no gap shows on a slope; trees and rocks are sunk by a share of their own.
    /// </summary>
    public bool TryPlace(PropKind kind, int variant, Vector2 at, float yaw, Vector3 size, float margin, bool offRoads, float maxRise = 1.5f)
    {
        var probe = new MapProp(kind, variant, new Vector3(at.X, 0f, at.Y), yaw, size);
        var outline = probe.footprint;
        if (!IsFree(kind == PropKind.Tree ? probe.clearance : outline, margin, offRoads)) return false;
        var (low, high) = GroundRange(outline);
        if (high - low > maxRise) return false;
        float middle = map.SampleHeight(at.X, at.Y);
        MapProp placed = kind switch
        {
            PropKind.Tree => probe with { position = new Vector3(at.X, middle - 0.3f, at.Y) },
            PropKind.Rock => probe with { position = new Vector3(at.X, middle - size.Y * 0.25f, at.Y) },
            _ => probe with
            {
                position = new Vector3(at.X, low - 0.15f, at.Y),
                size = size with { Y = size.Y + middle - (low - 0.15f) },
            },
        };
        Add(placed);
        return true;
    }

    /// <summary>Distance from a ground point to the nearest road's centre line.</summary>
    public float RoadDistance(Vector2 point)
    {
        float best = float.MaxValue;
        foreach (var road in map.roads) best = MathF.Min(best, road.DistanceTo(point));
        return best;
    }

    /// <summary>The lowest and highest ground under the outline's middle and corners.</summary>
    public (float low, float high) GroundRange(in Footprint outline)
    {
        float low = map.SampleHeight(outline.center.X, outline.center.Y), high = low;
        for (int i = 0; i < 4; i++)
        {
            var c = Corner(outline, i);
            float h = map.SampleHeight(c.X, c.Y);
            low = MathF.Min(low, h);
            high = MathF.Max(high, h);
        }
        return (low, high);
    }

    public static Vector2 Corner(in Footprint outline, int i) =>
        outline.ToWorld((i & 1) == 0 ? -outline.halfSize.X : outline.halfSize.X, (i & 2) == 0 ? -outline.halfSize.Y : outline.halfSize.Y);
}
