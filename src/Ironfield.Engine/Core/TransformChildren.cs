using System.Collections;

namespace Ironfield.Engine.Core;

/// <summary>The children of a transform in sibling order: a read-only view that <c>foreach</c> walks without allocating.</summary>
public readonly struct TransformChildren : IReadOnlyList<Transform>
{
    readonly List<Transform> list;

    internal TransformChildren(List<Transform> list) => this.list = list;

    public int Count => list.Count;

    public Transform this[int index] => list[index];

    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
