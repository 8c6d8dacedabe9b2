using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Core;

/// <summary>
/// The layer masks that shots, spawn points and bots test against. Authored by layer name; a fresh asset holds the
/// game's standard masks, so a missing or broken entry still leaves bullets and spawn points working.
/// </summary>
public sealed class TagsAndLayersSettings : DataAsset
{
    /// <summary>What the local player's bullets can hit: bot bodies and hit boxes, vehicles and the world.</summary>
    public LayerMask LocalPlayerHitableLayers = GameLayers.Mask(
        GameLayers.Default, GameLayers.Environment, GameLayers.RemotePlayer, GameLayers.HitBox, GameLayers.Vehicle);

    /// <summary>What the bots' shots can hit: the local player, other bots, hit boxes, vehicles and the world.</summary>
    public LayerMask RemotePlayerHitableLayers = GameLayers.Mask(
        GameLayers.Default, GameLayers.Environment, GameLayers.LocalPlayer, GameLayers.RemotePlayer, GameLayers.HitBox, GameLayers.Vehicle);

    /// <summary>The one layer of a bot's body.</summary>
    public LayerMask RemotePlayerRootLayer = GameLayers.Mask(GameLayers.RemotePlayer);

    /// <summary>The one layer of the local player's body.</summary>
    public LayerMask LocalPlayerRootLayer = GameLayers.Mask(GameLayers.LocalPlayer);

    /// <summary>The ground and the level geometry, without combatants or vehicles.</summary>
    public LayerMask EnvironmentOnly = GameLayers.Mask(GameLayers.Default, GameLayers.Environment);

    /// <summary>The layer index of the local player's body.</summary>
    public int GetLocalPlayerLayerIndex() => GetLayerMaskIndex(LocalPlayerRootLayer);

    /// <summary>The index of the highest layer in the mask (the layer of a one-layer mask); -1 for an empty mask.</summary>
    public int GetLayerMaskIndex(LayerMask mask) => mask.value == 0 ? -1 : BitOperations.Log2((uint)mask.value);
}
