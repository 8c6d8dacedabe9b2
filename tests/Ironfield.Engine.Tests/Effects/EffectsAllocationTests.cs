/*
 * Measures the managed memory that effects allocate per frame and requires it to be zero once they
 * are running. The first test warms up a particle system, a trail and a decal pool together, then
 * measures a second run of the same length. The second measures a newly made system after its
 * first frame, so its storage must be large enough from the start. Both also check that the
 * effects were really busy, since idle ones would pass without proving anything.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Effects;

public class EffectsAllocationTests : EffectsTest
{
    [Fact]
    public void Busy_effects_allocate_nothing_once_warm()
    {
        ParticleCollision.Query = static (Vector3 from, Vector3 to, int mask, out ParticleCollisionHit hit) => ParticleCollision.GroundPlane(from, to, mask, out hit);
        var ground = new GameObject("ground");
        var fountain = MakeSystem("fountain", s =>
        {
            s.main.startLifetime = new FloatRange(0.5f, 1.5f);
            s.main.startSpeed = new FloatRange(2f, 6f);
            s.main.gravityModifier = 1f;
            s.main.drag = 0.5f;
            s.main.simulationSpace = ParticleSimulationSpace.World;
            s.emission.rateOverTime = 200f;
            s.emission.rateOverDistance = 5f;
            s.emission.SetBursts(new ParticleBurst(0.2f, 20));
            s.shape.SetCone(30f, 0.2f).PointAlong(Vector3.UnitY);
            s.collision.enabled = true;
            s.collision.sendCollisionMessages = true;
            s.sizeOverLifetime = EffectCurve.Linear(1f, 0.2f);
            s.colorOverLifetime = ColorGradient.FadeOut(Color.white);
            s.renderer.renderMode = ParticleRenderMode.Stretched;
            s.main.duration = 0.5f;
        }, new Vector3(0, 1, 0));
        var ear = fountain.gameObject.AddComponent<HitListener>();
        // Gives every answer the ground object as the thing hit. The delegate and its captured
        // variable are created once here, before measuring begins, so calling it adds nothing to
        // the count.
        ParticleCollision.Query = (Vector3 from, Vector3 to, int mask, out ParticleCollisionHit hit) =>
        {
            bool found = ParticleCollision.GroundPlane(from, to, mask, out hit);
            hit.gameObject = ground;
            return found;
        };
        var trailObject = new GameObject("tracer");
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.time = 0.3f;
        var pool = new DecalPool(16);

        int frame = 0;
        // Returns the bytes allocated on this thread during the given frames. The frame counter
        // lives outside, so the second run continues the motion instead of restarting it.
        long Run(int frames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++, frame++)
            {
                // The swaying keeps the emitter moving, so emission by distance takes part as well
                // as emission by time.
                fountain.transform.position = new Vector3(MathF.Sin(frame * 0.1f), 1f, 0f);
                trailObject.transform.position = new Vector3(frame * 0.3f % 30f, 1f, 0f);
                pool.Place(new Vector3(frame % 10, 0, 0), Vector3.UnitY, 0.1f, Color.black);
                host.Step();
                EffectsDrawList.Current.SortBillboardsBackToFront(Vector3.Zero);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The result is dropped: 300 frames, about 4.7 seconds, outlast the longest particle
        // lifetime of 1.5 seconds and fill all 16 decal slots, so buffers can reach their working
        // size.
        Run(300);
        ear.calls.Clear();
        // With no capacity left, a single further entry would allocate and show up in the measured
        // run.
        ear.calls.Capacity = 0;
        ear.enabled = false; // the listener itself keeps a journal; the engine's side is what is measured

        Assert.True(fountain.particleCount > 100);
        Assert.True(EffectsDrawList.Current.ribbons.Length == 1 && EffectsDrawList.Current.decals.Length == 16);
        Assert.Equal(0, Run(300));
    }

    [Theory]
    [InlineData(40, 0f)] // one burst, half a second in
    [InlineData(0, 120f)] // a steady rate over a second's lifetime
    public void A_system_switched_on_has_room_for_all_it_keeps_alive(int burst, float rate)
    {
        void Configure(ParticleSystem s)
        {
            StillBurst(s, burst, lifetime: 1f, duration: 2f);
            s.emission.SetBurstOnly(burst, 0.5f);
            // Set last, so that nothing the two calls above do to the emission can replace the
            // rate.
            s.emission.rateOverTime = rate;
        }
        // The way once, so only what a fresh system makes is counted.
        var warm = MakeSystem("warm", Configure);
        host.Step(50);
        EngineObject.Destroy(warm.gameObject);
        host.Step(1);
        var fresh = MakeSystem("fresh", Configure);
        host.Step(1); // the frame it is made in, as a soldier's weapon is at his spawn

        long before = GC.GetAllocatedBytesForCurrentThread();
        // With the first frame this reaches about 0.8 seconds: past the burst at 0.5, but short of
        // the one-second lifetime, so no particle has died. A rate of 120 gives about 95 alive,
        // above the required 84.
        host.Step(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(fresh.particleCount >= Math.Max(burst, rate * 0.7f), $"{fresh.particleCount} alive");
    }
}
