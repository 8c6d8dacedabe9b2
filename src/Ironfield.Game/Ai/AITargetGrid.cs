using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Ai;

/// <summary>
/// The living combatants of the match in a grid of square cells by the position of their aim points, rebuilt on
/// first use once it is <see cref="RefreshFrames"/> frames old. Bots ask it for the enemies near them instead of
/// measuring every enemy of the match: a query looks at the cells around the asker only. Answers keep the match
/// registry's order (the order of the roster's target lists), so ties and "the last one that qualifies" come out
/// exactly as a scan of that list would.
/// </summary>
public sealed class AITargetGrid
{
    /// <summary>Edge of a cell in metres: about the contest band, so range queries touch a handful of cells.</summary>
    public const float CellSize = 24f;

    /// <summary>
    /// Frames a build serves: reading every aim point, each at the end of a chain of freshly posed bones, is the dear
    /// part, and in this long a soldier moves well under a metre, which no choice of a target among ranges of tens of
    /// metres can tell. Who has died is asked at each query, so the fallen are never answered.
    /// </summary>
    public const int RefreshFrames = 4;

    /// <summary>Cells along one side at the most.</summary>
    const int MaxCells = 128;

    static AITargetGrid? current;
    static EngineLoop? currentLoop;

    Player[] players = new Player[256];
    Vector3[] positions = new Vector3[256];
    int[] next = new int[256];
    int count;

    int[] heads = new int[64];
    int cellsX, cellsZ;
    float originX, originZ, cell = CellSize;
    int builtFrame = -1;

    /// <summary>Registry indexes of a range answer, for keeping it in order.</summary>
    int[] order = new int[64];

    /// <summary>The grid of the running engine loop, brought up to date for this frame.</summary>
    public static AITargetGrid Current
    {
        get
        {
            var loop = EngineLoop.Current;
            if (current is null || !ReferenceEquals(loop, currentLoop))
            {
                current = new AITargetGrid();
                currentLoop = loop;
            }
            current.Refresh();
            return current;
        }
    }

    /// <summary>Combatants in the grid.</summary>
    public int Count => count;

    /// <summary>Rebuilds from the match registry unless the last build is still young enough to serve.</summary>
    public void Refresh()
    {
        int age = Time.frameCount - builtFrame;
        if (builtFrame >= 0 && age >= 0 && age < RefreshFrames) return;
        builtFrame = Time.frameCount;
        var manager = GameManager.Instance;
        count = 0;
        if (manager is null) return;
        foreach (var player in manager.RealAndBotPlayerList.Values) Add(player);
        Index();
    }

    /// <summary>Rebuilds from a list in its order (for checks against a plain scan).</summary>
    public void Rebuild(IReadOnlyList<Player> list)
    {
        builtFrame = Time.frameCount;
        count = 0;
        for (int i = 0; i < list.Count; i++) Add(list[i]);
        Index();
    }

    void Add(Player player)
    {
        if (!EngineObject.IsAlive(player) || !player.IsAlive) return;
        var position = AimPoint(player);
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Z)) return;
        if (count == players.Length)
        {
            Array.Resize(ref players, count * 2);
            Array.Resize(ref positions, count * 2);
            Array.Resize(ref next, count * 2);
        }
        players[count] = player;
        positions[count] = position;
        count++;
    }

    /// <summary>Where bots measure a combatant from: its aim point, or its body without one.</summary>
    public static Vector3 AimPoint(Player player)
    {
        var aim = player.AimTarget;
        return aim != null ? aim.position : player.transform.position;
    }

    void Index()
    {
        if (count == 0)
        {
            cellsX = cellsZ = 0;
            return;
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            var p = positions[i];
            minX = MathF.Min(minX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        originX = minX;
        originZ = minZ;
        // A combatant thrown far off the map would stretch the grid; cells then grow so the table stays small.
        cell = MathF.Max(CellSize, MathF.Max(maxX - minX, maxZ - minZ) / (MaxCells - 1));
        cellsX = Math.Min((int)((maxX - minX) / cell) + 1, MaxCells);
        cellsZ = Math.Min((int)((maxZ - minZ) / cell) + 1, MaxCells);
        int cells = cellsX * cellsZ;
        if (heads.Length < cells) heads = new int[Math.Max(cells, heads.Length * 2)];
        Array.Fill(heads, -1, 0, cells);
        // Inserted back to front, so each cell lists its combatants in registry order.
        for (int i = count - 1; i >= 0; i--)
        {
            int c = CellOf(positions[i]);
            next[i] = heads[c];
            heads[c] = i;
        }
    }

    int CellX(float x) => Math.Clamp((int)MathF.Floor((x - originX) / cell), 0, cellsX - 1);
    int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - originZ) / cell), 0, cellsZ - 1);
    int CellOf(Vector3 p) => CellZ(p.Z) * cellsX + CellX(p.X);

    /// <summary>Whether <paramref name="other"/> is one of the enemies a bot may choose: not itself, not on its side (no side is everybody's enemy).</summary>
    public static bool IsTargetFor(Player self, Player other)
    {
        if (ReferenceEquals(self, other)) return false;
        var team = other.PlayerTeamType;
        return team == Team.None || team != self.PlayerTeamType;
    }

    // A build may be a few frames old: one taken out of the match since then is no answer.
    static bool Answerable(Player self, Player p) => p.IsAlive && EngineObject.IsAlive(p) && IsTargetFor(self, p);

    /// <summary>
    /// The enemy of <paramref name="self"/> whose aim point is nearest to <paramref name="from"/> and strictly nearer
    /// than <paramref name="maxDistance"/>; of equally near ones the first in registry order. None when there is none.
    /// </summary>
    public Player? Nearest(Player self, Vector3 from, float maxDistance, out float distance)
    {
        distance = maxDistance;
        if (count == 0) return null;
        float best = maxDistance * maxDistance;
        int bestIndex = -1;
        int cx = (int)MathF.Floor((from.X - originX) / cell), cz = (int)MathF.Floor((from.Z - originZ) / cell);
        // The asker may stand outside the grid; rings grow until they cover it or cannot hold anything nearer.
        int maxRing = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(cx - cellsX + 1)), Math.Max(Math.Abs(cz), Math.Abs(cz - cellsZ + 1)));
        for (int ring = 0; ring <= maxRing; ring++)
        {
            if (ring > 0)
            {
                float reach = (ring - 1) * cell;
                if (reach * reach > best) break;
            }
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= cellsZ) continue;
                bool edgeRow = z == cz - ring || z == cz + ring;
                int step = edgeRow ? 1 : Math.Max(1, 2 * ring);
                for (int x = cx - ring; x <= cx + ring; x += step)
                {
                    if (x < 0 || x >= cellsX) continue;
                    for (int i = heads[z * cellsX + x]; i >= 0; i = next[i])
                    {
                        var p = players[i];
                        if (!Answerable(self, p)) continue;
                        float d = Vector3.DistanceSquared(from, positions[i]);
                        if (d < best || (d == best && bestIndex >= 0 && i < bestIndex))
                        {
                            best = d;
                            bestIndex = i;
                        }
                    }
                }
            }
        }
        if (bestIndex < 0) return null;
        distance = MathF.Sqrt(best);
        return players[bestIndex];
    }

    /// <summary>
    /// Puts the enemies of <paramref name="self"/> whose aim points lie within <paramref name="radius"/> of
    /// <paramref name="from"/> into <paramref name="results"/> in registry order, as many as fit; returns how many.
    /// </summary>
    public int Within(Player self, Vector3 from, float radius, Player[] results)
    {
        if (count == 0 || !(radius >= 0f)) return 0;
        if (order.Length < results.Length) order = new int[results.Length];
        float r2 = radius * radius;
        int x0 = CellX(from.X - radius), x1 = CellX(from.X + radius);
        int z0 = CellZ(from.Z - radius), z1 = CellZ(from.Z + radius);
        int found = 0;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                for (int i = heads[z * cellsX + x]; i >= 0; i = next[i])
                {
                    var p = players[i];
                    if (!Answerable(self, p) || Vector3.DistanceSquared(from, positions[i]) > r2) continue;
                    int at;
                    if (found < results.Length) at = found++;
                    else if (i < order[found - 1]) at = found - 1;
                    else continue;
                    // Insertion by registry index keeps the answer in list order (and, when full, the earliest); answers are short.
                    while (at > 0 && order[at - 1] > i)
                    {
                        results[at] = results[at - 1];
                        order[at] = order[at - 1];
                        at--;
                    }
                    results[at] = p;
                    order[at] = i;
                }
        return found;
    }

    /// <summary>
    /// The aim point, as this build has it, of the <paramref name="k"/>-th answer of the last <see cref="Within"/>: a
    /// bot weighing every enemy in range reads it here instead of at the end of each one's chain of bones.
    /// </summary>
    public Vector3 AimPointOfAnswer(int k) => positions[order[k]];
}
