namespace Ironfield.Engine.Animation;

/// <summary>
/// Process-wide numbers for bone names. Clips address bones by these numbers and each animator maps them onto the
/// transforms it found, so one clip drives every figure that has bones of those names.
/// </summary>
public static class BoneId
{
    static readonly object gate = new();
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    static readonly List<string> names = new();

    /// <summary>The number of a bone name, assigned on first use.</summary>
    public static int Of(string name)
    {
        lock (gate)
        {
            if (ids.TryGetValue(name, out int id)) return id;
            id = names.Count;
            names.Add(name);
            ids.Add(name, id);
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (gate) return (uint)id < (uint)names.Count ? names[id] : "";
    }

    internal static int Count
    {
        get { lock (gate) return names.Count; }
    }
}
