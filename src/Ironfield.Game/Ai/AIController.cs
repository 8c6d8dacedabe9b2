using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Ai;

/// <summary>
/// A bot: the combatant the roster creates, names and registers, and the list of enemies it may choose its target
/// from. Movement, fighting and animation build on this.
/// </summary>
public class AIController : Player, IBotController
{
    /// <summary>Enemies the roster offers as targets.</summary>
    public readonly List<Player> availableTargets = new();

    Transform? m_Target;
    ConquestFlagPoint? m_Conquest;
    Vector3 m_LastHitDirection;

    /// <summary>The target is a flag point rather than a combatant.</summary>
    public bool FollowTaskPoint { get; private set; }

    public bool FocusOnSingleTarget { get; set; }

    /// <summary>The current target: a combatant's aim target or a flag point; none without one.</summary>
    public Transform? TargetTransform
    {
        get => m_Target == null ? null : m_Target;
        set => SetTarget(value);
    }

    public bool HasATarget => m_Target != null;

    /// <summary>The flag point the bot heads for, if any.</summary>
    public ConquestFlagPoint? Conquest => m_Conquest == null ? null : m_Conquest;

    /// <summary>Where the last hit came from.</summary>
    public Vector3 LastHitDirection => m_LastHitDirection;

    /// <summary>Called by the roster right after creation: registers the bot and names its object after it.</summary>
    public void InitBot(int id, string botName, TeamInfor? team, PlayerClass career)
    {
        InitAIPlayerInfor(id, botName, 0, team, career);
        gameObject.name = botName;
    }

    /// <summary>A bot without a target takes a fresh list of enemies from the roster.</summary>
    public void UpdateTargetList()
    {
        if (m_Target != null) return;
        var roster = AIManager.Instance;
        if (roster is not null) roster.GetTargetsFor(this, availableTargets);
        var aim = AimTarget;
        if (aim != null) aim.gameObject.name = PlayerName;
    }

    /// <summary>Drops a target whose body carries the death mark.</summary>
    public void CheckTargets()
    {
        if (m_Target == null) return;
        if (m_Target.root.gameObject.name.Contains(PlayerHealthManagerBase.DeathMark, StringComparison.Ordinal)) SetTarget(null);
    }

    public void SetTarget(Transform? target)
    {
        if (target == m_Target) return;
        m_Target = target;
        m_Conquest = target == null ? null : target.GetComponent<ConquestFlagPoint>();
        FollowTaskPoint = m_Conquest != null;
    }

    public void OnDeath(Player? killer) => Death(killer);

    public void OnGetHit(Vector3 position) => m_LastHitDirection = position;
}
