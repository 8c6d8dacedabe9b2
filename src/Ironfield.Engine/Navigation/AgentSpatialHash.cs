using System.Numerics;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// Agents on the grid sorted into square buckets by where they are about to stand, rebuilt each frame by counting
/// sort into kept arrays. Distinct squares may share a bucket; callers compare the square an entry is in. Each entry
/// carries what a neighbour test needs, so a scan of the squares round an agent touches no other agent's object.
/// </summary>
internal sealed class AgentSpatialHash
{
    public struct Entry
    {
        public int agent, cellX, cellZ;
        public Vector2 at;
        public float radius;
    }

    int[] starts = new int[129];
    int[] cursor = new int[128];
    int[] keys = new int[64];
    public Entry[] entries = new Entry[64];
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
        if (entries.Length < count)
        {
            entries = new Entry[Math.Max(count, entries.Length * 2)];
            keys = new int[entries.Length];
        }
        mask = buckets - 1;
        Array.Clear(starts, 0, buckets + 1);

        float inv = 1f / cellSize;
        for (int i = 0; i < count; i++)
        {
            var a = agents[i];
            a.hashX = (int)MathF.Floor(a.tentative.X * inv);
            a.hashZ = (int)MathF.Floor(a.tentative.Z * inv);
            if (a.boundGrid is null)
            {
                keys[i] = -1;
                continue;
            }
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
        for (int i = 0; i < count; i++)
        {
            if (keys[i] < 0) continue;
            var a = agents[i];
            entries[cursor[keys[i]]++] = new Entry
            {
                agent = i, cellX = a.hashX, cellZ = a.hashZ,
                at = new Vector2(a.tentative.X, a.tentative.Z), radius = MathF.Max(a.radius, 0f),
            };
        }
    }

    /// <summary>The range [start, end) of <see cref="entries"/> holding the bucket of square (x, z).</summary>
    public int Bucket(int x, int z, out int start)
    {
        int key = Key(x, z);
        start = starts[key];
        return starts[key + 1];
    }

    int Key(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (uint)mask);
}
