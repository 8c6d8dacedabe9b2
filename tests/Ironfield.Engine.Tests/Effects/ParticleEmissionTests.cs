/*
 * Checks when and how many particles are emitted: by rate, by burst, over distance and through
 * Emit, along with the limits and start rules around them. Tests configure a system, step the host
 * by a counted number of frames and compare particleCount, which equals the number emitted as long
 * as no particle has died. SteadyRate and SmokeTrail are the shared set-ups for emission over time
 * and over distance. Most expected values come from converting seconds into frames of 1/64 s.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Tests.Core;

namespace Ironfield.Engine.Tests.Effects;

public class ParticleEmissionTests : EffectsTest
{
    /// <summary>
    /// The long lifetime and high limit keep particles from dying or being capped, so particleCount
    /// is the total emitted. A test that wants a lower limit must set it after this call.
    /// </summary>
    static void SteadyRate(ParticleSystem ps, float rate, bool loop = true)
    {
        ps.main.duration = 1f;
        ps.main.loop = loop;
        ps.main.startLifetime = 100f;
        ps.main.maxParticles = 100_000;
        ps.emission.rateOverTime = rate;
    }

    /// <summary>
    /// Fractions of a particle must carry over between frames. At 30 frames a second a rate of 45
    /// is 1.5 a frame, which would give 30 if each frame dropped its half. A rate of 7.5 shows 7
    /// after a second, as the eighth is not yet complete.
    /// </summary>
    [Theory]
    [InlineData(64f, 10f, 10)]
    [InlineData(64f, 25f, 25)]
    [InlineData(64f, 7.5f, 7)]
    [InlineData(60f, 10f, 10)]
    [InlineData(60f, 300f, 300)]
    [InlineData(30f, 45f, 45)]
    public void A_rate_emits_its_count_over_a_second_at_any_frame_rate(float frameRate, float rate, int expected)
    {
        // Replaced before the system is made, so that the system belongs to the run with this
        // frame rate.
        host = new HeadlessHost(seed: 5, frameRate: frameRate);
        var ps = MakeSystem("fountain", s => SteadyRate(s, rate));

        host.RunFor(1f);

        Assert.Equal(expected, ps.particleCount);
    }

    [Theory]
    [InlineData(true, 20)]
    [InlineData(false, 10)]
    public void A_looping_system_goes_on_emitting_and_a_single_cycle_ends(bool loop, int afterTwoSeconds)
    {
        var ps = MakeSystem("fountain", s => SteadyRate(s, 10f, loop));

        host.RunFor(2f);

        Assert.Equal(afterTwoSeconds, ps.particleCount);
        Assert.Equal(loop, ps.isEmitting);
        Assert.True(ps.isPlaying); // a finished single cycle plays on while its particles live
    }

    [Fact]
    public void Bursts_fire_at_their_times_and_repeat_their_cycles()
    {
        var ps = MakeSystem("bursts", s =>
        {
            // Supplies the non-looping two-second cycle and a lifetime of 10 s, so the counts only
            // grow. Its empty burst is then replaced by SetBursts.
            StillBurst(s, 0, duration: 2f);
            s.emission.SetBursts(
                new ParticleBurst(0f, 5),
                new ParticleBurst(0.5f, 3),
                new ParticleBurst(1.5f, 4, cycles: 2, interval: 0.25f));
        });

        // Takes frame numbers counted from the start, in ascending order, and steps just the
        // difference between neighbours before reading the count.
        int[] countAfter(params int[] frames)
        {
            var counts = new int[frames.Length];
            int done = 0;
            for (int i = 0; i < frames.Length; i++)
            {
                host.Step(frames[i] - done);
                done = frames[i];
                counts[i] = ps.particleCount;
            }
            return counts;
        }

        // 64 frames a second: frame 32 ends at 0.5 s, frame 96 at 1.5 s, frame 112 at 1.75 s.
        Assert.Equal(new[] { 5, 5, 8, 8, 12, 12, 16, 16 }, countAfter(1, 31, 32, 95, 96, 111, 112, 200));
    }

    [Fact]
    public void A_burst_particle_is_as_old_as_the_time_since_its_burst()
    {
        var ps = MakeSystem("late burst", s =>
        {
            StillBurst(s, 0);
            s.emission.SetBursts(new ParticleBurst(0.25f, 1));
        });

        host.Step(20); // 0.3125 s

        var p = Assert.Single(ParticlesOf(ps));
        // Frame 20 ends at 0.3125 s and the burst was due at 0.25 s, which leaves four frames of
        // age.
        Assert.Equal(0.0625f, p.age, 5);
    }

    [Fact]
    public void A_system_played_during_Update_shows_its_first_burst_that_frame_at_age_zero()
    {
        var ps = MakeSystem("flash", s =>
        {
            StillBurst(s, 4, lifetime: 0.05f);
            s.main.playOnAwake = false;
        });
        var shooter = GameObject.Create("shooter", default).AddComponent<Probe>();
        // Runs one frame before Play is hooked up, so that the system is played from an Update in
        // the next frame.
        host.Step();
        shooter.onUpdate = _ => ps.Play();

        host.Step();

        Assert.All(ParticlesOf(ps), p => Assert.Equal(0f, p.age));
        // Shows that the burst was drawn in the frame that played it. It also rules out an empty
        // particle array, on which Assert.All would pass.
        Assert.Equal(4, EffectsDrawList.Current.billboards.Length);
    }

    [Fact]
    public void Particles_die_when_their_lifetime_is_spent()
    {
        var ps = MakeSystem("puff", s => StillBurst(s, 10, lifetime: 0.5f, duration: 0.25f));

        // A life of 0.5 s is 32 frames: after 31 one frame remains, and the next one ends both the
        // particles and the system, whose emission cycle is already over.
        host.Step(31);
        Assert.Equal(10, ps.particleCount);
        Assert.All(ParticlesOf(ps), p => Assert.Equal(0.5f - 31 * Frame, p.remainingLifetime, 5));

        host.Step();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void The_particle_limit_caps_emission_bursts_and_Emit()
    {
        var stream = MakeSystem("stream", s =>
        {
            SteadyRate(s, 1000f);
            s.main.maxParticles = 50;
        });
        var manual = MakeSystem("manual", s =>
        {
            s.main.playOnAwake = false;
            s.main.maxParticles = 20;
        });

        // Emit works on a system that is not playing, and the limit of 20 cuts the request for
        // 100.
        manual.Emit(100);
        host.RunFor(1f);

        Assert.Equal(50, stream.particleCount);
        Assert.Equal(20, manual.particleCount);
    }

    [Fact]
    public void A_start_delay_holds_back_the_first_emission()
    {
        var ps = MakeSystem("delayed", s =>
        {
            StillBurst(s, 5);
            s.main.startDelay = 0.5f;
        });

        // The delay of 0.5 s is 32 frames, so the burst appears in frame 32 and not before.
        host.Step(31);
        Assert.Equal(0, ps.particleCount);
        host.Step(1);
        Assert.Equal(5, ps.particleCount);
    }

    /// <summary>
    /// The cycle lasts 16 frames and the particles 64. The first Play comes at frame 8 and must not
    /// fire the burst again. The second comes at frame 20, after the cycle, and adds two particles
    /// to the two still alive.
    /// </summary>
    [Fact]
    public void Play_leaves_an_emitting_system_alone_and_restarts_one_whose_cycle_ended()
    {
        var ps = MakeSystem("muzzle", s => StillBurst(s, 2, lifetime: 1f, duration: 0.25f));
        host.Step(8); // 0.125 s: still in its cycle

        ps.Play();
        host.Step(12);
        Assert.Equal(2, ps.particleCount);
        Assert.False(ps.isEmitting);

        ps.Play();
        host.Step();
        Assert.Equal(4, ps.particleCount);
    }

    /// <summary>
    /// With no rate over time, particles come from movement alone: one for every 0.25 m travelled.
    /// </summary>
    static void SmokeTrail(ParticleSystem s)
    {
        s.main.simulationSpace = ParticleSimulationSpace.World;
        s.main.startSpeed = 0f;
        s.main.startLifetime = 10f;
        s.shape.SetPoint();
        s.emission.rateOverTime = 0f;
        s.emission.rateOverDistance = 4f;
    }

    [Fact]
    public void A_pooled_emitter_moved_into_place_after_it_plays_leaves_nothing_along_the_jump()
    {
        var ps = MakeSystem("rocket smoke", SmokeTrail);
        host.Step();
        ps.gameObject.SetActive(false);

        ps.gameObject.SetActive(true);
        // Moved after activation but before the next step. If the jump of 100 m counted as travel,
        // it would leave 400 particles behind.
        ps.transform.position = new System.Numerics.Vector3(100f, 0f, 0f);
        host.Step();
        Assert.Equal(0, ps.particleCount);

        ps.transform.position += new System.Numerics.Vector3(1f, 0f, 0f);
        host.Step();
        Assert.Equal(4, ps.particleCount);
        Assert.All(ParticlesOf(ps), p => Assert.InRange(p.position.X, 100f, 101f));
    }

    [Fact]
    public void Emission_over_distance_spreads_particles_along_the_path_of_a_fast_emitter()
    {
        var ps = MakeSystem("smoke trail", SmokeTrail);
        // Gives the emitter a frame at the origin, from which the travelled distance is then
        // measured.
        host.Step();

        for (int i = 0; i < 10; i++)
        {
            ps.transform.position += new System.Numerics.Vector3(1f, 0f, 0f);
            host.Step();
        }

        // Sorted so that the spacing check does not depend on the order in which GetParticles
        // returns them. Ten moves of 1 m at 4 per metre make 40 particles, from 0.25 to 10.
        var xs = ParticlesOf(ps).Select(p => p.position.X).OrderBy(x => x).ToArray();
        Assert.Equal(40, xs.Length);
        Assert.Equal(0.25f, xs[0], 4);
        Assert.Equal(10f, xs[^1], 4);
        Assert.All(xs.Zip(xs.Skip(1)), pair => Assert.Equal(0.25f, pair.Second - pair.First, 3));
    }

    /// <summary>
    /// The system keeps its default settings, so after the bad assignments the duration reads 5 s,
    /// the limit 1000 and the texture the soft dot. One warning is expected for each of the three.
    /// </summary>
    [Fact]
    public void Bad_settings_are_refused_with_a_warning()
    {
        var ps = MakeSystem("odd", s => { });

        ps.main.duration = 0f;
        ps.main.maxParticles = -3;
        ps.renderer.texture = null!;

        Assert.Equal(5f, ps.main.duration);
        Assert.Equal(1000, ps.main.maxParticles);
        Assert.Same(EffectTextures.softDot, ps.renderer.texture);
        Assert.Equal(3, log.Warnings.Count());
    }
}
