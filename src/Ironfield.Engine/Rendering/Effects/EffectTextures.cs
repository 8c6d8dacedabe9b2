using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// The small images effects are drawn with, made in code the first time each is asked for and shared by every run.
/// All are white with the shape in the alpha channel, so an effect's colour tints them exactly. A stretched
/// particle lays a texture's width along its stretch direction.
/// </summary>
public static class EffectTextures
{
    public const int Size = 64;

    static Texture2D? softDotTexture, starTexture, smokeTexture, sparkTexture, discTexture;

    /// <summary>A round blob fading to its edge ("soft-dot"): dust, glow, generic particles.</summary>
    public static Texture2D softDot => softDotTexture ??= Make("soft-dot", static (u, v, r) => Square(Clamp(1f - r * r)));

    /// <summary>A bright core with four long and four short rays ("star"): muzzle flashes.</summary>
    public static Texture2D star => starTexture ??= Make("star", Star);

    /// <summary>A lumpy, uneven puff ("smoke"): smoke, dust clouds, fireballs.</summary>
    public static Texture2D smoke => smokeTexture ??= Make("smoke", Smoke);

    /// <summary>A thin streak with a bright middle along the width ("spark"): sparks and tracers, drawn stretched.</summary>
    public static Texture2D spark => sparkTexture ??= Make("spark", static (u, v, r) => MathF.Exp(-v * v / 0.03f) * MathF.Pow(Clamp(1f - u * u), 1.5f));

    /// <summary>A solid disc inside a fainter scorched rim ("disc"): bullet holes and scorch marks.</summary>
    public static Texture2D disc => discTexture ??= Make("disc", Disc);

    /// <summary>The texture of that name ("soft-dot", "star", "smoke", "spark", "disc"); the soft dot, with a warning, for any other.</summary>
    public static Texture2D Find(string name)
    {
        switch (name)
        {
            case "soft-dot": return softDot;
            case "star": return star;
            case "smoke": return smoke;
            case "spark": return spark;
            case "disc": return disc;
            default:
                Log.Warning($"No effect texture named '{name}'; using soft-dot");
                return softDot;
        }
    }

    /// <summary>Fills a texture from an alpha function of the pixel's place: u, v in [-1, 1] (v up) and the distance r from the centre.</summary>
    static Texture2D Make(string name, Func<float, float, float, float> alpha)
    {
        var t = new Texture2D(Size, Size) { name = name };
        var px = t.pixels;
        for (int y = 0; y < Size; y++)
        {
            float v = 1f - (y + 0.5f) / Size * 2f;
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size * 2f - 1f;
                float a = Clamp(alpha(u, v, MathF.Sqrt(u * u + v * v)));
                int i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        t.Apply();
        return t;
    }

    static float Star(float u, float v, float r)
    {
        float core = MathF.Exp(-r * r / 0.015f);
        float glow = 0.5f * Cube(Clamp(1f - r));
        float rays = Ray(u, v, 0.05f, 1f) + Ray(v, u, 0.05f, 1f);
        const float invSqrt2 = 0.70710677f;
        float d1 = (u + v) * invSqrt2, d2 = (u - v) * invSqrt2;
        rays += Ray(d1, d2, 0.035f, 1.6f) + Ray(d2, d1, 0.035f, 1.6f);
        return core + glow + rays;
    }

    /// <summary>A ray along <paramref name="along"/>: thin across, fading towards the tip (faster for shorter rays).</summary>
    static float Ray(float along, float across, float width, float shortening) =>
        MathF.Exp(-across * across / (width * width)) * Square(Clamp(1f - MathF.Abs(along) * shortening));

    static float Smoke(float u, float v, float r)
    {
        float fall = MathF.Pow(Clamp(1f - r * r), 1.5f);
        float n = 0f, amplitude = 0.5f, frequency = 3f;
        for (int octave = 0; octave < 4; octave++)
        {
            n += amplitude * ValueNoise((u + 1f) * frequency, (v + 1f) * frequency, octave);
            amplitude *= 0.5f;
            frequency *= 2f;
        }
        return fall * (0.35f + 0.75f * n);
    }

    static float Disc(float u, float v, float r)
    {
        if (r < 0.45f) return 1f;
        if (r < 0.8f) return 0.55f + 0.45f * Clamp((0.55f - r) / 0.1f);
        return 0.55f * Clamp((0.95f - r) / 0.15f);
    }

    /// <summary>Smooth noise in [0, 1] from a lattice of hashed values; the same image every run.</summary>
    static float ValueNoise(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }

    static float Clamp(float a) => a < 0f ? 0f : a > 1f ? 1f : a;
    static float Square(float a) => a * a;
    static float Cube(float a) => a * a * a;
}
