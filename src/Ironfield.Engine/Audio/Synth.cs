using Ironfield.Engine.Core;

namespace Ironfield.Engine.Audio;

/// <summary>
/// Renders clips from <see cref="SynthRecipe"/>s and keeps them by name. The built-in catalogue is
/// <see cref="SoundRecipes"/>; games may register more. Rendering is deterministic (noise comes from the recipe's
/// seed, never from the game's random stream) and safe to run on a worker thread; a clip never changes once made.
/// </summary>
public static class Synth
{
    public const int frequency = 44100;

    static readonly object gate = new();
    static readonly Dictionary<string, AudioClip> cache = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<int, SynthRecipe>> catalogue = new(StringComparer.Ordinal);
    static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    static Synth() => SoundRecipes.RegisterAll();

    /// <summary>Adds or replaces a named recipe; <paramref name="recipe"/> gets the variant number (0, 1, 2…) to vary by.</summary>
    public static void Register(string name, Func<int, SynthRecipe> recipe)
    {
        lock (gate)
        {
            catalogue[name] = recipe;
            var stale = new List<string>();
            foreach (var key in cache.Keys)
                if (key == name || key.StartsWith(name + "#", StringComparison.Ordinal)) stale.Add(key);
            foreach (var key in stale) cache.Remove(key);
        }
    }

    public static bool Has(string name)
    {
        lock (gate) return catalogue.ContainsKey(name);
    }

    /// <summary>The recipe registered under a name (for a variant), or none.</summary>
    public static SynthRecipe? Recipe(string name, int variant = 0)
    {
        Func<int, SynthRecipe>? make;
        lock (gate) catalogue.TryGetValue(name, out make);
        return make?.Invoke(variant);
    }

    /// <summary>Names of every registered recipe.</summary>
    public static IReadOnlyList<string> names
    {
        get { lock (gate) return catalogue.Keys.ToArray(); }
    }

    /// <summary>
    /// The clip of a named recipe, rendered on first use. Variants differ a little in noise and pitch, for sounds
    /// picked at random from a few. An unknown name gives a short silent clip and one warning.
    /// </summary>
    public static AudioClip Get(string name, int variant = 0)
    {
        string key = variant == 0 ? name : name + "#" + variant;
        Func<int, SynthRecipe>? make;
        lock (gate)
        {
            if (cache.TryGetValue(key, out var clip)) return clip;
            catalogue.TryGetValue(name, out make);
        }
        AudioClip made;
        if (make is null)
        {
            lock (gate)
                if (warned.Add(name)) Log.Warning($"No sound recipe named '{name}'; it plays silence");
            made = AudioClip.Create(key, frequency / 20, 1, frequency);
        }
        else made = Render(make(variant), key);
        lock (gate)
        {
            // Two threads may have rendered the same clip; both renders are identical, keep the first.
            if (cache.TryGetValue(key, out var existing)) return existing;
            cache[key] = made;
        }
        return made;
    }

    /// <summary>Renders every registered recipe (and <paramref name="variants"/> variants of each) on worker threads.</summary>
    public static void Prewarm(int variants = 1)
    {
        var all = names;
        Parallel.For(0, all.Count * Math.Max(1, variants), i => Get(all[i % all.Count], i / all.Count));
    }

    /// <summary>Renders a recipe into a new clip, without caching it.</summary>
    public static AudioClip Render(SynthRecipe recipe) => Render(recipe, recipe.name);

    static AudioClip Render(SynthRecipe recipe, string clipName)
    {
        int n = (int)MathF.Ceiling(recipe.length * frequency);
        var mix = new float[n];
        for (int li = 0; li < recipe.layers.Count; li++)
            RenderLayer(recipe.layers[li], mix, Seed(recipe.seed, li));

        Normalize(mix, 1f);
        if (recipe.drive > 0f)
        {
            float k = 1f + recipe.drive, norm = 1f / MathF.Tanh(k);
            for (int i = 0; i < n; i++) mix[i] = MathF.Tanh(mix[i] * k) * norm;
        }
        var samples = recipe.loop ? FoldLoop(mix) : FadeEnds(mix);
        Normalize(samples, Math.Clamp(recipe.peak, 0f, 1f));
        return new AudioClip(clipName, samples, 1, frequency) { maxVoices = recipe.maxVoices };
    }

    static uint Seed(int seed, int layer)
    {
        uint x = (uint)seed * 0x9E3779B1u ^ (uint)(layer + 1) * 0x85EBCA77u;
        x ^= x >> 15;
        x *= 0x2C1B3C6Du;
        x ^= x >> 12;
        return x == 0 ? 0x6D2B79F5u : x;
    }

    static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777215f) - 1f;
    }

    static void RenderLayer(SynthLayer layer, float[] mix, uint rng)
    {
        const float rate = frequency;
        int first = (int)(layer.start * rate);
        if (first >= mix.Length) return;
        float f0 = layer.frequency, f1 = float.IsNaN(layer.endFrequency) ? f0 : layer.endFrequency;
        float c0 = layer.cutoff, c1 = float.IsNaN(layer.endCutoff) ? c0 : layer.endCutoff;
        float attack = MathF.Max(1e-4f, layer.attack), sustainEnd = attack + MathF.Max(0f, layer.hold);
        float k = 1f / MathF.Max(0.05f, layer.resonance);
        double phase = 0;
        float brown = 0f, ic1 = 0f, ic2 = 0f, a1 = 0f, a2 = 0f, a3 = 0f;

        for (int i = first; i < mix.Length; i++)
        {
            float t = (i - first) / rate;
            float env = t < attack ? t / attack
                : t < sustainEnd || layer.decay <= 0f ? 1f
                : MathF.Exp(-(t - sustainEnd) / layer.decay);
            if (t > sustainEnd && layer.decay > 0f && env < 1e-4f) break;

            float f = f1 + (f0 - f1) * MathF.Exp(-t / MathF.Max(1e-4f, layer.glide));
            if (layer.vibratoDepth > 0f) f *= 1f + layer.vibratoDepth * MathF.Sin(MathF.Tau * layer.vibratoRate * t);
            phase += f / rate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float x = layer.wave switch
            {
                Waveform.Sine => MathF.Sin(MathF.Tau * p),
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Saw => 2f * p - 1f,
                Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Waveform.Noise => NextNoise(ref rng),
                Waveform.Rumble => brown = (brown + 0.04f * NextNoise(ref rng)) / 1.04f,
                _ => (NextNoise(ref rng) + 1f) * 0.5f < layer.density ? NextNoise(ref rng) : 0f,
            };
            if (layer.wave == Waveform.Rumble) x *= 4f;

            if (layer.filter != SynthFilter.None)
            {
                // State-variable filter (trapezoidal); the cutoff glide is refreshed every 32 samples.
                if (((i - first) & 31) == 0)
                {
                    float c = c1 + (c0 - c1) * MathF.Exp(-t / MathF.Max(1e-4f, layer.cutoffGlide));
                    float g = MathF.Tan(MathF.PI * Math.Clamp(c, 20f, 0.45f * rate) / rate);
                    a1 = 1f / (1f + g * (g + k));
                    a2 = g * a1;
                    a3 = g * a2;
                }
                float v3 = x - ic2;
                float v1 = a1 * ic1 + a2 * v3;
                float v2 = ic2 + a2 * ic1 + a3 * v3;
                ic1 = 2f * v1 - ic1;
                ic2 = 2f * v2 - ic2;
                x = layer.filter switch
                {
                    SynthFilter.LowPass => v2,
                    SynthFilter.BandPass => v1,
                    _ => x - k * v1 - v2,
                };
            }
            mix[i] += x * env * layer.gain;
        }
    }

    static void Normalize(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return;
        float scale = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
    }

    /// <summary>A short fade at both ends so no clip starts or stops with a click.</summary>
    static float[] FadeEnds(float[] s)
    {
        int fadeIn = Math.Min(s.Length / 4, frequency / 2000), fadeOut = Math.Min(s.Length / 4, frequency / 100);
        for (int i = 0; i < fadeIn; i++) s[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) s[s.Length - 1 - i] *= i / (float)fadeOut;
        return s;
    }

    /// <summary>Cross-fades the tail into the head so the clip repeats without a seam.</summary>
    static float[] FoldLoop(float[] s)
    {
        int overlap = Math.Min(s.Length / 4, frequency / 10);
        int n = s.Length - overlap;
        var loop = new float[n];
        for (int i = 0; i < n; i++)
        {
            if (i < overlap)
            {
                float w = i / (float)overlap;
                loop[i] = s[i] * w + s[n + i] * (1f - w);
            }
            else loop[i] = s[i];
        }
        return loop;
    }
}
