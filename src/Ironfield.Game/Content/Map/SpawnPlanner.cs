using System.Numerics;

namespace Ironfield.Game.Content.Map;

/// <summary>
/// Lays out the spawn areas (rings round each base's middle and just outside each flag's zone, every one clear of
/// props) and the parking spots of each team's vehicles, and keeps that ground open for the props that follow.
/// </summary>
internal sealed class SpawnPlanner
{
    /// <summary>Radius of a spawn dome, metres.</summary>
    public const float SpawnRadius = 3f;

    /// <summary>Room kept between a spawn dome and the nearest prop.</summary>
    public const float Clearance = 0.75f;

    const int Attempts = 60;
    static readonly Vector2 VehicleHalfSize = new(1.3f, 2.9f);

    readonly BattleMap map;
    readonly MapSpace space;
    readonly MapRandom rng;

    public SpawnPlanner(BattleMap map, MapSpace space, MapRandom rng)
    {
        this.map = map;
        this.space = space;
        this.rng = rng;
    }

    /// <summary>On a mirrored map a leading site's spawn areas and parking are turned onto its twin (see <see cref="MapSpace"/>).</summary>
    public void Place()
    {
        var mirror = map.mirror;
        for (int i = 0; i < map.bases.Count; i++)
        {
            int twin = mirror?.BaseTwin(i) ?? i;
            if (!MapMirror.Leads(i, twin)) continue;
            var b = map.bases[i];
            var twins = twin == i ? null : map.bases[twin];
            var centre = MapGenerator.Flat(b.position);
            var facing = Yaw(map.playArea.center - centre);
            ParkVehicles(b, twins);
            Ring(b.spawns, twins?.spawns, centre, map.layout.spawnPointsPerBase, MathF.Tau, 5f, MathF.Max(7f, b.radius - 5.5f), _ => facing);
            // A base without a spawn area would strand its team; its middle is always kept for one.
            if (b.spawns.Count > 0) continue;
            var middle = new MapSpawn(b.position, facing, SpawnRadius);
            b.spawns.Add(middle);
            twins?.spawns.Add(mirror!.Turn(middle));
        }
        for (int i = 0; i < map.flags.Count; i++)
        {
            int twin = mirror?.FlagTwin(i) ?? i;
            if (!MapMirror.Leads(i, twin)) continue;
            var f = map.flags[i];
            var centre = MapGenerator.Flat(f.position);
            int count = map.layout.spawnPointsPerFlag;
            if (mirror is not null && twin == i)
                // Its own twin: half the areas round one half of the flag, their twins round the other.
                Ring(f.spawns, f.spawns, centre, MapMirror.Twins(count), MathF.PI, f.radius + 3f, f.radius + 14f, at => Yaw(centre - at));
            else
                Ring(f.spawns, mirror is null ? null : map.flags[twin].spawns, centre, count, MathF.Tau, f.radius + 3f, f.radius + 14f, at => Yaw(centre - at));
        }
    }

    /// <summary>
    /// Spawn areas spread round <paramref name="centre"/> over <paramref name="arc"/> radians, into
    /// <paramref name="into"/>, and each one's turned twin into <paramref name="twins"/> when given.
    /// </summary>
    void Ring(List<MapSpawn> into, List<MapSpawn>? twins, Vector2 centre, int count, float arc, float near, float far, Func<Vector2, float> facing)
    {
        float start = rng.Range(0f, MathF.Tau), step = arc / Math.Max(1, count);
        for (int k = 0; k < count; k++)
        {
            for (int a = 0; a < Attempts; a++)
            {
                // Later attempts may stray from the point's own sector.
                float spread = a < Attempts / 2 ? 0.35f : 3f;
                float angle = start + k * step + rng.Range(-spread, spread) * step;
                var at = centre + PropPlacer.Direction(angle) * rng.Range(near, far);
                var area = Footprint.Circle(at, SpawnRadius + Clearance);
                if (!space.IsFree(area, 0f, offRoads: false) || !map.InPlayArea(at.X, at.Y)) continue;
                var spawn = new MapSpawn(map.Ground(at), facing(at), SpawnRadius);
                into.Add(spawn);
                twins?.Add(map.mirror!.Turn(spawn));
                space.Keep(area);
                break;
            }
        }
    }

    void ParkVehicles(MapBase b, MapBase? twin)
    {
        var centre = MapGenerator.Flat(b.position);
        var toward = Vector2.Normalize(map.playArea.center - centre + new Vector2(0f, 1e-3f));
        var across = new Vector2(-toward.Y, toward.X);
        float yaw = Yaw(toward);
        int count = map.layout.vehiclesPerTeam;
        for (int k = 0; k < count; k++)
        {
            var at = centre + toward * (b.radius * 0.8f) + across * ((k - (count - 1) * 0.5f) * 5f);
            var spot = new Footprint(at, VehicleHalfSize, yaw);
            if (!space.IsFree(spot, 0.5f, offRoads: false)) continue;
            var parked = new MapVehicleSpot(b.team, map.Ground(at), yaw);
            map.vehicleSpots.Add(parked);
            if (twin is not null) map.vehicleSpots.Add(new MapVehicleSpot(twin.team, map.mirror!.Turn(parked.position), MapMirror.Turn(yaw)));
            space.Keep(spot.Grown(0.5f));
        }
    }

    /// <summary>The yaw of a ground-plane direction, degrees.</summary>
    static float Yaw(Vector2 direction) => MathF.Atan2(direction.X, direction.Y) * (180f / MathF.PI);
}
