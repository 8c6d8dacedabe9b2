namespace Ironfield.Game.Content.Map;

/// <summary>
/// Smooth 2-D noise from a seed: random values on a unit lattice blended with a quintic curve, so slopes have no
/// creases. Values lie in [-1, 1]; <see cref="Fractal"/> sums octaves for hills with smaller bumps on them.
/// </summary>
public readonly struct ValueNoise
{
    readonly uint seed;

    public ValueNoise(int seed) => this.seed = (uint)seed;

    public float Sample(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int ix = (int)fx, iy = (int)fy;
        float tx = Fade(x - fx), ty = Fade(y - fy);
        float a = Lattice(ix, iy), b = Lattice(ix + 1, iy);
        float c = Lattice(ix, iy + 1), d = Lattice(ix + 1, iy + 1);
        float top = a + (b - a) * tx, bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>
    /// Octaves of noise, each at twice the frequency and <paramref name="gain"/> times the weight of the one before,
    /// normalised back into [-1, 1].
    /// </summary>
    public float Fractal(float x, float y, int octaves, float gain = 0.5f)
    {
        float sum = 0f, weight = 1f, total = 0f, frequency = 1f;
        for (int i = 0; i < octaves; i++)
        {
            // Each octave is shifted so the lattice points of the octaves do not line up.
            sum += weight * Sample(x * frequency + i * 17.31f, y * frequency - i * 9.77f);
            total += weight;
            weight *= gain;
            frequency *= 2f;
        }
        return total > 0f ? sum / total : 0f;
    }

    /// <summary>A value in [-1, 1] fixed by the lattice point and the seed.</summary>
    public float Lattice(int x, int y) => Hash((uint)x, (uint)y, seed) * (2f / uint.MaxValue) - 1f;

    /// <summary>A well-mixed 32-bit hash of a lattice point and a seed.</summary>
    public static uint Hash(uint x, uint y, uint seed)
    {
        uint h = x * 0x8DA6B343u ^ y * 0xD8163841u ^ seed * 0xCB1AB31Fu;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);
}
