using Ironfield.Engine.Core;

namespace Ironfield.Game.Core;

/// <summary>One pool: a ring of copies of a template, handed out in turn.</summary>
public sealed class PoolObject
{
    public string Name = "";
    public Template Prefab;
    public GameObject?[] PoolList;

    /// <summary>Slot of the next copy to hand out.</summary>
    public int CurrentPool;

    public PoolObject(string name, Template prefab, int length)
    {
        Name = name;
        Prefab = prefab;
        PoolList = new GameObject?[length];
    }
}
