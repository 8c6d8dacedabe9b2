/*
 * Places buildings by guess and check: a random outline is drawn beside a flag or a road, tested
 * against the play area, sites, roads, ground and earlier plans, and redrawn if it fails. Plan
 * drives this, with NearFlag and BesideRoad making the guesses and Acceptable judging them. Sites
 * and roads must already be on the map, since guesses and tests both read them. The ground is only
 * read here; the generator levels the pads from the finished list.
 */
using System.Numerics;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// Chooses where the buildings stand: most in small groups round the flags, facing them, the rest beside the
/// roads, facing the track. Each keeps clear of capture zones, bases, roads, steep ground and the others.
/// </summary>
internal sealed class BuildingPlanner
{
    const int Attempts = 80;
    const float Spacing = 6f;
    const float MaxGroundRise = 3.5f;

    readonly BattleMap map;
    readonly MapSpace space;
    readonly MapRandom rng;

    public BuildingPlanner(BattleMap map, MapSpace space, MapRandom rng)
    {
        this.map = map;
        this.space = space;
        this.rng = rng;
    }

    /// <summary>Every building of the map; on a mirrored map each is followed by its turned twin.</summary>
    public List<BuildingPlan> Plan()
    {
        var plans = new List<BuildingPlan>();
        var mirror = map.mirror;
        int made = mirror is null ? 1 : 2;
        int flagTurn = 0;
        // A mirrored map fills two places per pass, so an odd count loses one: 7 gives at most 6.
        for (int i = 0; i + made <= map.layout.buildings; i += made)
        {
            // Three passes in five go to flags: i = 0, 1, 2 but not 3, 4; in steps of two, 0, 2, 6
            // but not 4, 8.
            bool byFlag = map.flags.Count > 0 && (i % 5 < 3 || map.roads.Count == 0);
            var flag = byFlag ? map.flags[flagTurn++ % map.flags.Count] : null;
            // When all tries fail the building is left out, so the list can be shorter than the
            // layout asks.
            for (int attempt = 0; attempt < Attempts; attempt++)
            {
                var outline = flag is not null ? NearFlag(flag) : BesideRoad();
                if (!Acceptable(outline, plans)) continue;
                if (mirror is not null)
                {
                    var turned = mirror.Turn(outline);
                    // Neither twin is in the list yet, so Acceptable cannot see one from the other
                    // and their spacing is tested here.
                    if (turned.Overlaps(outline.Grown(Spacing)) || !Acceptable(turned, plans)) continue;
                }
                // The floor goes midway between lowest and highest ground: 10 and 13 give 11.5.
                var (low, high) = space.GroundRange(outline.Grown(2f));
                var plan = new BuildingPlan(
                    outline,
                    (low + high) * 0.5f,
                    rng.Chance(0.55f) ? PropSurface.Brick : PropSurface.Concrete,
                    rng.Chance(0.6f) ? PropSurface.Metal : PropSurface.Concrete,
                    rng.Fork());
                plans.Add(plan);
                if (mirror is not null) plans.Add(mirror.Turn(plan));
                break;
            }
        }
        return plans;
    }

    Vector2 RandomSize() => new(rng.Range(8f, 14f), rng.Range(6f, 10f));

    Footprint NearFlag(MapFlag flag)
    {
        var size = RandomSize();
        float angle = rng.Range(0f, MathF.Tau);
        float distance = flag.radius + 18f + rng.Range(0f, 30f);
        var flagAt = MapGenerator.Flat(flag.position);
        var centre = flagAt + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * distance;
        return new Footprint(centre, size * 0.5f, Facing(centre, flagAt) + rng.Range(-10f, 10f));
    }

    Footprint BesideRoad()
    {
        var size = RandomSize();
        var road = map.roads[rng.Range(0, map.roads.Count)];
        var onRoad = Vector2.Lerp(road.from, road.to, rng.Range(0.15f, 0.85f));
        // The tiny offset keeps a road of no length from normalizing to NaN.
        var along = Vector2.Normalize(road.to - road.from + new Vector2(1e-4f, 0f));
        var side = new Vector2(-along.Y, along.X) * (rng.Chance(0.5f) ? 1f : -1f);
        // Half the road plus half the depth leaves a gap of 3 to 8 m, enough to pass the 2 m road
        // margin in Acceptable.
        var centre = onRoad + side * (road.width * 0.5f + size.Y * 0.5f + rng.Range(3f, 8f));
        return new Footprint(centre, size * 0.5f, Facing(centre, onRoad));
    }

    /// <summary>The yaw that turns a building's front at <paramref name="from"/> towards <paramref name="to"/>.</summary>
    static float Facing(Vector2 from, Vector2 to)
    {
        // X comes first because yaw turns +Z towards +X: a target due +X gives 90 degrees.
        var d = to - from;
        return MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);
    }

    bool Acceptable(in Footprint outline, List<BuildingPlan> plans)
    {
        var area = map.playArea;
        for (int i = 0; i < 4; i++)
        {
            var c = MapSpace.Corner(outline, i);
            if (c.X < area.xMin + 8f || c.X > area.xMax - 8f || c.Y < area.yMin + 8f || c.Y > area.yMax - 8f) return false;
        }
        foreach (var f in map.flags)
            if (outline.DistanceTo(MapGenerator.Flat(f.position)) < f.radius + 12f) return false;
        foreach (var b in map.bases)
            if (outline.DistanceTo(MapGenerator.Flat(b.position)) < b.radius + 10f) return false;
        // Growing one outline of the pair is enough for the full gap; growing both would double
        // it.
        var spaced = outline.Grown(Spacing);
        foreach (var p in plans)
            if (p.outline.Overlaps(spaced)) return false;
        if (space.OnRoad(outline.Grown(2f))) return false;
        var (low, high) = space.GroundRange(outline.Grown(2f));
        return high - low <= MaxGroundRise;
    }
}
