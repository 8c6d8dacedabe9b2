/*
 * Runs NavMeshAgents on baked test fields and checks paths, queueing, steering, avoidance and how
 * an agent shares its transform with other code. A typical test bakes the NavMesh first, places
 * agents with Agent, calls SetDestination and steps the host. An accepted destination is pending
 * until a later step runs its search within per-frame budgets; the agent then walks the result.
 * Flat compares positions without their height.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Navigation;
using static Ironfield.Engine.Tests.Navigation.NavWorlds;

namespace Ironfield.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// xUnit creates a new object of this class for each test, so each starts with a fresh host and
    /// no grid left over.
    /// </summary>
    readonly HeadlessHost host = new(1);

    static NavMeshAgent Agent(Vector3 at, float speed = 4f)
    {
        var go = GameObject.Create("agent", at);
        var a = go.AddComponent<NavMeshAgent>();
        a.speed = speed;
        return a;
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void An_agent_walks_around_a_wall_and_stops_within_its_stopping_distance()
    {
        // The wall fills z = 0 to 20, so the route has to turn round its far end. That makes about
        // 12.8 + 3 + 13.5 = 29.3 m instead of the straight 20 m, which is the distance expected
        // below.
        NavMesh.Bake(Field(30, (x, z) => 0.05f * z).Wall(14, 0, 16, 20));
        var a = Agent(At(5.5f, 10.5f));
        a.stoppingDistance = 1f;
        var goal = At(25.5f, 10.5f);

        Assert.True(a.SetDestination(goal));
        Assert.True(a.pathPending);
        host.Step(1);
        Assert.False(a.pathPending);
        Assert.True(a.hasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, a.pathStatus);
        Assert.InRange(a.remainingDistance, 29f, 30f);
        var corners = a.path.corners;
        Assert.True(corners.Length >= 3);
        Assert.Equal(a.transform.position, corners[0]);

        float maxSpeed = 0f, clearance = float.MaxValue;
        // The predicate doubles as a probe that keeps the highest speed and the smallest distance
        // to the wall during the walk. It also waits for near-zero speed, so the agent has settled
        // before the checks.
        bool arrived = host.RunUntil(() =>
        {
            maxSpeed = MathF.Max(maxSpeed, new Vector2(a.velocity.X, a.velocity.Z).Length());
            clearance = MathF.Min(clearance, DistanceToRect(new Vector2(a.transform.position.X, a.transform.position.Z), 14, 0, 16, 20));
            return a.remainingDistance <= a.stoppingDistance && a.velocity.Length() < 0.01f;
        }, 15f);

        Assert.True(arrived);
        var p = a.transform.position;
        Assert.InRange(Flat(p, goal), 0.9f, 1.01f);
        Assert.Equal(0.05f * p.Z, p.Y, 2);
        Assert.True(maxSpeed <= 4.01f * 1.0f + 0.05f, $"max speed {maxSpeed}");
        Assert.True(clearance >= 0.4f, $"came within {clearance} m of the wall");
        // Standing short of the goal keeps the path, with about the stopping distance left on it.
        Assert.True(a.hasPath);
        Assert.Equal(a.stoppingDistance, a.remainingDistance, 1);
    }

    [Fact]
    public void Without_a_stopping_distance_the_agent_stands_on_its_destination_with_one_corner_left()
    {
        NavMesh.Bake(Field(20));
        var a = Agent(At(2, 2));
        a.SetDestination(At(12.3f, 7.7f));
        host.RunFor(6f);

        Assert.True(Flat(a.transform.position, At(12.3f, 7.7f)) < 0.02f);
        Assert.Equal(0f, a.remainingDistance, 3);
        Assert.Equal(1, a.path.corners.Length);
        Assert.Equal(Vector3.Zero, a.velocity);
    }

    [Fact]
    public void Searches_beyond_the_frame_budget_wait_for_later_frames()
    {
        NavMesh.Bake(Field(40));
        NavMesh.pathRequestsPerFrame = 2;
        var agents = new NavMeshAgent[5];
        for (int i = 0; i < agents.Length; i++) agents[i] = Agent(At(2 + i * 2, 2));
        foreach (var a in agents) Assert.True(a.SetDestination(At(30, 30)));

        // Five requests at two a frame are served in the order asked: 2, 2, then 1.
        host.Step(1);
        Assert.Equal(new[] { false, false, true, true, true }, agents.Select(a => a.pathPending));
        Assert.Equal(new[] { true, true, false, false, false }, agents.Select(a => a.hasPath));
        host.Step(1);
        Assert.Equal(1, agents.Count(a => a.pathPending));
        host.Step(1);
        Assert.All(agents, a => Assert.True(a.hasPath && !a.pathPending));
    }

    [Fact]
    public void A_long_search_leaves_the_searches_queued_behind_it_to_the_next_frame()
    {
        // Staggered pillars three metres apart: a search across them may turn at every one.
        var field = Field(160);
        // z grows by 3, so z % 2 alternates from row to row and shifts every second row by 1 m.
        for (int z = 8; z < 152; z += 3)
            for (int x = 8 + z % 2; x < 152; x += 3) field.Wall(x, z, x + 1, z + 1);
        var grid = NavMesh.Bake(field);
        var far = Agent(At(3, 3));
        var near = new[] { Agent(At(155, 3)), Agent(At(155, 6)) };
        far.SetDestination(At(156, 156));
        foreach (var a in near) a.SetDestination(At(157, 10));

        // expanded is a running total, so the difference is this frame's work. The check on it
        // guards the fixture: with a long search inside the budget, the waiting below would prove
        // nothing.
        long before = grid.Planner.Search.expanded;
        host.Step(1);
        Assert.True(grid.Planner.Search.expanded - before > NavWorld.ExpansionBudget, $"the fixture's search is not long enough: {grid.Planner.Search.expanded - before}");
        // A search that overruns the budget is still finished in its frame; what waits is the
        // searches behind it.
        Assert.True(far.hasPath);
        Assert.All(near, a => Assert.True(a.pathPending));
        host.Step(1);
        Assert.All(near, a => Assert.True(a.hasPath && !a.pathPending));
    }

    [Fact]
    public void A_new_destination_while_waiting_replaces_the_old_one_without_queueing_twice()
    {
        NavMesh.Bake(Field(40));
        NavMesh.pathRequestsPerFrame = 1;
        var first = Agent(At(2, 2));
        var second = Agent(At(4, 2));
        first.SetDestination(At(30, 30));
        second.SetDestination(At(10, 10));
        // The waiting request takes the new goal and keeps its turn: with one search a frame, the
        // first agent is served first and goes to (30, 5). Moved to the back, it would let the
        // second agent go ahead.
        first.SetDestination(At(30, 5));

        host.Step(1);
        Assert.True(first.hasPath);
        Assert.Equal(At(30, 5), first.path.corners[^1]);
        Assert.True(second.pathPending);
        host.Step(1);
        Assert.True(second.hasPath);
    }

    [Fact]
    public void Two_agents_sent_to_one_point_end_side_by_side()
    {
        NavMesh.Bake(Field(30));
        var a = Agent(At(5, 5));
        var b = Agent(At(5, 25));
        a.SetDestination(At(20, 15));
        b.SetDestination(At(20, 15));
        // Both cannot stand on one point, so they are asked to end near it, their two radii apart
        // less 2 cm, and at rest instead of pushing each other.
        host.RunFor(10f);

        float gap = Flat(a.transform.position, b.transform.position);
        Assert.True(gap >= a.radius + b.radius - 0.02f, $"agents overlap: {gap} m apart");
        Assert.True(Flat(a.transform.position, At(20, 15)) < 1.5f);
        Assert.True(Flat(b.transform.position, At(20, 15)) < 1.5f);
        Assert.True(a.velocity.Length() < 0.05f && b.velocity.Length() < 0.05f, "the pair keeps shoving");
    }

    [Fact]
    public void Agents_meeting_head_on_pass_each_other()
    {
        NavMesh.Bake(Field(40));
        var a = Agent(At(5, 20));
        var b = Agent(At(35, 20));
        // Each agent's goal is the other's start, so the straight routes coincide. 30 m at 4 m/s
        // takes 7.5 s; the rest of the 12 s is left for speeding up and giving way.
        a.SetDestination(At(35, 20));
        b.SetDestination(At(5, 20));
        host.RunFor(12f);

        Assert.True(Flat(a.transform.position, At(35, 20)) < 0.05f);
        Assert.True(Flat(b.transform.position, At(5, 20)) < 0.05f);
    }

    [Fact]
    public void A_crowd_crossing_over_reaches_spread_goals_without_overlapping_or_leaving_walkable_ground()
    {
        NavMesh.Bake(Field(60).Wall(28, 10, 32, 50));
        var rng = new Random(3);
        var agents = new List<NavMeshAgent>();
        var goals = new List<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            var a = Agent(At(5 + i % 5 * 1.5f, 10 + i / 5 * 5f), 3f + (float)rng.NextDouble() * 3f);
            // Agents stand in five columns and eight rows. 7 - i / 5 reverses the rows for the
            // goals, so row 0 at z = 10 heads for z = 45 and the routes cross.
            var goal = At(50 + i % 5 * 1.5f, 10 + (7 - i / 5) * 5f);
            a.stoppingDistance = 0.2f;
            a.SetDestination(goal);
            agents.Add(a);
            goals.Add(goal);
        }

        bool everOff = false;
        host.RunUntil(() =>
        {
            foreach (var a in agents) everOff |= !NavMesh.grid!.IsWalkableAt(a.transform.position.X, a.transform.position.Z);
            // Never true, so the run lasts the full 30 s and the ground check covers the whole
            // walk, not just its end.
            return false;
        }, 30f);

        Assert.False(everOff);
        for (int i = 0; i < agents.Count; i++)
        {
            Assert.True(Flat(agents[i].transform.position, goals[i]) < 0.5f, $"agent {i} is {Flat(agents[i].transform.position, goals[i])} m from its goal");
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(Flat(agents[i].transform.position, agents[j].transform.position) >= 0.78f, $"agents {i} and {j} overlap");
        }
    }

    [Fact]
    public void An_unreachable_goal_walks_the_agent_to_the_nearest_reachable_point()
    {
        NavMesh.Bake(Field(30).Room(10, 10, 20, 20));
        var a = Agent(At(3, 3));
        a.SetDestination(At(15.5f, 15.5f));
        host.RunFor(12f);

        Assert.Equal(NavMeshPathStatus.PathPartial, a.pathStatus);
        var p = a.transform.position;
        Assert.True(Flat(p, At(15.5f, 15.5f)) <= 6.1f, $"stopped at {p}");
        // A spot inside the room could also be within 6.1 m of the goal, so the agent has to be
        // outside it as well.
        Assert.True(p.X < 10 || p.X > 20 || p.Z < 10 || p.Z > 20);
    }

    [Fact]
    public void A_stopped_agent_halts_and_a_reset_one_forgets_its_path()
    {
        NavMesh.Bake(Field(40));
        var a = Agent(At(2, 2));
        a.SetDestination(At(35, 2));
        host.RunFor(1f);
        a.isStopped = true;
        // This leaves time to slow down; after it the position must not drift at all, while the
        // path is kept for resuming.
        host.RunFor(1.5f);
        var held = a.transform.position;
        host.RunFor(1f);
        Assert.Equal(held, a.transform.position);
        Assert.True(a.hasPath);

        a.isStopped = false;
        host.RunFor(0.5f);
        Assert.True(a.transform.position.X > held.X + 0.1f);

        // The path and its remaining distance are gone without a step, whereas the velocity is
        // checked after time to slow down.
        a.ResetPath();
        Assert.False(a.hasPath);
        Assert.Equal(0f, a.remainingDistance);
        host.RunFor(2f);
        Assert.Equal(Vector3.Zero, a.velocity);
    }

    [Fact]
    public void An_agent_faces_where_it_walks_unless_told_not_to()
    {
        NavMesh.Bake(Field(40));
        var turning = Agent(At(5, 5));
        var fixedFacing = Agent(At(5, 20));
        fixedFacing.updateRotation = false;
        turning.SetDestination(At(35, 5));
        fixedFacing.SetDestination(At(35, 20));
        host.RunFor(2f);

        Assert.True(Vector3.Dot(turning.transform.forward, Vector3.UnitX) > 0.99f);
        // The object starts out facing +Z, and walking along +X must leave it so when
        // updateRotation is off.
        Assert.True(Vector3.Dot(fixedFacing.transform.forward, Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void Off_the_walkable_area_an_agent_refuses_destinations_until_warped_onto_it()
    {
        using var log = Log.Capture();
        NavMesh.Bake(Field(20));
        var a = Agent(new Vector3(50, 0, 50));
        Assert.False(a.SetDestination(At(5, 5)));
        Assert.False(a.isOnNavMesh);
        Assert.Single(log.Warnings, w => w.Contains("not near the walkable area"));
        // Asking again is refused again but adds no second warning.
        Assert.False(a.SetDestination(At(5, 5)));
        Assert.Single(log.Warnings, w => w.Contains("not near the walkable area"));

        // Warp needs no step: the agent and its transform are in the new place when it returns.
        Assert.True(a.Warp(At(10, 10)));
        Assert.True(a.isOnNavMesh);
        Assert.Equal(At(10, 10), a.transform.position);
        Assert.True(a.SetDestination(At(5, 5)));
    }

    [Fact]
    public void Moving_the_object_by_hand_moves_the_agent()
    {
        NavMesh.Bake(Field(40));
        var a = Agent(At(5, 5));
        a.SetDestination(At(5, 30));
        host.Step(2);
        // The agent has to take over this position. From its old place the goal is over 35 m away,
        // more than 8 s at 4 m/s, so it would not arrive in time.
        a.transform.position = At(30, 5);
        a.SetDestination(At(30, 30));
        host.RunFor(8f);
        Assert.True(Flat(a.transform.position, At(30, 30)) < 0.05f);
    }

    [Fact]
    public void An_agent_standing_still_leaves_its_object_untouched_until_it_moves_again()
    {
        NavMesh.Bake(Field(40));
        var a = Agent(At(5, 5));
        var child = GameObject.Create("figure", At(5, 5)).transform;
        child.SetParent(a.transform, true);
        a.SetDestination(At(5, 8));
        host.RunFor(3f);
        Assert.Equal(At(5, 8), a.transform.position);
        // Cleared once the agent has settled, so a later change to either transform shows. The
        // child moves with its parent and is watched too.
        a.transform.hasChanged = child.hasChanged = false;

        host.Step(5);
        Assert.False(a.transform.hasChanged);
        Assert.False(child.hasChanged);

        a.SetDestination(At(20, 8));
        host.RunFor(1f);
        Assert.True(a.transform.hasChanged);
        Assert.True(child.position.X > 6f);
    }

    [Fact]
    public void Without_position_updates_only_the_simulated_position_moves()
    {
        NavMesh.Bake(Field(40));
        var a = Agent(At(5, 5));
        a.updatePosition = false;
        a.SetDestination(At(30, 5));
        host.RunFor(2f);
        Assert.Equal(At(5, 5), a.transform.position);
        // The simulation covers up to 2 s × 4 m/s = 8 m from x = 5, so it gets past 10 while the
        // object stays where it was.
        Assert.True(a.nextPosition.X > 10f);
    }
}
