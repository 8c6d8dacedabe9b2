namespace Ironfield.Engine.Core;

/// <summary>
/// Reusable lists for walking a collection that the walk itself may change (components added or destroyed by
/// the callbacks it makes), without allocating a copy each time. Main thread only.
/// </summary>
internal static class ScratchList<T>
{
    static readonly Stack<List<T>> spare = new();

    public static List<T> Rent(List<T> copyOf)
    {
        var list = spare.Count > 0 ? spare.Pop() : new List<T>();
        list.AddRange(copyOf);
        return list;
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        spare.Push(list);
    }
}
