/*
 * Checks how a system starts, stops, ends and is reused, alone and together with its children.
 * Tests drive it through Play, Pause, Stop and Clear, or by switching its GameObject on and off as
 * a pool would, and step the host between calls. A system ends when its emission is over and its
 * particles are gone, and a stop action also waits for the child systems. Lifetimes are whole
 * numbers of 1/64 s frames, so a test can check the frame before an ending and the frame of it.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Effects;

public class ParticleLifecycleTests : EffectsTest
{
    [Theory]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.Destroy)]
    public void The_stop_action_runs_once_the_last_particle_has_died(ParticleStopAction action)
    {
        var ps = MakeSystem("impact", s =>
        {
            StillBurst(s, 3, lifetime: 0.5f, duration: 0.25f);
            s.main.stopAction = action;
        });
        // Kept because the action may destroy the object. The reference itself is never cleared,
        // so comparing it with null below asks whether the engine has destroyed the object.
        var go = ps.gameObject;

        // Emission ends at frame 16, but the particles live until frame 32, and that is when the
        // action runs.
        host.Step(31);
        Assert.True(go.activeSelf);
        Assert.True(go != null);

        host.Step();
        if (action == ParticleStopAction.Disable) Assert.False(go.activeSelf);
        else Assert.True(go == null);
    }

    [Fact]
    public void The_stop_action_waits_for_the_child_systems()
    {
        var flash = MakeSystem("explosion", s =>
        {
            StillBurst(s, 1, lifetime: 0.25f, duration: 0.25f);
            s.main.stopAction = ParticleStopAction.Disable;
            // Added inside configure, while the parent is still inactive, so both systems wake
            // together.
            var smoke = s.AddChild("smoke");
            StillBurst(smoke, 2, lifetime: 1f, duration: 0.25f);
        });

        // The flash is finished after 16 frames, but the smoke lives for 64. At frame 63 the
        // parent counts as stopped yet stays active.
        host.Step(63);
        Assert.True(flash.isStopped);
        Assert.True(flash.gameObject.activeSelf);

        host.Step();
        Assert.False(flash.gameObject.activeSelf);
    }

    [Fact]
    public void A_pooled_effect_replays_fresh_each_time_it_is_activated()
    {
        var ps = MakeSystem("impact", s =>
        {
            StillBurst(s, 3, lifetime: 0.25f, duration: 0.25f);
            s.main.stopAction = ParticleStopAction.Disable;
            StillBurst(s.AddChild("sparks"), 2, lifetime: 0.25f, duration: 0.25f);
        });
        var sparks = ps.transform.GetChild(0).gameObject.GetComponent<ParticleSystem>()!;
        // Both bursts are over after 16 frames, so by frame 20 the stop action has switched the
        // object off.
        host.Step(20);
        Assert.False(ps.gameObject.activeSelf);

        ps.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(3, ps.particleCount);
        Assert.Equal(2, sparks.particleCount);

        ps.gameObject.SetActive(false); // taken back early by its pool: nothing of it may show next time
        ps.gameObject.SetActive(true);
        // Read before any step: the three particles alive at deactivation must be gone at once, or
        // the next burst would bring the count to 6.
        Assert.Equal(0, ps.particleCount);
        host.Step();
        Assert.Equal(3, ps.particleCount);
    }

    [Fact]
    public void Child_systems_play_stop_pause_and_clear_with_their_parent()
    {
        var parent = MakeSystem("parent", s =>
        {
            s.main.playOnAwake = false;
            var child = s.AddChild("child");
            child.main.playOnAwake = false;
            child.AddChild("grandchild").main.playOnAwake = false;
        });
        var child = parent.transform.GetChild(0).gameObject.GetComponent<ParticleSystem>()!;
        var grandchild = child.transform.GetChild(0).gameObject.GetComponent<ParticleSystem>()!;
        // A frame without Play confirms that nothing starts by itself once playOnAwake is off.
        host.Step();
        Assert.False(child.isPlaying);

        parent.Play();
        host.Step(10);
        Assert.True(child.isPlaying && grandchild.isPlaying);
        Assert.True(grandchild.particleCount > 0);

        parent.Pause();
        Assert.True(child.isPaused && grandchild.isPaused);

        parent.Play();
        parent.Stop();
        Assert.False(child.isEmitting || grandchild.isEmitting);
        // Stop ends emission down to the grandchild but leaves live particles; it takes Clear to
        // remove them.
        Assert.True(grandchild.particleCount > 0);

        parent.Clear();
        Assert.Equal(0, grandchild.particleCount);

        parent.Play(withChildren: false);
        Assert.True(parent.isPlaying);
        Assert.False(child.isPlaying);
    }

    [Fact]
    public void Stopping_lets_the_particles_play_out_unless_told_to_clear()
    {
        // One particle a frame, each living 32 frames, so 16 steps give 16 particles.
        var a = MakeSystem("a", s => { s.main.startLifetime = 0.5f; s.emission.rateOverTime = 64f; });
        var b = MakeSystem("b", s => { s.main.startLifetime = 0.5f; s.emission.rateOverTime = 64f; });
        host.Step(16);

        a.Stop();
        b.Stop(stopBehavior: ParticleStopBehavior.StopEmittingAndClear);

        // After an explicit Stop, isPlaying is false even though particles remain, while isStopped
        // waits until they are gone.
        Assert.False(a.isPlaying);
        Assert.Equal(16, a.particleCount);
        Assert.True(b.isStopped);
        // Long enough for the youngest particle to die as well.
        host.Step(32);
        Assert.True(a.isStopped);
        Assert.False(a.IsAlive());
    }
}
