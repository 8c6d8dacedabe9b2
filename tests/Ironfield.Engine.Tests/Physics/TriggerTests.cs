/*
 * Checks which enter and exit messages trigger colliders produce, and who receives them. Most
 * tests place a trigger zone, attach a logging behaviour to it, move or drop a body, step the host
 * and compare the logged strings with an exact list, so a repeated or missing message fails as
 * surely as a wrong one. The particle test instead calls the message sender directly and never
 * steps the host.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using static Ironfield.Engine.Tests.Physics.Build;
using PhysicsApi = Ironfield.Engine.Physics.Physics;

namespace Ironfield.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Writes each message as a verb plus the name of the other collider, so the names given to
    /// shapes in the tests are part of the expected results.
    /// </summary>
    sealed class TriggerLog : Behaviour
    {
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.name);
    }

    static BoxCollider Zone(Vector3 center, Vector3 size)
    {
        var zone = Box(center, size, name: "zone");
        zone.isTrigger = true;
        return zone;
    }

    [Fact]
    public void A_kinematic_body_passing_through_enters_and_exits_once_each()
    {
        var host = new HeadlessHost(1);
        var zone = Zone(new(0, 1, 0), new(4, 2, 4));
        var zoneLog = zone.gameObject.AddComponent<TriggerLog>();
        var mover = Sphere(new(-6, 1, 0), 0.5f, name: "mover");
        var rb = Body(mover);
        rb.isKinematic = true;
        var moverLog = mover.gameObject.AddComponent<TriggerLog>();
        // The mover travels 12 m, from x = -6 to 6. With its 0.5 m radius it overlaps the zone
        // only between x = -2.5 and 2.5, so it begins and ends clear of it.
        for (int i = 0; i < 120; i++)
        {
            mover.transform.position += new Vector3(0.1f, 0, 0);
            host.Step();
        }
        Assert.Equal(new[] { "enter mover", "exit mover" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone", "exit zone" }, moverLog.Events);
    }

    [Fact]
    public void Static_colliders_do_not_set_off_static_triggers_but_a_child_collider_reaches_its_body()
    {
        var host = new HeadlessHost(1);
        var zone = Zone(new(0, 1, 0), new(4, 2, 4));
        var zoneLog = zone.gameObject.AddComponent<TriggerLog>();
        // The crate sits at the zone's centre but has no Rigidbody, and neither has the zone, so
        // their overlap must stay silent. It remains there for the second half of the test.
        Box(new(0, 1, 0), new(1, 1, 1), name: "crate");
        host.RunFor(0.2f);
        Assert.Empty(zoneLog.Events);

        var root = new GameObject("soldier");
        root.transform.position = new Vector3(10, 0, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var rootLog = root.AddComponent<TriggerLog>();
        var part = Sphere(new(10, 1, 0), 0.3f, name: "arm");
        // Keeping the world position leaves the arm 1 m above the root, so moving the root to the
        // origin puts the arm at (0, 1, 0), the zone's centre.
        part.transform.SetParent(root.transform, true);
        // The collider was created before it had a parent; switching it off and on makes it go
        // through enabling again with the Rigidbody now above it.
        part.enabled = false;
        part.enabled = true;
        root.transform.position = Vector3.Zero;
        host.RunFor(0.1f);
        // The log sits on the root, which has no collider of its own, so the message must travel
        // from the arm to its body. The zone, in turn, is told the arm's name, not the root's.
        Assert.Equal(new[] { "enter zone" }, rootLog.Events);
        Assert.Equal(new[] { "enter arm" }, zoneLog.Events);
    }

    [Fact]
    public void Destroying_an_object_inside_a_trigger_tells_the_trigger_it_left()
    {
        var host = new HeadlessHost(1);
        var zone = Zone(new(0, 1, 0), new(4, 2, 4));
        var zoneLog = zone.gameObject.AddComponent<TriggerLog>();
        var mover = Sphere(new(0, 1, 0), 0.5f, name: "mover");
        Body(mover).isKinematic = true;
        host.RunFor(0.1f);
        // The mover never leaves by moving, so the exit has to come from its removal, and must
        // still carry its name. The earlier run is what gets the enter logged first.
        EngineObject.Destroy(mover.gameObject);
        host.RunFor(0.1f);
        Assert.Equal(new[] { "enter mover", "exit mover" }, zoneLog.Events);
    }

    sealed class ParticleLog : Behaviour
    {
        public readonly List<string> From = new();
        protected internal override void OnParticleCollision(GameObject other) => From.Add(other.name);
    }

    [Fact]
    public void Particle_hits_reach_the_behaviours_that_listen_for_them()
    {
        _ = new HeadlessHost(1);
        var target = new GameObject("target");
        var log = target.AddComponent<ParticleLog>();
        var quiet = target.AddComponent<TriggerLog>();
        var rocket = new GameObject("rocket");
        ContactMessages.SendParticleCollision(target, rocket);
        // The same call is repeated with the listener disabled; a single "rocket" in the log shows
        // that the first call arrived and the second did not.
        log.enabled = false;
        ContactMessages.SendParticleCollision(target, rocket);
        Assert.Equal(new[] { "rocket" }, log.From);
        Assert.Empty(quiet.Events);
    }

    [Fact]
    public void Ignored_layers_never_trigger()
    {
        var host = new HeadlessHost(1);
        var zone = Zone(new(0, 1, 0), new(4, 2, 4));
        var zoneLog = zone.gameObject.AddComponent<TriggerLog>();
        PhysicsApi.IgnoreLayerCollision(0, 7);
        // Placed at the zone's centre, so only the ignored layer pair can keep the log empty.
        var mover = Sphere(new(0, 1, 0), 0.5f, layer: 7, name: "mover");
        Body(mover).isKinematic = true;
        host.RunFor(0.1f);
        Assert.Empty(zoneLog.Events);
    }

    [Fact]
    public void A_dynamic_body_falling_through_a_trigger_and_landing_reports_both()
    {
        var host = new HeadlessHost(1);
        Box(new(0, -0.5f, 0), new(10, 1, 10), name: "ground");
        // The zone fills y = 2.5 to 3.5. The ball, of radius 0.3, enters with its centre near 3.8,
        // leaves near 2.2 and settles at 0.3 on the ground, whose top is y = 0.
        var zone = Zone(new(0, 3, 0), new(4, 1, 4));
        var zoneLog = zone.gameObject.AddComponent<TriggerLog>();
        var ball = Sphere(new(0, 6, 0), 0.3f, name: "ball");
        Body(ball);
        host.RunFor(3f);
        Assert.Equal(new[] { "enter ball", "exit ball" }, zoneLog.Events);
        AssertNear(0.3f, ball.transform.position.Y, 0.03f);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("box")]
    public void The_parts_of_a_moving_object_enter_a_zone_each_as_it_reaches_in_and_all_once_it_is_well_inside(string shape)
    {
        var host = new HeadlessHost(1);
        Collider zone = shape switch
        {
            "sphere" => Sphere(new(0, 1, 0), 3f, name: "zone"),
            "capsule" => Capsule(new(0, 1, 0), 3f, 10f, name: "zone"),
            _ => Box(new(0, 1, 0), new(6, 6, 6), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), name: "zone"),
        };
        // Coming in along a diagonal, so a part outside the zone is still inside the zone's box.
        var along = Vector3.Normalize(new Vector3(1, 0, 1));
        // Along the diagonal each zone shape reaches 3 m from its centre. The right part, at 3.4 m
        // with radius 0.2, comes no closer than 3.2 and stays out; the middle one, at 2.6, is in.
        zone.isTrigger = true;
        var zoneLog = zone.gameObject.AddComponent<TriggerLog>();
        PhysicsApi.IgnoreLayerCollision(0, 7);
        var root = new GameObject("soldier");
        root.transform.position = along * 2.6f;
        root.AddComponent<Rigidbody>().isKinematic = true;
        foreach (var (name, x, layer) in new[] { ("left", -0.8f, 0), ("middle", 0f, 0), ("right", 0.8f, 0), ("ghost", 0f, 7) })
        {
            var part = Sphere(along * (2.6f + x) + new Vector3(0, name == "ghost" ? 1.5f : 1f, 0), 0.2f, layer, name);
            part.transform.SetParent(root.transform, true);
            part.enabled = false;
            part.enabled = true;
        }

        host.RunFor(0.1f);
        // Sorted before comparing, so the order in which parts are reported within a step does not
        // matter. The ghost's absence comes from its ignored layer, as it is no farther along than
        // the middle part.
        Assert.Equal(new[] { "enter left", "enter middle" }, zoneLog.Events.Order());

        root.transform.position = Vector3.Zero;
        host.RunFor(0.1f);
        // The log keeps growing across both runs, so this also shows that left and middle, inside
        // before and after the jump, neither exit nor enter again.
        Assert.Equal(new[] { "enter left", "enter middle", "enter right" }, zoneLog.Events.Order());
    }
}
