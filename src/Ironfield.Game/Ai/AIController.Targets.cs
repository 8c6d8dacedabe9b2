using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Game.Combat;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Ai;

// Choosing, keeping and dropping targets, and seeing them.
public partial class AIController
{
    /// <summary>Nearest-enemy searches start from this distance; anything farther is never chosen.</summary>
    const float SearchDistance = 1000f;

    /// <summary>While heading for a flag, an enemy this close ahead is taken on.</summary>
    const float FlagDetour = 15f;

    /// <summary>An enemy must be this much closer than the target to take its place.</summary>
    const float CloserMargin = 5f;

    /// <summary>Degrees off the body's forward within which a closer enemy is noticed.</summary>
    const float NoticeAngle = 55f;

    /// <summary>Seconds before the next switch to a closer enemy.</summary>
    const float SwitchPause = 3f;

    /// <summary>tan 35°: the half-width of the wedge ahead in which a target counts as in front.</summary>
    const float FrontWedge = 0.70020753f;

    /// <summary>Seconds after sight is lost before the bot looks along its path again.</summary>
    const float LookBackDelay = 3f;

    /// <summary>Room for the enemies one range query can return.</summary>
    static readonly Player[] nearby = new Player[256];

    /// <summary>Where the target is; without one the nearest enemy (or 3 m ahead), and the origin while no enemy is known.</summary>
    public Vector3 TargetPosition
    {
        get
        {
            if (m_Target != null) return m_Target.position;
            if (availableTargets.Count == 0) return Vector3.Zero;
            var nearest = GetNearestPlayer();
            if (nearest != null) return nearest.position;
            return transform.position + transform.forward * 3f;
        }
    }

    public float TargetDistance => Vector3.Distance(transform.position, TargetPosition);

    /// <summary>A bot without a target takes a fresh list of enemies from the roster and names its aim point after itself.</summary>
    public void UpdateTargetList()
    {
        if (m_Target != null) return;
        var roster = AIManager.Instance;
        if (roster is not null) roster.GetTargetsFor(this, availableTargets);
        if (aimTarget != null) aimTarget.gameObject.name = PlayerName;
    }

    /// <summary>Drops a target that carries the death mark, on itself or on its body.</summary>
    public void CheckTargets()
    {
        if (m_Target != null && CarriesDeathMark(m_Target)) SetTarget(null);
    }

    internal static bool CarriesDeathMark(Transform target) =>
        target.name.Contains(PlayerHealthManagerBase.DeathMark, StringComparison.Ordinal)
        || target.root.name.Contains(PlayerHealthManagerBase.DeathMark, StringComparison.Ordinal);

    public void SetTarget(Transform? newTarget)
    {
        if (newTarget == m_Target) return;
        m_Target = newTarget;
        if (newTarget != null)
        {
            LookingAt = AILookAt.PathToTarget;
            m_Conquest = newTarget.GetComponent<ConquestFlagPointBase>();
            FollowTaskPoint = m_Conquest != null;
        }
        else
        {
            m_Conquest = null;
            FollowTaskPoint = false;
        }
    }

    /// <summary>The weapon found the target dead: let it go.</summary>
    public void KillTheTarget() => SetTarget(null);

    /// <summary>
    /// The aim point of the nearest living enemy; when that enemy is beyond the follow band, a flag point the team does
    /// not hold that lies nearer may take its place.
    /// </summary>
    Transform? GetNearestPlayer()
    {
        if (availableTargets.Count == 0) return null;
        var here = transform.position;
        var nearest = AITargetGrid.Current.Nearest(this, here, SearchDistance, out float best);
        Transform? result = nearest is null ? null : AimOf(nearest);
        if (best > soldierSettings.closeRange) AISceneTaskPointManager.GetCloseTaskPoint(this, ref result, ref m_Conquest, best);
        return result;
    }

    /// <summary>The aim point of an enemy chosen at random among those within the contest band.</summary>
    Transform? GetTargetOnRange()
    {
        if (availableTargets.Count == 0) return null;
        int found = AITargetGrid.Current.Within(this, transform.position, soldierSettings.mediumRange, nearby);
        if (found == 0) return null;
        var pick = nearby[Rand.Range(0, found)];
        Array.Clear(nearby, 0, found);
        return AimOf(pick);
    }

    static Transform AimOf(Player player)
    {
        var aim = player.AimTarget;
        return aim != null ? aim : player.transform;
    }

    /// <summary>A bot without a target looks for one; one that was fighting goes searching when it finds none.</summary>
    void SearchPlayers()
    {
        var candidate = behaviorSettings.agentBehave == AIAgentBehave.Agressive ? GetNearestPlayer() : GetTargetOnRange();
        if (candidate != null) SetTarget(candidate);
        if (!randomOnStartTake && behaviorSettings.GetRandomTargetOnStart)
        {
            m_FirstTargetPending = true;
            randomOnStartTake = true;
        }
        if (!HasATarget && AgentState is AIAgentState.Looking or AIAgentState.Following) AgentState = AIAgentState.Searching;
    }

    /// <summary>The first target once enemies are known: four times in ten a flag, else mostly the local player.</summary>
    void TakeFirstTarget()
    {
        Transform? target;
        if (Rand.Range(0, 10) < 4)
        {
            var point = AISceneTaskPointManager.GetRandomTaskPoint(PlayerTeamType);
            target = point != null ? point.transform : RandomListedTarget();
        }
        else if (CanSetLocalPlayerIsTarget && Rand.Range(1, 100) > 40)
        {
            target = LocalPlayer!.AimTarget;
        }
        else
        {
            target = RandomListedTarget();
        }
        if (target != null) SetTarget(target);
    }

    Transform? RandomListedTarget()
    {
        if (availableTargets.Count == 0) return null;
        var pick = availableTargets[Rand.Range(0, availableTargets.Count)];
        return pick != null ? AimOf(pick) : null;
    }

    /// <summary>
    /// Switches to an enemy ahead that is clearly closer than the target (or close while the bot heads for a flag), at
    /// most once every three seconds; of several, the last in the roster's order.
    /// </summary>
    void CheckEnemysDistances()
    {
        if (!behaviorSettings.checkEnemysWhenHaveATarget || availableTargets.Count == 0 || m_Time < nextEnemysCheck) return;
        if (FollowTaskPoint && m_Conquest != null && m_Conquest.Team == PlayerTeamType) SetTarget(GetNearestPlayer());
        CachedTargetDistance = TargetDistance;
        var here = transform.position;
        var forward = transform.forward;
        float limit = soldierSettings.limitRange;
        var grid = AITargetGrid.Current;
        int found = grid.Within(this, here, limit, nearby);
        for (int i = 0; i < found; i++)
        {
            var aim = AimOf(nearby[i]);
            if (aim == m_Target) continue;
            var to = grid.AimPointOfAnswer(i) - here;
            float d = to.Length();
            bool closer = (d < FlagDetour && FollowTaskPoint) || (d < CachedTargetDistance && CachedTargetDistance - d > CloserMargin);
            if (!closer || MathEx.Angle(forward, to) >= NoticeAngle) continue;
            SetTarget(aim);
            nextEnemysCheck = m_Time + SwitchPause;
        }
        Array.Clear(nearby, 0, found);
    }

    /// <summary>Whether the target is in front, and whether anything solid stands between the muzzle and the target.</summary>
    void CheckVision()
    {
        if (!HasATarget)
        {
            ObstacleBetweenTarget = false;
            return;
        }
        var body = transform;
        var target = TargetPosition;
        if (AgentState == AIAgentState.Idle)
        {
            playerInFront = false;
            if (Head != null)
            {
                var up = body.up;
                var headForward = MathEx.ProjectOnPlane(Head.forward, up);
                playerInFront = MathEx.Angle(body.forward, headForward) < soldierSettings.HeadAngle;
            }
        }
        else
        {
            // A soldier is never scaled: turning the offset into the body's frame is enough, no matrix to invert.
            var local = body.InverseTransformDirection(target - body.position);
            playerInFront = MathF.Abs(local.X) < local.Z * FrontWedge;
        }

        // Sight only matters for fighting, which happens inside the limit range: a flag or a farther target counts as
        // out of sight without a line test, which over open ground would be the longest and dearest of all.
        if (FollowTaskPoint || Vector3.DistanceSquared(body.position, target) >= soldierSettings.limitRange * soldierSettings.limitRange)
            ObstacleBetweenTarget = true;
        else
            ObstacleBetweenTarget = Physics.Linecast(EyePoint, target, ObstacleLayerMask.value, QueryTriggerInteraction.Ignore);
        if (ObstacleBetweenTarget != wasTargetInSight)
        {
            OnTargetLineOfSightChanged(ObstacleBetweenTarget);
            wasTargetInSight = ObstacleBetweenTarget;
        }
    }

    /// <summary>Where the bot sees from: its weapon's muzzle, or its own aim point without a weapon.</summary>
    Vector3 EyePoint
    {
        get
        {
            var weapon = m_Attack != null ? m_Attack.CurrentWeapon : null;
            if (weapon != null && weapon.FirePoint != null) return weapon.FirePoint.position;
            return aimTarget != null ? aimTarget.position : transform.position + Vector3.UnitY * 1.5f;
        }
    }

    void OnTargetLineOfSightChanged(bool hasObstacle)
    {
        if (hasObstacle)
        {
            m_LastTargetPos = TargetPosition;
            if (HasATarget && TargetDistance > CloserMargin) m_CorrectLookAtDue = m_Time + LookBackDelay;
        }
        else if (AgentState == AIAgentState.Following)
        {
            m_CorrectLookAtDue = -1f;
        }
    }
}
