using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// Queries on the walkable grid of the active scene. A scene bakes its grid with <see cref="Bake"/> when it
/// loads; until then, and after another scene loads, every query fails.
/// </summary>
public static class NavMesh
{
    /// <summary>The single walkable area.</summary>
    public const int WalkableArea = 0;

    public const int AllAreas = -1;

    /// <summary>The grid agents and queries use now, or null when the active scene has none.</summary>
    public static NavGrid? grid => NavWorld.Current.Grid;

    /// <summary>Path searches served per frame for agents; later requests wait for the next frame.</summary>
    public static int pathRequestsPerFrame
    {
        get => NavWorld.Current.requestsPerFrame;
        set
        {
            if (value < 1) Log.Warning($"Navigation: pathRequestsPerFrame {value} is below 1; using 1");
            NavWorld.Current.requestsPerFrame = Math.Max(1, value);
        }
    }

    /// <summary>Bakes a grid and makes it the active scene's.</summary>
    public static NavGrid Bake(NavBakeInput input, NavBakeSettings? settings = null)
    {
        var g = NavBaker.Bake(input, settings);
        NavWorld.Current.SetGrid(g);
        return g;
    }

    /// <summary>
    /// Bakes the active scene's grid from its physics world now: ground from the terrains (over their whole
    /// footprint), obstacles from the static colliders (see <see cref="PhysicsNavSource"/>). Only colliders that
    /// are awake count, so a scene builder asks for <see cref="BakeFromPhysicsOnLoad"/> instead.
    /// </summary>
    public static NavGrid BakeFromPhysics(NavBakeSettings? settings = null)
    {
        WarnIfBuilding();
        return Bake(PhysicsNavSource.Collect(), settings);
    }

    /// <summary>As <see cref="BakeFromPhysics(NavBakeSettings?)"/>, over the ground-plane rectangle of <paramref name="area"/> only.</summary>
    public static NavGrid BakeFromPhysics(Bounds area, NavBakeSettings? settings = null)
    {
        WarnIfBuilding();
        return Bake(PhysicsNavSource.Collect(area), settings);
    }

    /// <summary>
    /// For scene builders: bakes from the physics world as soon as the scene being built has woken (its colliders
    /// are registered then), before its first frame; outside a build, at once.
    /// </summary>
    public static void BakeFromPhysicsOnLoad(NavBakeSettings? settings = null) =>
        Lifecycle.AfterWake(() => Bake(PhysicsNavSource.Collect(), settings));

    static void WarnIfBuilding()
    {
        if (Lifecycle.Constructing)
            Log.Warning("Navigation: baking from physics while a scene is being built misses its colliders, which are not awake yet; use NavMesh.BakeFromPhysicsOnLoad");
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        var g = grid;
        if (g is null || !Walkable(areaMask) || !g.TryNearest(sourcePosition, maxDistance, out var p)) return false;
        hit = new NavMeshHit
        {
            position = p,
            normal = Vector3.UnitY,
            distance = Vector3.Distance(sourcePosition, p),
            mask = 1 << WalkableArea,
            hit = true,
        };
        return true;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with a path between two points. True for a complete or partial path; the
    /// path's status says which.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        var g = grid;
        if (g is null || !Walkable(areaMask))
        {
            path.ClearCorners();
            return false;
        }
        return g.Planner.Plan(sourcePosition, targetPosition, path) != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>
    /// Follows the ground from <paramref name="sourcePosition"/> towards <paramref name="targetPosition"/>. True when
    /// something unwalkable stops it first; <paramref name="hit"/> is then where it stopped and the face it met.
    /// A start off the walkable area stops at once.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        var g = grid;
        hit = new NavMeshHit { position = sourcePosition, hit = true };
        if (g is null || !Walkable(areaMask)) return true;
        var a = new Vector2(sourcePosition.X, sourcePosition.Z);
        var b = new Vector2(targetPosition.X, targetPosition.Z);
        bool clear = g.Trace(a, b, out float t, out var n);
        var p = Vector2.Lerp(a, b, t);
        hit.position = new Vector3(p.X, g.SampleHeight(p.X, p.Y), p.Y);
        hit.normal = new Vector3(n.X, 0f, n.Y);
        hit.distance = Vector2.Distance(a, p);
        hit.mask = clear ? 1 << WalkableArea : 0;
        hit.hit = !clear;
        return !clear;
    }

    static bool Walkable(int areaMask) => (areaMask & (1 << WalkableArea)) != 0;
}
