namespace Ironfield.Engine.Navigation;

/// <summary>
/// Agents sorted into square buckets by where they are about to stand, rebuilt each frame by counting sort into
/// kept arrays. Distinct squares may share a bucket; callers compare the square an agent is in.
/// </summary>
internal sealed class AgentSpatialHash
{
    int[] starts = new int[129];
    int[] cursor = new int[128];
    int[] keys = new int[64];
    public int[] items = new int[64];
    int mask = 127;

    public void Build(NavMeshAgent[] agents, int count, float cellSize)
    {
        int buckets = 128;
        while (buckets < count * 2) buckets <<= 1;
        if (starts.Length < buckets + 1)
        {
            starts = new int[buckets + 1];
            cursor = new int[buckets];
        }
        if (items.Length < count)
        {
            items = new int[Math.Max(count, items.Length * 2)];
            keys = new int[items.Length];
        }
        mask = buckets - 1;
        Array.Clear(starts, 0, buckets + 1);

        float inv = 1f / cellSize;
        for (int i = 0; i < count; i++)
        {
            var a = agents[i];
            a.hashX = (int)MathF.Floor(a.tentative.X * inv);
            a.hashZ = (int)MathF.Floor(a.tentative.Z * inv);
            int key = Key(a.hashX, a.hashZ);
            keys[i] = key;
            starts[key]++;
        }
        int sum = 0;
        for (int b = 0; b <= buckets; b++)
        {
            int n = starts[b];
            starts[b] = sum;
            sum += n;
        }
        Array.Copy(starts, cursor, buckets);
        for (int i = 0; i < count; i++) items[cursor[keys[i]]++] = i;
    }

    /// <summary>The range [start, end) of <see cref="items"/> holding the bucket of square (x, z).</summary>
    public int Bucket(int x, int z, out int start)
    {
        int key = Key(x, z);
        start = starts[key];
        return starts[key + 1];
    }

    int Key(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (uint)mask);
}
