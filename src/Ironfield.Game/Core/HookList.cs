using System.Collections;

namespace Ironfield.Game.Core;

/// <summary>
/// The components of one dispatcher hook, in registration order. It keeps spare room and is edited in place, so
/// pooled bullets and grenades switching on and off many times a second cost no allocation. Equality is the engine's:
/// a destroyed component equals "no object" and every other destroyed component.
/// </summary>
public sealed class HookList : IEnumerable<BehaviourBase?>
{
    BehaviourBase?[] items = new BehaviourBase?[16];

    /// <summary>Number of entries; slots left empty by a removal of several equal entries count too.</summary>
    public int Length { get; private set; }

    public BehaviourBase? this[int index] => (uint)index < (uint)Length ? items[index] : throw new IndexOutOfRangeException();

    public void Add(BehaviourBase? item)
    {
        if (Length == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Length++] = item;
    }

    /// <summary>
    /// Closes up every entry equal to <paramref name="item"/> and shortens the list by one, so when several entries
    /// are equal (destroyed components) the list ends in empty slots, which the passes skip. False when none is equal.
    /// </summary>
    public bool Remove(BehaviourBase? item)
    {
        if (!Contains(item)) return false;
        int w = 0;
        for (int r = 0; r < Length; r++)
        {
            var entry = items[r];
            if (entry != item) items[w++] = entry;
        }
        Length--;
        Array.Clear(items, w, items.Length - w);
        return true;
    }

    public bool Contains(BehaviourBase? item)
    {
        for (int i = 0; i < Length; i++)
            if (items[i] == item) return true;
        return false;
    }

    public void Clear()
    {
        Array.Clear(items, 0, Length);
        Length = 0;
    }

    public IEnumerator<BehaviourBase?> GetEnumerator()
    {
        for (int i = 0; i < Length; i++) yield return items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
