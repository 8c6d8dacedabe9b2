using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Audio;

/// <summary>
/// Our mixer: every playing sound is a voice with a distance fade, a pan from the listener's right, a pitch by
/// resampling and a Doppler shift; at most <see cref="maxAudibleVoices"/> are heard at once, most important first,
/// and a limiter on the master keeps the sum inside [-1, 1]. The sound output pulls <see cref="Render"/>; without one
/// (headless, or no sound device) voices still advance with frame time, so sounds end when they should.
/// Everything runs on the main thread.
/// </summary>
public static class AudioMixer
{
    public const int sampleRate = 44100;

    /// <summary>The loudest the limiter lets a sample be.</summary>
    public const float Ceiling = 0.95f;

    const float SpatialPanWidth = 0.85f, SpeedOfSound = 343f, LimiterRelease = 0.15f;
    const int StopFadeFrames = 96;

    static MixerVoice[] voices = MakeVoices(96);
    static MixerVoice[] order = new MixerVoice[96];
    static readonly List<AudioListener> listeners = new();
    static EngineLoop? run;
    static long started;
    static float limiterGain = 1f;
    static bool warnedNoListener, warnedListeners, warnedBuffer;
    static readonly Action frameEnd = FrameEnd;

    /// <summary>Overall volume, applied before the limiter.</summary>
    public static float masterVolume { get; set; } = 1f;

    /// <summary>Most sounds heard at once; quieter and less important ones keep time silently until there is room.</summary>
    public static int maxAudibleVoices { get; set; } = 32;

    /// <summary>Most sounds playing at once (heard or not). A new sound past this takes the place of the least important one, or is dropped if it matters less.</summary>
    public static int maxVoices
    {
        get => voices.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == voices.Length) return;
            foreach (var v in voices)
                if (v.active) Free(v);
            voices = MakeVoices(n);
            order = new MixerVoice[n];
        }
    }

    /// <summary>Set by the sound output while it pulls <see cref="Render"/>; otherwise frames move the voices.</summary>
    public static bool streamed { get; set; }

    /// <summary>Voices playing now (heard or waiting for room).</summary>
    public static int activeVoiceCount
    {
        get
        {
            EnsureRun();
            int n = 0;
            foreach (var v in voices)
                if (v.active && v.stopFrames < 0) n++;
            return n;
        }
    }

    /// <summary>The limiter's present gain: 1 while the mix is quiet enough.</summary>
    public static float limiterReduction => limiterGain;

    static MixerVoice[] MakeVoices(int n)
    {
        var a = new MixerVoice[n];
        for (int i = 0; i < n; i++) a[i] = new MixerVoice();
        return a;
    }

    /// <summary>Voices belong to one engine run; a new run starts silent with no listener.</summary>
    static void EnsureRun()
    {
        var loop = EngineLoop.Current;
        if (ReferenceEquals(loop, run)) return;
        foreach (var v in voices) v.Reset();
        listeners.Clear();
        limiterGain = 1f;
        warnedNoListener = warnedListeners = false;
        run = loop;
        loop?.AddSystem(FrameStage.FrameEnd, frameEnd);
    }

    // ---- listeners --------------------------------------------------------------------------------

    internal static void AddListener(AudioListener l)
    {
        EnsureRun();
        listeners.Remove(l);
        listeners.Add(l);
        if (listeners.Count > 1 && !warnedListeners)
        {
            warnedListeners = true;
            Log.Warning($"{listeners.Count} audio listeners are enabled; the last one enabled ({l.gameObject.name}) hears");
        }
    }

    internal static void RemoveListener(AudioListener l) => listeners.Remove(l);

    static AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    internal static bool TryGetListenerPosition(out Vector3 position)
    {
        var listener = Listener;
        bool hears = listener is not null && EngineObject.IsAlive(listener);
        position = hears ? listener!.transform.position : default;
        return hears;
    }

    // ---- starting and stopping --------------------------------------------------------------------

    /// <summary>Starts a voice, applying the clip's voice limit and the global one; none when it was dropped.</summary>
    internal static MixerVoice? Start(AudioClip clip, AudioSource? source, bool oneShot, float volumeScale, Vector3 point, float pointVolume, double startFrame, double delay)
    {
        EnsureRun();
        int same = 0;
        MixerVoice? oldest = null;
        foreach (var v in voices)
        {
            if (!v.active || v.stopFrames >= 0 || !ReferenceEquals(v.clip, clip)) continue;
            same++;
            if (oldest is null || v.order < oldest.order) oldest = v;
        }
        if (same >= Math.Max(1, clip.maxVoices)) Stop(oldest!);

        var slot = FreeSlot();
        if (slot is null)
        {
            int priority = source is not null ? source.priority : AudioSource.DefaultPriority;
            var worst = LeastImportant();
            if (worst is null || priority > worst.Priority) return null;
            Detach(worst);
            Free(worst);
            slot = worst;
        }
        slot.Reset();
        slot.active = true;
        slot.clip = clip;
        slot.source = source;
        slot.oneShot = oneShot;
        slot.volumeScale = volumeScale;
        slot.point = point;
        slot.pointVolume = pointVolume;
        slot.position = Math.Clamp(startFrame, 0, Math.Max(0, clip.samples - 1));
        slot.delaySeconds = Math.Max(0, delay);
        slot.order = ++started;
        return slot;
    }

    static MixerVoice? FreeSlot()
    {
        foreach (var v in voices)
            if (!v.active) return v;
        return null;
    }

    static MixerVoice? LeastImportant()
    {
        MixerVoice? worst = null;
        foreach (var v in voices)
        {
            if (!v.active) continue;
            if (worst is null || Rank(v, worst) > 0) worst = v;
        }
        return worst;
    }

    /// <summary>Positive when <paramref name="a"/> matters less than <paramref name="b"/>: lower priority (a higher number), then quieter, then older.</summary>
    static int Rank(MixerVoice a, MixerVoice b)
    {
        if (a.stopFrames >= 0 != b.stopFrames >= 0) return a.stopFrames >= 0 ? 1 : -1;
        if (a.Priority != b.Priority) return a.Priority > b.Priority ? 1 : -1;
        if (MathF.Abs(a.loudness - b.loudness) > 1e-4f) return a.loudness < b.loudness ? 1 : -1;
        return a.order < b.order ? 1 : a.order > b.order ? -1 : 0;
    }

    /// <summary>Stops a voice: its source forgets it at once; while streaming it fades out over a few milliseconds.</summary>
    internal static void Stop(MixerVoice v)
    {
        if (!v.active || v.stopFrames >= 0) return;
        Detach(v);
        if (streamed && v.gainsSet && !v.paused) v.stopFrames = StopFadeFrames;
        else Free(v);
    }

    /// <summary>Stops every voice of a source (its own and its one-shots).</summary>
    internal static void StopAll(AudioSource source)
    {
        foreach (var v in voices)
            if (v.active && ReferenceEquals(v.source, source)) Stop(v);
    }

    static void Detach(MixerVoice v)
    {
        var s = v.source;
        if (s is null) return;
        v.source = null;
        if (v.oneShot) s.OneShotEnded();
        else s.VoiceEnded(v);
    }

    static void Free(MixerVoice v)
    {
        Detach(v);
        v.Reset();
    }

    // ---- per frame ----------------------------------------------------------------------------------

    static void FrameEnd()
    {
        float dt = Time.unscaledDeltaTime;
        UpdateDoppler(dt);
        if (!streamed) Advance(dt);
    }

    static void UpdateDoppler(float dt)
    {
        var listener = Listener;
        if (listener is null || !EngineObject.IsAlive(listener)) return;
        var at = listener.transform.position;
        foreach (var v in voices)
        {
            if (!v.active || v.stopFrames >= 0) continue;
            var s = v.source;
            float level = s is null ? 1f : s.dopplerLevel;
            float blend = s is null ? 1f : s.spatialBlend;
            if (level <= 0f || blend <= 0f || s is not null && !EngineObject.IsAlive(s))
            {
                v.doppler = 1f;
                continue;
            }
            float d = Vector3.Distance(s is null ? v.point : s.transform.position, at);
            if (v.hasDistance && dt > 0f)
            {
                // Receding raises the distance and lowers the pitch. Teleports are clamped to a plausible speed.
                float closing = Math.Clamp((d - v.lastDistance) / dt, -100f, 100f);
                float target = Math.Clamp(SpeedOfSound / (SpeedOfSound + closing * level * blend), 0.5f, 2f);
                v.doppler += (target - v.doppler) * MathF.Min(1f, dt * 10f);
            }
            v.lastDistance = d;
            v.hasDistance = true;
        }
    }

    /// <summary>Moves every voice on by <paramref name="seconds"/> without mixing (no output is pulling).</summary>
    internal static void Advance(float seconds)
    {
        if (AudioListener.pause || seconds <= 0f) return;
        foreach (var v in voices)
        {
            if (!v.active) continue;
            if (v.stopFrames >= 0) { Free(v); continue; }
            if (v.source is { } s && !EngineObject.IsAlive(s)) { Free(v); continue; }
            if (v.paused) continue;
            double t = seconds;
            if (v.delaySeconds > 0)
            {
                double wait = Math.Min(v.delaySeconds, t);
                v.delaySeconds -= wait;
                t -= wait;
                if (t <= 0) continue;
            }
            v.position += t * v.clip.frequency * Pitch(v) * v.doppler;
            if (v.position >= v.clip.samples)
            {
                if (v.Loops) v.position %= v.clip.samples;
                else Free(v);
            }
        }
    }

    static float Pitch(MixerVoice v) => v.source is { } s ? Math.Max(0f, s.pitch) : 1f;

    // ---- mixing -------------------------------------------------------------------------------------

    /// <summary>Mixes the next <paramref name="frames"/> frames of interleaved stereo into <paramref name="interleavedStereo"/> (overwriting it) and moves every voice on.</summary>
    public static void Render(float[] interleavedStereo, int frames)
    {
        EnsureRun();
        if (interleavedStereo.Length < frames * 2)
        {
            if (!warnedBuffer) Log.Warning($"AudioMixer.Render: a buffer of {interleavedStereo.Length} floats holds fewer than {frames} stereo frames");
            warnedBuffer = true;
            frames = interleavedStereo.Length / 2;
        }
        Array.Clear(interleavedStereo, 0, frames * 2);
        if (frames <= 0 || AudioListener.pause) return;

        var listener = Listener;
        bool hasListener = listener is not null && EngineObject.IsAlive(listener);
        var ear = hasListener ? listener!.transform.position : Vector3.Zero;
        var right = hasListener ? listener!.transform.right : Vector3.UnitX;

        int count = 0;
        foreach (var v in voices)
        {
            if (!v.active) continue;
            if (v.source is { } s && !EngineObject.IsAlive(s)) { Free(v); continue; }
            if (v.stopFrames < 0)
            {
                Targets(v, hasListener, ear, right, out float l, out float r);
                v.loudness = MathF.Max(l, r);
            }
            order[count++] = v;
        }
        SortByImportance(count);

        int audible = 0;
        for (int i = 0; i < count; i++)
        {
            var v = order[i];
            if (v.paused) continue;
            bool heard = v.stopFrames >= 0 || audible < maxAudibleVoices && v.loudness > 1e-5f;
            if (heard && v.stopFrames < 0) audible++;
            MixVoice(v, interleavedStereo, frames, heard, hasListener, ear, right);
        }
        Limit(interleavedStereo, frames);
    }

    static void SortByImportance(int count)
    {
        for (int i = 1; i < count; i++)
        {
            var v = order[i];
            int j = i - 1;
            while (j >= 0 && Rank(order[j], v) > 0)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = v;
        }
    }

    /// <summary>Left and right gains the voice should have now.</summary>
    static void Targets(MixerVoice v, bool hasListener, Vector3 ear, Vector3 right, out float left, out float rightGain)
    {
        var s = v.source;
        float volume, blend, pan2D, spread;
        Vector3 at;
        if (s is not null)
        {
            volume = s.mute ? 0f : s.volume * (v.oneShot ? v.volumeScale : 1f);
            blend = s.spatialBlend;
            pan2D = s.panStereo;
            spread = s.spread;
            at = blend > 0f ? s.transform.position : Vector3.Zero;
        }
        else
        {
            volume = v.pointVolume;
            blend = 1f;
            pan2D = 0f;
            spread = 0f;
            at = v.point;
        }

        float attenuation = 1f, pan3D = 0f;
        if (blend > 0f)
        {
            if (hasListener)
            {
                var offset = at - ear;
                float d = offset.Length();
                attenuation = s is not null ? Attenuation(d, s.minDistance, s.maxDistance, s.rolloffMode)
                    : Attenuation(d, AudioSource.PointMinDistance, AudioSource.PointMaxDistance, AudioRolloffMode.Logarithmic);
                if (d > 1e-4f) pan3D = Vector3.Dot(offset / d, right) * SpatialPanWidth * (1f - Math.Clamp(spread / 180f, 0f, 1f));
            }
            else
            {
                attenuation = 0f;
                if (!warnedNoListener)
                {
                    warnedNoListener = true;
                    Log.Warning("A 3-D sound plays but no audio listener is enabled: it is not heard");
                }
            }
        }
        float gain = volume * (1f + (attenuation - 1f) * blend);
        float pan = Math.Clamp(pan2D + (pan3D - pan2D) * blend, -1f, 1f);
        left = gain * MathF.Min(1f, 1f - pan);
        rightGain = gain * MathF.Min(1f, 1f + pan);
    }

    /// <summary>Distance gain: 1 inside <paramref name="min"/>, 0 from <paramref name="max"/> on.</summary>
    public static float Attenuation(float distance, float min, float max, AudioRolloffMode mode)
    {
        min = MathF.Max(min, 1e-3f);
        max = MathF.Max(max, min + 1e-3f);
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        if (mode == AudioRolloffMode.Linear) return 1f - (distance - min) / (max - min);
        float g = min / distance;
        float fadeStart = max - 0.1f * (max - min);
        return distance > fadeStart ? g * (max - distance) / (max - fadeStart) : g;
    }

    static void MixVoice(MixerVoice v, float[] buffer, int frames, bool heard, bool hasListener, Vector3 ear, Vector3 right)
    {
        int first = 0;
        if (v.delaySeconds > 0)
        {
            double wait = v.delaySeconds * sampleRate;
            if (wait >= frames)
            {
                v.delaySeconds -= frames / (double)sampleRate;
                return;
            }
            first = (int)wait;
            v.delaySeconds = 0;
        }

        float targetL = 0f, targetR = 0f;
        int last = frames;
        bool stopping = v.stopFrames >= 0;
        if (stopping) last = Math.Min(frames, first + v.stopFrames);
        else if (heard) Targets(v, hasListener, ear, right, out targetL, out targetR);

        var clip = v.clip;
        double step = clip.frequency / (double)sampleRate * Pitch(v) * v.doppler;
        bool loops = v.Loops;
        int len = clip.samples;
        bool ended;
        if (heard)
        {
            if (!v.gainsSet)
            {
                v.gainLeft = targetL;
                v.gainRight = targetR;
                v.gainsSet = true;
            }
            ended = clip.channels == 1
                ? MixMono(v, buffer, first, last, step, loops, len, targetL, targetR)
                : MixStereo(v, buffer, first, last, step, loops, len, targetL, targetR);
        }
        else
        {
            // Not heard: keep time, and fade in from silence once there is room again.
            v.position += step * (last - first);
            v.gainLeft = v.gainRight = 0f;
            v.gainsSet = true;
            ended = v.position >= len && !loops;
            if (loops && v.position >= len) v.position %= len;
        }

        if (stopping)
        {
            v.stopFrames -= last - first;
            if (v.stopFrames <= 0 || ended) Free(v);
        }
        else if (ended) Free(v);
    }

    static bool MixMono(MixerVoice v, float[] buffer, int first, int last, double step, bool loops, int len, float targetL, float targetR)
    {
        var d = v.clip.data;
        double pos = v.position;
        float gl = v.gainLeft, gr = v.gainRight;
        int n = Math.Max(1, last - first);
        float dl = (targetL - gl) / n, dr = (targetR - gr) / n;
        bool ended = false;
        for (int i = first; i < last; i++)
        {
            if (pos >= len)
            {
                if (!loops) { ended = true; break; }
                pos %= len;
            }
            int p = (int)pos;
            float f = (float)(pos - p);
            float a = d[p], b = p + 1 < len ? d[p + 1] : loops ? d[0] : 0f;
            float s = a + (b - a) * f;
            buffer[2 * i] += s * gl;
            buffer[2 * i + 1] += s * gr;
            gl += dl;
            gr += dr;
            pos += step;
        }
        if (!ended && !loops && pos >= len) ended = true;
        v.position = pos;
        v.gainLeft = targetL;
        v.gainRight = targetR;
        return ended;
    }

    static bool MixStereo(MixerVoice v, float[] buffer, int first, int last, double step, bool loops, int len, float targetL, float targetR)
    {
        var d = v.clip.data;
        double pos = v.position;
        float gl = v.gainLeft, gr = v.gainRight;
        int n = Math.Max(1, last - first);
        float dl = (targetL - gl) / n, dr = (targetR - gr) / n;
        bool ended = false;
        for (int i = first; i < last; i++)
        {
            if (pos >= len)
            {
                if (!loops) { ended = true; break; }
                pos %= len;
            }
            int p = (int)pos;
            float f = (float)(pos - p);
            int q = p + 1 < len ? p + 1 : loops ? 0 : -1;
            float l0 = d[2 * p], r0 = d[2 * p + 1];
            float l1 = q >= 0 ? d[2 * q] : 0f, r1 = q >= 0 ? d[2 * q + 1] : 0f;
            buffer[2 * i] += (l0 + (l1 - l0) * f) * gl;
            buffer[2 * i + 1] += (r0 + (r1 - r0) * f) * gr;
            gl += dl;
            gr += dr;
            pos += step;
        }
        if (!ended && !loops && pos >= len) ended = true;
        v.position = pos;
        v.gainLeft = targetL;
        v.gainRight = targetR;
        return ended;
    }

    // Peak limiter: the gain drops at once to whatever keeps this frame under the ceiling and recovers over
    // LimiterRelease seconds, so a burst of nearby gunfire ducks the mix instead of clipping.
    static void Limit(float[] buffer, int frames)
    {
        float master = Math.Max(0f, masterVolume);
        float release = 1f - MathF.Exp(-1f / (LimiterRelease * sampleRate));
        float g = limiterGain;
        for (int i = 0; i < frames; i++)
        {
            float l = buffer[2 * i] * master, r = buffer[2 * i + 1] * master;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float want = peak > Ceiling ? Ceiling / peak : 1f;
            if (want < g) g = want;
            else g += (want - g) * release;
            buffer[2 * i] = l * g;
            buffer[2 * i + 1] = r * g;
        }
        limiterGain = g;
    }
}
