using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Content.Map;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Content;

/// <summary>
/// Makes the scene objects of a generated map: terrain chunks with the height-field collider, every prop with its
/// model and collider on the environment layer, the bases and flags with their markers and spawn points, and the
/// vehicle parking spots. All of it hangs under one root per map.
/// </summary>
public static class BattlefieldBuilder
{
    public const float FlagPoleHeight = 7f, BasePoleHeight = 10f;

    static readonly Color Neutral = Color.Hex("#E8E8E8");
    static readonly Material poleMaterial = new(Color.Hex("#3B3F44"), "Flag pole");
    static readonly Mesh cloth = Primitives.Box(new Vector3(1.6f, 1f, 0.04f));

    // Shared by every marker of a size, so all the poles and rings are drawn together.
    static readonly Dictionary<float, Mesh> poles = new(), rings = new();

    /// <summary>The map's root object, named after its layout.</summary>
    public static GameObject Build(BattleMap map, Transform? parent = null)
    {
        var root = new GameObject("Map_" + map.name);
        if (parent is not null) root.transform.SetParent(parent, false);
        BuildTerrain(map, root.transform);
        BuildProps(map, root.transform);
        BuildBases(map, root.transform);
        BuildFlags(map, root.transform);
        BuildVehicleSpots(map, root.transform);
        return root;
    }

    static GameObject Child(string name, Transform parent, Vector3 position = default, int layer = GameLayers.Default)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        return go;
    }

    static void Draw(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
    }

    static void BuildTerrain(BattleMap map, Transform root)
    {
        // The collider's terrain has its corner at its object, so the object stands at the lowest ground.
        var data = TerrainFrom(map);
        var terrain = Child("Terrain", root, data.position, GameLayers.Environment);
        var material = new Material(Color.white, "Terrain");
        foreach (var chunk in TerrainMeshes.Build(map))
            Draw(Child($"Chunk {chunk.x},{chunk.z}", terrain.transform, chunk.origin, GameLayers.Environment), chunk.mesh, material);
        terrain.AddComponent<TerrainCollider>().terrainData = data;
        // Bullets kick up dirt; footsteps sound like the paint under them.
        terrain.tag = Bullet.DirtTag;
        var surfaces = terrain.AddComponent<TerrainSurfaces>();
        surfaces.terrain = data;
        foreach (var layer in Enum.GetValues<SplatLayer>())
            surfaces.terrainSurfaces.Add(new TerrainSurface { Tag = layer.ToString(), terrainLayer = (int)layer });
        surfaces.FillFromTerrain();
        Draw(Child("Apron", terrain.transform, Vector3.Zero), TerrainMeshes.BuildApron(map), material);
        Draw(Child("Skirt", terrain.transform, Vector3.Zero), TerrainMeshes.BuildSkirt(map), material);
    }

    /// <summary>The physics height field of the map: the same samples, normalised between the lowest and highest.</summary>
    public static TerrainData TerrainFrom(BattleMap map)
    {
        float low = float.MaxValue, high = float.MinValue;
        foreach (float h in map.heights)
        {
            low = MathF.Min(low, h);
            high = MathF.Max(high, h);
        }
        float range = MathF.Max(high - low, 0.01f);
        int n = map.resolution;
        var normalised = new float[n, n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                normalised[z, x] = (map.heights[z * n + x] - low) / range;
        var data = new TerrainData(n) { size = new Vector3(map.size, range, map.size), position = new Vector3(0f, low, 0f) };
        data.SetHeights(0, 0, normalised);
        data.SetAlphamapLayout(n, BattleMap.SplatLayerCount);
        var weights = new float[n, n, BattleMap.SplatLayerCount];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                for (int l = 0; l < BattleMap.SplatLayerCount; l++)
                    weights[z, x, l] = map.Splat(x, z, (SplatLayer)l);
        data.SetAlphamaps(0, 0, weights);
        return data;
    }

    /// <summary>
    /// The bullet marks a prop has room for from the start: the impacts and holes of its first hits hang on it, and
    /// most props are first hit in the thick of the fight.
    /// </summary>
    const int PropMarks = 16;

    static void BuildProps(BattleMap map, Transform root)
    {
        var props = Child("Props", root).transform;
        var groups = new Dictionary<PropKind, Transform>();
        var models = PropModels.Shared;
        foreach (var prop in map.props)
        {
            if (!groups.TryGetValue(prop.kind, out var group)) groups[prop.kind] = group = Child(prop.kind.ToString(), props).transform;
            var model = models.For(prop);
            var go = Child(prop.kind.ToString(), group, prop.position, GameLayers.Environment);
            go.tag = SurfaceTag(prop);
            go.transform.rotation = prop.rotation;
            go.transform.localScale = prop.size / model.referenceSize;
            Draw(go, model.mesh, model.material);
            AddCollider(go, prop, model.referenceSize);
            go.transform.ReserveChildren(PropMarks);
        }
    }

    /// <summary>What a prop is made of, as the bullets' impacts and the footsteps know surfaces.</summary>
    static string SurfaceTag(in MapProp prop) => prop.kind switch
    {
        PropKind.BuildingWall or PropKind.BuildingRoof or PropKind.BuildingFloor or PropKind.Wall => (PropSurface)prop.variant switch
        {
            PropSurface.Metal => Bullet.MetalTag,
            PropSurface.Timber => Bullet.WoodTag,
            _ => Bullet.ConcreteTag,
        },
        PropKind.Container => Bullet.MetalTag,
        PropKind.Crate or PropKind.Tree => Bullet.WoodTag,
        PropKind.Sandbags => Bullet.DirtTag,
        PropKind.Barrier or PropKind.Rock => Bullet.ConcreteTag,
        _ => "Untagged",
    };

    /// <summary>A collider for what stops bodies and bullets: the box, a tree's trunk, the core of a rock.</summary>
    static void AddCollider(GameObject go, in MapProp prop, Vector3 reference)
    {
        switch (prop.kind)
        {
            case PropKind.Tree:
                var trunk = go.AddComponent<CapsuleCollider>();
                float radius = MapProp.TrunkRadiusPerHeight;
                trunk.radius = radius;
                trunk.height = 0.5f;
                trunk.center = new Vector3(0f, 0.25f, 0f);
                break;
            case PropKind.Rock:
                var core = go.AddComponent<BoxCollider>();
                core.size = new Vector3(0.8f, 0.85f, 0.8f);
                core.center = new Vector3(0f, 0.42f, 0f);
                break;
            default:
                var box = go.AddComponent<BoxCollider>();
                box.size = reference;
                box.center = new Vector3(0f, reference.Y * 0.5f, 0f);
                break;
        }
    }

    static void BuildBases(BattleMap map, Transform root)
    {
        var holder = Child("Bases", root).transform;
        foreach (var b in map.bases)
        {
            var go = Child("Base_" + b.team, holder, b.position);
            var site = go.AddComponent<FlagSite>();
            site.PointName = b.team.ToString();
            site.flagPointType = FlagPointType.Base;
            site.team = b.team;
            site.radius = b.radius;
            var colour = Soldier.SoldierTemplates.UniformOf(b.team);
            Marker(go.transform, b.flagPosition, BasePoleHeight, new Material(colour, "Base flag " + b.team));
            AddSpawnPoints(go.transform, site, b.spawns, b.team, open: true);
            AddConquestPoint(go, site);
        }
    }

    static void BuildFlags(BattleMap map, Transform root)
    {
        var holder = Child("Flags", root).transform;
        foreach (var f in map.flags)
        {
            var go = Child("Flag_" + f.name, holder, f.position);
            var site = go.AddComponent<FlagSite>();
            site.PointName = f.name;
            site.flagPointType = FlagPointType.Flag;
            site.radius = f.radius;
            var cloth = new Material(Neutral, "Flag " + f.name);
            Marker(go.transform, f.position, FlagPoleHeight, cloth);
            var ring = Child("Zone", go.transform, f.position + new Vector3(0f, 0.06f, 0f));
            Draw(ring, ZoneRing(f.radius), new Material(Neutral, "Zone " + f.name));
            // A flag's points open only when a team holds it.
            AddSpawnPoints(go.transform, site, f.spawns, Team.All, open: false);
            var point = AddConquestPoint(go, site);
            point.SetUpZone(f.radius);
            point.cloth = cloth;
            point.neutralCloth = Neutral;
        }
    }

    /// <summary>The conquest point of a site, owning the site's spawn points; only flags get a capture zone.</summary>
    static ConquestFlagPoint AddConquestPoint(GameObject go, FlagSite site)
    {
        var point = go.AddComponent<ConquestFlagPoint>();
        point.PointName = site.PointName;
        point.flagPointType = site.flagPointType;
        point.Team = site.team;
        point.Points.AddRange(site.spawnPoints);
        return point;
    }

    /// <summary>A pole with a cloth at its top; the cloth's material is the site's own so it can take the owner's colour.</summary>
    static void Marker(Transform parent, Vector3 foot, float height, Material cloth)
    {
        if (!poles.TryGetValue(height, out var pole))
        {
            var b = new MeshBuilder();
            b.SetTransform(new Vector3(0f, height * 0.5f, 0f));
            b.AddCylinder(0.07f, height, 8);
            poles[height] = pole = b.ToMesh("Flag pole");
        }
        Draw(Child("Pole", parent, foot), pole, poleMaterial);
        Draw(Child("Cloth", parent, foot + new Vector3(0.85f, height - 0.6f, 0f)), BattlefieldBuilder.cloth, cloth);
    }

    static void AddSpawnPoints(Transform parent, FlagSite site, List<MapSpawn> spawns, Team team, bool open)
    {
        for (int i = 0; i < spawns.Count; i++)
        {
            var s = spawns[i];
            var go = Child($"SpawnPoint {i + 1}", parent, s.position);
            go.transform.rotation = MathEx.FromEuler(0f, s.yaw, 0f);
            var point = go.AddComponent<SpawnPoint>();
            point.team = team;
            point.SpawnSpace = s.radius;
            point.EnableThePoint = open;
            site.spawnPoints.Add(point);
        }
    }

    static void BuildVehicleSpots(BattleMap map, Transform root)
    {
        var holder = Child("VehicleSpots", root).transform;
        for (int i = 0; i < map.vehicleSpots.Count; i++)
        {
            var v = map.vehicleSpots[i];
            var go = Child($"VehicleSpot {v.team} {i + 1}", holder, v.position);
            go.transform.rotation = MathEx.FromEuler(0f, v.yaw, 0f);
        }
    }

    /// <summary>A flat band on the ground marking a capture zone's edge.</summary>
    static Mesh ZoneRing(float radius)
    {
        if (rings.TryGetValue(radius, out var ring)) return ring;
        const int Segments = 64;
        const float Width = 0.45f;
        var b = new MeshBuilder();
        for (int i = 0; i < Segments; i++)
        {
            float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
            Vector3 At(float a, float r) => new(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            b.AddQuad(At(a0, radius - Width), At(a0, radius), At(a1, radius), At(a1, radius - Width));
        }
        return rings[radius] = b.ToMesh("Zone ring");
    }
}
