namespace Ironfield.Desktop.Showcase;

/// <summary>Smooth value noise from a seed: the same inputs give the same ground on every run and machine.</summary>
internal readonly struct ValueNoise
{
    readonly uint seed;

    public ValueNoise(int seed) => this.seed = (uint)seed * 0x9E3779B9u;

    /// <summary>Noise in -1..1 with features about one unit across.</summary>
    public float At(float x, float z)
    {
        float fx = MathF.Floor(x), fz = MathF.Floor(z);
        int ix = (int)fx, iz = (int)fz;
        float tx = x - fx, tz = z - fz;
        tx = tx * tx * (3f - 2f * tx);
        tz = tz * tz * (3f - 2f * tz);
        float a = Lattice(ix, iz), b = Lattice(ix + 1, iz), c = Lattice(ix, iz + 1), d = Lattice(ix + 1, iz + 1);
        return a + (b - a) * tx + (c - a) * tz + (a - b - c + d) * tx * tz;
    }

    /// <summary>Several octaves, each twice as fine and half as strong; still within -1..1.</summary>
    public float Fractal(float x, float z, int octaves)
    {
        float sum = 0f, amplitude = 1f, total = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += At(x, z) * amplitude;
            total += amplitude;
            amplitude *= 0.5f;
            // A turn between octaves keeps the lattice from lining up.
            float nx = x * 1.6f - z * 1.2f, nz = x * 1.2f + z * 1.6f;
            x = nx + 17.3f;
            z = nz - 9.1f;
        }
        return sum / total;
    }

    float Lattice(int x, int z)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)z * 0xD8163841u ^ seed;
        h ^= h >> 13;
        h *= 0x5BD1E995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}
