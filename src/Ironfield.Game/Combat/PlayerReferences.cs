using Ironfield.Engine.Core;

namespace Ironfield.Game.Combat;

/// <summary>
/// The parts of the local player object. The cameras, weapon manager, recoil and name plate join as those parts are
/// built.
/// </summary>
public sealed class PlayerReferences : PlayerReferencesCommons
{
    static PlayerReferences? _instance;

    /// <summary>The first-person controller: the local player's combatant.</summary>
    public Player? firstPersonController;

    /// <summary>The stored hub, or the first one in the loaded scenes.</summary>
    public static PlayerReferences? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<PlayerReferences>();
            return _instance;
        }
    }

    public override Player? Actor => firstPersonController;
}
