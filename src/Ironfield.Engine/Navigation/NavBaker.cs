using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Navigation;

/// <summary>Turns ground heights and obstacle footprints into a <see cref="NavGrid"/>.</summary>
public static class NavBaker
{
    /// <summary>Grids larger than this are baked with coarser cells instead of eating the memory.</summary>
    public const int MaxCells = 16 * 1024 * 1024;

    public static NavGrid Bake(NavBakeInput input, NavBakeSettings? settings = null)
    {
        var s = (settings ?? new NavBakeSettings()).Sanitised();
        Vector2 min = Vector2.Min(input.min, input.max), max = Vector2.Max(input.min, input.max);
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
        {
            Log.Error("Navigation bake: the area is not finite; baking an empty 1-cell grid");
            min = Vector2.Zero;
            max = new Vector2(s.cellSize);
        }
        Vector2 size = Vector2.Max(max - min, new Vector2(s.cellSize));
        float cell = s.cellSize;
        if ((double)size.X * size.Y / ((double)cell * cell) > MaxCells)
        {
            cell = MathF.Sqrt(size.X * size.Y / MaxCells) * 1.001f;
            Log.Warning($"Navigation bake: {size.X}x{size.Y} m at {s.cellSize} m cells is too many cells; using {cell:0.###} m cells");
            s.cellSize = cell;
        }
        int w = Math.Max(1, (int)MathF.Ceiling(size.X / cell - 1e-4f));
        int d = Math.Max(1, (int)MathF.Ceiling(size.Y / cell - 1e-4f));
        var grid = new NavGrid(w, d, cell, min, s);

        var heightAt = input.heightAt ?? Flat;
        MarkGround(grid, heightAt);
        foreach (var o in input.obstacles) Stamp(grid, o);
        RejectSteps(grid);
        LabelRegions(grid);
        return grid;
    }

    static float Flat(float x, float z) => 0f;

    /// <summary>Heights at every cell corner and centre; a cell is walkable when its ground is no steeper than allowed.</summary>
    static void MarkGround(NavGrid g, Func<float, float, float> heightAt)
    {
        int w = g.width, d = g.depth;
        float c = g.cellSize;
        float maxGradient = MathF.Tan(g.settings.maxSlope * MathEx.Deg2Rad);
        var corners = new float[(w + 1) * (d + 1)];
        for (int z = 0; z <= d; z++)
            for (int x = 0; x <= w; x++)
                corners[z * (w + 1) + x] = heightAt(g.origin.X + x * c, g.origin.Y + z * c);

        int broken = 0;
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = g.Index(x, z);
                float h = heightAt(g.origin.X + (x + 0.5f) * c, g.origin.Y + (z + 0.5f) * c);
                float h00 = corners[z * (w + 1) + x], h10 = corners[z * (w + 1) + x + 1];
                float h01 = corners[(z + 1) * (w + 1) + x], h11 = corners[(z + 1) * (w + 1) + x + 1];
                if (!float.IsFinite(h) || !float.IsFinite(h00 + h10 + h01 + h11))
                {
                    broken++;
                    g.height[i] = float.IsFinite(h) ? h : 0f;
                    continue;
                }
                g.height[i] = h;
                // The tilt of the plane through the corners, and each edge on its own so a twisted or
                // cliff-cut cell is not averaged flat.
                float gx = (h10 - h00 + h11 - h01) / (2f * c), gz = (h01 - h00 + h11 - h10) / (2f * c);
                float edge = MathF.Max(MathF.Max(MathF.Abs(h10 - h00), MathF.Abs(h11 - h01)),
                                       MathF.Max(MathF.Abs(h01 - h00), MathF.Abs(h11 - h10))) / c;
                float centre = MathF.Max(MathF.Max(MathF.Abs(h - h00), MathF.Abs(h - h11)),
                                         MathF.Max(MathF.Abs(h - h10), MathF.Abs(h - h01))) / (0.7072f * c);
                float steep = MathF.Max(MathF.Sqrt(gx * gx + gz * gz), MathF.Max(edge, centre));
                if (steep <= maxGradient + 1e-5f) g.walkable[i] = 1;
            }
        }
        if (broken > 0) Log.Warning($"Navigation bake: the ground height is not a number at {broken} cells; they are not walkable");
    }

    /// <summary>
    /// An obstacle grown by the agent radius blocks the cells whose centre it covers, unless it is low enough to
    /// step onto (then the cell stands on its top) or high enough to walk under.
    /// </summary>
    static void Stamp(NavGrid g, in NavObstacle o)
    {
        var s = g.settings;
        float r = s.agentRadius, c = g.cellSize;
        if (!float.IsFinite(o.center.X + o.center.Y + o.bottom + o.top)) { Log.Warning("Navigation bake: an obstacle with a non-finite position is skipped"); return; }

        float cos = 1f, sin = 0f;
        Vector2 half;
        if (o.shape == NavObstacleShape.Box)
        {
            float yaw = o.yaw * MathEx.Deg2Rad;
            cos = MathF.Cos(yaw);
            sin = MathF.Sin(yaw);
            var h = Vector2.Abs(o.halfSize);
            half = new Vector2(MathF.Abs(cos) * h.X + MathF.Abs(sin) * h.Y, MathF.Abs(sin) * h.X + MathF.Abs(cos) * h.Y);
        }
        else half = new Vector2(MathF.Abs(o.radius));
        if (!float.IsFinite(half.X + half.Y)) { Log.Warning("Navigation bake: an obstacle with a non-finite size is skipped"); return; }

        // Cells out to half a diagonal beyond the grown outline file the obstacle for exact clearance checks.
        float near = r + 0.7072f * c;
        int x0 = Math.Max(0, g.CellOfX(o.center.X - half.X - near)), x1 = Math.Min(g.width - 1, g.CellOfX(o.center.X + half.X + near));
        int z0 = Math.Max(0, g.CellOfZ(o.center.Y - half.Y - near)), z1 = Math.Min(g.depth - 1, g.CellOfZ(o.center.Y + half.Y + near));
        int id = -1;
        for (int z = z0; z <= z1; z++)
        {
            float pz = g.origin.Y + (z + 0.5f) * c - o.center.Y;
            for (int x = x0; x <= x1; x++)
            {
                float px = g.origin.X + (x + 0.5f) * c - o.center.X;
                float dist = o.shape == NavObstacleShape.Box
                    ? BoxDistance(px * cos - pz * sin, px * sin + pz * cos, Vector2.Abs(o.halfSize))
                    : MathF.Sqrt(px * px + pz * pz) - MathF.Abs(o.radius);
                if (dist >= near) continue;
                int i = g.Index(x, z);
                float ground = g.height[i];
                bool stepOnto = o.top <= ground + s.stepHeight;
                bool blocks = !stepOnto && o.bottom < ground + s.agentHeight;
                if (blocks)
                {
                    if (id < 0) id = g.clearance.Add(o);
                    g.clearance.File(i, id);
                }
                if (dist >= r) continue;
                if (stepOnto)
                {
                    if (dist <= 0f && o.top > ground) g.height[i] = o.top;
                }
                else if (blocks) g.walkable[i] = 0;
            }
        }
    }

    /// <summary>Signed distance from a point in the box's own frame to the box outline (negative inside).</summary>
    static float BoxDistance(float lx, float lz, Vector2 half)
    {
        float qx = MathF.Abs(lx) - half.X, qz = MathF.Abs(lz) - half.Y;
        float ox = MathF.Max(qx, 0f), oz = MathF.Max(qz, 0f);
        return MathF.Sqrt(ox * ox + oz * oz) + MathF.Min(MathF.Max(qx, qz), 0f);
    }

    /// <summary>
    /// Neighbouring cells whose standing heights differ by more than a step plus what the steepest allowed
    /// ground climbs between them are a ledge: neither side is walkable.
    /// </summary>
    static void RejectSteps(NavGrid g)
    {
        var s = g.settings;
        float limit = s.stepHeight + g.cellSize * MathF.Tan(s.maxSlope * MathEx.Deg2Rad);
        var ledge = new List<int>();
        for (int z = 0; z < g.depth; z++)
        {
            for (int x = 0; x < g.width; x++)
            {
                int i = g.Index(x, z);
                if (g.walkable[i] == 0) continue;
                if (Ledge(g, i, i + 1, limit) || Ledge(g, i, i - 1, limit) || Ledge(g, i, i + g.stride, limit) || Ledge(g, i, i - g.stride, limit))
                    ledge.Add(i);
            }
        }
        foreach (int i in ledge) g.walkable[i] = 0;
    }

    static bool Ledge(NavGrid g, int a, int b, float limit) => g.walkable[b] != 0 && MathF.Abs(g.height[a] - g.height[b]) > limit;

    /// <summary>
    /// Numbers the connected walkable areas. Diagonal moves need both side cells free, so side-by-side contact
    /// is all that connects two cells.
    /// </summary>
    static void LabelRegions(NavGrid g)
    {
        var queue = new int[Math.Max(16, g.width * g.depth)];
        int label = 0, count = 0;
        int[] steps = { 1, -1, g.stride, -g.stride };
        for (int z = 0; z < g.depth; z++)
        {
            for (int x = 0; x < g.width; x++)
            {
                int seed = g.Index(x, z);
                if (g.walkable[seed] == 0 || g.region[seed] != 0) continue;
                label++;
                int head = 0, tail = 0;
                queue[tail++] = seed;
                g.region[seed] = label;
                while (head < tail)
                {
                    int i = queue[head++];
                    count++;
                    foreach (int step in steps)
                    {
                        int n = i + step;
                        if (g.walkable[n] == 0 || g.region[n] != 0) continue;
                        g.region[n] = label;
                        queue[tail++] = n;
                    }
                }
            }
        }
        g.regionCount = label;
        g.walkableCount = count;
    }
}
