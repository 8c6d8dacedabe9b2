using Ironfield.Engine.Animation;
using Ironfield.Engine.Audio;
using Ironfield.Game.Combat;
using Ironfield.Game.Hud;

namespace Ironfield.Game.Ai;

/// <summary>The parts of one bot, on its root object.</summary>
public sealed class AIReferences : PlayerReferencesCommons
{
    public AIController? controller;
    public AIAttack? aIAttack;
    public AIAnimator? aIAnimator;
    public PlayerRagdollBase? playerRagdoll;
    public AIHealth? aIHealth;

    /// <summary>The bot's name plate, when it has one.</summary>
    public NamePlateBase? namePlateDrawer;
    public Animator? m_playerAnimator;
    public AudioSource? m_SoilderAudio;

    public override Animator? PlayerAnimator
    {
        get => m_playerAnimator;
        set => m_playerAnimator = value;
    }

    public override Player? Actor => controller;

    public override AudioSource? SoilderAudioSource => m_SoilderAudio;
}
