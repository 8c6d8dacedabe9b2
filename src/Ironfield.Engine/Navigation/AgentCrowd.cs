using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// Moves the live agents each frame: each follows its corners, then overlapping neighbours (found through a
/// spatial hash) push each other apart, and every move is kept on walkable cells.
/// </summary>
internal sealed class AgentCrowd
{
    /// <summary>Share of an overlap removed per frame; less than all keeps crowds from shaking.</summary>
    const float PushStiffness = 0.5f;
    /// <summary>An agent this close to a corner has reached it.</summary>
    public const float CornerReach = 0.01f;
    /// <summary>Rounding slack when comparing the distance left with the stopping distance.</summary>
    const float ArriveTolerance = 1e-3f;
    /// <summary>An agent that stopped in a crowd round its end point walks back once pushed this much past its stop…</summary>
    const float CrowdSlack = 1.5f;
    /// <summary>…and one standing free once pushed this much.</summary>
    const float FreeSlack = 0.1f;
    /// <summary>Neighbours this much beyond touching still count as standing together.</summary>
    const float ContactMargin = 0.15f;
    /// <summary>Within this of a corner, an agent that sees the corner after it may go straight on.</summary>
    const float CornerShortcut = 1f;

    NavMeshAgent[] agents = new NavMeshAgent[64];
    int count;
    readonly AgentSpatialHash hash = new();

    public ReadOnlySpan<NavMeshAgent> Agents => new(agents, 0, count);

    public void Add(NavMeshAgent a)
    {
        if (a.worldIndex >= 0) return;
        if (count == agents.Length) Array.Resize(ref agents, count * 2);
        a.worldIndex = count;
        agents[count++] = a;
    }

    public void Remove(NavMeshAgent a)
    {
        int i = a.worldIndex;
        if (i < 0) return;
        var last = agents[--count];
        agents[i] = last;
        last.worldIndex = i;
        agents[count] = null!;
        a.worldIndex = -1;
    }

    public void Step(NavWorld world, NavGrid grid, float dt)
    {
        for (int i = 0; i < count; i++)
        {
            var a = agents[i];
            if (!world.Place(a)) { a.tentative = a.simPosition; continue; }
            TakeExternalMove(a, grid);
            Follow(world, grid, a, dt, i);
        }
        Separate(grid);
        for (int i = 0; i < count; i++) Commit(grid, agents[i], dt);
    }

    /// <summary>Game code that moved the object itself has moved the agent.</summary>
    static void TakeExternalMove(NavMeshAgent a, NavGrid grid)
    {
        if (!a.updatePosition) return;
        var p = a.transform.position;
        if (Vector3.DistanceSquared(p, a.lastWritten) < 1e-8f) return;
        if (grid.TryNearest(p, NavMeshAgent.PlacementDistance, out var snapped)) a.simPosition = snapped;
        a.lastWritten = p;
    }

    /// <summary>Moves the agent along its corners by this frame's speed; the result waits in <c>tentative</c>.</summary>
    static void Follow(NavWorld world, NavGrid grid, NavMeshAgent a, float dt, int slot)
    {
        var pos = a.simPosition;
        a.tentative = pos;
        a.desired = Vector3.Zero;
        if (!a.followingPath)
        {
            a.remaining = 0f;
            Brake(a, 0f, dt);
            return;
        }

        // A shove off the path can leave the next corner behind a wall: look again now and then.
        if (a.pushed && (Time.frameCount + slot) % 8 == 0)
        {
            a.pushed = false;
            if (!a.requestPending && !grid.LineOfSight(pos, a.cornerBuffer[a.nextCorner])) world.Request(a);
        }

        SkipReachedCorner(grid, a, pos);
        float remaining = a.RemainingFrom(pos);
        a.remaining = remaining;
        float stop = MathF.Max(a.stoppingDistance, 0f);
        if (a.settled && remaining > stop + (a.crowded ? CrowdSlack : FreeSlack)) a.settled = false;
        if (remaining <= stop + ArriveTolerance && !a.isStopped) a.settled = true;
        if (a.settled || a.isStopped) Brake(a, 0f, dt);
        else
        {
            float top = MathF.Max(a.speed, 0f);
            if (a.autoBraking) top = MathF.Min(top, MathF.Sqrt(2f * MathF.Max(a.acceleration, 0.01f) * (remaining - stop)));
            var toCorner = a.cornerBuffer[a.nextCorner] - pos;
            var flat = new Vector3(toCorner.X, 0f, toCorner.Z);
            if (flat.LengthSquared() > 1e-12f) a.desired = Vector3.Normalize(flat) * top;
            Brake(a, top, dt);
        }
        if (a.currentSpeed <= 0f) return;

        // Walk the corners without overshooting the stop; the speed is the length of this frame's walk.
        float walk = MathF.Min(a.currentSpeed * dt, MathF.Max(remaining - stop, 0f));
        while (walk > 0f && a.nextCorner < a.cornerCount)
        {
            var corner = a.cornerBuffer[a.nextCorner];
            float d = Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(corner.X, corner.Z));
            if (d <= walk + CornerReach)
            {
                pos = corner;
                walk -= d;
                // The end stays the target, so an agent shoved off it walks back.
                if (a.nextCorner == a.cornerCount - 1) break;
                a.nextCorner++;
                continue;
            }
            var dir = new Vector3(corner.X - pos.X, 0f, corner.Z - pos.Z) / d;
            pos += dir * walk;
            walk = 0f;
        }
        a.tentative = KeepOnGrid(grid, a.simPosition, pos);
        a.remaining = a.RemainingFrom(a.tentative);
        if (a.remaining <= stop + ArriveTolerance) a.settled = true;
    }

    /// <summary>
    /// Neighbours can keep an agent off the exact corner point; once it is near the corner and sees the corner
    /// after it, it heads there instead of queueing for the point.
    /// </summary>
    static void SkipReachedCorner(NavGrid grid, NavMeshAgent a, Vector3 pos)
    {
        int k = a.nextCorner;
        if (k + 1 >= a.cornerCount) return;
        var corner = a.cornerBuffer[k];
        float reach = MathF.Max(CornerShortcut, 2f * a.radius);
        if (Vector2.DistanceSquared(new Vector2(pos.X, pos.Z), new Vector2(corner.X, corner.Z)) > reach * reach) return;
        if (ClearForBody(grid, pos, a.cornerBuffer[k + 1], a.radius)) a.nextCorner = k + 1;
    }

    /// <summary>The straight walk a→b keeps the body clear of obstacles and crosses walkable cells along both its edges.</summary>
    static bool ClearForBody(NavGrid grid, Vector3 a, Vector3 b, float radius)
    {
        var from = new Vector2(a.X, a.Z);
        var to = new Vector2(b.X, b.Z);
        var along = to - from;
        float length = along.Length();
        if (length < 1e-4f) return true;
        var side = new Vector2(along.Y, -along.X) * (MathF.Max(radius, 0f) / length);
        return grid.WalkableLine(from, to)
            && grid.Trace(from + side, to + side, out _, out _)
            && grid.Trace(from - side, to - side, out _, out _);
    }

    static void Brake(NavMeshAgent a, float toward, float dt) =>
        a.currentSpeed = MathEx.MoveTowards(a.currentSpeed, toward, MathF.Max(a.acceleration, 0.01f) * dt);

    /// <summary>
    /// Agents closer than the sum of their radii push each other apart. An agent that touches one already
    /// stopped at nearly the same end point stops too, so a crowd sent to one spot gathers round it.
    /// </summary>
    void Separate(NavGrid grid)
    {
        float maxRadius = 0.1f;
        for (int i = 0; i < count; i++) maxRadius = MathF.Max(maxRadius, agents[i].radius);
        hash.Build(agents, count, 2f * maxRadius + ContactMargin);

        var entries = hash.entries;
        for (int i = 0; i < count; i++)
        {
            var a = agents[i];
            a.push = Vector3.Zero;
            a.crowded = false;
            if (a.boundGrid is null) continue;
            var at = new Vector2(a.tentative.X, a.tentative.Z);
            float radius = MathF.Max(a.radius, 0f);
            for (int oz = -1; oz <= 1; oz++)
            {
                for (int ox = -1; ox <= 1; ox++)
                {
                    int cx = a.hashX + ox, cz = a.hashZ + oz;
                    int end = hash.Bucket(cx, cz, out int e);
                    for (; e < end; e++)
                    {
                        ref readonly var b = ref entries[e];
                        if (b.cellX != cx || b.cellZ != cz || b.agent == i) continue;
                        var d = at - b.at;
                        float reach = radius + b.radius;
                        float near = reach + ContactMargin;
                        float dist2 = d.LengthSquared();
                        if (dist2 < near * near) Repel(a, agents[b.agent], i, b.agent, d, MathF.Sqrt(dist2), reach);
                    }
                }
            }
        }
    }

    /// <summary>Agent a, <paramref name="dist"/> from b along <paramref name="d"/>, is within touching distance of it.</summary>
    static void Repel(NavMeshAgent a, NavMeshAgent b, int ia, int ib, Vector2 d, float dist, float reach)
    {
        // Agents bound for one spot cannot all stand on it: touching a neighbour that has stopped there, or one
        // that is just as close to it, counts as arriving.
        if (a.followingPath && b.followingPath
            && Vector3.DistanceSquared(a.cornerBuffer[a.cornerCount - 1], b.cornerBuffer[b.cornerCount - 1]) <= reach * reach)
        {
            a.crowded = true;
            if (b.settled || a.remaining <= MathF.Max(a.stoppingDistance, 0f) + 2f * reach) a.settled = true;
        }
        if (dist >= reach) return;

        Vector2 n;
        if (dist > 1e-4f) n = d / dist;
        else
        {
            // Standing on the same spot: part along a direction fixed by the pair, the same way each frame.
            float angle = (Math.Min(ia, ib) * 2.3999632f) + (ia < ib ? 0f : MathF.PI);
            n = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        float overlap = reach - dist;
        var shove = n * (overlap * 0.5f * PushStiffness);
        // Walking into the other, also step to one's right: two agents meeting head-on then pass each other
        // instead of pushing straight back along the line between them.
        var heading = new Vector2(a.desired.X, a.desired.Z);
        float headingLength = heading.Length();
        if (headingLength > 1e-3f && Vector2.Dot(heading, n) < 0f)
        {
            heading /= headingLength;
            shove += new Vector2(heading.Y, -heading.X) * (overlap * 0.5f * PushStiffness);
        }
        a.push += new Vector3(shove.X, 0f, shove.Y);
    }

    static void Commit(NavGrid grid, NavMeshAgent a, float dt)
    {
        if (a.boundGrid is null) return;
        var before = a.simPosition;
        var next = a.tentative;
        if (a.push.LengthSquared() > 1e-10f)
        {
            next = KeepOnGrid(grid, next, next + a.push);
            a.pushed = true;
        }
        next.Y = grid.SampleHeight(next.X, next.Z);
        a.simPosition = next;
        a.currentVelocity = dt > 0f ? (next - before) / dt : Vector3.Zero;
        if (a.followingPath) a.remaining = a.RemainingFrom(next);

        // An agent standing still leaves its object alone: a move re-marks the whole figure hanging on it.
        if (a.updatePosition && next != a.lastWritten) a.WriteTransform();
        if (a.updateRotation && dt > 0f)
        {
            var look = new Vector3(a.desired.X, 0f, a.desired.Z);
            if (look.LengthSquared() < 1e-6f) look = new Vector3(a.currentVelocity.X, 0f, a.currentVelocity.Z);
            if (look.LengthSquared() > 1e-4f && a.currentSpeed > 0.05f)
            {
                var t = a.transform;
                t.rotation = MathEx.RotateTowards(t.rotation, MathEx.LookRotation(look), MathF.Max(a.angularSpeed, 0f) * dt);
            }
        }
    }

    /// <summary>The move from → to, or failing that its part along one axis, that crosses walkable cells only.</summary>
    static Vector3 KeepOnGrid(NavGrid grid, Vector3 from, Vector3 to)
    {
        var a = new Vector2(from.X, from.Z);
        if (grid.Trace(a, new Vector2(to.X, to.Z), out _, out _)) return to;
        if (grid.Trace(a, new Vector2(to.X, from.Z), out _, out _)) return new Vector3(to.X, to.Y, from.Z);
        if (grid.Trace(a, new Vector2(from.X, to.Z), out _, out _)) return new Vector3(from.X, to.Y, to.Z);
        return from;
    }
}
