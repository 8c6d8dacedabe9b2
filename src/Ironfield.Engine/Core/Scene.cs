/*
 * Holds a scene's identity and root list for SceneSet, which edits the list and clears isLoaded on
 * replacement or teardown.
 */
namespace Ironfield.Engine.Core;

/// <summary>A loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    /// <summary>
    /// Copied on each call, so a caller may destroy or reparent roots while iterating.
    /// </summary>
    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.ToArray();

    public int rootCount => roots.Count;

    public override string ToString() => name;
}
