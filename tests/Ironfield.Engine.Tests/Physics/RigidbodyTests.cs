/*
 * Runs whole physics scenes without a window and checks what the rigidbodies in them do: landing,
 * sleeping, being pushed, jointed, pooled or destroyed. Each test starts by making its own
 * HeadlessHost, then builds a scene out of colliders and bodies, largely with the helpers of
 * Build, and advances time with RunFor or Step. Results are read from transforms, velocities and
 * CollisionLog components, and compared with resting heights and speeds worked out from the sizes
 * in the scene. Some tests look beneath the components, through PhysicsWorld.Current and its sim,
 * to count bodies, mirrored colliders or allocated bytes.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using Jitter2.Collision.Shapes;
using static Ironfield.Engine.Tests.Physics.Build;
using PhysicsApi = Ironfield.Engine.Physics.Physics;

namespace Ironfield.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_falling_box_lands_on_a_box_rests_and_reports_one_collision()
    {
        var host = new HeadlessHost(1);
        Box(new(0, -0.5f, 0), new(10, 1, 10), name: "ground");
        var crate = Box(new(0, 3, 0), new(1, 1, 1), name: "crate");
        var rb = Body(crate, 5f);
        var log = crate.gameObject.AddComponent<CollisionLog>();
        // The ground has a collider but no Rigidbody, and is still expected to hear of the
        // collision.
        var groundLog = GameObject.Find("ground")!.AddComponent<CollisionLog>();

        host.RunFor(3f);

        // The ground is 1 m thick and centred at -0.5, so its top is at y = 0 and a 1 m crate
        // rests with its centre at 0.5.
        AssertNear(0.5f, crate.transform.position.Y, 0.03f);
        Assert.True(rb.velocity.Length() < 0.05f, $"still moving at {rb.velocity}");
        // Single fails on none and on more than one, so a crate that reports its landing again
        // while it settles or lies still fails here too.
        var hit = Assert.Single(log.Hits);
        Assert.Equal("ground", hit.other);
        AssertNear(0f, hit.point.Y, 0.05f);
        AssertNear(Vector3.UnitY, hit.normal, 0.01f);
        Assert.InRange(hit.speed, 6f, 8f); // fell 2.5 m: about 7 m/s
        // Each side gets the same contact with the normal turned towards itself: up for the crate,
        // down for the ground.
        var mirror = Assert.Single(groundLog.Hits);
        Assert.Equal("crate", mirror.other);
        AssertNear(-Vector3.UnitY, mirror.normal, 0.01f);
    }

    /// <summary>
    /// The log stays on the grenade throughout and keeps its first hit, so a total of two means
    /// that the second landing was reported as a new collision and not taken for the old contact
    /// going on.
    /// </summary>
    [Fact]
    public void A_pooled_body_switched_off_and_on_lands_again_and_says_so()
    {
        var host = new HeadlessHost(1);
        Box(new(0, -0.5f, 0), new(20, 1, 20), name: "ground");
        var grenade = Sphere(new(0, 2, 0), 0.1f, name: "grenade");
        var rb = Body(grenade, 0.4f);
        var log = grenade.gameObject.AddComponent<CollisionLog>();
        host.RunFor(1.5f);
        Assert.Single(log.Hits);
        grenade.gameObject.SetActive(false);
        host.RunFor(0.2f);
        // Moved while switched off, so the body has to come back at x = 3 rather than where it lay
        // when it left.
        grenade.transform.position = new Vector3(3, 2, 0);
        grenade.gameObject.SetActive(true);
        rb.velocity = Vector3.Zero;
        host.RunFor(1.5f);
        Assert.Equal(2, log.Hits.Count);
        // The ball's radius is 0.1 and the ground's top is at 0, hence a resting height of 0.1 at
        // the new x.
        AssertNear(new Vector3(3, 0.1f, 0), grenade.transform.position, 0.03f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the collider before the body on the object, so switching it on tells the collider first
    public void A_pooled_body_switched_off_and_on_keeps_its_body_and_shapes_and_allocates_nothing(bool colliderFirst)
    {
        var host = new HeadlessHost(1);
        Box(new(0, -0.5f, 0), new(20, 1, 20), name: "ground");
        var go = new GameObject("grenade");
        go.transform.position = new Vector3(0, 2, 0);
        // Left null when the body is to come first; the ??= below then adds the collider after it,
        // so both orders end with one sphere and one body.
        var sphere = colliderFirst ? go.AddComponent<SphereCollider>() : null;
        var rb = go.AddComponent<Rigidbody>();
        sphere ??= go.AddComponent<SphereCollider>();
        sphere.radius = 0.1f;
        // An off-centre weight within the ball, which stands on the body as a placed shape and keeps it upright.
        var pin = new GameObject("pin");
        pin.transform.SetParent(go.transform, false);
        pin.transform.localPosition = new Vector3(0, -0.03f, 0);
        // The pin reaches 0.05 below the centre, and its lowest corners are about 0.057 from it,
        // well within the 0.1 radius. Only the sphere touches the ground, and the resting height
        // stays 0.1.
        pin.AddComponent<BoxCollider>().size = new Vector3(0.04f, 0.04f, 0.04f);
        var log = go.AddComponent<CollisionLog>();
        host.RunFor(1.5f);
        Assert.Single(log.Hits);
        var body = rb.jbody!;
        // Copied to an array so that the list can be compared with what the body holds after the
        // switching.
        var shapes = body.Shapes.ToArray();
        Assert.Equal(2, shapes.Length);

        // One round of pooling as a game would do it: off, moved, on, velocity cleared. No time is
        // stepped inside, so only the cost of the switching itself is measured.
        void OffAndOn()
        {
            go.SetActive(false);
            go.transform.position = new Vector3(3, 2, 0);
            go.SetActive(true);
            rb.velocity = Vector3.Zero;
        }
        // One round goes ahead of the measurement, so that anything made only the first time is
        // not counted.
        OffAndOn();
        Assert.Equal(0, AllocationProbe.SteadyBytes(OffAndOn));
        // Same asks for the very same body object, and the next line compares the shapes element
        // by element, in order. A body rebuilt with equal values would fail.
        Assert.Same(body, rb.jbody);
        Assert.Equal(shapes, rb.jbody!.Shapes.ToArray());
        host.RunFor(1.5f);
        // The grenade was switched many times since its first landing, but no time passed in
        // between, so just one more hit is due.
        Assert.Equal(2, log.Hits.Count);
        AssertNear(new Vector3(3, 0.1f, 0), go.transform.position, 0.03f);
    }

    [Fact]
    public void Limbs_coming_loose_from_their_figure_allocate_nothing()
    {
        var host = new HeadlessHost(1);
        // Builds a kinematic root with a row of kinematic capsules under it, limb i at x = i and y
        // = 1. SetParent is told to keep world positions, so parenting does not move them.
        Transform[] Figure(float z, int count)
        {
            var figure = new GameObject("figure");
            figure.AddComponent<Rigidbody>().isKinematic = true;
            var limbs = new Transform[count];
            for (int i = 0; i < limbs.Length; i++)
            {
                var limb = Capsule(new(i, 1, z), 0.1f, 0.5f, name: $"limb{i}");
                limb.transform.SetParent(figure.transform, true);
                Body(limb, 2f).isKinematic = true;
                limbs[i] = limb.transform;
            }
            return limbs;
        }
        // A bigger figure falls first, so the world's own lists have grown and only what the second fall makes counts.
        var first = Figure(0f, 8);
        var second = Figure(5f, 4);
        host.Step();
        // Moves all four limbs through their parent, so limb 3 goes from x = 3 to x = 4. It has to
        // happen before the limbs are detached, while limb 0 still has a parent to reach.
        second[0].parent!.position += Vector3.UnitX; // walked a step, as a soldier has before he falls
        PhysicsWorld.Current.SyncIfNeeded();
        foreach (var limb in first) limb.SetParent(null, true);
        PhysicsWorld.Current.SyncIfNeeded();

        // Detaching is done before the byte count is read, so the measurement covers the sync and
        // not SetParent. The counter is that of the current thread.
        foreach (var limb in second) limb.SetParent(null, true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        PhysicsWorld.Current.SyncIfNeeded(); // where the loose limbs are grouped anew
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The ray goes down at x = 4, where limb 3 stands only after the step sideways. With
        // shapes left at their old places, x = 0 to 3, it would pass 1 m from the nearest capsule
        // and miss.
        Assert.True(PhysicsApi.Raycast(new Vector3(4, 3, 5), -Vector3.UnitY, out var hit, 5f));
        Assert.Same(second[3], hit.transform);
    }

    /// <summary>
    /// Switching off and destroying are told apart by the number of bodies in the simulation:
    /// unchanged after the first, one less after the second. The count is compared with an earlier
    /// reading, so bodies the world may hold for itself do not matter.
    /// </summary>
    [Fact]
    public void A_body_destroyed_while_switched_off_leaves_nothing_kept_behind()
    {
        var host = new HeadlessHost(1);
        var grenade = Sphere(new(0, 2, 0), 0.1f, name: "grenade");
        Body(grenade, 0.4f);
        host.Step();
        var world = PhysicsWorld.Current;
        int bodies = world.sim.World.RigidBodies.Count;
        grenade.gameObject.SetActive(false);
        host.Step();
        Assert.Equal(bodies, world.sim.World.RigidBodies.Count); // kept, for its return

        EngineObject.Destroy(grenade.gameObject);
        host.Step();
        Assert.Equal(bodies - 1, world.sim.World.RigidBodies.Count);
        // Looks for the destroyed transform by reference, so a leftover entry is found whatever
        // equality the type defines.
        Assert.DoesNotContain(world.Watched, w => ReferenceEquals(w.transform, grenade.transform));
    }

    [Fact]
    public void A_swept_bouncy_body_reports_the_landing_it_bounced_off()
    {
        var host = new HeadlessHost(1);
        Box(new(0, -0.5f, 0), new(20, 1, 20), name: "ground");
        var grenade = Sphere(new(0, 1.5f, 0), 0.045f, name: "grenade");
        var rb = Body(grenade, 0.4f);
        rb.bounciness = 0.35f;
        rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
        // From this height the ball meets the ground after about 0.4 s at some 5.6 m/s downwards.
        // That is 0.11 m in a 0.02 s step, more than its 0.09 m width, so the sweep matters here.
        rb.velocity = new Vector3(0f, -1.7f, 5.7f);
        var log = grenade.gameObject.AddComponent<CollisionLog>();

        // Ends about 0.1 s after the first landing, soon enough that a second one is not expected
        // to be in the log.
        host.RunFor(0.5f);

        var hit = Assert.Single(log.Hits);
        Assert.Equal("ground", hit.other);
        AssertNear(0f, hit.point.Y, 0.06f);
    }

    [Fact]
    public void A_body_made_of_several_colliders_rests_on_all_of_them()
    {
        var host = new HeadlessHost(1);
        Box(new(0, -0.5f, 0), new(20, 1, 20), name: "ground");
        var root = new GameObject("dumbbell");
        root.transform.position = new Vector3(0, 2, 0);
        // The body is added while the object has no collider at all; the two spheres arrive later
        // on child objects and must still become part of it.
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 10f;
        foreach (var x in new[] { -1f, 1f })
        {
            var end = new GameObject("end");
            end.transform.SetParent(root.transform, false);
            end.transform.localPosition = new Vector3(x, 0, 0);
            end.AddComponent<SphereCollider>().radius = 0.3f;
        }
        host.RunFor(3f);
        // Both spheres have radius 0.3 and sit level with the root, so the root rests at 0.3. If
        // one end did not collide, the dumbbell would tip and its right axis would leave the
        // horizontal.
        AssertNear(0.3f, root.transform.position.Y, 0.03f);
        AssertNear(Vector3.UnitX, root.transform.right, 0.02f);
        // Two equal spheres at x = -1 and x = 1 balance at the root's own origin.
        AssertNear(Vector3.Zero, rb.centerOfMass, 1e-4f);
    }

    [Fact]
    public void A_falling_sphere_lands_on_sloped_terrain_and_rolls_down_it()
    {
        var host = new HeadlessHost(1);
        // Heights are fractions of the terrain's 10 m, so x * 0.5 climbs from 0 to 5 m over 100 m:
        // a slope of 0.05, with the surface at 2.5 below the ball.
        Terrain(new(-50, 0, -50), new(100, 10, 100), 65, (x, _) => x * 0.5f);
        var ball = Sphere(new(0, 8, 0), 0.5f);
        Body(ball, 2f);
        host.RunFor(0.5f);
        // Read in mid-air: the ball needs about 1 s to fall the 5 m to the slope. That leaves some
        // 1.5 s of rolling at roughly 0.35 m/s², nearly 0.4 m, against the 0.2 m asked for below.
        float startX = ball.transform.position.X;
        host.RunFor(2f);
        var p = ball.transform.position;
        float surface = 5f * (p.X + 50f) / 100f;
        // The radius stands at right angles to the slope, so straight up from the surface the
        // centre is r / cos(angle) away: 0.5006 here instead of 0.5.
        AssertNear(surface + 0.5f / MathF.Cos(MathF.Atan(0.05f)), p.Y, 0.05f);
        Assert.True(p.X < startX - 0.2f, $"should roll towards -x, went from {startX} to {p.X}");
    }

    [Fact]
    public void A_body_resting_on_flat_terrain_stays_on_it()
    {
        var host = new HeadlessHost(1);
        Terrain(new(-50, 0, -50), new(100, 10, 100), 65, (_, _) => 0.2f);
        var crate = Box(new(3, 4, 3), new(1, 0.5f, 1));
        var rb = Body(crate, 3f);
        host.RunFor(4f);
        // The flat surface is at 0.2 × 10 = 2 m, and the crate is 0.5 m high, so its centre rests
        // at 2.25.
        AssertNear(2.25f, crate.transform.position.Y, 0.03f);
        Assert.True(rb.IsSleeping() || rb.velocity.Length() < 0.02f);
    }

    [Fact]
    public void Forces_impulses_and_velocity_changes_scale_with_mass_as_asked()
    {
        var host = new HeadlessHost(1);
        var a = Body(Sphere(new(0, 0, 0), 0.5f), 2f);
        var b = Body(Sphere(new(10, 0, 0), 0.5f), 2f);
        var c = Body(Sphere(new(20, 0, 0), 0.5f), 2f);
        // Without gravity, and with nothing to touch, the pushes alone decide the velocities.
        a.useGravity = b.useGravity = c.useGravity = false;
        a.AddForce(new Vector3(0, 0, 4), ForceMode.Impulse);
        b.AddForce(new Vector3(0, 0, 4), ForceMode.VelocityChange);
        c.AddForce(new Vector3(0, 0, 100)); // one fixed step: 100 N × 0.02 s / 2 kg
        // Read before any step: the velocity has to show a push at once. The impulse of 4 is
        // divided by the 2 kg and gives 2, while the velocity change of 4 is taken as it is.
        AssertNear(new Vector3(0, 0, 2), a.velocity);
        AssertNear(new Vector3(0, 0, 4), b.velocity);
        AssertNear(new Vector3(0, 0, 1), c.velocity);
        host.RunFor(1f);
        AssertNear(2f, a.transform.position.Z, 0.05f);
        a.AddTorque(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        AssertNear(new Vector3(0, 1, 0), a.angularVelocity);
    }

    [Fact]
    public void An_explosion_pushes_bodies_away_and_fades_with_distance()
    {
        var host = new HeadlessHost(1);
        var near = Body(Box(new(2, 0.5f, 0), new(1, 1, 1)), 1f);
        var far = Body(Box(new(-6, 0.5f, 0), new(1, 1, 1)), 1f);
        var outside = Body(Box(new(0, 0.5f, 12), new(1, 1, 1)), 1f);
        foreach (var rb in new[] { near, far, outside }) rb.useGravity = false;
        var center = new Vector3(0, 0.5f, 0);
        foreach (var rb in new[] { near, far, outside }) rb.AddExplosionForce(10f, center, 10f, 0f, ForceMode.Impulse);
        Assert.True(near.velocity.X > 0f && MathF.Abs(near.velocity.Z) < 1e-3f, $"near {near.velocity} far {far.velocity}");
        Assert.True(far.velocity.X < 0f);
        // The far box's nearest face is 5.5 m off, giving 10 × (1 - 5.5/10) = 4.5 m/s against 8.5
        // for the near one, a ratio of about 1.9.
        Assert.True(near.velocity.Length() > far.velocity.Length() * 1.5f);
        // This box's nearest face is at z = 11.5, beyond the 10 m radius, so its velocity must be
        // exactly zero and not merely small.
        Assert.Equal(Vector3.Zero, outside.velocity);
        // Impulse 10 × (1 - 1.5/10) at the near face: 8.5 m/s for 1 kg.
        AssertNear(8.5f, near.velocity.Length(), 0.01f);
        host.RunFor(0.1f);
        Assert.True(near.transform.position.X > 2.5f);

        var lifted = Body(Box(new(0, 0.5f, -3), new(1, 1, 1)), 1f);
        lifted.useGravity = false;
        // The box is level with the centre, so a plain blast would push it sideways; the upward
        // speed has to come from the modifier of 2.
        lifted.AddExplosionForce(10f, center, 10f, 2f, ForceMode.Impulse);
        Assert.True(lifted.velocity.Y > 1f, "an upwards modifier lifts");
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces_and_push_dynamic_ones()
    {
        var host = new HeadlessHost(1);
        Box(new(0, -0.5f, 0), new(40, 1, 40), name: "ground");
        var pusher = Body(Box(new(-3, 1, 0), new(1, 2, 3), name: "pusher"), 1f);
        pusher.isKinematic = true;
        pusher.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        Assert.Equal(Vector3.Zero, pusher.velocity);
        var crate = Box(new(0, 0.5f, 0), new(1, 1, 1), name: "crate");
        Body(crate, 1f);
        host.RunFor(0.5f);
        // 60 moves of 0.05 m carry the pusher 3 m, its front face from x = -2.5 to 0.5. It meets
        // the crate's face at -0.5 after 2 m and shoves the crate's centre from 0 to about 1 or a
        // little past it.
        for (int i = 0; i < 60; i++)
        {
            pusher.MovePosition(pusher.position + new Vector3(0.05f, 0, 0));
            host.Step();
        }
        Assert.True(crate.transform.position.X > 1f, $"crate at {crate.transform.position}");
        // The pusher's height must not change: gravity and the crate's resistance have no effect
        // on a kinematic body.
        AssertNear(0f, pusher.transform.position.Y - 1f, 1e-4f);
    }

    [Fact]
    public void A_kinematic_body_let_go_just_above_a_box_lands_on_it_without_sinking_in()
    {
        var host = new HeadlessHost(1);
        Box(new(0, -0.5f, 0), new(10, 1, 10), name: "ground");
        // The limb is 1 m tall, so its lower end hangs 0.02 m above the ground when it is let go.
        var loose = Box(new(0, 0.52f, 0), new(0.3f, 1f, 0.3f), name: "limb");
        var rb = Body(loose, 5f);
        rb.isKinematic = true;
        // A falling neighbour keeps the held limb mirrored in the simulation, as fallen soldiers do for those beside them.
        Body(Box(new(0.5f, 3f, 0), new(0.2f, 0.2f, 0.2f), name: "neighbour"));
        host.RunFor(0.3f);

        rb.isKinematic = false;
        // The lowest point over all steps is kept, because a body that sinks in and is pushed out
        // again would look right at the end. The limit of 0.49 allows 1 cm of sinking.
        float lowest = float.MaxValue;
        for (int i = 0; i < 50; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, loose.transform.position.Y);
        }
        Assert.True(lowest > 0.49f, $"sank to {lowest}");
        AssertNear(0.5f, loose.transform.position.Y, 0.02f);
    }

    [Fact]
    public void A_kinematic_body_walking_into_a_sleeping_one_wakes_and_pushes_it()
    {
        var host = new HeadlessHost(1);
        Box(new(0, -0.5f, 0), new(40, 1, 40), name: "ground");
        var crate = Body(Box(new(0, 0.5f, 0), new(1, 1, 1), name: "crate"), 1f);
        host.RunFor(0.5f);
        // Put to sleep by hand, so the test does not depend on how long the engine takes to do so.
        crate.Sleep();
        var pusher = Body(Box(new(-3, 1, 0), new(1, 2, 3), name: "pusher"), 1f);
        pusher.isKinematic = true;
        host.RunFor(0.5f);
        // The pusher now stands 2 m from the crate and has not woken it, so any movement from here
        // on comes from its walking into the crate.
        Assert.True(crate.IsSleeping());
        for (int i = 0; i < 60; i++)
        {
            pusher.MovePosition(pusher.position + new Vector3(0.05f, 0, 0));
            host.Step();
        }
        Assert.True(crate.transform.position.X > 1f, $"crate at {crate.transform.position}");
    }

    [Fact]
    public void Only_what_is_near_a_loose_body_takes_part_in_the_simulation()
    {
        var host = new HeadlessHost(1);
        Terrain(new(-200, 0, -200), new(400, 10, 400), 201, (_, _) => 0f);
        // Thirty kinematic boxes from x = 50 to x = 137, all far from the ball, which falls at x =
        // 0.
        for (int i = 0; i < 30; i++)
            Body(Box(new(50 + i * 3, 1, 0), new(0.3f, 0.3f, 0.3f), name: "hitbox" + i)).isKinematic = true;
        var ball = Sphere(new(0, 3, 0), 0.3f, name: "ball");
        var rb = Body(ball);
        var log = ball.gameObject.AddComponent<CollisionLog>();
        host.RunFor(1.5f);
        var sim = PhysicsWorld.Current.sim;
        // With the ball at rest, neither the distant boxes nor the terrain beneath it may count as
        // mirrored.
        Assert.Equal(0, sim.MirroredCount);
        // The terrain it rests on puts nothing into the broadphase.
        Assert.All(sim.World.DynamicTree.Proxies, p => Assert.IsNotType<TerrainCollider>(sim.OwnerOf(((RigidBodyShape)p).ShapeId)));
        AssertNear(0.3f, ball.transform.position.Y, 0.03f);

        // A controller in the ball's way is solid to it.
        var go = new GameObject("player");
        go.transform.position = new Vector3(3, 0, 0);
        go.AddComponent<CharacterController>().center = new Vector3(0, 1, 0);
        rb.velocity = new Vector3(6, 0, 0);
        host.RunFor(1f);
        // Just the controller, which the ball has come near; the boxes are still too far away.
        Assert.Equal(1, sim.MirroredCount);
        Assert.True(ball.transform.position.X < 2.6f, $"ball went through the controller to {ball.transform.position}");
        Assert.Contains(log.Hits, h => h.other == "player");

        // Once the ball is gone, what it was near leaves the simulation again.
        EngineObject.Destroy(ball.gameObject);
        // The controller need not leave the simulation in the very step that destroys the ball, so
        // it is given 3 s.
        host.RunFor(3f);
        Assert.Equal(0, sim.MirroredCount);
    }

    [Fact]
    public void Bodies_dropped_one_after_another_land_on_the_terrain_and_on_its_new_shape_once_reshaped()
    {
        var host = new HeadlessHost(1);
        var terrain = Terrain(new(-200, 0, -200), new(400, 10, 400), 201, (_, _) => 0f);
        // The second drop repeats the first after an empty spell, so the terrain has to be found
        // anew by a new body. The third falls on the reshaped terrain.
        for (int drop = 0; drop < 3; drop++)
        {
            if (drop == 2)
            {
                // Raise the whole terrain by 2 m: bodies must meet the new surface, not the old.
                var heights = new float[201, 201];
                // The array is indexed z first, then x. Its values are fractions of the 10 m
                // height, so 0.2 raises the surface to 2 m and the ball's resting centre from 0.3
                // to 2.3.
                for (int z = 0; z < 201; z++)
                    for (int x = 0; x < 201; x++) heights[z, x] = 0.2f;
                terrain.terrainData!.SetHeights(0, 0, heights);
            }
            var ball = Sphere(new(0, 3, 0), 0.3f, name: "ball" + drop);
            Body(ball);
            host.RunFor(1.5f);
            Assert.True(MathF.Abs((drop == 2 ? 2.3f : 0.3f) - ball.transform.position.Y) < 0.03f, $"drop {drop} rests at {ball.transform.position}");
            EngineObject.Destroy(ball.gameObject);
            host.RunFor(3f);
        }
    }

    [Fact]
    public void Moving_the_transform_of_a_dynamic_body_teleports_it()
    {
        var host = new HeadlessHost(1);
        var ball = Sphere(new(0, 10, 0), 0.5f);
        var rb = Body(ball, 1f);
        host.RunFor(0.5f);
        // Half a second of falling has given the ball about -4.9 m/s. The move must take it to the
        // new place and leave that speed alone, hence the check for less than -4 below.
        ball.transform.position = new Vector3(50, 100, 0);
        host.Step();
        Assert.True(ball.transform.position.X == 50f && ball.transform.position.Y > 99f);
        Assert.True(rb.velocity.Y < -4f, "keeps falling");
    }

    [Fact]
    public void Ignored_layers_and_ignored_pairs_do_not_collide()
    {
        var host = new HeadlessHost(1);
        var ground = Box(new(0, -0.5f, 0), new(20, 1, 20), name: "ground");
        var ghost = Box(new(0, 2, 0), new(1, 1, 1), layer: 9, name: "ghost");
        Body(ghost, 1f);
        var paired = Box(new(3, 2, 0), new(1, 1, 1), name: "paired");
        Body(paired, 1f);
        PhysicsApi.IgnoreLayerCollision(0, 9);
        PhysicsApi.IgnoreCollision(ground, paired);
        // Asked with the layers the other way round, as the pair of colliders is on the next line:
        // the order of the two must not matter.
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(9, 0));
        Assert.True(PhysicsApi.GetIgnoreCollision(paired, ground));
        host.RunFor(1.5f);
        // The ground's underside is at -1, so below -2 the box has passed right through it.
        Assert.True(ghost.transform.position.Y < -2f);
        Assert.True(paired.transform.position.Y < -2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // bones nested in each other, as a character's are, their bodies added child first
    public void A_ragdoll_chain_thrown_by_an_explosion_stays_together(bool nested)
    {
        var host = new HeadlessHost(1);
        Box(new(0, -0.5f, 0), new(60, 1, 60), name: "ground");
        var parts = new List<CapsuleCollider>();
        for (int i = 0; i < 6; i++)
        {
            var part = Capsule(new(0, 0.5f + i * 0.5f, 0), 0.12f, 0.5f, name: $"part{i}");
            // The parent is set with world positions kept, so the nested chain stands exactly
            // where the loose one does, six capsules 0.5 m apart.
            if (nested && i > 0) part.transform.SetParent(parts[i - 1].transform, true);
            parts.Add(part);
        }
        var bodies = new Rigidbody[6];
        // Bodies are added from the last part down to the first, which in the nested case puts
        // each child's body ahead of its parent's.
        for (int i = 5; i >= 0; i--) bodies[i] = Body(parts[i], 4f);
        for (int i = 1; i < 6; i++)
        {
            var joint = parts[i].gameObject.AddComponent<CharacterJoint>();
            // The anchor is the capsule's lower end, which coincides with the upper end of the
            // part before it, 0.25 m above that part's centre.
            joint.anchor = new Vector3(0, -0.25f, 0);
            joint.axis = Vector3.UnitY;
            joint.connectedBody = bodies[i - 1];
            joint.swingLimit = 60f;
        }
        host.Step();
        foreach (var rb in bodies) rb.AddExplosionForce(60f, new Vector3(-1, 0.2f, 0), 8f, 1f, ForceMode.Impulse);
        host.RunFor(0.3f);
        // In flight, every bone's transform shows exactly where its body is.
        foreach (var rb in bodies)
        {
            // In a nested chain, moving a parent's transform also moves its children. A bone
            // written before its parent, or not corrected afterwards, would differ from its body
            // here.
            var p = rb.jbody!.Position;
            AssertNear(new Vector3(p.X, p.Y, p.Z), rb.worldCenterOfMass, 1e-4f);
        }
        host.RunFor(5f);
        for (int i = 1; i < bodies.Length; i++)
        {
            // The same joint point seen from both sides, the top of one part and the bottom of the
            // next; the distance between them is how far the joint has pulled apart.
            var a = bodies[i - 1].transform.TransformPoint(new Vector3(0, 0.25f, 0));
            var b = bodies[i].transform.TransformPoint(new Vector3(0, -0.25f, 0));
            Assert.True(Vector3.Distance(a, b) < 0.05f, $"joint {i} came apart by {Vector3.Distance(a, b)}");
        }
        foreach (var rb in bodies)
        {
            var p = rb.transform.position;
            // The blast came from x = -1, so every part must end on the positive side, above the
            // ground and with finite numbers.
            Assert.True(float.IsFinite(p.X) && p.Y > -0.2f && p.Y < 20f && p.X > 0f, $"{rb.name} at {p}");
            Assert.True(rb.velocity.Length() < 1f, $"{rb.name} still moving at {rb.velocity}");
        }
    }

    /// <summary>
    /// Two jointed figures pass through each other when one is kinematic, so the jointed pair ends
    /// on the ground at half its 0.4 m height, 0.2. The same two boxes without a joint are ordinary
    /// bodies and stop on the standing figure's top at y = 2, resting at 2.2.
    /// </summary>
    [Theory]
    [InlineData(true, 0.2f)]
    [InlineData(false, 2.2f)]
    public void A_loose_figure_falls_through_an_animated_one_that_still_stops_anything_else(bool jointed, float restsAt)
    {
        var host = new HeadlessHost(1);
        Box(new(0, -0.5f, 0), new(10, 1, 10), name: "ground");
        Pair(-0.5f, 1f, new Vector3(1, 2, 1), "standing", joined: true, kinematic: true);
        var (left, right) = Pair(-0.3f, 4f, new Vector3(0.4f, 0.4f, 0.4f), "falling", jointed, kinematic: false);
        // A grenade landing on the standing figure at the same time, which brings its limbs into the simulation.
        var ball = Sphere(new(0, 3f, 0.3f), 0.1f, name: "ball");
        Body(ball, 0.4f);
        host.RunFor(2f);
        AssertNear(restsAt, left.transform.position.Y, 0.05f);
        AssertNear(restsAt, right.transform.position.Y, 0.05f);
        // The ball has no joint and must land on the figure's top, with its centre at about 2.1.
        Assert.True(ball.transform.position.Y > 1.9f, $"ball fell through to {ball.transform.position}");

        static (Rigidbody, Rigidbody) Pair(float x, float y, Vector3 size, string name, bool joined, bool kinematic)
        {
            var a = Body(Box(new(x, y, 0), size, name: name + " left"));
            var b = Body(Box(new(-x, y, 0), size, name: name + " right"));
            a.isKinematic = b.isKinematic = kinematic;
            if (joined)
            {
                var joint = a.gameObject.AddComponent<CharacterJoint>();
                // The left box is at x, so the anchor -x in its own space is at world x = 0,
                // midway between the two boxes.
                joint.anchor = new Vector3(-x, 0, 0);
                joint.connectedBody = b;
            }
            return (a, b);
        }
    }

    [Fact]
    public void A_kinematic_ragdoll_has_no_live_joints_until_it_goes_limp()
    {
        var host = new HeadlessHost(1);
        var upper = Body(Capsule(new(0, 2, 0), 0.1f, 0.6f, name: "upper"), 2f);
        var lower = Body(Capsule(new(0, 1.4f, 0), 0.1f, 0.6f, name: "lower"), 2f);
        upper.isKinematic = true;
        lower.isKinematic = true;
        var joint = lower.gameObject.AddComponent<HingeJoint>();
        // The hinge is at y = 1.7, the lower end of the upper capsule (2 - 0.3) and the upper end
        // of the lower one (1.4 + 0.3).
        joint.anchor = new Vector3(0, 0.3f, 0);
        joint.axis = Vector3.UnitX;
        joint.connectedBody = upper;
        joint.useLimits = true;
        joint.limits = new JointLimits(-90, 0);
        host.Step();
        // Both ends are kinematic, so there is nothing for the joint to hold; it becomes live once
        // one of them is dynamic.
        Assert.False(joint.IsLive);
        lower.isKinematic = false;
        host.RunFor(1f);
        // Hangs from the kinematic upper part at the hinge.
        var hingeOnUpper = upper.transform.TransformPoint(new Vector3(0, -0.3f, 0));
        var hingeOnLower = lower.transform.TransformPoint(new Vector3(0, 0.3f, 0));
        Assert.True(Vector3.Distance(hingeOnUpper, hingeOnLower) < 0.03f);
        AssertNear(1.4f, lower.transform.position.Y, 0.05f);

        // Held kinematic again while the upper part is carried off, then let go: it hangs from where the hinge is now.
        lower.isKinematic = true;
        host.Step();
        Assert.False(joint.IsLive);
        // Both parts are moved by the same 2 m, so the hinge points still meet, but at a new
        // place. A joint still tied to where it was would pull the lower part away.
        upper.transform.position += new Vector3(2, 0, 0);
        lower.transform.position += new Vector3(2, 0, 0);
        host.Step();
        lower.isKinematic = false;
        host.RunFor(1f);
        Assert.True(joint.IsLive);
        hingeOnUpper = upper.transform.TransformPoint(new Vector3(0, -0.3f, 0));
        hingeOnLower = lower.transform.TransformPoint(new Vector3(0, 0.3f, 0));
        Assert.True(Vector3.Distance(hingeOnUpper, hingeOnLower) < 0.03f, $"hinge apart by {Vector3.Distance(hingeOnUpper, hingeOnLower)}");
        AssertNear(1.4f, lower.transform.position.Y, 0.05f);
    }

    [Fact]
    public void A_kinematic_ragdoll_going_limp_for_the_first_time_allocates_nothing()
    {
        // Limb builds one jointed pair, held kinematic, at the given x. The two pairs stand 5 m
        // apart so that they do not touch.
        var host = new HeadlessHost(1);
        (Rigidbody upper, Rigidbody lower) Limb(float x)
        {
            var upper = Body(Capsule(new(x, 2, 0), 0.1f, 0.6f, name: "upper"), 2f);
            var lower = Body(Capsule(new(x, 1.4f, 0), 0.1f, 0.6f, name: "lower"), 2f);
            upper.isKinematic = true;
            lower.isKinematic = true;
            var joint = lower.gameObject.AddComponent<CharacterJoint>();
            joint.anchor = new Vector3(0, 0.3f, 0);
            joint.axis = Vector3.UnitY;
            joint.connectedBody = upper;
            return (upper, lower);
        }
        var (_, warm) = Limb(0f);
        var (upper, lower) = Limb(5f);
        host.Step();
        // The same way taken once by another limb, so only what this limb's first fall makes is counted.
        warm.isKinematic = false;
        host.Step();
        warm.isKinematic = true;
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Only the switch to dynamic is measured, with no step inside. Whatever that switch needs
        // must already exist, and the second of hanging afterwards shows that the joint really
        // works.
        lower.isKinematic = false;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.RunFor(1f);
        var hingeOnUpper = upper.transform.TransformPoint(new Vector3(0, -0.3f, 0));
        var hingeOnLower = lower.transform.TransformPoint(new Vector3(0, 0.3f, 0));
        Assert.True(Vector3.Distance(hingeOnUpper, hingeOnLower) < 0.03f, $"joint apart by {Vector3.Distance(hingeOnUpper, hingeOnLower)}");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(90f, 1f)]
    [InlineData(135f, 2f)]
    public void A_kinematic_body_turned_or_scaled_carries_its_off_centre_box_to_its_new_place(float yaw, float scale)
    {
        var host = new HeadlessHost(1);
        Box(new(0, -0.5f, 0), new(40, 1, 40), name: "ground");
        var shelf = Box(new(0, 2, 0), new(1, 0.2f, 1), name: "shelf");
        // The box sits 2 m to the side of its pivot, so turning or scaling the transform moves it
        // as well: with a yaw of 135 and a scale of 2 it ends 4 m out.
        shelf.center = new Vector3(2, 0, 0);
        Body(shelf).isKinematic = true;
        // A ball resting on the shelf keeps it in the simulation while it moves.
        var first = Sphere(new(2, 2.6f, 0), 0.2f, name: "first");
        Body(first);
        host.RunFor(1f);
        // The shelf is 0.2 thick around y = 2, so its top is at 2.1 and a ball of radius 0.2 rests
        // at 2.3.
        AssertNear(2.3f, first.transform.position.Y, 0.03f);

        shelf.transform.rotation = MathEx.FromEuler(0f, yaw, 0f);
        shelf.transform.localScale = new Vector3(scale);
        // The middle of the box's upper face after the change. Half the thickness grows with the
        // scale, 0.1 at scale 1 and 0.2 at scale 2, so the expected place comes from the transform
        // and not from the physics.
        var top = shelf.transform.TransformPoint(shelf.center) + new Vector3(0, 0.1f * scale, 0);
        var second = Sphere(top + new Vector3(0, 0.6f, 0), 0.2f, name: "second");
        Body(second);
        // With no turn or scaling the second ball starts straight above the first, which would
        // otherwise catch it. The first goes only once the second exists, so a loose body remains
        // near the shelf.
        EngineObject.Destroy(first.gameObject);
        host.RunFor(1.5f);
        AssertNear(top + new Vector3(0, 0.2f, 0), second.transform.position, 0.05f);
    }
}
