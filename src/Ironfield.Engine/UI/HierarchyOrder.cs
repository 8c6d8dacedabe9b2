/*
 * Sorts two transforms by walking their parent links. Compare lifts the deeper one to the other's
 * depth, then raises both until they share a parent; sibling index decides there, or RootRank when
 * both are roots.
 */
using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>Orders objects as the hierarchy lists them: scene roots in order (kept-across-loads objects last), parents before children, siblings by index.</summary>
internal static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int da = Depth(a), db = Depth(b);
        Transform x = a, y = b;
        while (da > db) { x = x.parent!; da--; }
        while (db > da) { y = y.parent!; db--; }
        // Meeting here means one is an ancestor of the other, so the deeper one sorts later.
        if (ReferenceEquals(x, y)) return Depth(a) > Depth(b) ? 1 : -1;
        while (!ReferenceEquals(x.parent, y.parent))
        {
            x = x.parent!;
            y = y.parent!;
        }
        if (x.parent is null) return RootRank(x.gameObject).CompareTo(RootRank(y.gameObject));
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    static long RootRank(GameObject go)
    {
        var scene = go.scene;
        if (scene is null) return long.MaxValue;
        long sceneRank = ReferenceEquals(scene, EngineRuntime.Current.Scenes.Kept) ? 1 : 0;
        // Scene rank fills the high half, so a kept root 0 (4294967296) follows root 5 of another
        // scene (5).
        return (sceneRank << 32) | (uint)scene.roots.IndexOf(go);
    }
}
