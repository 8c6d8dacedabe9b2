namespace Ironfield.Desktop.Rendering;

/// <summary>Splits a mesh's triangles into parts that each use at most a given number of vertices.</summary>
internal static class MeshPartition
{
    /// <summary>A part: which of the mesh's vertices it holds, and its triangles as indexes into that list.</summary>
    public readonly record struct Part(int[] VertexIds, int[] Triangles);

    public static List<Part> Split(int vertexCount, int[] triangles, int maxVertices)
    {
        var parts = new List<Part>();
        if (vertexCount <= maxVertices)
        {
            var all = new int[vertexCount];
            for (int i = 0; i < all.Length; i++) all[i] = i;
            parts.Add(new Part(all, (int[])triangles.Clone()));
            return parts;
        }
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        var local = new List<int>();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            if (remap.Count + 3 > maxVertices)
            {
                parts.Add(new Part(used.ToArray(), local.ToArray()));
                remap.Clear();
                used.Clear();
                local.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t + k];
                if (!remap.TryGetValue(v, out int li))
                {
                    li = used.Count;
                    remap.Add(v, li);
                    used.Add(v);
                }
                local.Add(li);
            }
        }
        if (local.Count > 0) parts.Add(new Part(used.ToArray(), local.ToArray()));
        return parts;
    }
}
