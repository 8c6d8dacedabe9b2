using Ironfield.Engine.Animation;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Combat;

/// <summary>
/// The parts of the local player object. The weapon manager, recoil and name plate join as those parts are built.
/// </summary>
public sealed class PlayerReferences : PlayerReferencesCommons
{
    static PlayerReferences? _instance;

    /// <summary>Renders the player's view.</summary>
    public Camera? playerCamera;

    /// <summary>Renders the first-person weapon models over the view.</summary>
    public Camera? weaponCamera;

    /// <summary>The first-person controller: the local player's combatant.</summary>
    public Player? firstPersonController;

    /// <summary>The body that falls when the player dies; inactive while the player lives.</summary>
    public PlayerRagdollBase? playerRagdoll;

    public Animator? m_playerAnimator;

    public AudioSource? m_SoilderAudio;

    /// <summary>The stored hub, or the first one in the loaded scenes.</summary>
    public static PlayerReferences? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<PlayerReferences>();
            return _instance;
        }
    }

    public override Animator? PlayerAnimator
    {
        get => m_playerAnimator;
        set => m_playerAnimator = value;
    }

    public override Player? Actor => firstPersonController;

    public override AudioSource? SoilderAudioSource => m_SoilderAudio;
}
