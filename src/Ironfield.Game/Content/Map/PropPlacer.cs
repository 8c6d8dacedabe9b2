using System.Numerics;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// Fills the map in order of importance: buildings, cover round the flags, the bases, then the spawn areas and
/// parking (kept open from here on), walls, containers, crates, scattered cover, rocks and last the trees, which
/// take whatever ground is left. On a mirrored map each site's twin and each prop's twin come with it (see
/// <see cref="MapSpace"/>), so a site is fitted out only where it leads and counts are made in twins.
/// </summary>
internal sealed class PropPlacer
{
    const int Attempts = 40;

    readonly BattleMap map;
    readonly MapSpace space;
    readonly MapRandom rng;
    readonly List<BuildingPlan> buildings;

    public PropPlacer(BattleMap map, MapSpace space, MapRandom rng, List<BuildingPlan> buildings)
    {
        this.map = map;
        this.space = space;
        this.rng = rng;
        this.buildings = buildings;
    }

    public void Place()
    {
        foreach (var plan in buildings)
        {
            BuildingComposer.Compose(plan, p => map.AddProp(p));
            // Nothing else grows or stands inside a building or against its walls.
            space.Keep(plan.outline.Grown(1.5f));
        }
        var mirror = map.mirror;
        for (int i = 0; i < map.flags.Count; i++)
        {
            int twin = mirror?.FlagTwin(i) ?? i;
            if (MapMirror.Leads(i, twin)) CoverFlag(map.flags[i], ownTwin: mirror is not null && twin == i);
        }
        for (int i = 0; i < map.bases.Count; i++)
        {
            int twin = mirror?.BaseTwin(i) ?? i;
            if (!MapMirror.Leads(i, twin)) continue;
            FitOutBase(map.bases[i]);
            if (twin != i) map.bases[twin].flagPosition = mirror!.Turn(map.bases[i].flagPosition);
        }
        new SpawnPlanner(map, space, new MapRandom(rng.Fork())).Place();
        for (int i = 0; i < Made(map.layout.walls); i++) Attempt(PlaceWall);
        for (int i = 0; i < Made(map.layout.containers); i++) Attempt(PlaceContainer);
        for (int i = 0; i < Made(map.layout.crates); i++) Attempt(PlaceCrate);
        for (int i = 0; i < Made(map.layout.scatteredCover); i++) Attempt(PlaceScatteredCover);
        new VegetationPlacer(map, space, new MapRandom(rng.Fork())).Place();
    }

    /// <summary>How many placings make <paramref name="count"/> things: half as many on a mirrored map.</summary>
    int Made(int count) => map.mirror is null ? count : MapMirror.Twins(count);

    void Attempt(Func<bool> place)
    {
        for (int a = 0; a < Attempts; a++)
            if (place()) return;
    }

    /// <summary>
    /// A ring of cover round the flag, alternating waist-high sandbags and chest-high concrete, each turned to face
    /// the pole, some inside the capture zone and some just outside it. A flag that is its own twin lays half the
    /// ring round one half of itself; the twins close it.
    /// </summary>
    void CoverFlag(MapFlag flag, bool ownTwin)
    {
        var centre = MapGenerator.Flat(flag.position);
        space.Keep(Footprint.Circle(centre, 2.5f));
        int count = ownTwin ? MapMirror.Twins(map.layout.coverPerFlag) : map.layout.coverPerFlag;
        float arc = ownTwin ? MathF.PI : MathF.Tau;
        float start = rng.Range(0f, MathF.Tau), step = arc / Math.Max(1, count);
        for (int k = 0; k < count; k++)
        {
            bool low = k % 2 == 0;
            for (int a = 0; a < Attempts / 4; a++)
            {
                float angle = start + k * step + rng.Range(-0.25f, 0.25f) * step;
                float radius = rng.Range(6f, flag.radius + 7f);
                var at = centre + Direction(angle) * radius;
                if (space.TryPlace(low ? PropKind.Sandbags : PropKind.Barrier, 0, at, angle * (180f / MathF.PI),
                        low ? PropSizes.Sandbags : PropSizes.Barrier, 0.6f, offRoads: false)) break;
            }
        }
    }

    /// <summary>
    /// A base: its flag pole in the middle, a sandbag perimeter open towards the battle, and a small depot of
    /// containers and crates at the back.
    /// </summary>
    void FitOutBase(MapBase b)
    {
        var centre = MapGenerator.Flat(b.position);
        var towardBattle = Vector2.Normalize(map.playArea.center - centre + new Vector2(0f, 1e-3f));
        float battleAngle = MathF.Atan2(towardBattle.X, towardBattle.Y);
        var pole = centre - towardBattle * (b.radius * 0.35f);
        b.flagPosition = map.Ground(pole);
        space.Keep(Footprint.Circle(pole, 2f));

        const int Perimeter = 20;
        for (int k = 0; k < Perimeter; k++)
        {
            float angle = battleAngle + (k + 0.5f) * MathF.Tau / Perimeter;
            // Leave the side facing the battle open.
            if (MathF.Abs(WrapRadians(angle - battleAngle)) < MathF.PI / 3f) continue;
            space.TryPlace(PropKind.Sandbags, 0, centre + Direction(angle) * (b.radius - 1f), angle * (180f / MathF.PI),
                PropSizes.Sandbags, 0.3f, offRoads: false);
        }

        var back = -towardBattle;
        var across = new Vector2(-back.Y, back.X);
        float yaw = MathF.Atan2(back.X, back.Y) * (180f / MathF.PI) + 90f;
        for (int k = -1; k <= 1; k++)
        {
            var at = centre + back * (b.radius * 0.62f) + across * (k * 3.4f);
            space.TryPlace(PropKind.Container, rng.Range(0, 4), at, yaw, PropSizes.Container, 0.2f, offRoads: false, maxRise: 2f);
        }
        float tentYaw = MathF.Atan2(back.X, back.Y) * (180f / MathF.PI);
        foreach (float side in new[] { -1f, 1f })
            for (int k = 0; k < 2; k++)
            {
                var at = centre + back * (b.radius * (0.15f + 0.3f * k)) + across * side * (b.radius * 0.55f);
                space.TryPlace(PropKind.Tent, (int)b.team, at, tentYaw, PropSizes.Tent, 0.5f, offRoads: false, maxRise: 1.5f);
            }
        for (int k = 0; k < 4; k++)
        {
            var at = centre + back * (b.radius * 0.4f) + across * rng.Range(-8f, 8f);
            space.TryPlace(PropKind.Crate, 0, at, rng.Range(0f, 90f), new Vector3(PropSizes.Crate), 0.3f, offRoads: false);
        }
    }

    /// <summary>A free-standing wall: beside a building as a yard wall, or along a road.</summary>
    bool PlaceWall()
    {
        var variant = (int)(rng.Chance(0.5f) ? PropSurface.Concrete : PropSurface.Brick);
        float height = rng.Chance(0.5f) ? 1.1f : rng.Range(1.8f, 2.2f);
        if (buildings.Count > 0 && rng.Chance(0.5f))
        {
            var plan = buildings[rng.Range(0, buildings.Count)];
            var o = plan.outline;
            bool sideWall = rng.Chance(0.5f);
            float sign = rng.Chance(0.5f) ? 1f : -1f;
            float offset = rng.Range(4f, 7f);
            var at = sideWall ? o.ToWorld(sign * (o.halfSize.X + offset), 0f) : o.ToWorld(0f, -(o.halfSize.Y + offset));
            float length = (sideWall ? o.halfSize.Y : o.halfSize.X) * 2f + rng.Range(-1f, 3f);
            return space.TryPlace(PropKind.Wall, variant, at, o.yaw + (sideWall ? 90f : 0f), new Vector3(length, height, 0.3f), 0.8f, offRoads: true);
        }
        if (map.roads.Count == 0) return false;
        var road = map.roads[rng.Range(0, map.roads.Count)];
        var along = road.to - road.from;
        var dir = Vector2.Normalize(along + new Vector2(1e-4f, 0f));
        var side = new Vector2(-dir.Y, dir.X) * (rng.Chance(0.5f) ? 1f : -1f);
        var spot = Vector2.Lerp(road.from, road.to, rng.Range(0.1f, 0.9f)) + side * (road.width * 0.5f + rng.Range(2f, 4f));
        if (!map.InPlayArea(spot.X, spot.Y)) return false;
        return space.TryPlace(PropKind.Wall, variant, spot, MathF.Atan2(dir.X, dir.Y) * (180f / MathF.PI) + 90f,
            new Vector3(rng.Range(6f, 12f), height, 0.3f), 0.8f, offRoads: true);
    }

    /// <summary>A container near a flag, a building or a road; now and then a second one stacked on it.</summary>
    bool PlaceContainer()
    {
        var at = NearSomething(out float yaw);
        if (!map.InPlayArea(at.X, at.Y)) return false;
        int before = map.props.Count;
        if (!space.TryPlace(PropKind.Container, rng.Range(0, 4), at, yaw, PropSizes.Container, 1f, offRoads: true, maxRise: 1.2f)) return false;
        var placed = map.props[before];
        if (rng.Chance(0.25f))
            space.Add(placed with
            {
                variant = rng.Range(0, 4),
                position = placed.position with { Y = placed.top },
                yaw = placed.yaw + rng.Range(-6f, 6f),
                size = PropSizes.Container,
            });
        return true;
    }

    /// <summary>A crate or two beside a container, a building wall or a piece of cover.</summary>
    bool PlaceCrate()
    {
        var anchor = map.props[rng.Range(0, map.props.Count)];
        if (anchor.kind is not (PropKind.Container or PropKind.BuildingWall or PropKind.Barrier or PropKind.Wall)) return false;
        var o = anchor.footprint;
        var at = o.ToWorld(rng.Range(-o.halfSize.X, o.halfSize.X), (rng.Chance(0.5f) ? 1f : -1f) * (o.halfSize.Y + 1.2f));
        if (!map.InPlayArea(at.X, at.Y)) return false;
        float edge = rng.Range(0.9f, 1.3f) * PropSizes.Crate;
        return space.TryPlace(PropKind.Crate, 0, at, anchor.yaw + rng.Range(-15f, 15f), new Vector3(edge), 0.2f, offRoads: true);
    }

    bool PlaceScatteredCover()
    {
        var at = NearSomething(out float yaw);
        if (!map.InPlayArea(at.X, at.Y)) return false;
        bool low = rng.Chance(0.5f);
        return space.TryPlace(low ? PropKind.Sandbags : PropKind.Barrier, 0, at, yaw, low ? PropSizes.Sandbags : PropSizes.Barrier, 0.6f, offRoads: true);
    }

    /// <summary>A spot a little way from a flag, a building or a road, and a yaw that lines up with it.</summary>
    Vector2 NearSomething(out float yaw)
    {
        float pick = rng.Value();
        if (pick < 0.4f && map.flags.Count > 0)
        {
            var flag = map.flags[rng.Range(0, map.flags.Count)];
            float angle = rng.Range(0f, MathF.Tau);
            yaw = angle * (180f / MathF.PI) + 90f * rng.Range(0, 2);
            return MapGenerator.Flat(flag.position) + Direction(angle) * rng.Range(flag.radius + 8f, flag.radius + 34f);
        }
        if (pick < 0.7f && buildings.Count > 0)
        {
            var o = buildings[rng.Range(0, buildings.Count)].outline;
            yaw = o.yaw + 90f * rng.Range(0, 2);
            float side = rng.Chance(0.5f) ? 1f : -1f;
            return rng.Chance(0.5f)
                ? o.ToWorld(side * (o.halfSize.X + rng.Range(3f, 8f)), rng.Range(-o.halfSize.Y, o.halfSize.Y))
                : o.ToWorld(rng.Range(-o.halfSize.X, o.halfSize.X), side * (o.halfSize.Y + rng.Range(3f, 8f)));
        }
        if (map.roads.Count == 0)
        {
            yaw = 0f;
            return map.playArea.center;
        }
        var road = map.roads[rng.Range(0, map.roads.Count)];
        var dir = Vector2.Normalize(road.to - road.from + new Vector2(1e-4f, 0f));
        var sideways = new Vector2(-dir.Y, dir.X) * (rng.Chance(0.5f) ? 1f : -1f);
        yaw = MathF.Atan2(dir.X, dir.Y) * (180f / MathF.PI) + 90f;
        return Vector2.Lerp(road.from, road.to, rng.Range(0.1f, 0.9f)) + sideways * (road.width * 0.5f + rng.Range(3f, 7f));
    }

    static float WrapRadians(float a) => MathF.Atan2(MathF.Sin(a), MathF.Cos(a));

    /// <summary>The ground-plane direction of an angle measured from +Z towards +X.</summary>
    internal static Vector2 Direction(float radians) => new(MathF.Sin(radians), MathF.Cos(radians));
}
