/*
 * Checks how an audio source starts, pauses, loops, delays and stops, and that its voices are
 * given back to the mixer. The scopes are not streamed, so playback time moves only when the host
 * runs frames, and each test reads isPlaying, time or the active voice count afterwards. Times are
 * compared with a tolerance of 0.02 s, since they advance in whole frames.
 */
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void OneShotAndSoundAtAPointFinishAndFreeTheirVoices()
    {
        using var scope = new MixerScope(streamed: false);
        var clip = MixerScope.Tone(seconds: 0.5f);
        var source = scope.Source(clip, Vector3.UnitZ);
        // Two one-shots overlap on the same source and a third sound plays at a point, so three
        // voices are active. At 0.4 s the half-second clips still run, and at 0.6 s they have
        // ended.
        source.PlayOneShot(clip, 0.5f);
        source.PlayOneShot(clip);
        AudioSource.PlayClipAtPoint(clip, new Vector3(3f, 0f, 0f));
        Assert.True(source.isPlaying);
        Assert.Equal(3, AudioMixer.activeVoiceCount);

        scope.host.RunFor(0.4f);
        Assert.Equal(3, AudioMixer.activeVoiceCount);
        scope.host.RunFor(0.2f);
        Assert.Equal(0, AudioMixer.activeVoiceCount);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void LoopStartsWhereItWasSetAndKeepsGoing()
    {
        using var scope = new MixerScope(streamed: false);
        var s = scope.Source(MixerScope.Tone(seconds: 1f), Vector3.UnitZ, loop: true);
        s.time = 0.75f;
        s.Play();
        scope.host.RunFor(0.5f);
        Assert.True(s.isPlaying);
        // Starting at 0.75 and running for 0.5 s reaches 1.25, which wraps to 0.25 in a one-second
        // loop.
        Assert.Equal(0.25f, s.time, 0.02f);
        s.Stop();
        Assert.False(s.isPlaying);
        // Stop also rewinds, unlike Pause, which keeps the position.
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void PauseHoldsThePlaceUntilUnpaused()
    {
        using var scope = new MixerScope(streamed: false);
        var s = scope.Source(MixerScope.Tone(seconds: 2f), Vector3.UnitZ);
        s.Play();
        scope.host.RunFor(0.5f);
        s.Pause();
        Assert.False(s.isPlaying);
        scope.host.RunFor(1f);
        // The second spent paused must not count: the place stays at 0.5, and 0.25 s after
        // resuming it is 0.75.
        Assert.Equal(0.5f, s.time, 0.02f);
        s.UnPause();
        scope.host.RunFor(0.25f);
        Assert.True(s.isPlaying);
        Assert.Equal(0.75f, s.time, 0.02f);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenEnabledAndDisablingStops()
    {
        using var scope = new MixerScope(streamed: false);
        var go = new GameObject("Radio");
        // The object is switched off before the source is added, so the clip is already set when
        // enabling it triggers play on awake.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = MixerScope.Tone(seconds: 3f);
        go.SetActive(true);
        Assert.True(s.isPlaying);
        s.enabled = false;
        Assert.False(s.isPlaying);
        Assert.Equal(0, AudioMixer.activeVoiceCount);
    }

    [Fact]
    public void DelayedPlayWaitsBeforeTheClipRuns()
    {
        using var scope = new MixerScope(streamed: false);
        var s = scope.Source(MixerScope.Tone(seconds: 1f), Vector3.UnitZ);
        s.PlayDelayed(0.5f);
        scope.host.RunFor(0.25f);
        // A source waiting out its delay already counts as playing, though its time stays at 0.
        // After 0.75 s in all, less the 0.5 s delay, the clip stands at 0.25.
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        scope.host.RunFor(0.5f);
        Assert.Equal(0.25f, s.time, 0.02f);
    }

    [Fact]
    public void ChangingTheClipStopsTheOldOne()
    {
        using var scope = new MixerScope(streamed: false);
        var s = scope.Source(MixerScope.Tone(seconds: 2f), Vector3.UnitZ);
        s.Play();
        // Assigning another clip ends the old voice and does not start the new clip.
        s.clip = MixerScope.Tone("other", seconds: 2f);
        Assert.False(s.isPlaying);
        Assert.Equal(0, AudioMixer.activeVoiceCount);
    }

    [Fact]
    public void DestroyedSourceFallsSilent()
    {
        using var scope = new MixerScope(streamed: false);
        var s = scope.Source(MixerScope.Tone(seconds: 2f), Vector3.UnitZ);
        s.Play();
        EngineObject.Destroy(s.gameObject);
        // The voice is checked only after two frames, which leaves time for the destruction to be
        // carried out.
        scope.host.Step(2);
        Assert.Equal(0, AudioMixer.activeVoiceCount);
    }

    [Fact]
    public void PlayingWithoutAClipIsReportedOnce()
    {
        using var scope = new MixerScope(streamed: false);
        // Made without the scope's Source helper, which would have given it a clip.
        var s = new GameObject("Mute").AddComponent<AudioSource>();
        using var log = Log.Capture();
        s.Play();
        s.Play();
        s.PlayOneShot(null);
        Assert.False(s.isPlaying);
        // Two plays and a one-shot with null all lack a clip, yet together they may log only one
        // warning.
        Assert.Single(log.Warnings);
    }
}
