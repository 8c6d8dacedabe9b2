/*
 * Drives CharacterController through small scenes and checks where it comes to rest. Most tests
 * build geometry with the Build helpers, create a player with Controller, then call Walk, which
 * makes one Move and one host step per frame and feeds isGrounded back into the fall speed.
 * Expected positions follow from the geometry, less the capsule radius and the skin width the
 * controller keeps from surfaces. Other tests cover queries, triggers, dynamic bodies and the
 * disabled state.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using static Ironfield.Engine.Tests.Physics.Build;
using PhysicsApi = Ironfield.Engine.Physics.Physics;

namespace Ironfield.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// Turns velocities into the displacement that Move takes, and sets how many frames a walk
    /// lasts.
    /// </summary>
    const float Dt = 1f / 60f;

    static CharacterController Controller(Vector3 feet, float stepOffset = 0.4f, float slopeLimit = 45f)
    {
        var go = new GameObject("player");
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        // With height 2 and the centre 1 above the origin, the transform sits at the feet, so
        // position.Y reads directly as height above the floor.
        cc.center = new Vector3(0, 1, 0);
        cc.height = 2f;
        cc.radius = 0.5f;
        cc.stepOffset = stepOffset;
        cc.slopeLimit = slopeLimit;
        return cc;
    }

    /// <summary>
    /// The box is 1 thick and centred at -0.5, which puts its top at y = 0.
    /// </summary>
    static void Ground() => Box(new(0, -0.5f, 0), new(200, 1, 200), name: "ground");

    /// <summary>Walks with a horizontal velocity under gravity, the way a player controller drives it.</summary>
    static void Walk(HeadlessHost host, CharacterController cc, Vector3 velocity, float seconds, List<CollisionFlags>? flags = null)
    {
        float vy = 0f;
        for (int i = 0; i < seconds / Dt; i++)
        {
            // On the ground a steady -1 keeps pressing down, so each Move meets the floor again
            // and isGrounded holds. In the air the fall speed grows by 15 / 60 = 0.25 m/s per
            // frame.
            vy = cc.isGrounded ? -1f : vy - 15f * Dt;
            var f = cc.Move(new Vector3(velocity.X, vy, velocity.Z) * Dt);
            flags?.Add(f);
            host.Step();
        }
    }

    [Fact]
    public void Stands_on_the_ground_a_skin_above_it()
    {
        var host = new HeadlessHost(1);
        Ground();
        var cc = Controller(new(0, 1, 0));
        // Falling 1 m at 15 m/s² takes about 0.37 s, so one second leaves time to land and settle.
        Walk(host, cc, Vector3.Zero, 1f);
        Assert.True(cc.isGrounded);
        AssertNear(cc.skinWidth, cc.transform.position.Y, 0.01f);
        Assert.Equal(CollisionFlags.Below, cc.collisionFlags);
    }

    [Fact]
    public void Slides_along_a_wall_met_at_45_degrees()
    {
        var host = new HeadlessHost(1);
        Ground();
        Box(new(0, 1.5f, 3), new(40, 3, 1), name: "wall");
        var cc = Controller(Vector3.Zero);
        var flags = new List<CollisionFlags>();
        Walk(host, cc, Vector3.Normalize(new Vector3(1, 0, 1)) * 4f, 2f, flags);
        var p = cc.transform.position;
        // The wall's near face is at 3 - 0.5 = 2.5; the radius and the skin come off that.
        AssertNear(2.5f - 0.5f - cc.skinWidth, p.Z, 0.03f);
        // 8 m walked diagonally; about 5.7 m of it is along the wall.
        Assert.InRange(p.X, 5.2f, 5.8f);
        Assert.Contains(flags, f => (f & CollisionFlags.Sides) != 0);
        Assert.True(cc.isGrounded);
    }

    /// <summary>A 6 m wide box ramp rising towards +z whose top starts at ground level at z = 2.</summary>
    static void Ramp(float degrees)
    {
        float t = degrees * MathEx.Deg2Rad;
        // Starts from the edge at y = 0, z = 2, goes half the length (10) up the slope and half
        // the thickness (0.5) down along the surface normal.
        var center = new Vector3(0, -0.5f * MathF.Cos(t) + 10f * MathF.Sin(t), 2f + 0.5f * MathF.Sin(t) + 10f * MathF.Cos(t));
        Box(center, new(6, 1, 20), MathEx.FromEuler(-degrees, 0, 0), name: "ramp");
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Climbs_slopes_up_to_its_limit_only(float degrees, bool climbs)
    {
        var host = new HeadlessHost(1);
        Ground();
        Ramp(degrees);
        var cc = Controller(Vector3.Zero, stepOffset: 0.3f, slopeLimit: 45f);
        Walk(host, cc, new Vector3(0, 0, 3), 3f);
        var p = cc.transform.position;
        if (climbs)
        {
            Assert.True(p.Y > 2f, $"should have climbed, at {p}");
            // The height should follow the ramp, tan(30°) ≈ 0.58 per metre past z = 2. The
            // tolerance leaves room for the round capsule bottom, which touches the slope beside
            // its axis and so holds the feet about 0.5 / cos(30°) - 0.5 ≈ 0.08 above it, plus the
            // skin.
            AssertNear(MathF.Tan(degrees * MathEx.Deg2Rad) * (p.Z - 2f), p.Y, 0.35f);
        }
        else
        {
            // Allows little more than the 0.3 step offset, so a small lift at the foot passes but
            // a climb does not.
            Assert.True(p.Y < 0.35f, $"should not climb, at {p}");
            Assert.True(p.Z < 2.2f, $"should stop at the foot, at {p}");
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Climbs_terrain_slopes_up_to_its_limit_only(float degrees, bool climbs)
    {
        var host = new HeadlessHost(1);
        float slope = MathF.Tan(degrees * MathEx.Deg2Rad);
        // Flat for z < 10, then rising at the slope.
        Terrain(new(-20, 0, -20), new(40, 40, 40), 161, (_, z) => MathF.Max(0f, (z * 40f - 30f) * slope) / 40f);
        // Starts 2 m before the rise. The height function gets z from 0 to 1, so z * 40 - 30
        // equals world z - 10, and dividing by 40 cancels the terrain's height scale: at world z =
        // 12 the 30° slope is about 1.15 m high.
        var cc = Controller(new(0, 0.2f, 8), stepOffset: 0.3f, slopeLimit: 45f);
        Walk(host, cc, new Vector3(0, 0, 3), 3f);
        var p = cc.transform.position;
        if (climbs) Assert.True(p.Y > 2f, $"should have climbed, at {p}");
        else Assert.True(p.Y < 0.5f, $"should not climb, at {p}");
        // At 30° the height is already known to exceed 2, so this demands that the controller is
        // grounded. At 60° the height check above already satisfies it.
        Assert.True(cc.isGrounded == climbs || p.Y < 0.5f);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void Steps_onto_ledges_up_to_its_step_offset(float stepHeight, bool stepsUp)
    {
        var host = new HeadlessHost(1);
        Ground();
        // Covers z from 2 to 12 with its top at stepHeight, so a 6 m walk ends on top of the step
        // and not beyond it.
        Box(new(0, stepHeight / 2f, 7), new(6, stepHeight, 10), name: "step");
        var cc = Controller(Vector3.Zero, stepOffset: 0.4f);
        Walk(host, cc, new Vector3(0, 0, 3), 2f);
        var p = cc.transform.position;
        if (stepsUp)
        {
            AssertNear(stepHeight + cc.skinWidth, p.Y, 0.02f);
            Assert.True(p.Z > 3f);
            Assert.True(cc.isGrounded);
        }
        else
        {
            AssertNear(cc.skinWidth, p.Y, 0.02f);
            // Blocked at the step's front face, z = 2, less the radius and the skin.
            AssertNear(2f - 0.5f - cc.skinWidth, p.Z, 0.02f);
        }
    }

    [Fact]
    public void A_low_ceiling_stops_a_jump_and_a_walk()
    {
        var host = new HeadlessHost(1);
        Ground();
        Box(new(0, 3f, 0), new(4, 1, 4), name: "ceiling"); // underside at 2.5
        var cc = Controller(Vector3.Zero);
        // Settles the controller on the ground first, so the jump starts from a known height.
        Walk(host, cc, Vector3.Zero, 0.2f);
        var flags = cc.Move(new Vector3(0, 2f, 0));
        Assert.True((flags & CollisionFlags.Above) != 0);
        // The head stops a skin below 2.5, which leaves the feet of the 2 m capsule at 0.5 less
        // the skin.
        AssertNear(0.5f - cc.skinWidth, cc.transform.position.Y, 0.01f);

        Box(new(0, 2.25f, 6), new(4, 1.5f, 1), name: "lintel"); // a doorway 1.5 m high
        // Placed directly past the ceiling, whose edge is at z = 2, so that only the lintel can
        // stop the walk.
        cc.transform.position = new Vector3(0, cc.skinWidth, 3);
        Walk(host, cc, new Vector3(0, 0, 3), 1.5f);
        // The 2 m capsule cannot pass under 1.5 m, so it stops at the lintel's front face, z = 6 -
        // 0.5 = 5.5.
        AssertNear(5.5f - 0.5f - cc.skinWidth, cc.transform.position.Z, 0.03f);
    }

    [Fact]
    public void Stands_on_terrain_and_on_meshes()
    {
        var host = new HeadlessHost(1);
        Terrain(new(-50, 0, -50), new(100, 10, 100), 65, (_, _) => 0.3f);
        var floor = new GameObject("floor");
        // The floor lies at y = 5, above terrain that is 0.3 × 10 = 3 high here, so a controller
        // resting at 5 must be standing on the mesh.
        floor.transform.position = new Vector3(20, 5, 0);
        floor.AddComponent<MeshCollider>().SetMesh(
            new[] { new Vector3(-3, 0, -3), new Vector3(3, 0, -3), new Vector3(3, 0, 3), new Vector3(-3, 0, 3) },
            new[] { 0, 2, 1, 0, 3, 2 });
        var onTerrain = Controller(new(0, 5, 0));
        var onMesh = Controller(new(20, 7, 0));
        float vy = 0f, vy2 = 0f;
        // Written out instead of calling Walk twice, so that both controllers move in the same
        // frames with one host step each.
        for (int i = 0; i < 90; i++)
        {
            vy = onTerrain.isGrounded ? -1f : vy - 15f * Dt;
            vy2 = onMesh.isGrounded ? -1f : vy2 - 15f * Dt;
            onTerrain.Move(new Vector3(0, vy * Dt, 0));
            onMesh.Move(new Vector3(0, vy2 * Dt, 0));
            host.Step();
        }
        Assert.True(onTerrain.isGrounded && onMesh.isGrounded);
        AssertNear(3f + onTerrain.skinWidth, onTerrain.transform.position.Y, 0.02f);
        AssertNear(5f + onMesh.skinWidth, onMesh.transform.position.Y, 0.02f);
    }

    [Fact]
    public void Is_found_by_queries_and_sets_off_triggers_but_ignores_its_own_body_parts()
    {
        var host = new HeadlessHost(1);
        Ground();
        var cc = Controller(new(0, 0.08f, 0));
        var head = Sphere(new(0, 1.7f, 0), 0.2f, name: "head");
        head.transform.SetParent(cc.transform, true);
        Assert.True(PhysicsApi.Raycast(new(0, 1, -10), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(cc, hit.collider);
        // From z = -10 to the front of the capsule at z = -0.5.
        AssertNear(9.5f, hit.distance);
        // At head height the capsule's rounded top still reaches z ≈ -0.48, in front of the head
        // sphere at -0.2, so the controller is hit first.
        Assert.True(PhysicsApi.Raycast(new(0, 1.7f, -10), Vector3.UnitZ, out hit, 20f));
        Assert.Same(cc, hit.collider);

        var zone = Box(new(0, 1, 5), new(2, 2, 2), name: "zone");
        zone.isTrigger = true;
        var entered = new List<string>();
        // Swaps in the local list before any frame runs, so that no event lands in the component's
        // own list.
        zone.gameObject.AddComponent<Recorder>().Seen = entered;
        Walk(host, cc, new Vector3(0, 0, 3), 3f);
        // Exactly one enter and one exit, both from the player: the head crosses the zone too but
        // must not report itself.
        Assert.Equal(new[] { "enter player", "exit player" }, entered);
        Assert.True(cc.transform.position.Z > 8f, "the head never blocked its own controller");
    }

    sealed class Recorder : Behaviour
    {
        public List<string> Seen = new();
        protected internal override void OnTriggerEnter(Collider other) => Seen.Add("enter " + other.name);
        protected internal override void OnTriggerExit(Collider other) => Seen.Add("exit " + other.name);
    }

    [Fact]
    public void Pushes_nothing_and_stops_at_dynamic_bodies()
    {
        var host = new HeadlessHost(1);
        Ground();
        var crate = Box(new(0, 0.5f, 3), new(1, 1, 1), name: "crate");
        Body(crate, 20f);
        // Lets the crate come to rest before the controller exists, so that settling is not
        // mistaken for a push.
        host.RunFor(0.5f);
        var cc = Controller(Vector3.Zero);
        Walk(host, cc, new Vector3(0, 0, 3), 2f);
        AssertNear(3f, crate.transform.position.Z, 0.02f);
        // The crate's near face is at 2.5, so the centre must stay a radius short of it, although
        // the walk would cover 6 m.
        Assert.True(cc.transform.position.Z < 2.5f - 0.5f + 0.01f);
    }

    [Fact]
    public void A_disabled_controller_does_not_move()
    {
        _ = new HeadlessHost(1);
        var cc = Controller(Vector3.Zero);
        cc.enabled = false;
        // Opened before Move, which must log exactly one warning, report no contact and leave the
        // position untouched.
        using var log = Log.Capture();
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1, 0, 0)));
        Assert.Equal(Vector3.Zero, cc.transform.position);
        Assert.Single(log.Warnings);
    }
}
