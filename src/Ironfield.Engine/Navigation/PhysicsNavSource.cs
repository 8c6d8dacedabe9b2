using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// Reads what the walkable grid is baked from out of the physics world of the current run: the ground from its
/// terrains, and an obstacle for every static collider. Static means on no rigid body or on a kinematic one, and
/// not part of anything that walks (a character controller's or a navigation agent's object); triggers are
/// skipped. Upright boxes and capsules keep their turned outline; spheres are circles; tilted boxes and meshes
/// stand in by their world bounds.
/// </summary>
public static class PhysicsNavSource
{
    /// <summary>
    /// The bake input for the terrains' footprint (their union), or, without terrains, for the static colliders'
    /// bounds over flat ground at height 0.
    /// </summary>
    public static NavBakeInput Collect()
    {
        var world = PhysicsWorld.Current;
        world.SyncIfNeeded();
        if (TerrainArea(world, out var min, out var max))
            return Collect(world, new Vector3(min.X, float.NegativeInfinity, min.Y), new Vector3(max.X, float.PositiveInfinity, max.Y));

        var input = new NavBakeInput(Vector2.Zero, Vector2.Zero);
        AddObstacles(world, new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity), input);
        if (input.obstacles.Count == 0)
        {
            Log.Warning("Navigation bake: the physics world has neither terrain nor static colliders; the walkable area is empty");
            return input;
        }
        var lo = new Vector2(float.PositiveInfinity);
        var hi = new Vector2(float.NegativeInfinity);
        foreach (var o in input.obstacles)
        {
            float reach = o.shape == NavObstacleShape.Circle ? o.radius : o.halfSize.Length();
            lo = Vector2.Min(lo, o.center - new Vector2(reach));
            hi = Vector2.Max(hi, o.center + new Vector2(reach));
        }
        // A little ground beyond the outermost obstacle, so one can walk round it.
        input.min = lo - new Vector2(OpenMargin);
        input.max = hi + new Vector2(OpenMargin);
        return input;
    }

    /// <summary>Open ground kept round the obstacles when there is no terrain to say where the ground ends.</summary>
    public const float OpenMargin = 4f;

    /// <summary>
    /// The bake input for the ground-plane rectangle of <paramref name="area"/>; only colliders whose bounds meet
    /// the area (heights included) count. With terrains, the area is clipped to their footprint.
    /// </summary>
    public static NavBakeInput Collect(Bounds area)
    {
        var world = PhysicsWorld.Current;
        world.SyncIfNeeded();
        var min = area.min;
        var max = area.max;
        if (TerrainArea(world, out var tmin, out var tmax))
        {
            var cmin = Vector2.Max(new Vector2(min.X, min.Z), tmin);
            var cmax = Vector2.Min(new Vector2(max.X, max.Z), tmax);
            if (cmin.X >= cmax.X || cmin.Y >= cmax.Y)
                Log.Warning($"Navigation bake: the area {area} lies off every terrain; baking it as given");
            else
            {
                min = new Vector3(cmin.X, min.Y, cmin.Y);
                max = new Vector3(cmax.X, max.Y, cmax.Y);
            }
        }
        return Collect(world, min, max);
    }

    static NavBakeInput Collect(PhysicsWorld world, Vector3 min, Vector3 max)
    {
        var input = new NavBakeInput(new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), GroundOf(world));
        AddObstacles(world, min, max, input);
        return input;
    }

    static bool TerrainArea(PhysicsWorld world, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        foreach (var t in world.terrains)
        {
            var data = t.terrainData;
            if (data is null || t.isTrigger) continue;
            var p = new Vector2(data.position.X, data.position.Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p + new Vector2(data.size.X, data.size.Z));
        }
        return min.X < max.X;
    }

    /// <summary>The ground height function of the world's terrains; null (flat at 0) without any.</summary>
    static Func<float, float, float>? GroundOf(PhysicsWorld world)
    {
        var data = new List<TerrainData>();
        foreach (var t in world.terrains)
            if (t.terrainData is { } d && !t.isTrigger) data.Add(d);
        if (data.Count == 0) return null;
        if (data.Count == 1) return new TerrainGround(data[0]).HeightAt;
        return new TerrainsGround(data.ToArray()).HeightAt;
    }

    sealed class TerrainGround
    {
        readonly TerrainData data;
        public TerrainGround(TerrainData data) => this.data = data;
        public float HeightAt(float x, float z) => data.position.Y + data.SampleHeight(new Vector3(x, 0f, z));
    }

    /// <summary>Where terrains overlap the highest one is the ground; between them, the nearest one's edge.</summary>
    sealed class TerrainsGround
    {
        readonly TerrainData[] data;
        public TerrainsGround(TerrainData[] data) => this.data = data;

        public float HeightAt(float x, float z)
        {
            var p = new Vector3(x, 0f, z);
            float best = float.NegativeInfinity, nearest = float.PositiveInfinity;
            TerrainData? closest = null;
            foreach (var d in data)
            {
                float dx = MathF.Max(MathF.Max(d.position.X - x, 0f), x - d.position.X - d.size.X);
                float dz = MathF.Max(MathF.Max(d.position.Z - z, 0f), z - d.position.Z - d.size.Z);
                float gap = dx * dx + dz * dz;
                if (gap == 0f) best = MathF.Max(best, d.position.Y + d.SampleHeight(p));
                else if (gap < nearest)
                {
                    nearest = gap;
                    closest = d;
                }
            }
            if (best > float.NegativeInfinity) return best;
            return closest!.position.Y + closest.SampleHeight(p);
        }
    }

    struct StaticCollector : ITreeVisitor
    {
        public List<Collider> Found;

        // A bake is rare: whatever it walks past is simply brought up to date.
        public readonly bool Wants(Collider c) => true;

        public readonly bool WantsCluster(ColliderCluster cluster) => true;

        public readonly float Visit(Collider c, float limit)
        {
            if (IsStaticScenery(c)) Found.Add(c);
            return limit;
        }
    }

    internal static bool IsStaticScenery(Collider c)
    {
        if (c.isTrigger || c.kind == PrimitiveKind.Terrain) return false;
        if (c is CharacterController || c.underController) return false;
        if (c.body is { } body && !body.isKinematic) return false;
        // A kinematic body under an agent is its hit box, which walks with it.
        return c.GetComponentInParent<NavMeshAgent>() is null;
    }

    static void AddObstacles(PhysicsWorld world, Vector3 min, Vector3 max, NavBakeInput input)
    {
        var v = new StaticCollector { Found = new List<Collider>() };
        world.tree.Overlap(min, max, ref v);
        foreach (var c in v.Found) input.obstacles.Add(Footprint(c));
    }

    /// <summary>Cosine above which a box axis counts as vertical.</summary>
    const float UprightCos = 0.9999f;

    /// <summary>The ground outline of a collider's world shape between its lowest and highest point.</summary>
    internal static NavObstacle Footprint(Collider c)
    {
        switch (c.kind)
        {
            case PrimitiveKind.Sphere:
                return NavObstacle.Circle(new Vector2(c.wCenter.X, c.wCenter.Z), c.wRadius, c.wCenter.Y - c.wRadius, c.wCenter.Y + c.wRadius);
            case PrimitiveKind.Capsule:
            {
                var axis = c.wP1 - c.wP0;
                var flat = new Vector2(axis.X, axis.Z);
                float bottom = MathF.Min(c.wP0.Y, c.wP1.Y) - c.wRadius, top = MathF.Max(c.wP0.Y, c.wP1.Y) + c.wRadius;
                var mid = new Vector2(c.wP0.X + c.wP1.X, c.wP0.Z + c.wP1.Z) * 0.5f;
                float along = flat.Length();
                if (along < 1e-3f) return NavObstacle.Circle(mid, c.wRadius, bottom, top);
                // Lying or leaning: the box round its swept circle, turned along the axis.
                float yaw = MathF.Atan2(-flat.Y, flat.X) * MathEx.Rad2Deg;
                return NavObstacle.Box(mid, new Vector2(along * 0.5f + c.wRadius, c.wRadius), yaw, bottom, top);
            }
            case PrimitiveKind.Box:
            {
                Span<Vector3> axes = stackalloc Vector3[3];
                axes[0] = Vector3.Transform(Vector3.UnitX, c.wRot);
                axes[1] = Vector3.Transform(Vector3.UnitY, c.wRot);
                axes[2] = Vector3.Transform(Vector3.UnitZ, c.wRot);
                for (int up = 0; up < 3; up++)
                {
                    if (MathF.Abs(axes[up].Y) < UprightCos) continue;
                    int a = (up + 1) % 3, b = (up + 2) % 3;
                    var h = axes[a];
                    float yaw = MathF.Atan2(-h.Z, h.X) * MathEx.Rad2Deg;
                    return NavObstacle.Box(new Vector2(c.wCenter.X, c.wCenter.Z), new Vector2(c.wHalf[a], c.wHalf[b]), yaw,
                        c.wCenter.Y - c.wHalf[up], c.wCenter.Y + c.wHalf[up]);
                }
                return BoundsFootprint(c);
            }
            default:
                return BoundsFootprint(c);
        }
    }

    static NavObstacle BoundsFootprint(Collider c)
    {
        var min = c.aabbMin;
        var max = c.aabbMax;
        return NavObstacle.Box(new Vector2(min.X + max.X, min.Z + max.Z) * 0.5f, new Vector2(max.X - min.X, max.Z - min.Z) * 0.5f, 0f, min.Y, max.Y);
    }
}
