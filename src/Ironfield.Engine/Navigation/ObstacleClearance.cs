using System.Numerics;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// The outlines of the obstacles a grid was baked from, filed under every cell near them, so a straight walk can be
/// checked against the real shapes rather than against cells. A cell only says whether its centre is clear, so a
/// line crossing free cells can still graze a wall that runs along a cell edge or a turned corner between two
/// centres; the outlines catch that.
/// </summary>
internal sealed class ObstacleClearance
{
    readonly NavGrid grid;
    NavObstacle[] obstacles = new NavObstacle[16];
    int obstacleCount;
    // Per padded cell, 1 + the first entry of its list (0 = none); entries chain through next.
    readonly int[] head;
    int[] next = new int[64], which = new int[64];
    int entries;
    int[] tested = new int[16];
    int stamp;

    public ObstacleClearance(NavGrid grid)
    {
        this.grid = grid;
        head = new int[grid.walkable.Length];
    }

    public int Count => obstacleCount;

    public int Add(in NavObstacle o)
    {
        if (obstacleCount == obstacles.Length)
        {
            Array.Resize(ref obstacles, obstacleCount * 2);
            Array.Resize(ref tested, obstacleCount * 2);
        }
        obstacles[obstacleCount] = o;
        return obstacleCount++;
    }

    /// <summary>Files obstacle <paramref name="id"/> under the cell at padded index <paramref name="cell"/>.</summary>
    public void File(int cell, int id)
    {
        if (entries == next.Length)
        {
            Array.Resize(ref next, entries * 2);
            Array.Resize(ref which, entries * 2);
        }
        which[entries] = id;
        next[entries] = head[cell] - 1;
        head[cell] = entries + 1;
        entries++;
    }

    /// <summary>
    /// Whether the segment a→b (ground plane) keeps at least <paramref name="radius"/> from every filed outline.
    /// Cells are filed out to the agent radius plus half a cell's diagonal, so every point of the segment that
    /// comes that close lies in a cell holding the obstacle.
    /// </summary>
    public bool Clear(Vector2 a, Vector2 b, float radius)
    {
        if (obstacleCount == 0) return true;
        if (++stamp == int.MaxValue)
        {
            Array.Clear(tested);
            stamp = 1;
        }
        float inv = 1f / grid.cellSize;
        float ux = (a.X - grid.origin.X) * inv, uz = (a.Y - grid.origin.Y) * inv;
        float dx = (b.X - a.X) * inv, dz = (b.Y - a.Y) * inv;
        int cx = (int)MathF.Floor(ux), cz = (int)MathF.Floor(uz);
        int endX = (int)MathF.Floor(ux + dx), endZ = (int)MathF.Floor(uz + dz);
        int sx = Math.Sign(endX - cx), sz = Math.Sign(endZ - cz);
        int steps = Math.Abs(endX - cx) + Math.Abs(endZ - cz);
        for (int i = 0; ; i++)
        {
            if (!CellClear(cx, cz, a, b, radius)) return false;
            if (i >= steps) return true;
            // Step along whichever axis the segment crosses next.
            float tx = sx > 0 ? (cx + 1 - ux) / dx : sx < 0 ? (cx - ux) / dx : float.PositiveInfinity;
            float tz = sz > 0 ? (cz + 1 - uz) / dz : sz < 0 ? (cz - uz) / dz : float.PositiveInfinity;
            if (tx < tz && cx != endX) cx += sx;
            else if (cz != endZ) cz += sz;
            else cx += sx;
        }
    }

    bool CellClear(int cx, int cz, Vector2 a, Vector2 b, float radius)
    {
        if (!grid.InBounds(cx, cz)) return true;
        for (int e = head[grid.Index(cx, cz)] - 1; e >= 0; e = next[e])
        {
            int id = which[e];
            if (tested[id] == stamp) continue;
            tested[id] = stamp;
            if (Distance(obstacles[id], a, b) < radius - 1e-3f) return false;
        }
        return true;
    }

    /// <summary>Shortest distance on the ground plane from the segment a→b to the obstacle's outline (0 when it crosses it).</summary>
    internal static float Distance(in NavObstacle o, Vector2 a, Vector2 b)
    {
        if (o.shape == NavObstacleShape.Circle) return MathF.Max(0f, PointSegment(o.center, a, b) - MathF.Abs(o.radius));
        // Into the box's own frame, the same turn the bake stamps it with.
        float yaw = o.yaw * (MathF.PI / 180f);
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        var pa = a - o.center;
        var pb = b - o.center;
        var la = new Vector2(pa.X * cos - pa.Y * sin, pa.X * sin + pa.Y * cos);
        var lb = new Vector2(pb.X * cos - pb.Y * sin, pb.X * sin + pb.Y * cos);
        var h = Vector2.Abs(o.halfSize);
        if (SegmentCrossesBox(la, lb, h)) return 0f;
        float d = MathF.Min(PointBox(la, h), PointBox(lb, h));
        d = MathF.Min(d, PointSegment(new Vector2(h.X, h.Y), la, lb));
        d = MathF.Min(d, PointSegment(new Vector2(-h.X, h.Y), la, lb));
        d = MathF.Min(d, PointSegment(new Vector2(h.X, -h.Y), la, lb));
        return MathF.Min(d, PointSegment(new Vector2(-h.X, -h.Y), la, lb));
    }

    static float PointSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        float t = l2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    static float PointBox(Vector2 p, Vector2 h)
    {
        var q = Vector2.Max(Vector2.Abs(p) - h, Vector2.Zero);
        return q.Length();
    }

    static bool SegmentCrossesBox(Vector2 a, Vector2 b, Vector2 h)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? a.X : a.Y, v = axis == 0 ? d.X : d.Y, e = axis == 0 ? h.X : h.Y;
            if (MathF.Abs(v) < 1e-12f)
            {
                if (o < -e || o > e) return false;
                continue;
            }
            float ta = (-e - o) / v, tb = (e - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
