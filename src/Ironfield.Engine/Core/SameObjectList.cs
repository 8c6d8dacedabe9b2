namespace Ironfield.Engine.Core;

/// <summary>
/// Removal from the hierarchy's lists by reference. <see cref="List{T}.Remove"/> would compare through the engine's
/// equality: a virtual call per entry, slow on the long child lists of a pool or a busy parent, and for an object
/// already marked destroyed a match with any other destroyed entry.
/// </summary>
internal static class SameObjectList
{
    /// <summary>Removes <paramref name="item"/> itself, keeping the order of the rest; true if it was there.</summary>
    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        // From the end: what was added last is the likeliest to move again soon (pooled effects, recent children).
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
