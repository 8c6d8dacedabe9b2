using Ironfield.Engine.Core;

namespace Ironfield.Engine.Audio;

/// <summary>PCM sound in memory: float samples in [-1, 1], mono or interleaved stereo.</summary>
public sealed class AudioClip
{
    internal float[] data;

    public string name { get; }
    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Length in sample frames (per channel).</summary>
    public int samples { get; }

    public float length => samples / (float)frequency;

    /// <summary>How many voices of this clip may sound at once; a further play takes over the oldest.</summary>
    public int maxVoices { get; set; } = 6;

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples.Length / channels;
        data = samples;
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency) =>
        new(name, new float[Math.Max(1, lengthSamples) * channels], channels, frequency);

    /// <summary>Copies samples out, starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(float[] target, int offsetSamples)
    {
        int from = offsetSamples * channels;
        if (from < 0 || from > data.Length)
        {
            Log.Warning($"AudioClip {name}: read offset {offsetSamples} is outside the clip");
            return false;
        }
        int n = Math.Min(target.Length, data.Length - from);
        Array.Copy(data, from, target, 0, n);
        return true;
    }

    /// <summary>Copies samples in, starting at frame <paramref name="offsetSamples"/>; what does not fit is dropped.</summary>
    public bool SetData(float[] source, int offsetSamples)
    {
        int to = offsetSamples * channels;
        if (to < 0 || to > data.Length)
        {
            Log.Warning($"AudioClip {name}: write offset {offsetSamples} is outside the clip");
            return false;
        }
        int n = Math.Min(source.Length, data.Length - to);
        Array.Copy(source, 0, data, to, n);
        return true;
    }
}
