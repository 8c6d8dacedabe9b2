namespace Ironfield.Engine.Core;

/// <summary>The 32 object layers and their names. Physics masks and camera culling use these indexes.</summary>
public static class Layers
{
    static readonly string[] names = new string[32];

    static Layers() => Reset();

    /// <summary>Restores the built-in names: 0 Default, 1 TransparentFX, 2 Ignore Raycast, 4 Water, 5 UI.</summary>
    public static void Reset()
    {
        Array.Clear(names);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    public static void SetName(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        names[layer] = name;
    }

    /// <summary>The layer index of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";
}
