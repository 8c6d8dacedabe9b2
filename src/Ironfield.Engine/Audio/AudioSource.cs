using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Audio;

/// <summary>
/// Plays clips from its object: flat (spatial blend 0) or placed in the world (1) with a distance fade between
/// <see cref="minDistance"/> and <see cref="maxDistance"/>. One clip at a time through <see cref="Play()"/>, any
/// number of overlapping one-shots through <see cref="PlayOneShot"/>.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const int DefaultPriority = 128;
    internal const float PointMinDistance = 1f, PointMaxDistance = 500f;

    AudioClip? clipValue;
    float volumeValue = 1f, pitchValue = 1f, blendValue, panValue, spreadValue, dopplerValue = 1f;
    float minValue = 1f, maxValue = 500f;
    int priorityValue = DefaultPriority;
    double pendingTime;
    bool pausedValue;
    bool warnedNoClip;
    // One warning per source is enough to find a setup fault; a pooled source may repeat it every shot.

    internal MixerVoice? voice;
    internal int oneShots;

    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(clipValue, value)) return;
            // A new clip replaces whatever this source was playing.
            if (voice is not null) AudioMixer.Stop(voice);
            clipValue = value;
            pendingTime = 0;
        }
    }

    public float volume { get => volumeValue; set => volumeValue = Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback rate; 1 is the clip as recorded, 2 an octave up.</summary>
    public float pitch { get => pitchValue; set => pitchValue = Math.Clamp(value, 0f, 3f); }

    public bool loop { get; set; }
    public bool mute { get; set; }

    /// <summary>Whether enabling the source plays its clip.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>0 = most important, 256 = least; decides which sounds are cut when too many play.</summary>
    public int priority { get => priorityValue; set => priorityValue = Math.Clamp(value, 0, 256); }

    /// <summary>0 plays flat in both ears, 1 places the sound at the source.</summary>
    public float spatialBlend { get => blendValue; set => blendValue = Math.Clamp(value, 0f, 1f); }

    /// <summary>Left (-1) to right (1) for the flat part of the sound.</summary>
    public float panStereo { get => panValue; set => panValue = Math.Clamp(value, -1f, 1f); }

    /// <summary>Degrees the sound is spread over: 0 pans fully with direction, 180 and more not at all.</summary>
    public float spread { get => spreadValue; set => spreadValue = Math.Clamp(value, 0f, 360f); }

    /// <summary>How strongly motion towards or away from the listener bends the pitch (0 = not at all).</summary>
    public float dopplerLevel { get => dopplerValue; set => dopplerValue = Math.Clamp(value, 0f, 5f); }

    public float minDistance { get => minValue; set => minValue = MathF.Max(0f, value); }
    public float maxDistance { get => maxValue; set => maxValue = MathF.Max(0.01f, value); }
    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>Playing the clip or a one-shot, and not paused.</summary>
    public bool isPlaying => voice is not null && !pausedValue || oneShots > 0;

    /// <summary>Seconds into the clip. Set before <see cref="Play()"/> to start part way (a loop started at a random point).</summary>
    public float time
    {
        get
        {
            if (voice is not null) return (float)(voice.position / voice.clip.frequency);
            return clipValue is null ? 0f : (float)(pendingTime / clipValue.frequency);
        }
        set
        {
            if (clipValue is null) return;
            double frames = Math.Clamp(value, 0f, clipValue.length) * clipValue.frequency;
            if (voice is not null) voice.position = Math.Min(frames, Math.Max(0, clipValue.samples - 1));
            else pendingTime = frames;
        }
    }

    /// <summary>Position in sample frames.</summary>
    public int timeSamples
    {
        get => voice is not null ? (int)voice.position : (int)pendingTime;
        set
        {
            if (clipValue is null) return;
            double frames = Math.Clamp(value, 0, clipValue.samples);
            if (voice is not null) voice.position = Math.Min(frames, Math.Max(0, clipValue.samples - 1));
            else pendingTime = frames;
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clipValue is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Plays the clip from the start (or from a time set while stopped), restarting it if it was playing.</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Plays the clip after <paramref name="delay"/> seconds.</summary>
    public void PlayDelayed(float delay)
    {
        if (clipValue is null)
        {
            if (!warnedNoClip) Log.Warning($"AudioSource on {gameObject.name} was asked to play without a clip");
            warnedNoClip = true;
            return;
        }
        if (!isActiveAndEnabled)
        {
            if (!warnedNoClip) Log.Warning($"AudioSource on {gameObject.name} is disabled and cannot play");
            warnedNoClip = true;
            return;
        }
        double start = pendingTime;
        pendingTime = 0;
        pausedValue = false;
        if (voice is not null) AudioMixer.Stop(voice);
        voice = AudioMixer.Start(clipValue, this, false, 1f, Vector3.Zero, 0f, start, delay);
    }

    /// <summary>Stops the clip and every one-shot of this source; the next play starts from the beginning.</summary>
    public void Stop()
    {
        // Looking through every voice is wasted on a source that plays nothing: pooled objects switched off by the
        // hundred a second, bullets out of earshot above all.
        if (voice is not null || oneShots > 0) AudioMixer.StopAll(this);
        pausedValue = false;
        pendingTime = 0;
    }

    public void Pause()
    {
        if (voice is null) return;
        voice.paused = true;
        pausedValue = true;
    }

    public void UnPause()
    {
        if (voice is null) return;
        voice.paused = false;
        pausedValue = false;
    }

    /// <summary>Plays a clip over whatever else this source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            if (!warnedNoClip) Log.Warning($"AudioSource on {gameObject.name}: PlayOneShot without a clip");
            warnedNoClip = true;
            return;
        }
        if (!isActiveAndEnabled) return;
        if (AudioMixer.Start(oneShot, this, true, Math.Max(0f, volumeScale), Vector3.Zero, 0f, 0, 0) is not null) oneShots++;
    }

    /// <summary>Plays a clip once, fully 3-D, at a point in the world (min distance 1 m, max 500 m, logarithmic).</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
        {
            Log.Warning("AudioSource.PlayClipAtPoint without a clip");
            return;
        }
        AudioMixer.Start(clip, null, true, 1f, position, Math.Clamp(volume, 0f, 1f), 0, 0);
    }

    internal void VoiceEnded(MixerVoice v)
    {
        if (!ReferenceEquals(voice, v)) return;
        voice = null;
        pausedValue = false;
    }

    internal void OneShotEnded()
    {
        if (oneShots > 0) oneShots--;
    }
}
