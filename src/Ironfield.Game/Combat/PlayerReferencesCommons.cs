using Ironfield.Engine.Animation;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Combat;

/// <summary>The hub on a combatant object that points at its parts, shared by the local player's and the bots' hubs.</summary>
public abstract class PlayerReferencesCommons : Behaviour
{
    /// <summary>The figure's animation state machine.</summary>
    public abstract Animator? PlayerAnimator { get; set; }

    /// <summary>The combatant these parts belong to.</summary>
    public abstract Player? Actor { get; }

    /// <summary>The soldier's own sounds: hits, footsteps, voice.</summary>
    public abstract AudioSource? SoilderAudioSource { get; }
}
