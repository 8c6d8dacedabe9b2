namespace Ironfield.Engine.Core;

/// <summary>A set of layers as 32 bits.</summary>
public readonly record struct LayerMask(int value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    /// <summary>A mask of the named layers; unknown names are skipped with a warning.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = Layers.NameToLayer(n);
            if (l < 0) Log.Warning($"Unknown layer '{n}'");
            else mask |= 1 << l;
        }
        return mask;
    }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);
}
