using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;

namespace Ironfield.Engine.Tests.Audio;

/// <summary>
/// A fresh run with a listener at the origin looking along +Z, and the mixer's global settings put back afterwards.
/// With <c>streamed</c> the test pulls the mix itself; otherwise frames move the voices as on a headless host.
/// </summary>
internal sealed class MixerScope : IDisposable
{
    public readonly HeadlessHost host = new(11);
    public readonly AudioListener listener;
    readonly float master = AudioMixer.masterVolume;
    readonly int voices = AudioMixer.maxVoices, audible = AudioMixer.maxAudibleVoices;
    readonly float[] block = new float[2 * 1024];

    public MixerScope(bool streamed)
    {
        AudioMixer.streamed = streamed;
        listener = new GameObject("Ears").AddComponent<AudioListener>();
    }

    public AudioSource Source(AudioClip clip, Vector3 position, float spatialBlend = 1f, bool loop = false, int priority = AudioSource.DefaultPriority)
    {
        var go = new GameObject("Speaker");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.spatialBlend = spatialBlend;
        s.loop = loop;
        s.priority = priority;
        return s;
    }

    /// <summary>Mixes <paramref name="blocks"/> blocks of 1024 frames and returns the loudest sample and the mean energy per channel.</summary>
    public (float peak, float left, float right) Pull(int blocks = 1)
    {
        float peak = 0f;
        double l = 0, r = 0;
        for (int b = 0; b < blocks; b++)
        {
            AudioMixer.Render(block, 1024);
            for (int i = 0; i < 1024; i++)
            {
                peak = MathF.Max(peak, MathF.Max(MathF.Abs(block[2 * i]), MathF.Abs(block[2 * i + 1])));
                l += block[2 * i] * block[2 * i];
                r += block[2 * i + 1] * block[2 * i + 1];
            }
        }
        return (peak, (float)(l / (1024 * blocks)), (float)(r / (1024 * blocks)));
    }

    /// <summary>A steady tone, loud enough to measure and quiet enough not to wake the limiter alone.</summary>
    public static AudioClip Tone(string name = "tone", float seconds = 1f, float level = 0.3f)
    {
        int n = (int)(seconds * AudioMixer.sampleRate);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = level * MathF.Sin(i * MathF.Tau * 440f / AudioMixer.sampleRate);
        return new AudioClip(name, data, 1, AudioMixer.sampleRate);
    }

    public void Dispose()
    {
        AudioMixer.streamed = false;
        AudioMixer.masterVolume = master;
        AudioMixer.maxVoices = voices;
        AudioMixer.maxAudibleVoices = audible;
    }
}
