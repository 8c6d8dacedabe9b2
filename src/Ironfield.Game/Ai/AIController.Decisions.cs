using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Game.Core;

namespace Ironfield.Game.Ai;

// The decision tick: what to do about the target, by how far away it is.
public partial class AIController
{
    /// <summary>Within this distance a contested target is fired at regardless of the vision test.</summary>
    const float ForcedContestRange = 12f;

    /// <summary>A confrontation this close makes the bot hold its ground.</summary>
    const float HoldGroundRange = 15f;

    /// <summary>Seconds a confrontation hold lasts.</summary>
    const float ConfrontHoldTime = 10f;

    /// <summary>Seconds of looking at a contested target before following it.</summary>
    const float ConfrontLookTime = 5f;

    /// <summary>Metres at which a followed target is close enough to take cover by.</summary>
    const float CoverRange = 3f;

    /// <summary>Stopping distance when walking up to a target.</summary>
    const float FollowStop = 3f;

    /// <summary>An out-of-range target that is being followed gets a fresh path on every this-many-th frame.</summary>
    const int OutOfRangeRepath = 300;

    /// <summary>The bot's decision frames: every <see cref="precisionRate"/>-th frame, offset by the bot's phase.</summary>
    bool IsDecisionFrame(int rate) => rate <= 1 || (Time.frameCount + m_Phase) % rate == 0;

    void TargetControll()
    {
        if (!IsDecisionFrame(precisionRate)) return;
        float d = TargetDistance;
        CachedTargetDistance = d;
        var settings = soldierSettings;
        if (FollowTaskPoint)
        {
            SetDestination(TargetPosition, Rand.Range(1f, 3f), false);
            DetermineSpeedBaseOnRange();
            return;
        }
        if (d >= settings.limitRange)
        {
            WhenTargetOutOfRange();
        }
        else if (ObstacleBetweenTarget && d > settings.closeRange)
        {
            SearchBehindCover();
        }
        else if (d > settings.closeRange && d < settings.mediumRange)
        {
            precisionRate = 4;
            OnTargeContest();
        }
        else if (d <= settings.closeRange)
        {
            precisionRate = 2;
            Follow();
        }
        else if (d >= settings.mediumRange && d < settings.limitRange)
        {
            OnTargeContest();
            precisionRate = 1;
        }
        else
        {
            Log.Info("Unknown state: " + d);
        }
    }

    /// <summary>
    /// The target is in range but behind cover: rather than stand facing the wall, walk to where it was last seen and
    /// on towards where it is, until sight comes back and the bands take over again.
    /// </summary>
    void SearchBehindCover()
    {
        precisionRate = 4;
        AgentState = AIAgentState.Searching;
        var here = transform.position;
        var goal = (m_LastTargetPos - here).LengthSquared() > FollowStop * FollowStop ? m_LastTargetPos : TargetPosition;
        SetDestination(goal, FollowStop);
        DetermineSpeedBaseOnRange();
    }

    void WhenTargetOutOfRange()
    {
        if (behaviorSettings.targetOutRangeBehave == AITargetOutRangeBehave.SearchNewNearestTarget)
        {
            var nearest = GetNearestPlayer();
            if (nearest != m_Target)
            {
                SetTarget(nearest);
                return;
            }
        }
        precisionRate = 8;
        if (AgentState == AIAgentState.Following || FocusOnSingleTarget)
        {
            if (navAgent != null && navAgent.hasPath && !IsDecisionFrame(OutOfRangeRepath))
            {
                DetermineSpeedBaseOnRange();
                return;
            }
            var target = TargetPosition;
            if (navAgent == null || (target - navAgent.destination).LengthSquared() > 1f) SetDestination(target, FollowStop);
        }
        else
        {
            Transform? next = null;
            if (CanSetLocalPlayerIsTarget && Rand.Range(1, 100) > 40)
            {
                next = LocalPlayer!.AimTarget;
            }
            else
            {
                var point = AISceneTaskPointManager.GetRandomTaskPoint(PlayerTeamType);
                if (point != null)
                {
                    m_Conquest = point;
                    next = point.transform;
                }
                else
                {
                    next = GetNearestPlayer();
                }
            }
            SetTarget(next);
        }
        DetermineSpeedBaseOnRange();
    }

    /// <summary>A target in the contest band: confront it, or, while following it (or pressing on at half health), fire on the move crouched.</summary>
    void OnTargeContest()
    {
        if (AgentState != AIAgentState.Following && !ForceFollowAtHalfHealth)
        {
            OnDirectConfrontation();
            return;
        }
        if (HasATarget) TriggerFire(TargetDistance < ForcedContestRange ? FireReason.Forced : FireReason.OnMove);
        SetPlayerState(PlayerState.Crouching);
    }

    void OnDirectConfrontation()
    {
        precisionRate = 1;
        if (CachedTargetDistance <= HoldGroundRange)
        {
            SetPlayerState(PlayerState.Walking);
            if (m_Time > lastHoldPositionTime)
            {
                AgentState = AIAgentState.HoldingPosition;
                lastHoldPositionTime = m_Time + ConfrontHoldTime;
            }
        }
        DetermineSpeedBaseOnRange();
        CheckConfrontation();
    }

    /// <summary>About five seconds of frames looking at the target and firing when it is in front, then following it.</summary>
    void CheckConfrontation()
    {
        if (lookTime < ConfrontLookTime)
        {
            lookTime += delta;
            AgentState = AIAgentState.Looking;
            TriggerFire(FireReason.Normal);
            SetPlayerState(!ObstacleBetweenTarget && playerInFront ? PlayerState.Crouching : PlayerState.Walking);
        }
        else
        {
            AgentState = AIAgentState.Following;
            lookTime = 0f;
        }
    }

    void Follow()
    {
        if (AgentState == AIAgentState.Covering && Rand.Range(0, 2) == 0) return;
        LookAtTarget();
        SetPlayerState(PlayerState.Walking);
        SetDestination(TargetPosition, FollowStop, false);
        if (CachedTargetDistance <= CoverRange)
        {
            AgentState = AIAgentState.Covering;
            CheckConfrontation();
            SetPlayerState(PlayerState.Walking);
            TriggerFire(FireReason.Forced);
        }
        else
        {
            DetermineSpeedBaseOnRange();
            TriggerFire(FireReason.Normal);
        }
    }

    void TriggerFire(FireReason reason)
    {
        LookAtTarget();
        if (m_Attack != null) m_Attack.Fire(reason);
    }
}
