using System.Numerics;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// The last few long paths the planner found. Soldiers leaving one base for one flag ask for nearly the same long path
/// again and again; a start near a remembered path joins it, instead of searching half the map once more. The grid never changes under its planner, so a
/// remembered path stays walkable.
/// </summary>
internal sealed class PathReuse
{
    /// <summary>Paths shorter than this (straight-line metres) are searched afresh: they are cheap, and a detour would show.</summary>
    public const float MinDistance = 48f;
    /// <summary>How far a start may lie from a remembered path and still join it (metres).</summary>
    const float JoinReach = 12f;
    const int Slots = 64;

    readonly NavGrid grid;
    readonly Vector3[][] corners = new Vector3[Slots][];
    readonly int[] counts = new int[Slots];
    // Per corner, the length of the path from it to the end.
    readonly float[][] tails = new float[Slots][];
    readonly Vector3[] ends = new Vector3[Slots];
    readonly NavMeshPathStatus[] statuses = new NavMeshPathStatus[Slots];
    int used, next;

    public PathReuse(NavGrid grid)
    {
        this.grid = grid;
        for (int i = 0; i < Slots; i++)
        {
            corners[i] = new Vector3[16];
            tails[i] = new float[16];
        }
    }

    /// <summary>Writes a remembered path from <paramref name="start"/> to <paramref name="end"/> into <paramref name="path"/>, if one fits.</summary>
    public bool TryReuse(Vector3 start, Vector3 end, NavMeshPathStatus status, NavMeshPath path)
    {
        var from = new Vector2(start.X, start.Z);
        int bestSlot = -1, bestCorner = 0;
        bool viaJoint = false;
        Vector2 bestJoint = default;
        float bestLength = float.PositiveInfinity;
        for (int s = 0; s < used; s++)
        {
            if (statuses[s] != status || Vector3.DistanceSquared(ends[s], end) > 1e-6f) continue;
            var c = corners[s];
            var rest = tails[s];
            for (int k = 0; k + 1 < counts[s]; k++)
            {
                // The start joins the leg it lies nearest to, heading for the corner that ends the leg: straight to
                // it where the body can walk that line, else by way of the nearest point on the leg, never back along it.
                var a = new Vector2(c[k].X, c[k].Z);
                var b = new Vector2(c[k + 1].X, c[k + 1].Z);
                var joint = Nearest(a, b, from);
                float off = Vector2.Distance(joint, from);
                if (off > JoinReach) continue;
                float direct = Vector2.Distance(from, b) + rest[k + 1];
                if (direct < bestLength && grid.WalkableLine(from, b))
                {
                    (bestLength, bestSlot, bestCorner, viaJoint) = (direct, s, k + 1, false);
                    continue;
                }
                float via = off + Vector2.Distance(joint, b) + rest[k + 1];
                if (via < bestLength && grid.WalkableLine(from, joint))
                    (bestLength, bestSlot, bestCorner, viaJoint, bestJoint) = (via, s, k + 1, true, joint);
            }
        }
        if (bestSlot < 0) return false;
        path.Add(start);
        if (viaJoint && Vector2.DistanceSquared(bestJoint, from) > 1e-6f)
            path.Add(new Vector3(bestJoint.X, grid.SampleHeight(bestJoint.X, bestJoint.Y), bestJoint.Y));
        var best = corners[bestSlot];
        for (int i = bestCorner; i < counts[bestSlot]; i++) path.Add(best[i]);
        return true;
    }

    static Vector2 Nearest(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        float t = l2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f) : 0f;
        return a + ab * t;
    }

    /// <summary>Keeps a freshly searched path in place of the oldest one.</summary>
    public void Remember(NavMeshPath path, NavMeshPathStatus status)
    {
        var src = path.corners;
        int s = next;
        next = (next + 1) % Slots;
        if (used < Slots) used++;
        if (corners[s].Length < src.Length)
        {
            corners[s] = new Vector3[Math.Max(src.Length, corners[s].Length * 2)];
            tails[s] = new float[corners[s].Length];
        }
        src.CopyTo(corners[s]);
        var rest = tails[s];
        rest[src.Length - 1] = 0f;
        for (int i = src.Length - 2; i >= 0; i--) rest[i] = rest[i + 1] + Vector3.Distance(src[i], src[i + 1]);
        counts[s] = src.Length;
        ends[s] = src[^1];
        statuses[s] = status;
    }
}
