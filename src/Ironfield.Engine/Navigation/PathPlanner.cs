using System.Numerics;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// Turns two world points into a path of corners: snaps the ends onto the grid, settles for the nearest reachable
/// point when the target's area is cut off from the start's, searches, then pulls the path taut.
/// </summary>
internal sealed class PathPlanner
{
    /// <summary>How far an end may lie off the walkable area and still be snapped onto it (metres).</summary>
    public const float EndSnapDistance = 5f;

    /// <summary>How far around an unreachable target the nearest reachable point is looked for (metres).</summary>
    public const float PartialReach = 64f;

    readonly NavGrid grid;
    readonly PathSearch search;
    readonly PathReuse reuse;
    int[] jumps = new int[256];
    Vector2[] points = new Vector2[256];

    public PathPlanner(NavGrid grid)
    {
        this.grid = grid;
        search = new PathSearch(grid);
        reuse = new PathReuse(grid);
    }

    public PathSearch Search => search;

    public NavMeshPathStatus Plan(Vector3 from, Vector3 to, NavMeshPath path)
    {
        path.Clear();
        path.status = NavMeshPathStatus.PathInvalid;
        if (!grid.TryNearest(from, EndSnapDistance, out var start) || !grid.TryNearest(to, EndSnapDistance, out var end))
            return NavMeshPathStatus.PathInvalid;

        int sx = grid.CellOfX(start.X), sz = grid.CellOfZ(start.Z);
        int ex = grid.CellOfX(end.X), ez = grid.CellOfZ(end.Z);
        var status = NavMeshPathStatus.PathComplete;
        int startRegion = grid.RegionOf(sx, sz);
        if (grid.RegionOf(ex, ez) != startRegion)
        {
            if (!NearestInRegion(ex, ez, startRegion, out ex, out ez)) return NavMeshPathStatus.PathInvalid;
            end = grid.CellCenter(ex, ez);
            status = NavMeshPathStatus.PathPartial;
        }

        if (Vector2.DistanceSquared(new Vector2(start.X, start.Z), new Vector2(end.X, end.Z)) < 1e-6f)
        {
            path.Add(start);
            path.status = status;
            return status;
        }
        bool far = Vector2.DistanceSquared(new Vector2(start.X, start.Z), new Vector2(end.X, end.Z)) >= PathReuse.MinDistance * PathReuse.MinDistance;
        if (far && reuse.TryReuse(start, end, status, path))
        {
            path.status = status;
            return status;
        }
        int count = search.Find(grid.Index(sx, sz), grid.Index(ex, ez), ref jumps);
        if (count == 0) return NavMeshPathStatus.PathInvalid;
        Smooth(start, end, count, path);
        path.status = status;
        if (far) reuse.Remember(path, status);
        return status;
    }

    /// <summary>
    /// Greedy string pulling: from each corner, skip ahead while the agent's body could still walk straight to the
    /// next point. The points are the exact ends, the centres of their cells and the jump points between;
    /// neighbours among them always cross walkable cells only, and are kept as corners when nothing better is clear.
    /// </summary>
    void Smooth(Vector3 start, Vector3 end, int jumpCount, NavMeshPath path)
    {
        int n = 0;
        Put(ref n, new Vector2(start.X, start.Z));
        for (int i = 0; i < jumpCount; i++)
        {
            var c = grid.CenterOf(jumps[i]);
            Put(ref n, new Vector2(c.X, c.Z));
        }
        Put(ref n, new Vector2(end.X, end.Z));

        AddCorner(path, points[0]);
        int anchor = 0;
        for (int i = 1; i < n - 1; i++)
        {
            if (grid.WalkableLine(points[anchor], points[i + 1])) continue;
            AddCorner(path, points[i]);
            anchor = i;
        }
        if (n > 1) AddCorner(path, points[n - 1]);
    }

    void Put(ref int n, Vector2 p)
    {
        if (n > 0 && Vector2.DistanceSquared(points[n - 1], p) < 1e-8f) return;
        if (n == points.Length) Array.Resize(ref points, n * 2);
        points[n++] = p;
    }

    void AddCorner(NavMeshPath path, Vector2 p) => path.Add(new Vector3(p.X, grid.SampleHeight(p.X, p.Y), p.Y));

    /// <summary>The cell of <paramref name="region"/> nearest to (cx, cz) within <see cref="PartialReach"/>.</summary>
    bool NearestInRegion(int cx, int cz, int region, out int bx, out int bz)
    {
        bx = bz = -1;
        if (region == 0) return false;
        int rings = (int)MathF.Ceiling(PartialReach / grid.cellSize);
        int best = int.MaxValue;
        for (int ring = 1; ring <= rings; ring++)
        {
            if (ring * ring > best) break;
            for (int oz = -ring; oz <= ring; oz++)
            {
                int step = oz == -ring || oz == ring ? 1 : 2 * ring;
                for (int ox = -ring; ox <= ring; ox += step)
                {
                    int d2 = ox * ox + oz * oz;
                    if (d2 >= best || grid.RegionOf(cx + ox, cz + oz) != region) continue;
                    best = d2;
                    bx = cx + ox;
                    bz = cz + oz;
                }
            }
        }
        return best != int.MaxValue;
    }
}
