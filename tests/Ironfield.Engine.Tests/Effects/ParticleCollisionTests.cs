/*
 * Checks how particles meet surfaces: the bounce, the loss of life, the messages sent and the
 * fallback ground. The constructor plugs Walls into the static ParticleCollision.Query, and
 * Shooter builds systems whose particles fly into it. HitListener sits on the system or on a wall
 * and records what arrives, for the test to inspect after stepping the host. The query is shared
 * static state: the base constructor clears it before this class sets it, and Dispose clears it
 * again.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Tests.Effects;

/// <summary>Notes every particle collision message it receives, with the events its system reports for it.</summary>
public sealed class HitListener : Behaviour
{
    /// <summary>
    /// Holds one entry per message in order of arrival. On the system's own object, other is the
    /// thing that was hit; on a wall, it is the particle system's object.
    /// </summary>
    public readonly List<(int frame, GameObject other, ParticleCollisionEvent[] events)> calls = new();
    /// <summary>
    /// May stay null, in which case the calls are still recorded but with empty event arrays.
    /// </summary>
    public ParticleSystem? system;
    public bool disableOnHit;
    readonly List<ParticleCollisionEvent> scratch = new();

    protected internal override void OnParticleCollision(GameObject other)
    {
        if (system is not null) system.GetCollisionEvents(other, scratch);
        // Stores a copy, because scratch is reused by the next message and would otherwise change
        // the entries already recorded.
        calls.Add((Time.frameCount, other, scratch.ToArray()));
        // Comes after the recording, so the message that switches the object off is still counted.
        if (disableOnHit) gameObject.SetActive(false);
    }
}

public class ParticleCollisionTests : EffectsTest
{
    // Two walls across +Z at z = 5: "left" for x < 0, "right" for x >= 0, facing back towards the origin.
    readonly GameObject left, right;
    /// <summary>
    /// The layer mask of the latest query, kept so that a test can compare it with collidesWith.
    /// </summary>
    int lastMask;

    public ParticleCollisionTests()
    {
        // Made here, not in field initialisers, which run before the base class starts this test's engine run.
        left = new GameObject("left wall");
        right = new GameObject("right wall");
        ParticleCollision.Query = Walls;
    }

    /// <summary>
    /// Reports a hit when the segment starts in front of z = 5 and ends on or past it. Movement
    /// back towards the origin, or starting on the plane, misses. That condition also keeps the
    /// divisor below positive. In frame 40 a particle goes from 4.875 to 5, so the fraction is
    /// 0.125 / 0.125 = 1.
    /// </summary>
    bool Walls(Vector3 from, Vector3 to, int layerMask, out ParticleCollisionHit hit)
    {
        lastMask = layerMask;
        hit = default;
        if (!(from.Z < 5f && to.Z >= 5f)) return false;
        hit.point = Vector3.Lerp(from, to, (5f - from.Z) / (to.Z - from.Z));
        hit.normal = -Vector3.UnitZ;
        hit.gameObject = hit.point.X < 0f ? left : right;
        return true;
    }

    /// <summary>Particles fly along +Z at 8 m/s from an edge along X: 0.125 m a frame, reaching the walls in frame 40.</summary>
    ParticleSystem Shooter(int particles, float edge, Action<ParticleSystem>? configure = null) => MakeSystem("shooter", s =>
    {
        // StillBurst sets zero speed and a point shape, so the speed and the edge must follow it.
        // The caller's configure runs last and can override everything here. Without an edge the
        // system sits at x = 0.5 and hits the right wall; with one it is centred on x = 0 and
        // spans both.
        StillBurst(s, particles);
        s.main.startSpeed = 8f;
        if (edge > 0f) s.shape.SetEdge(edge);
        s.collision.enabled = true;
        s.collision.sendCollisionMessages = true;
        configure?.Invoke(s);
    }, new Vector3(edge > 0f ? 0f : 0.5f, 0f, 0f));

    /// <summary>
    /// The expected speeds follow −8 × bounce × (1 − dampen): a bounce of 1 with a dampen of 0.5
    /// gives −4.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, -8f)]
    [InlineData(0.5f, 0f, -4f)]
    [InlineData(1f, 0.5f, -4f)]
    [InlineData(0f, 0f, 0f)]
    public void A_particle_stops_on_the_surface_and_bounces_back(float bounce, float dampen, float speedAfter)
    {
        var ps = Shooter(1, 0f, s =>
        {
            s.collision.bounce = bounce;
            s.collision.dampen = dampen;
            s.collision.collidesWith = 1 << 3;
        });

        host.Step(40);

        var p = Assert.Single(ParticlesOf(ps));
        Assert.Equal(speedAfter, p.velocity.Z, 4);
        Assert.Equal(5f, p.position.Z, 2);
        // The particle must rest just in front of the plane, because Walls ignores a segment that
        // starts at z = 5.
        Assert.True(p.position.Z < 5f);
        Assert.Equal(1 << 3, lastMask);
    }

    /// <summary>
    /// A lifetimeLoss of 1 kills the particle on contact, yet its event must still reach the
    /// listener. The velocity reported is the incoming 8 m/s, not the speed after the bounce.
    /// </summary>
    [Fact]
    public void A_particle_that_loses_its_whole_life_on_impact_still_reports_where_it_hit()
    {
        var ps = Shooter(1, 0f, s => s.collision.lifetimeLoss = 1f);
        var rocket = ps.gameObject.AddComponent<HitListener>();
        rocket.system = ps;

        host.Step(40);

        Assert.Equal(0, ps.particleCount);
        var call = Assert.Single(rocket.calls);
        Assert.Same(right, call.other);
        var e = Assert.Single(call.events);
        Assert.Equal(new Vector3(0.5f, 0f, 5f), e.intersection, new VectorNear(1e-4f));
        Assert.Equal(-Vector3.UnitZ, e.normal);
        Assert.Equal(new Vector3(0, 0, 8), e.velocity, new VectorNear(1e-4f));
        Assert.Same(right, e.colliderObject);
    }

    [Fact]
    public void Each_object_hit_hears_once_a_frame_and_the_system_lists_every_particle_on_it()
    {
        var ps = Shooter(30, 4f, s => s.collision.lifetimeLoss = 1f);
        var own = ps.gameObject.AddComponent<HitListener>();
        own.system = ps;
        var leftEar = left.AddComponent<HitListener>();
        var rightEar = right.AddComponent<HitListener>();

        // One frame more than the flight takes, to show that no message follows those of frame 40.
        host.Step(41);

        Assert.Equal(2, own.calls.Count);
        Assert.All(own.calls, c => Assert.Equal(40, c.frame));
        var onLeft = own.calls.Single(c => c.other == left).events;
        var onRight = own.calls.Single(c => c.other == right).events;
        // Every particle appears under exactly one wall: the two lists add up to the 30 emitted.
        Assert.Equal(30, onLeft.Length + onRight.Length);
        Assert.All(onLeft, e => Assert.True(e.intersection.X < 0f));
        Assert.All(onRight, e => Assert.True(e.intersection.X >= 0f));
        Assert.Same(ps.gameObject, Assert.Single(leftEar.calls).other);
        Assert.Same(ps.gameObject, Assert.Single(rightEar.calls).other);
    }

    [Fact]
    public void Without_collision_messages_particles_bounce_silently()
    {
        var ps = Shooter(1, 0f, s => s.collision.sendCollisionMessages = false);
        var own = ps.gameObject.AddComponent<HitListener>();
        var wall = right.AddComponent<HitListener>();

        host.Step(40);

        // The reversed velocity proves that the collision happened, so the empty call lists mean
        // silence and not a miss.
        Assert.True(Assert.Single(ParticlesOf(ps)).velocity.Z < 0f);
        Assert.Empty(own.calls);
        Assert.Empty(wall.calls);
    }

    /// <summary>
    /// The edge spans both walls, so more than one message could be due in the hit frame. Once the
    /// first has deactivated the object, no second may follow and its live particles must be gone.
    /// </summary>
    [Fact]
    public void A_system_that_turns_itself_off_in_its_collision_message_ends_cleanly()
    {
        var ps = Shooter(5, 4f);
        var own = ps.gameObject.AddComponent<HitListener>();
        own.disableOnHit = true;

        host.Step(45);

        Assert.Single(own.calls);
        Assert.False(ps.gameObject.activeSelf);
        Assert.Equal(0, ps.particleCount);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void With_no_world_plugged_in_particles_bounce_on_the_ground_and_tell_no_one()
    {
        ParticleCollision.Query = null;
        var ps = MakeSystem("debris", s =>
        {
            StillBurst(s, 1);
            s.main.gravityModifier = 1f;
            s.collision.enabled = true;
            s.collision.bounce = 1f;
            s.collision.sendCollisionMessages = true;
        }, new Vector3(0, 1, 0));
        var own = ps.gameObject.AddComponent<HitListener>();

        bool rising = false;
        // A fall from one metre takes about 0.45 s, or 29 frames, so 128 frames leave room for the
        // impact and the way back up. With no query plugged in, the ground is at y = 0 and there
        // is no object to notify.
        for (int i = 0; i < 128; i++)
        {
            host.Step();
            var p = Assert.Single(ParticlesOf(ps));
            Assert.True(p.position.Y >= 0f);
            rising |= p.velocity.Y > 0f;
        }

        Assert.True(rising);
        Assert.Empty(own.calls);
    }

    [Fact]
    public void Local_particles_collide_where_they_are_in_the_world()
    {
        var ps = Shooter(1, 0f, s =>
        {
            s.main.simulationSpace = ParticleSimulationSpace.Local;
            s.collision.lifetimeLoss = 1f;
        });
        ps.transform.position = new Vector3(-3f, 0f, 2f); // now three metres nearer the left wall
        var own = ps.gameObject.AddComponent<HitListener>();
        own.system = ps;

        // Three metres at 0.125 m a frame take 24 frames. In local coordinates the particle would
        // be at x = 0 and z = 3, short of both walls, so the hit proves that the query gets world
        // positions.
        host.Step(24);

        var e = Assert.Single(Assert.Single(own.calls).events);
        Assert.Same(left, e.colliderObject);
        Assert.Equal(new Vector3(-3f, 0f, 5f), e.intersection, new VectorNear(1e-4f));
    }
}
