/*
 * Checks the debug lines that DebugView produces for colliders and agent paths. Collect fills a
 * fresh buffer as seen from a viewer position and returns the lines as a list; the tests sort them
 * by colour and hold their ends against the geometry of the shapes. The viewer matters because
 * colliders beyond DebugView.range are left out. The last test reuses one buffer instead, to
 * measure allocation when it is refilled.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Navigation;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Rendering;
using static Ironfield.Engine.Tests.Navigation.NavWorlds;
using static Ironfield.Engine.Tests.Physics.Build;

namespace Ironfield.Engine.Tests.Rendering;

public class DebugViewTests
{
    static List<DebugLine> Collect(Vector3 viewer)
    {
        var buffer = new DebugLineBuffer();
        DebugView.Collect(buffer, viewer);
        return buffer.Lines.ToArray().ToList();
    }

    static IEnumerable<Vector3> Ends(IEnumerable<DebugLine> lines) => lines.SelectMany(l => new[] { l.from, l.to });

    /// <summary>
    /// Projects p onto the line through a and b and clamps s to 0..1, so a point past an end is
    /// measured to that end. This makes a capsule's surface the set of points exactly one radius
    /// away. The ends must differ, since the squared length is the divisor.
    /// </summary>
    static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float s = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * s);
    }

    [Fact]
    public void A_box_is_outlined_by_its_twelve_edges_between_its_corners()
    {
        _ = new HeadlessHost(1);
        var rotation = MathEx.FromEuler(10, 35, 0);
        Box(new Vector3(3, 1, 4), new Vector3(2, 1, 4), rotation);
        var lines = Collect(Vector3.Zero);

        Assert.Equal(12, lines.Count);
        Assert.All(lines, l => Assert.Equal(ColliderWires.Scenery, l.color));
        // The expected corners are half the box size with every mix of signs, turned first and
        // then moved to the centre, as the collider is.
        var corners = new List<Vector3>();
        foreach (int sx in new[] { -1, 1 })
            foreach (int sy in new[] { -1, 1 })
                foreach (int sz in new[] { -1, 1 })
                    corners.Add(new Vector3(3, 1, 4) + Vector3.Transform(new Vector3(sx * 1f, sy * 0.5f, sz * 2f), rotation));
        foreach (var end in Ends(lines)) Assert.Contains(corners, c => Vector3.Distance(c, end) < 1e-4f);
        // Four edges of each length, so every corner is reached by three edges along the box's own axes.
        var lengths = lines.Select(l => MathF.Round(Vector3.Distance(l.from, l.to), 3)).GroupBy(x => x).ToDictionary(g => g.Key, g => g.Count());
        // Lengths were rounded to three decimals above, so small errors from the rotation don't
        // split one edge length into several keys.
        Assert.Equal(new Dictionary<float, int> { [1f] = 4, [2f] = 4, [4f] = 4 }, lengths);
    }

    [Fact]
    public void Round_shapes_lie_on_their_surfaces_and_moving_ones_and_triggers_have_their_own_colours()
    {
        _ = new HeadlessHost(1);
        var sphere = Sphere(new Vector3(0, 2, 10), 1.5f);
        // The trigger sphere and the capsule with a body are expected in different colours, which
        // is how their lines are told apart below.
        sphere.isTrigger = true;
        var capsule = Capsule(new Vector3(5, 1, 10), 0.4f, 1.8f, direction: 2);
        Body(capsule);
        var lines = Collect(Vector3.Zero);

        var sphereLines = lines.Where(l => l.color == ColliderWires.Trigger).ToList();
        var capsuleLines = lines.Where(l => l.color == ColliderWires.Moving).ToList();
        // If the two groups add up to all lines, nothing was drawn in a third colour.
        Assert.Equal(lines.Count, sphereLines.Count + capsuleLines.Count);
        Assert.True(sphereLines.Count >= 48);
        Assert.All(Ends(sphereLines), p => AssertNear(1.5f, Vector3.Distance(p, new Vector3(0, 2, 10))));
        // The capsule lies along z: its axis runs 0.5 m each way from the centre.
        Assert.True(capsuleLines.Count >= 40);
        Assert.All(Ends(capsuleLines), p => AssertNear(0.4f, SegmentDistance(p, new Vector3(5, 1, 9.5f), new Vector3(5, 1, 10.5f))));
        // The tip is at 10 + 1.8 / 2 = 10.9, so a line end there shows that the round caps are
        // drawn and not just the straight sides.
        Assert.Contains(Ends(capsuleLines), p => MathF.Abs(p.Z - 10.9f) < 1e-3f);
    }

    [Fact]
    public void Terrain_and_colliders_out_of_range_are_left_out()
    {
        _ = new HeadlessHost(1);
        Terrain(new Vector3(-50, 0, -50), new Vector3(100, 10, 100), 33, (_, _) => 0.2f);
        // The box is 20 beyond the range from the origin but only 20 away from the second viewer.
        // Its 12 edges are then all there is, so the terrain adds no lines from either place.
        Box(new Vector3(DebugView.range + 20f, 0, 0), Vector3.One);
        Assert.Empty(Collect(Vector3.Zero));
        Assert.Equal(12, Collect(new Vector3(DebugView.range, 0, 0)).Count);
    }

    [Fact]
    public void An_agent_path_runs_from_the_agent_through_the_corners_left()
    {
        var host = new HeadlessHost(1);
        NavMesh.Bake(Field(30).Wall(14, 0, 16, 20));
        var agent = GameObject.Create("agent", At(5.5f, 10.5f)).AddComponent<NavMeshAgent>();
        Assert.True(agent.SetDestination(At(25.5f, 10.5f)));
        // The path is read only after a step has run, by which time the agent may have moved a
        // little.
        host.Step(1);
        Assert.True(agent.hasPath);

        var corners = agent.path.corners.ToArray();
        var path = Collect(agent.transform.position + new Vector3(0, 200, 0))
            .Where(l => l.color == NavPathLines.PathColor).ToList();
        // Each corner is ticked by a short upright line; the rest is the path itself.
        var ticks = path.Where(l => l.from.X == l.to.X && l.from.Z == l.to.Z).ToList();
        path = path.Except(ticks).ToList();
        // A path of n corners has n - 1 lines and as many ticks: four corners give three of each,
        // so one corner goes without a tick.
        Assert.Equal(path.Count, ticks.Count);
        var lift = new Vector3(0, 0.15f, 0);
        Assert.Equal(corners.Length - 1, path.Count);
        // The first line starts at the agent and not at corner 0, hence the wider tolerance here,
        // and the loop compares line i with corner i + 1.
        AssertNear(agent.transform.position + lift, path[0].from, 0.05f);
        for (int i = 0; i < path.Count; i++) AssertNear(corners[i + 1] + lift, path[i].to);
    }

    [Fact]
    public void Refilling_the_lines_of_a_steady_scene_allocates_nothing()
    {
        _ = new HeadlessHost(1);
        for (int i = 0; i < 30; i++)
        {
            Box(new Vector3(i * 3, 0, 0), Vector3.One);
            Sphere(new Vector3(i * 3, 3, 0), 0.5f);
            Capsule(new Vector3(i * 3, 6, 0), 0.3f, 1.5f);
        }
        var buffer = new DebugLineBuffer();
        // The first fill lets the buffer grow to the size the scene needs; only the refills after
        // it are expected to be free of allocation.
        DebugView.Collect(buffer, Vector3.Zero);
        int count = buffer.Count;
        long bytes = AllocationProbe.SteadyBytes(() =>
        {
            for (int i = 0; i < 20; i++) DebugView.Collect(buffer, Vector3.Zero);
        });
        Assert.Equal(0, bytes);
        // An unchanged count after the repeated fills shows that each one starts over and doesn't
        // append to the last.
        Assert.Equal(count, buffer.Count);
    }
}
