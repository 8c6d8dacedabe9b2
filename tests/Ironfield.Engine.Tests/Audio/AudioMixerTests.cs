/*
 * Checks the mixer's limiter, distance falloff, panning, voice limits, pitch and allocations by
 * measuring the sound it renders or counting its voices. Each test that plays sound opens a
 * MixerScope, which supplies a listener at the origin and restores the mixer's global settings
 * when disposed. Streamed scopes get their sound through Pull, as peak and mean energy per
 * channel, and the others advance voices by stepping the host. Tests that lower a voice limit do
 * so inside the scope, so the old value comes back.
 */
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Fact]
    public void LimiterKeepsTwentyNearbyShotsInsideFullScale()
    {
        using var scope = new MixerScope(streamed: true);
        var shots = new[] { SoundRecipes.ShotRifle, SoundRecipes.ShotShotgun, SoundRecipes.ShotSniper, SoundRecipes.ShotPistol };
        for (int i = 0; i < 20; i++)
        {
            // The remainder picks the recipe and the quotient its second argument, so the 20 clips
            // use 20 different pairs. For i = 7 that is the pistol with 1.
            var clip = Synth.Get(shots[i % shots.Length], i / shots.Length);
            scope.Source(clip, new Vector3(i % 2 == 0 ? 0.5f : -0.5f, 0f, 1f)).Play();
        }
        Assert.Equal(20, AudioMixer.activeVoiceCount);
        var (peak, left, _) = scope.Pull(blocks: 40);
        Assert.True(peak <= 1f, $"peak {peak}");
        Assert.True(peak <= AudioMixer.Ceiling + 1e-5f);
        // Without this lower bound on energy, a limiter that muted everything would pass the peak
        // checks.
        Assert.True(left > 1e-3f, "still loud");
    }

    /// <summary>
    /// The test uses a minimum of 2 and a maximum of 20. Linear at 11 gives (20 - 11) / 18 = 0.5,
    /// logarithmic at 8 gives 2 / 8 = 0.25, and both are 1 at the minimum and 0 past the maximum.
    /// </summary>
    public static TheoryData<AudioRolloffMode, float, float> Distances => new()
    {
        { AudioRolloffMode.Linear, 0.5f, 1f },
        { AudioRolloffMode.Linear, 2f, 1f },
        { AudioRolloffMode.Linear, 11f, 0.5f },
        { AudioRolloffMode.Linear, 20f, 0f },
        { AudioRolloffMode.Linear, 50f, 0f },
        { AudioRolloffMode.Logarithmic, 2f, 1f },
        { AudioRolloffMode.Logarithmic, 8f, 0.25f },
        { AudioRolloffMode.Logarithmic, 25f, 0f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void AttenuationFollowsTheRolloffAndEndsAtMaxDistance(AudioRolloffMode mode, float distance, float expected)
    {
        Assert.Equal(expected, AudioMixer.Attenuation(distance, 2f, 20f, mode), 1e-4f);
    }

    [Fact]
    public void FartherSourcesSoundQuieterAndBeyondMaxDistanceSilent()
    {
        // Each distance gets a scope of its own, disposed on return, so the four measurements
        // never mix with each other.
        float Energy(float distance)
        {
            using var scope = new MixerScope(streamed: true);
            var s = scope.Source(MixerScope.Tone(), new Vector3(0f, 0f, distance));
            s.rolloffMode = AudioRolloffMode.Linear;
            s.minDistance = 1f;
            s.maxDistance = 30f;
            s.Play();
            var (_, l, r) = scope.Pull(4);
            return l + r;
        }
        float near = Energy(2f), mid = Energy(10f), far = Energy(25f), beyond = Energy(31f);
        Assert.True(near > mid && mid > far && far > 0f, $"{near} {mid} {far}");
        // Past the maximum distance the result must be exactly zero, not merely faint.
        Assert.Equal(0f, beyond);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(180f, false)]
    [InlineData(90f, false)]
    public void PanningFollowsTheListenersRight(float listenerYaw, bool louderRight)
    {
        using var scope = new MixerScope(streamed: true);
        scope.listener.transform.rotation = MathEx.FromEuler(0f, listenerYaw, 0f);
        // The source is 5 m to the +X side; turned 90° right the listener faces it, so both ears hear it equally.
        scope.Source(MixerScope.Tone(), new Vector3(5f, 0f, 0f)).Play();
        var (_, left, right) = scope.Pull(4);
        // Energy is compared, not amplitude, so a factor of 4 between the ears means twice the
        // amplitude.
        if (listenerYaw == 90f) Assert.Equal(left, right, left * 0.01f);
        else if (louderRight) Assert.True(right > 4f * left, $"L {left} R {right}");
        else Assert.True(left > 4f * right, $"L {left} R {right}");
    }

    [Fact]
    public void FlatSoundIgnoresDistanceAndPansByPanStereo()
    {
        using var scope = new MixerScope(streamed: true);
        // With no spatial blend, neither the 900 m nor the position to the right may count, so a
        // full left pan leaves the right channel exactly silent.
        var s = scope.Source(MixerScope.Tone(), new Vector3(900f, 0f, 0f), spatialBlend: 0f);
        s.panStereo = -1f;
        s.Play();
        var (_, left, right) = scope.Pull(2);
        Assert.True(left > 0.01f);
        Assert.Equal(0f, right);
    }

    [Fact]
    public void ClipVoiceLimitTakesOverTheOldestVoice()
    {
        using var scope = new MixerScope(streamed: false);
        var clip = MixerScope.Tone();
        clip.maxVoices = 2;
        var sources = Enumerable.Range(0, 3).Select(_ => scope.Source(clip, Vector3.UnitZ)).ToArray();
        foreach (var s in sources)
        {
            s.Play();
            // A frame between the starts gives the voices different ages, which makes the first
            // source clearly the oldest.
            scope.host.Step(1);
        }
        Assert.False(sources[0].isPlaying);
        Assert.True(sources[1].isPlaying);
        Assert.True(sources[2].isPlaying);
        Assert.Equal(2, AudioMixer.activeVoiceCount);
    }

    [Fact]
    public void GlobalVoiceCapYieldsToPriority()
    {
        using var scope = new MixerScope(streamed: false);
        AudioMixer.maxVoices = 2;
        var clip = MixerScope.Tone();
        var low = scope.Source(clip, Vector3.UnitZ, priority: 200);
        var lower = scope.Source(clip, Vector3.UnitZ, priority: 220);
        low.Play();
        lower.Play();
        // A lower number is more important. Priority 0 takes the place of 220 and leaves 200
        // alone, and the later 256 ranks below both survivors, so it gets no voice.
        var vital = scope.Source(clip, Vector3.UnitZ, priority: 0);
        vital.Play();
        Assert.True(vital.isPlaying);
        Assert.True(low.isPlaying);
        Assert.False(lower.isPlaying);

        var trivial = scope.Source(clip, Vector3.UnitZ, priority: 256);
        trivial.Play();
        Assert.False(trivial.isPlaying);
        Assert.Equal(2, AudioMixer.activeVoiceCount);
    }

    [Fact]
    public void OnlyTheMostImportantVoicesAreHeardButTheRestKeepTime()
    {
        using var scope = new MixerScope(streamed: true);
        AudioMixer.maxAudibleVoices = 1;
        // The two sources sit on opposite sides, so the ear that hears sound shows which voice was
        // mixed.
        var quiet = scope.Source(MixerScope.Tone("quiet"), new Vector3(5f, 0f, 0f), priority: 250);
        var main = scope.Source(MixerScope.Tone("main"), new Vector3(-5f, 0f, 0f), priority: 10);
        quiet.Play();
        main.Play();
        var (_, left, right) = scope.Pull(8);
        Assert.True(left > 1e-4f);
        // The right ear only gets the side leak of the voice on the left, not the one on the right.
        Assert.True(right < left * 0.03f, $"L {left} R {right}");
        // The unheard voice must still have advanced by 8 blocks of 1024 frames, or about 0.186 s
        // at 44100 Hz.
        Assert.Equal(8 * 1024 / (float)AudioMixer.sampleRate, quiet.time, 1e-3f);
    }

    [Fact]
    public void ThreeDimensionalSoundWithoutAListenerIsSilentAndReported()
    {
        using var scope = new MixerScope(streamed: true);
        scope.listener.enabled = false;
        using var log = Log.Capture();
        scope.Source(MixerScope.Tone(), Vector3.UnitZ).Play();
        // Created now but played only after the silence is measured, to show that flat sound needs
        // no listener.
        var flat = scope.Source(MixerScope.Tone("flat"), Vector3.UnitZ, spatialBlend: 0f);
        var (peak, _, _) = scope.Pull(2);
        Assert.Equal(0f, peak);
        // Two blocks were mixed without a listener, yet only one warning may be logged.
        Assert.Single(log.Warnings, w => w.Contains("no audio listener"));
        flat.Play();
        Assert.True(scope.Pull(2).peak > 0.1f);
    }

    [Fact]
    public void PitchResamplesTheClip()
    {
        using var scope = new MixerScope(streamed: true);
        var s = scope.Source(MixerScope.Tone(seconds: 0.1f), Vector3.Zero, spatialBlend: 0f);
        s.pitch = 2f;
        s.Play();
        // Two blocks are 2048 output frames, which use 4096 of the 4410 source frames at double
        // speed. A third block needs 6144 and so runs past the end.
        scope.Pull(2);
        Assert.True(s.isPlaying, "4410 frames at double speed take 2205 output frames");
        scope.Pull(1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void MixingAllocatesNothingOnceRunning()
    {
        using var scope = new MixerScope(streamed: true);
        // The voices loop because the 50 measured blocks hold 51200 frames, more than the 44100 of
        // a one-second tone, and a voice ending midway would change the load.
        for (int i = 0; i < 10; i++) scope.Source(MixerScope.Tone("t" + i), new Vector3(i, 0f, 3f), loop: true).Play();
        // Some blocks are mixed beforehand, so that setup costs on first use stay out of the
        // measurement.
        scope.Pull(4);
        Assert.Equal(0, AllocationProbe.SteadyBytes(() => scope.Pull(50)));
    }
}
