using System.Numerics;

namespace Ironfield.Engine.Audio;

/// <summary>One playing sound in the mixer: a clip, a read position and where its settings come from.</summary>
internal sealed class MixerVoice
{
    public bool active;
    public AudioClip clip = null!;

    /// <summary>The source it follows; none for a sound played at a point.</summary>
    public AudioSource? source;

    /// <summary>A one-shot of its source: own clip and volume scale, never loops, and does not move the source's clock.</summary>
    public bool oneShot;
    public float volumeScale = 1f;

    // Settings of a sound played at a point (a source's voice reads them from the source instead).
    public Vector3 point;
    public float pointVolume;

    /// <summary>Read position in clip frames.</summary>
    public double position;
    public double delaySeconds;
    public bool paused;
    public long order;

    public float gainLeft, gainRight;
    public bool gainsSet;

    /// <summary>Fade-out after a stop or steal, in output frames left; -1 when not stopping.</summary>
    public int stopFrames = -1;

    public float doppler = 1f;
    public float lastDistance;
    public bool hasDistance;

    /// <summary>How loud it was at the last mix, for choosing what to cut.</summary>
    public float loudness;

    public bool Loops => !oneShot && source is not null && source.loop;
    public int Priority => source is not null ? source.priority : AudioSource.DefaultPriority;

    public void Reset()
    {
        active = false;
        source = null;
        clip = null!;
        oneShot = false;
        volumeScale = 1f;
        position = 0;
        delaySeconds = 0;
        paused = false;
        gainsSet = false;
        stopFrames = -1;
        doppler = 1f;
        hasDistance = false;
        loudness = 0f;
    }
}
