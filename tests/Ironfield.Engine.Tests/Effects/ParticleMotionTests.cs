/*
 * Checks where particles start and how they move: gravity, drag, simulation space, emission shapes
 * and pausing. Most tests step the host and compare positions or velocities with a value worked
 * out from the frame length of 1/64 s. The shape tests call Emit without a step, so they see
 * particles exactly as they were created. VectorNear, at the end, supplies the tolerance for
 * comparing vectors.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Effects;

public class ParticleMotionTests : EffectsTest
{
    /// <summary>
    /// The caller's configure runs after StillBurst and may override it, for example to choose
    /// another simulation space.
    /// </summary>
    static ParticleSystem StillOne(Vector3 at, Action<ParticleSystem> configure) => MakeSystem("one", s =>
    {
        StillBurst(s, 1);
        configure(s);
    }, at);

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    public void Gravity_pulls_by_the_modifier(float modifier)
    {
        var ps = StillOne(new Vector3(0, 10, 0), s => s.main.gravityModifier = modifier);

        host.Step(64);

        // Velocity gains g·dt each frame before the move: the drop after n frames is g·dt²·(n−1)·n/2, the first
        // frame only ageing the burst particle in.
        float drop = 9.81f * modifier * Frame * Frame * 63 * 64 / 2f;
        Assert.Equal(10f - drop, Assert.Single(ParticlesOf(ps)).position.Y, 3);
    }

    [Fact]
    public void Drag_slows_a_particle_by_the_same_share_whatever_the_frame_rate()
    {
        var ps = MakeSystem("spark", s =>
        {
            StillBurst(s, 1);
            s.main.startSpeed = 10f;
            s.main.drag = 2f;
        });

        host.Step(65); // the burst frame, then one second of flight

        // Exponential decay multiplies the speed by exp(−2/64) each frame, which over 64 frames is
        // exp(−2), leaving about 1.35 m/s. Subtracting a fixed share per frame would give about
        // 1.31 and fail.
        Assert.Equal(10f * MathF.Exp(-2f), Assert.Single(ParticlesOf(ps)).velocity.Length(), 3);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void Local_particles_ride_with_the_object_and_world_ones_stay_behind(ParticleSimulationSpace space, float drawnX)
    {
        var ps = StillOne(Vector3.Zero, s => s.main.simulationSpace = space);
        // Emits at the origin before the object moves, so the drawn position shows whether the
        // particle followed.
        host.Step();

        ps.transform.position = new Vector3(5, 0, 0);
        host.Step();

        Assert.Equal(drawnX, EffectsDrawList.Current.billboards[0].position.X, 4);
    }

    [Fact]
    public void Particles_start_along_the_object_forward_in_world_space()
    {
        var ps = MakeSystem("jet", s =>
        {
            StillBurst(s, 1);
            s.main.startSpeed = 4f;
        }, new Vector3(1, 2, 3));
        ps.transform.rotation = MathEx.FromEuler(0, 90, 0); // forward turns to +X

        host.Step();

        var p = Assert.Single(ParticlesOf(ps));
        Assert.Equal(new Vector3(4, 0, 0), p.velocity, new VectorNear(1e-4f));
        // A new particle already travels during its first frame: 4 m/s for 1/64 s is 0.0625 m.
        Assert.Equal(new Vector3(1 + 4 * Frame, 2, 3), p.position, new VectorNear(1e-4f));
    }

    /// <summary>
    /// Each name selects a set-up in the first switch of the test below and its checks in the
    /// second, so a new shape needs an entry in all three places.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "sphere", "hemisphere", "cone", "box", "circle", "edge", "point", "cone up" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_starts_particles_inside_it_and_sends_them_its_way(string shapeName)
    {
        var ps = MakeSystem(shapeName, s =>
        {
            s.main.playOnAwake = false;
            // Unit speed makes the velocity equal to the direction, so the checks below can use it
            // without normalising.
            s.main.startSpeed = 1f;
            switch (shapeName)
            {
                case "sphere": s.shape.SetSphere(2f, surfaceOnly: true); break;
                case "hemisphere": s.shape.SetHemisphere(2f); break;
                case "cone": s.shape.SetCone(30f, 0.5f); break;
                case "box": s.shape.SetBox(new Vector3(1, 2, 3)); break;
                case "circle": s.shape.SetCircle(3f); break;
                case "edge": s.shape.SetEdge(4f); break;
                case "point": s.shape.SetPoint(); break;
                case "cone up": s.shape.SetCone(10f).PointAlong(Vector3.UnitY); break;
            }
        });

        // No step follows, so nothing has moved yet. The system sits unrotated at the origin,
        // where local and world coordinates agree.
        ps.Emit(300);

        foreach (var p in ParticlesOf(ps))
        {
            var at = p.position;
            var dir = p.velocity;
            Assert.Equal(1f, dir.Length(), 4);
            switch (shapeName)
            {
                case "sphere":
                    // With surfaceOnly, every particle lies on the radius itself, and its
                    // direction points straight out from the centre.
                    Assert.Equal(2f, at.Length(), 3);
                    Assert.Equal(Vector3.Normalize(at), dir, new VectorNear(1e-3f));
                    break;
                case "hemisphere":
                    Assert.True(at.Length() <= 2.0001f && dir.Z >= 0f);
                    break;
                case "cone":
                    // Particles start on a flat disc of radius 0.5 and spread by up to 30 degrees
                    // from +Z. The slightly larger bounds allow for float rounding.
                    Assert.True(at.Z == 0f && new Vector2(at.X, at.Y).Length() <= 0.5001f);
                    Assert.True(MathEx.Angle(Vector3.UnitZ, dir) <= 30.01f);
                    break;
                case "box":
                    // SetBox takes full side lengths, so the limits are half of 1, 2 and 3.
                    Assert.True(MathF.Abs(at.X) <= 0.5f && MathF.Abs(at.Y) <= 1f && MathF.Abs(at.Z) <= 1.5f);
                    Assert.Equal(Vector3.UnitZ, dir);
                    break;
                case "circle":
                    Assert.Equal(0f, at.Z);
                    // Particles start on the rim and not across the disc, so dividing by the
                    // radius gives the outward direction.
                    Assert.Equal(3f, at.Length(), 3);
                    Assert.Equal(at / 3f, dir, new VectorNear(1e-3f));
                    break;
                case "edge":
                    // The edge is centred on the object, so a length of 4 reaches 2 to either side
                    // along X.
                    Assert.True(at.Y == 0f && at.Z == 0f && MathF.Abs(at.X) <= 2f);
                    break;
                case "point":
                    Assert.Equal(Vector3.Zero, at);
                    Assert.Equal(Vector3.UnitZ, dir);
                    break;
                case "cone up":
                    Assert.True(MathEx.Angle(Vector3.UnitY, dir) <= 10.01f);
                    break;
            }
        }
    }

    [Fact]
    public void A_flat_ring_lies_on_the_ground_and_spreads_outward()
    {
        var ps = MakeSystem("shock ring", s =>
        {
            s.main.playOnAwake = false;
            // The circle lies in the XY plane by default; LieFlat turns it so that neither
            // position nor velocity has a Y part.
            s.shape.SetCircle(1f).LieFlat();
        });

        ps.Emit(50);

        Assert.All(ParticlesOf(ps), p =>
        {
            Assert.Equal(0f, p.position.Y, 5);
            Assert.Equal(0f, p.velocity.Y, 5);
        });
    }

    [Fact]
    public void A_paused_system_freezes_and_resumes_where_it_was()
    {
        var ps = MakeSystem("drift", s =>
        {
            StillBurst(s, 3, lifetime: 1f);
            s.main.startSpeed = 2f;
        });
        host.Step(4);
        var before = ParticlesOf(ps);

        ps.Pause();
        // 100 frames are about 1.56 s, longer than the one-second life, so the particles would be
        // dead if time still ran for them.
        host.Step(100);
        Assert.True(ps.isPaused);
        Assert.Equal(before, ParticlesOf(ps));

        ps.Play();
        host.Step();
        Assert.True(ps.isPlaying);
        // Pairs particles by index, which works because none is born or dies in this frame. Each
        // may be just one frame older than before the pause.
        Assert.All(ParticlesOf(ps).Zip(before), pair => Assert.Equal(pair.Second.age + Frame, pair.First.age, 5));
    }
}

/// <summary>Vectors equal within a tolerance per component.</summary>
public sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The bound is inclusive and applies to each axis separately, so two points may lie farther
    /// apart than the tolerance along a diagonal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash code. Near-equality has no fixed groups to
    /// hash by, so one constant for all is what keeps that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
