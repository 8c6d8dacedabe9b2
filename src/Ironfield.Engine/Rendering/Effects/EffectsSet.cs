namespace Ironfield.Engine.Rendering;

/// <summary>
/// The enabled effects of one kind, in no particular order: joining and leaving take constant time, since pooled
/// bullets and impacts switch their trails and particles on and off hundreds of times a second. Order does not
/// matter to the draw: billboards are sorted afterwards and the rest blend in any order.
/// </summary>
internal sealed class EffectsSet<T> where T : class
{
    readonly List<T> items = new();
    readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (slots.ContainsKey(item)) return;
        slots.Add(item, items.Count);
        items.Add(item);
    }

    /// <summary>The last one takes the place of the one that leaves.</summary>
    public void Remove(T item)
    {
        if (!slots.Remove(item, out int slot)) return;
        int last = items.Count - 1;
        if (slot != last)
        {
            var moved = items[last];
            items[slot] = moved;
            slots[moved] = slot;
        }
        items.RemoveAt(last);
    }
}
