using Ironfield.Engine.Core;

namespace Ironfield.Game.Core;

/// <summary>
/// The game's object layers, in one place. The authored layer masks name these layers, so they are registered with
/// the engine before any game data is read.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>The local player's own body (its character capsule).</summary>
    public const int LocalPlayer = 8;

    /// <summary>The bodies of the bots.</summary>
    public const int RemotePlayer = 9;

    /// <summary>Hit boxes on the bones of every combatant; named "Player" because the hit-box set-up puts them there by that name.</summary>
    public const int HitBox = 10;

    public const int Ragdoll = 11;

    /// <summary>Terrain, buildings, cover and props: what spawn points snap to and bullets stop on.</summary>
    public const int Environment = 12;

    public const int Vehicle = 13;

    /// <summary>Zones that only report who is inside (flag zones, vehicle entry areas).</summary>
    public const int Trigger = 14;

    /// <summary>The first-person weapon models, drawn by the weapon camera only.</summary>
    public const int Weapon = 15;

    static readonly (int layer, string name)[] gameLayers =
    {
        (LocalPlayer, "LocalPlayer"),
        (RemotePlayer, "RemotePlayer"),
        (HitBox, "Player"),
        (Ragdoll, "Ragdoll"),
        (Environment, "Environment"),
        (Vehicle, "Vehicle"),
        (Trigger, "Trigger"),
        (Weapon, "Weapon"),
    };

    /// <summary>Names the game's layers in the engine (the built-in ones are already there). Safe to call again.</summary>
    public static void Register()
    {
        foreach (var (layer, name) in gameLayers) Layers.SetName(layer, name);
    }

    /// <summary>A mask of the given layer indexes.</summary>
    public static LayerMask Mask(params int[] layers)
    {
        int mask = 0;
        foreach (int l in layers) mask |= 1 << l;
        return new LayerMask(mask);
    }
}
