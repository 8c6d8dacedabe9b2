using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Combat;

/// <summary>What a bot's health needs of the bot's brain: its death step, where it was hit from, and its target.</summary>
public interface IBotController
{
    /// <summary>The brain's part of dying; it ends in the combatant's <see cref="Player.Death"/>.</summary>
    void OnDeath(Player? killer);

    /// <summary>Remembers the point the last hit came from.</summary>
    void OnGetHit(Vector3 position);

    /// <summary>Keep following one target even out of range.</summary>
    bool FocusOnSingleTarget { get; set; }

    /// <summary>The current target is a flag point rather than a combatant.</summary>
    bool FollowTaskPoint { get; }

    /// <summary>The current target: a combatant's aim target or a flag point; none without one.</summary>
    Transform? TargetTransform { get; }

    void SetTarget(Transform? target);
}
