namespace Ironfield.Game.Control;

/// <summary>
/// Two-dimensional gradient noise with values in about [0, 1], smooth everywhere, the same for every run. A
/// coordinate that is not a finite number reads the middle value.
/// </summary>
public static class PerlinNoise
{
    static readonly byte[] perm = MakePermutation();

    public static float Sample(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int ix = (int)(fx % 256f), iy = (int)(fy % 256f);
        if (ix < 0) ix += 256;
        if (iy < 0) iy += 256;
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);
        int a = perm[ix] + iy, b = perm[(ix + 1) & 255] + iy;
        float n00 = Gradient(perm[a & 255], dx, dy);
        float n10 = Gradient(perm[b & 255], dx - 1f, dy);
        float n01 = Gradient(perm[(a + 1) & 255], dx, dy - 1f);
        float n11 = Gradient(perm[(b + 1) & 255], dx - 1f, dy - 1f);
        float nx0 = n00 + (n10 - n00) * u, nx1 = n01 + (n11 - n01) * u;
        float n = nx0 + (nx1 - nx0) * v;
        // With these gradients the raw value stays within ±1.
        return Math.Clamp(0.5f + n * 0.5f, 0f, 1f);
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    static byte[] MakePermutation()
    {
        var p = new byte[256];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        // A fixed shuffle: the noise must not change between runs.
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        return p;
    }
}
