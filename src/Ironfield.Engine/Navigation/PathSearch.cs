using System.Numerics;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// Shortest 8-way paths on a <see cref="NavGrid"/> by jump point search: A* that only stops at cells where the
/// optimal path may turn (beside obstacle corners), scanning straight runs in between. Diagonal moves need both
/// side cells free. All buffers are kept between searches, so a search allocates nothing once warmed up.
/// </summary>
internal sealed class PathSearch
{
    const float Sqrt2 = 1.41421356f;

    readonly NavGrid grid;
    readonly byte[] walk;
    readonly int stride;
    // Per-cell search state, valid only where mark[i] is the current search's stamp (open) or stamp + 1 (closed).
    readonly int[] mark;
    readonly float[] cost;
    readonly int[] parent;
    readonly sbyte[] dirX, dirZ;
    int stamp;
    // Walkable cells as bits: one line per padded row, and one per padded column for runs along z.
    readonly ulong[] rows, columns;
    readonly int rowWords, columnWords;

    // Open list: a binary heap with lazy deletion (stale entries are skipped when popped).
    int[] heapNode = new int[1024];
    float[] heapF = new float[1024];
    float[] heapH = new float[1024];
    int heapCount;

    int goal, goalX, goalZ;

    /// <summary>Cells taken off the open list over all searches: the work done, for callers keeping to a budget.</summary>
    public long expanded;

    public PathSearch(NavGrid grid)
    {
        this.grid = grid;
        walk = grid.walkable;
        stride = grid.stride;
        int n = walk.Length;
        mark = new int[n];
        cost = new float[n];
        parent = new int[n];
        dirX = new sbyte[n];
        dirZ = new sbyte[n];

        int lines = grid.depth + 2;
        rowWords = (stride + 63) >> 6;
        columnWords = (lines + 63) >> 6;
        rows = new ulong[lines * rowWords];
        columns = new ulong[stride * columnWords];
        for (int z = 0; z < lines; z++)
            for (int x = 0; x < stride; x++)
            {
                if (walk[z * stride + x] == 0) continue;
                rows[z * rowWords + (x >> 6)] |= 1UL << (x & 63);
                columns[x * columnWords + (z >> 6)] |= 1UL << (z & 63);
            }
    }

    /// <summary>
    /// Finds the jump points of a shortest path between two walkable cells (grid indices) and writes them, start
    /// first, into <paramref name="points"/>. Returns their count, or 0 when there is no path.
    /// </summary>
    public int Find(int start, int target, ref int[] points)
    {
        if (walk[start] == 0 || walk[target] == 0 || grid.region[start] != grid.region[target]) return 0;
        if (start == target)
        {
            points[0] = start;
            return 1;
        }
        NextStamp();
        goal = target;
        goalX = grid.CellX(target);
        goalZ = grid.CellZ(target);
        heapCount = 0;

        Open(start, -1, 0f, 0, 0);
        while (heapCount > 0)
        {
            int n = Pop();
            if (mark[n] != stamp) continue; // closed already through a cheaper entry
            mark[n] = stamp + 1;
            expanded++;
            if (n == goal) return Unwind(start, ref points);

            int dx = dirX[n], dz = dirZ[n];
            if (dx == 0 && dz == 0)
            {
                for (int sz = -1; sz <= 1; sz++)
                    for (int sx = -1; sx <= 1; sx++)
                        if (sx != 0 || sz != 0) Explore(n, sx, sz);
            }
            else if (dx != 0 && dz != 0)
            {
                Explore(n, dx, 0);
                Explore(n, 0, dz);
                Explore(n, dx, dz);
            }
            else
            {
                Explore(n, dx, dz);
                // A blocked cell behind-beside this one means the parent could not reach the side cells, so this
                // is where the path may turn towards them.
                int step = dx + dz * stride, side = dx != 0 ? stride : 1;
                if (walk[n + side] != 0 && walk[n - step + side] == 0)
                {
                    Explore(n, dx != 0 ? 0 : 1, dz != 0 ? 0 : 1);
                    Explore(n, dx != 0 ? dx : 1, dz != 0 ? dz : 1);
                }
                if (walk[n - side] != 0 && walk[n - step - side] == 0)
                {
                    Explore(n, dx != 0 ? 0 : -1, dz != 0 ? 0 : -1);
                    Explore(n, dx != 0 ? dx : -1, dz != 0 ? dz : -1);
                }
            }
        }
        return 0;
    }

    void Explore(int from, int sx, int sz)
    {
        int steps;
        int jp = sx != 0 && sz != 0 ? JumpDiagonal(from, sx, sz, out steps) : JumpStraight(from, sx + sz * stride, sx != 0 ? stride : 1, out steps);
        if (jp < 0) return;
        float g = cost[from] + (sx != 0 && sz != 0 ? steps * Sqrt2 : steps);
        if (mark[jp] == stamp + 1) return;
        if (mark[jp] == stamp && cost[jp] <= g) return;
        Open(jp, from, g, sx, sz);
    }

    void Open(int node, int from, float g, int sx, int sz)
    {
        mark[node] = stamp;
        cost[node] = g;
        parent[node] = from;
        dirX[node] = (sbyte)sx;
        dirZ[node] = (sbyte)sz;
        float h = Heuristic(node);
        Push(node, g + h, h);
    }

    /// <summary>Runs straight from <paramref name="from"/>; stops at the goal or at a cell with a forced turn.</summary>
    int JumpStraight(int from, int step, int side, out int steps)
    {
        int px = from % stride, pz = from / stride;
        if (step == 1 || step == -1)
        {
            int goalOnLine = goalZ + 1 == pz ? goalX + 1 : -1;
            int q = step > 0 ? ScanUp(rows, rowWords, pz, px, goalOnLine) : ScanDown(rows, rowWords, pz, px, goalOnLine);
            steps = Math.Abs(q - px);
            return q < 0 ? -1 : pz * stride + q;
        }
        else
        {
            int goalOnLine = goalX + 1 == px ? goalZ + 1 : -1;
            int q = step > 0 ? ScanUp(columns, columnWords, px, pz, goalOnLine) : ScanDown(columns, columnWords, px, pz, goalOnLine);
            steps = Math.Abs(q - pz);
            return q < 0 ? -1 : q * stride + px;
        }
    }

    // A straight run is scanned 64 cells at a time on bit lines (rows, and columns for runs along z). It stops at
    // the first blocked cell (a dead end) or at the first cell whose neighbour line opens up behind it (a turn).

    static int ScanUp(ulong[] bits, int words, int line, int from, int goalPos)
    {
        int at = line * words, a = at + words, b = at - words;
        int p = from + 1;
        ulong window = ~0UL << (p & 63);
        for (int w = p >> 6; w < words; w++)
        {
            ulong l = bits[at + w], sa = bits[a + w], sb = bits[b + w];
            ulong carryA = w > 0 ? bits[a + w - 1] >> 63 : 0, carryB = w > 0 ? bits[b + w - 1] >> 63 : 0;
            ulong turn = (sa & ~((sa << 1) | carryA)) | (sb & ~((sb << 1) | carryB));
            ulong stop = (~l | turn) & window;
            window = ~0UL;
            if (stop == 0) continue;
            int q = (w << 6) + BitOperations.TrailingZeroCount(stop);
            if (goalPos > from && goalPos <= q) return goalPos;
            return (l >> (q & 63) & 1) == 0 ? -1 : q;
        }
        return -1;
    }

    static int ScanDown(ulong[] bits, int words, int line, int from, int goalPos)
    {
        int at = line * words, a = at + words, b = at - words;
        int p = from - 1;
        if (p < 0) return -1;
        ulong window = (p & 63) == 63 ? ~0UL : (1UL << ((p & 63) + 1)) - 1;
        for (int w = p >> 6; w >= 0; w--)
        {
            ulong l = bits[at + w], sa = bits[a + w], sb = bits[b + w];
            ulong carryA = w + 1 < words ? bits[a + w + 1] << 63 : 0, carryB = w + 1 < words ? bits[b + w + 1] << 63 : 0;
            ulong turn = (sa & ~((sa >> 1) | carryA)) | (sb & ~((sb >> 1) | carryB));
            ulong stop = (~l | turn) & window;
            window = ~0UL;
            if (stop == 0) continue;
            int q = (w << 6) + 63 - BitOperations.LeadingZeroCount(stop);
            if (goalPos >= 0 && goalPos < from && goalPos >= q) return goalPos;
            return (l >> (q & 63) & 1) == 0 ? -1 : q;
        }
        return -1;
    }

    /// <summary>Runs diagonally; stops at the goal or where a straight run from the cell finds something.</summary>
    int JumpDiagonal(int from, int sx, int sz, out int steps)
    {
        int vz = sz * stride, c = from;
        steps = 0;
        while (true)
        {
            if (walk[c + sx] == 0 || walk[c + vz] == 0 || walk[c + sx + vz] == 0) return -1;
            c += sx + vz;
            steps++;
            if (c == goal) return c;
            if (JumpStraight(c, sx, stride, out _) >= 0 || JumpStraight(c, vz, 1, out _) >= 0) return c;
        }
    }

    float Heuristic(int node)
    {
        int ax = Math.Abs(grid.CellX(node) - goalX), az = Math.Abs(grid.CellZ(node) - goalZ);
        int lo = Math.Min(ax, az), hi = Math.Max(ax, az);
        return hi - lo + lo * Sqrt2;
    }

    int Unwind(int start, ref int[] points)
    {
        int count = 0;
        for (int n = goal; n >= 0; n = parent[n]) count++;
        if (points.Length < count) points = new int[Math.Max(count, points.Length * 2)];
        int k = count;
        for (int n = goal; n >= 0; n = parent[n]) points[--k] = n;
        return count;
    }

    void NextStamp()
    {
        stamp += 2;
        if (stamp < int.MaxValue - 2) return;
        Array.Clear(mark);
        stamp = 2;
    }

    // ---- heap ordered by f, ties to the smaller h (closer to the goal) ------------------------------------------

    void Push(int node, float f, float h)
    {
        if (heapCount == heapNode.Length)
        {
            Array.Resize(ref heapNode, heapCount * 2);
            Array.Resize(ref heapF, heapCount * 2);
            Array.Resize(ref heapH, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(f, h, heapF[p], heapH[p])) break;
            heapNode[i] = heapNode[p];
            heapF[i] = heapF[p];
            heapH[i] = heapH[p];
            i = p;
        }
        heapNode[i] = node;
        heapF[i] = f;
        heapH[i] = h;
    }

    int Pop()
    {
        int top = heapNode[0];
        int last = --heapCount;
        if (last == 0) return top;
        int node = heapNode[last];
        float f = heapF[last], h = heapH[last];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= last) break;
            int r = l + 1;
            int m = r < last && Less(heapF[r], heapH[r], heapF[l], heapH[l]) ? r : l;
            if (!Less(heapF[m], heapH[m], f, h)) break;
            heapNode[i] = heapNode[m];
            heapF[i] = heapF[m];
            heapH[i] = heapH[m];
            i = m;
        }
        heapNode[i] = node;
        heapF[i] = f;
        heapH[i] = h;
        return top;
    }

    static bool Less(float fa, float ha, float fb, float hb) => fa < fb || (fa == fb && ha < hb);
}
