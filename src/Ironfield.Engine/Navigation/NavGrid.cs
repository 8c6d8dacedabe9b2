using System.Numerics;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// The baked walkable grid: one cell per <see cref="cellSize"/> square of ground, each walkable or not, with the
/// height an agent stands at and the connected region it belongs to. Arrays carry a one-cell blocked border so
/// neighbour look-ups never leave them.
/// </summary>
public sealed class NavGrid
{
    /// <summary>Cells along x and z.</summary>
    public readonly int width, depth;
    public readonly float cellSize;
    /// <summary>World (x, z) of the lowest corner of cell (0, 0).</summary>
    public readonly Vector2 origin;
    public readonly NavBakeSettings settings;

    internal readonly int stride;
    internal readonly byte[] walkable;
    internal readonly float[] height;
    internal readonly int[] region;
    internal int regionCount;
    internal int walkableCount;
    internal readonly ObstacleClearance clearance;
    PathPlanner? planner;

    internal NavGrid(int width, int depth, float cellSize, Vector2 origin, NavBakeSettings settings)
    {
        this.width = width;
        this.depth = depth;
        this.cellSize = cellSize;
        this.origin = origin;
        this.settings = settings;
        stride = width + 2;
        int n = stride * (depth + 2);
        walkable = new byte[n];
        height = new float[n];
        region = new int[n];
        clearance = new ObstacleClearance(this);
    }

    /// <summary>Walkable cells in the grid.</summary>
    public int walkableCellCount => walkableCount;

    /// <summary>Separate walkable areas: a path exists only between cells of the same one.</summary>
    public int regions => regionCount;

    internal PathPlanner Planner => planner ??= new PathPlanner(this);

    internal int Index(int cx, int cz) => (cz + 1) * stride + cx + 1;

    internal int CellX(int index) => index % stride - 1;

    internal int CellZ(int index) => index / stride - 1;

    public bool InBounds(int cx, int cz) => (uint)cx < (uint)width && (uint)cz < (uint)depth;

    public bool IsWalkable(int cx, int cz) => InBounds(cx, cz) && walkable[Index(cx, cz)] != 0;

    /// <summary>The connected area of a cell; 0 when it is not walkable.</summary>
    public int RegionOf(int cx, int cz) => InBounds(cx, cz) ? region[Index(cx, cz)] : 0;

    /// <summary>Height an agent stands at on that cell's centre.</summary>
    public float CellHeight(int cx, int cz) => height[Index(Math.Clamp(cx, 0, width - 1), Math.Clamp(cz, 0, depth - 1))];

    public int CellOfX(float x) => (int)MathF.Floor((x - origin.X) / cellSize);

    public int CellOfZ(float z) => (int)MathF.Floor((z - origin.Y) / cellSize);

    public Vector3 CellCenter(int cx, int cz) =>
        new(origin.X + (cx + 0.5f) * cellSize, CellHeight(cx, cz), origin.Y + (cz + 0.5f) * cellSize);

    internal Vector3 CenterOf(int index) => CellCenter(CellX(index), CellZ(index));

    /// <summary>Whether the ground under (x, z) is walkable.</summary>
    public bool IsWalkableAt(float x, float z) => IsWalkable(CellOfX(x), CellOfZ(z));

    /// <summary>Standing height at (x, z), blended between the nearest cell centres.</summary>
    public float SampleHeight(float x, float z)
    {
        float fx = (x - origin.X) / cellSize - 0.5f, fz = (z - origin.Y) / cellSize - 0.5f;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = Math.Clamp(fx - x0, 0f, 1f), tz = Math.Clamp(fz - z0, 0f, 1f);
        float h00 = CellHeight(x0, z0), h10 = CellHeight(x0 + 1, z0);
        float h01 = CellHeight(x0, z0 + 1), h11 = CellHeight(x0 + 1, z0 + 1);
        float a = h00 + (h10 - h00) * tx, b = h01 + (h11 - h01) * tx;
        return a + (b - a) * tz;
    }

    /// <summary>
    /// Walks the cells under the segment a→b on the ground plane. True when every one is walkable; otherwise
    /// <paramref name="t"/> is the fraction of the segment where it enters the first blocked cell and
    /// <paramref name="normal"/> the (x, z) normal of the face it entered through. Passing exactly through a
    /// cell corner needs both cells beside the corner, so a line never slips between two diagonal obstacles.
    /// </summary>
    public bool Trace(Vector2 a, Vector2 b, out float t, out Vector2 normal)
    {
        float inv = 1f / cellSize;
        float ux = (a.X - origin.X) * inv, uz = (a.Y - origin.Y) * inv;
        float dx = (b.X - a.X) * inv, dz = (b.Y - a.Y) * inv;
        int cx = (int)MathF.Floor(ux), cz = (int)MathF.Floor(uz);
        t = 0f;
        normal = Vector2.Zero;
        if (!IsWalkable(cx, cz)) return false;

        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        int endX = (int)MathF.Floor(ux + dx), endZ = (int)MathF.Floor(uz + dz);
        // Crossings closer than this (in cells along the line) count as passing through the corner itself.
        float tie = 1e-4f / MathF.Max(1f, MathF.Max(MathF.Abs(dx), MathF.Abs(dz)));
        int guard = Math.Abs(endX - cx) + Math.Abs(endZ - cz);
        for (int i = 0; i < guard && (cx != endX || cz != endZ); i++)
        {
            // Each crossing is computed from the start, not accumulated, so equal crossings stay exactly equal.
            float tx = sx > 0 ? (cx + 1 - ux) / dx : sx < 0 ? (cx - ux) / dx : float.PositiveInfinity;
            float tz = sz > 0 ? (cz + 1 - uz) / dz : sz < 0 ? (cz - uz) / dz : float.PositiveInfinity;
            if (MathF.Min(tx, tz) > 1f) break;
            if (MathF.Abs(tx - tz) <= tie)
            {
                t = MathF.Min(tx, tz);
                if (!IsWalkable(cx + sx, cz)) { normal = new Vector2(-sx, 0); return false; }
                if (!IsWalkable(cx, cz + sz)) { normal = new Vector2(0, -sz); return false; }
                cx += sx;
                cz += sz;
                if (!IsWalkable(cx, cz)) { normal = Vector2.Normalize(new Vector2(-sx, -sz)); return false; }
            }
            else if (tx < tz)
            {
                t = tx;
                cx += sx;
                if (!IsWalkable(cx, cz)) { normal = new Vector2(-sx, 0); return false; }
            }
            else
            {
                t = tz;
                cz += sz;
                if (!IsWalkable(cx, cz)) { normal = new Vector2(0, -sz); return false; }
            }
        }
        t = 1f;
        return true;
    }

    /// <summary>True when the straight line between the two points crosses only walkable cells.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b) => Trace(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), out _, out _);

    /// <summary>
    /// True when an agent's body can walk straight from a to b: the line crosses walkable cells only and keeps
    /// the agent radius from the outline of every obstacle the grid was baked with.
    /// </summary>
    public bool WalkableLine(Vector2 a, Vector2 b) => Trace(a, b, out _, out _) && clearance.Clear(a, b, settings.agentRadius);

    /// <summary>
    /// The walkable point nearest to <paramref name="position"/> within <paramref name="maxDistance"/> (measured in
    /// three dimensions to the standing height). A point over a walkable cell keeps its x and z; otherwise the
    /// answer is the centre of the nearest walkable cell, which keeps the agent's body clear of the obstacle.
    /// </summary>
    public bool TryNearest(Vector3 position, float maxDistance, out Vector3 result)
    {
        result = default;
        if (!(maxDistance >= 0f) || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return false;
        int px = CellOfX(position.X), pz = CellOfZ(position.Z);
        if (IsWalkable(px, pz))
        {
            var onCell = new Vector3(position.X, SampleHeight(position.X, position.Z), position.Z);
            if (MathF.Abs(onCell.Y - position.Y) <= maxDistance)
            {
                result = onCell;
                return true;
            }
        }

        float best = maxDistance * maxDistance;
        bool found = false;
        int rings = (int)MathF.Ceiling(maxDistance / cellSize) + 1;
        int maxRing = Math.Max(Math.Max(px, width - 1 - px), Math.Max(pz, depth - 1 - pz));
        rings = Math.Min(rings, Math.Max(maxRing, 0));
        for (int ring = 0; ring <= rings; ring++)
        {
            // Nothing on this ring can be closer than the ring's inner edge.
            float inner = (ring - 0.5f) * cellSize;
            if (ring > 0 && inner * inner > best) break;
            for (int oz = -ring; oz <= ring; oz++)
            {
                bool edgeRow = oz == -ring || oz == ring;
                int step = edgeRow ? 1 : 2 * ring;
                for (int ox = -ring; ox <= ring; ox += step)
                {
                    int cx = px + ox, cz = pz + oz;
                    if (!IsWalkable(cx, cz)) continue;
                    var c = CellCenter(cx, cz);
                    float d2 = Vector3.DistanceSquared(c, position);
                    if (d2 <= best)
                    {
                        best = d2;
                        result = c;
                        found = true;
                    }
                }
            }
        }
        if (found) result.Y = SampleHeight(result.X, result.Z);
        return found;
    }
}
