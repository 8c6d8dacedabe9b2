using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Navigation;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Timing;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Ai;

/// <summary>
/// The brain of one bot. It chooses a target (an enemy's aim point, or a flag point), walks to it on the navigation
/// grid, decides by distance bands whether to follow, confront, crouch or hold, turns its body and head to the target
/// or along its path, tells its weapon handler when to fire, and drives its animation and footsteps.
/// The match calls its hooks; it acts only while alive and while the match is playing.
/// Targeting and vision are in <c>AIController.Targets.cs</c>, the distance-band decisions in
/// <c>AIController.Decisions.cs</c>. Work is spread over frames: decisions are staggered by bot, slow passes run
/// through <see cref="AIScheduler"/> under a per-frame budget, enemies are found through <see cref="AITargetGrid"/>.
/// </summary>
public partial class AIController : Player, IBotController
{
    /// <summary>The look point sits this far above the target's aim point.</summary>
    const float LookRaise = 0.22f;

    /// <summary>The path look point sits this far above the bot's own height.</summary>
    const float PathLookRaise = 0.2f;

    /// <summary>Seconds between two rate-checked destination changes.</summary>
    const float DestinationRate = 2f;

    /// <summary>A destination this close to the one being walked to does not ask for a new path.</summary>
    const float SameDestination = 1f;

    /// <summary>A path corner this close is the end the bot stands on (the navigation agent's corner reach).</summary>
    const float StandingOnEnd = 0.01f;

    /// <summary>A body turned this close to its look direction, in degrees, is left as it is.</summary>
    const float FacingDegrees = 0.05f;

    /// <summary>Below this health the bot crouches when it goes idle.</summary>
    const int HalfHealth = 50;

    public NavMeshAgent? navAgent;
    public AIBehaviorSettings behaviorSettings = new();
    public AISoldierSettings soldierSettings = new();
    public AILookAtSolver? lookAtSolver;
    public AIFullBodySolver? fullBodySolver;
    public AIAimSolver? aimSolver;

    /// <summary>What the aim solver aims before a weapon is in hand.</summary>
    public Transform? deafultIKAim;

    /// <summary>The point enemies aim at.</summary>
    public Transform? aimTarget;

    public Footstep? footstep;

    /// <summary>Layers that block the bot's sight.</summary>
    public LayerMask ObstacleLayerMask = GameLayers.Mask(GameLayers.Default, GameLayers.Environment);

    public AIReferences? AIReferences;

    Transform? m_Target;
    ConquestFlagPointBase? m_Conquest;

    /// <summary>Enemies the roster offers as targets, in its order.</summary>
    public readonly List<Player> availableTargets = new();

    public AIAgentState AgentState = AIAgentState.Idle;
    public AILookAt LookingAt = AILookAt.Path;

    /// <summary>Sight to the target is blocked.</summary>
    public bool ObstacleBetweenTarget;
    public bool wasTargetInSight;

    /// <summary>The target is where the bot looks (the vision test).</summary>
    public bool playerInFront;

    /// <summary>Distance to the target measured at the last decision.</summary>
    public float CachedTargetDistance;

    /// <summary>Decisions run on every this-many-th frame (offset per bot, so bots do not all decide on one frame).</summary>
    public int precisionRate = 4;

    float m_Time, delta;
    float nextEnemysCheck;
    float lookTime;
    float lastHoldPositionTime;
    float m_LastDestinationTime = float.NegativeInfinity;
    float m_VelocityMagnitud;
    Vector3 m_LastTargetPos;
    Vector3 m_LastHitDirection;

    /// <summary>Working Euler angles of the body turn.</summary>
    Vector3 localRotation;
    Vector3 m_lookAtPosition = Vector3.UnitZ, m_lookAtDirection = Vector3.UnitZ;

    /// <summary>The head bone, from the look-at solver.</summary>
    public Transform? Head;

    bool randomOnStartTake;

    /// <summary>Movement allowed (off while the bot rises from crouch or prone).</summary>
    public bool AllowMove = true;

    /// <summary>A weapon change is in progress.</summary>
    public bool SwitchWeaponing;

    /// <summary>Lets the look and aim solvers run at all.</summary>
    public bool IKEnable = true;

    // Timers in place of routines and deferred calls, so a running match schedules nothing; negative while idle.
    float m_CorrectLookAtDue = -1f, m_IdleStateDue = -1f;
    bool m_FirstTargetPending;

    /// <summary>Decision frames are offset by this, spreading the bots' decisions over frames.</summary>
    int m_Phase;

    /// <summary>Set by <see cref="AIScheduler"/> while this bot waits in one of its queues.</summary>
    internal bool slowPassQueued, solversQueued;

    AIAttack? m_Attack;
    AIAnimator? m_Animator;

    static readonly Action<Player, Collider?, Vector3, Vector3> hitReaction = HitReaction;

    public override Transform? AimTarget
    {
        get => aimTarget;
        set => aimTarget = value;
    }

    public virtual Vector3 LookAtPosition
    {
        get => m_lookAtPosition;
        set => m_lookAtPosition = value;
    }

    public virtual Vector3 LookAtDirection
    {
        get => m_lookAtDirection;
        set => m_lookAtDirection = value;
    }

    public bool FocusOnSingleTarget { get; set; }

    /// <summary>The target is a flag point rather than a combatant.</summary>
    public bool FollowTaskPoint { get; private set; }

    /// <summary>The current target: an aim point or a flag point; none without one.</summary>
    public Transform? TargetTransform
    {
        get => m_Target == null ? null : m_Target;
        set => SetTarget(value);
    }

    public bool HasATarget => m_Target != null;

    /// <summary>The flag point the bot heads for, if any.</summary>
    public ConquestFlagPointBase? Conquest => m_Conquest == null ? null : m_Conquest;

    /// <summary>Where the last hit came from.</summary>
    public Vector3 LastHitDirection => m_LastHitDirection;

    public AIAnimator? AIAnimator => m_Animator;
    public AIAttack? AIAttack => m_Attack;
    public PlayerRagdollBase? PlayerRagdoll => AIReferences != null ? AIReferences.playerRagdoll : null;

    /// <summary>Health is below half and the settings say to press on then.</summary>
    public bool ForceFollowAtHalfHealth => behaviorSettings.forceFollowAtHalfHealth && Health < HalfHealth;

    /// <summary>The bot is the local player's enemy and the local player is there and alive.</summary>
    public bool CanSetLocalPlayerIsTarget
    {
        get
        {
            if (!IsEnemy) return false;
            var local = LocalPlayer;
            return local != null && local.IsAlive;
        }
    }

    /// <summary>The look and aim solvers may run: allowed, looking at the target, and no weapon change or reload going on.</summary>
    public bool IKEnableUpdate =>
        IKEnable && !SwitchWeaponing && LookingAt == AILookAt.Target && (m_Attack == null || !m_Attack.IsReloading);

    int Health
    {
        get
        {
            var health = healthManager;
            return health != null ? health.GetHealth() : 100;
        }
    }

    static Player? LocalPlayer
    {
        get
        {
            var manager = GameManager.Instance;
            if (manager is null || manager.LocalPlayerReferences == null) return null;
            return manager.LocalPlayerReferences.Actor;
        }
    }

    static bool Playing
    {
        get
        {
            var manager = GameManager.Instance;
            return manager is not null && manager.MatchState == MatchState.Playing;
        }
    }

    bool InVehicle => playerState == PlayerState.InVehicle;

    protected override void Awake()
    {
        base.Awake();
        AIBotAssembly.Complete(this);
    }

    /// <summary>
    /// Called by the roster right after creation: registers the bot, arms it for its career, names its object and
    /// takes over the turning from its agent and the solvers from the engine.
    /// </summary>
    public void InitBot(int id, string botName, TeamInfor? team, PlayerClass career)
    {
        InitAIPlayerInfor(id, botName, 0, team, career);
        m_Phase = id & 0x7fff;
        if (AIReferences == null) AIReferences = GetComponent<AIReferences>();
        m_Attack = AIReferences != null ? AIReferences.aIAttack : GetComponent<AIAttack>();
        m_Animator = AIReferences != null ? AIReferences.aIAnimator : GetComponentInChildren<AIAnimator>();
        if (m_Animator != null) m_Animator.Init();
        if (m_Attack != null) m_Attack.InitAIWeapon(career);
        StartLife();
    }

    /// <summary>
    /// The bot's next life in its own fallen body, at <paramref name="position"/>: the body put together again and
    /// every part of the bot as a new one starts, under the same identity, registration and statistics. False (and
    /// nothing changed) when the body has gone.
    /// </summary>
    internal bool Revive(Vector3 position, Quaternion rotation)
    {
        var figure = PlayerRagdoll;
        // A figure that came loose stands up again only if it was kept; one cleared away leaves nothing to revive.
        if (figure is not null && figure is not Combat.PlayerRagdoll { Reusable: true }) return false;
        if (figure is not null && figure == null) return false;
        ForgetLife();
        var body = transform;
        if (body.parent != null) body.SetParent(null, false);
        body.SetPositionAndRotation(position, rotation);
        (figure as Combat.PlayerRagdoll)?.Reassemble();
        var animator = AIReferences != null ? AIReferences.m_playerAnimator : null;
        // Switched on again it starts over in its default states, as a new figure's does.
        if (animator != null) animator.enabled = true;
        if (m_Animator != null) m_Animator.Init();
        if (m_Attack != null) m_Attack.Rearm();
        if (fullBodySolver != null) fullBodySolver.Settle();
        if (healthManager is AIHealth health) health.Revive();
        if (navAgent != null)
        {
            navAgent.enabled = true;
            navAgent.isStopped = false;
            navAgent.speed = soldierSettings.walkSpeed;
            navAgent.Warp(position);
        }
        SetPlayerState(PlayerState.Idle);
        InitAIPlayerInfor(PlayerID, PlayerName, AvatarID, PlayerTeam, playerClass);
        StartLife();
        return true;
    }

    /// <summary>Back to the state a bot is made in, but for who it is and what it has scored.</summary>
    void ForgetLife()
    {
        IsAlive = true;
        ConquestingPoint = false;
        SeatIndex = -1;
        driveBase = null;
        SetTarget(null);
        availableTargets.Clear();
        AgentState = AIAgentState.Idle;
        LookingAt = AILookAt.Path;
        ObstacleBetweenTarget = wasTargetInSight = playerInFront = false;
        FocusOnSingleTarget = false;
        CachedTargetDistance = 0f;
        precisionRate = 4;
        nextEnemysCheck = lookTime = lastHoldPositionTime = 0f;
        m_LastDestinationTime = float.NegativeInfinity;
        m_VelocityMagnitud = 0f;
        m_LastTargetPos = m_LastHitDirection = localRotation = Vector3.Zero;
        m_lookAtPosition = m_lookAtDirection = Vector3.UnitZ;
        randomOnStartTake = false;
        AllowMove = IKEnable = true;
        SwitchWeaponing = false;
        m_CorrectLookAtDue = m_IdleStateDue = -1f;
        m_FirstTargetPending = false;
    }

    // What every life starts with, a new bot's first and a revived one's.
    void StartLife()
    {
        gameObject.name = PlayerName;
        if (aimTarget != null) aimTarget.gameObject.name = PlayerName;
        var plate = AIReferences != null ? AIReferences.namePlateDrawer : null;
        if (plate == null) plate = GetComponentInChildren<NamePlateBase>(true);
        if (plate != null) plate.SetName(PlayerName);
        if (navAgent != null) navAgent.updateRotation = false;
        ObstacleBetweenTarget = false;
        if (lookAtSolver != null)
        {
            Head = lookAtSolver.head;
            lookAtSolver.enabled = false;
        }
        if (fullBodySolver != null) fullBodySolver.enabled = false;
        if (aimSolver != null) aimSolver.enabled = false;
        CombatServices.hitReaction ??= hitReaction;
        AIScheduler.EnsureInstalled();
    }

    // ---- hooks ------------------------------------------------------------------------------------

    public override void OnUpdate()
    {
        m_Time = Time.time;
        delta = Time.deltaTime;
        // The waits of the animation and the weapon run on game time whatever the bot is doing.
        if (m_Animator != null) m_Animator.Tick();
        if (m_Attack != null) m_Attack.Tick();
        if (!IsAlive || !Playing) return;
        base.OnUpdate();
        RunTimers();
        if (InVehicle)
        {
            StopAgent();
            return;
        }
        if (HasATarget)
        {
            if (AgentState == AIAgentState.HoldingPosition) OnHoldingPosition();
            else TargetControll();
        }
        UpdateMoveAnimation();
        LookAtControl();
    }

    /// <summary>The match's slow pass; the work itself waits for its turn in <see cref="AIScheduler"/>.</summary>
    public override void OnSlowUpdate()
    {
        base.OnSlowUpdate();
        if (IsAlive) AIScheduler.QueueSlowPass(this);
    }

    /// <summary>The slow pass proper: the agent's speed sample, the target checks or the search, and footsteps.</summary>
    internal void RunSlowPass()
    {
        if (!IsAlive || !Playing) return;
        m_Time = Time.time;
        if (InVehicle)
        {
            StopAgent();
            return;
        }
        m_VelocityMagnitud = navAgent != null ? navAgent.velocity.Length() : 0f;
        if (HasATarget)
        {
            CheckEnemysDistances();
            CheckVision();
        }
        else if (!ConquestingPoint)
        {
            SearchPlayers();
        }
        if (m_VelocityMagnitud > 0.2f && footstep != null && navAgent != null)
            footstep.UpdateStep(navAgent.velocity.Length(), playerState == PlayerState.Running ? FootStepSoundType.Run : FootStepSoundType.Walk);
    }

    public override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (!IsAlive || (lookAtSolver != null && lookAtSolver.enabled)) return;
        AIScheduler.QueueSolvers(this);
    }

    /// <summary>
    /// The after-pose pass, run by <see cref="AIScheduler"/> once the animation has posed the figure. A figure left
    /// unposed this frame still carries the last pass, which laid on again would turn it twice.
    /// </summary>
    internal void UpdateSolvers()
    {
        if (!IsAlive) return;
        var figure = AIReferences != null ? AIReferences.m_playerAnimator : null;
        if (figure != null && !figure.posedThisFrame) return;
        if (fullBodySolver != null) fullBodySolver.UpdateSolver();
        if (LookingAt != AILookAt.Target || !IKEnableUpdate) return;
        if (lookAtSolver != null) lookAtSolver.UpdateSolver();
        if (aimSolver != null) aimSolver.UpdateSolver();
    }

    void RunTimers()
    {
        if (m_CorrectLookAtDue >= 0f && m_Time >= m_CorrectLookAtDue)
        {
            m_CorrectLookAtDue = -1f;
            CorrectLookAt();
        }
        if (m_IdleStateDue >= 0f && m_Time >= m_IdleStateDue)
        {
            m_IdleStateDue = -1f;
            GoIdle();
        }
        if (m_FirstTargetPending && availableTargets.Count > 0)
        {
            m_FirstTargetPending = false;
            TakeFirstTarget();
        }
    }

    // ---- states -----------------------------------------------------------------------------------

    /// <summary>Every call applies the state again: animation, the look-at body weight and the agent's speed.</summary>
    public override void SetPlayerState(PlayerState state)
    {
        base.SetPlayerState(state);
        if (m_Animator != null) m_Animator.UpdateAIState(state);
        if (lookAtSolver != null) lookAtSolver.bodyWeight = state == PlayerState.Prone ? 0.1f : 0.3f;
        if (navAgent == null) return;
        switch (state)
        {
            case PlayerState.Walking: navAgent.speed = soldierSettings.walkSpeed; break;
            case PlayerState.Running: navAgent.speed = soldierSettings.runSpeed; break;
            case PlayerState.Crouching:
            case PlayerState.Prone: navAgent.speed = soldierSettings.crounchSpeed; break;
        }
    }

    /// <summary>Crouching and prone steps are quieter.</summary>
    public override void EnterState(PlayerState state)
    {
        base.EnterState(state);
        if (footstep != null)
            footstep.SetVolumeMuliplier(state is PlayerState.Crouching or PlayerState.Prone ? footstep.stealthModeVolumeMultiplier : 1f);
    }

    public void SetState(AIAgentState state) => AgentState = state;

    public void SetLookAtState(AILookAt lookAt) => LookingAt = lookAt;

    /// <summary>Holds the bot where it is for <paramref name="forTime"/> seconds.</summary>
    public void HoldPosition(float forTime)
    {
        AgentState = AIAgentState.HoldingPosition;
        lastHoldPositionTime = Time.time + forTime;
    }

    /// <summary>Told by a flag point whether the bot is helping to take it: it holds there for the point's hold time.</summary>
    public override void SetConquetinsState(bool capturing, float time, ConquestFlagPointBase? point)
    {
        base.SetConquetinsState(capturing, time, point);
        if (capturing)
        {
            AgentState = AIAgentState.HoldingPosition;
            m_Conquest = point;
            lastHoldPositionTime = Time.time + time;
        }
        else if (HasATarget && m_Conquest != null)
        {
            SetTarget(GetNearestPlayer());
        }
    }

    void OnHoldingPosition()
    {
        if (m_Time <= lastHoldPositionTime) return;
        AgentState = HasATarget ? AIAgentState.Following : AIAgentState.Searching;
    }

    /// <summary>Restarts the wait after which the bot goes idle where it stands (crouched below half health).</summary>
    public void RandomSetPlayerIdleState(PlayerState idleState) => m_IdleStateDue = Time.time + 0.2f;

    void GoIdle()
    {
        AgentState = AIAgentState.Idle;
        SetPlayerState(Health < HalfHealth ? PlayerState.Crouching : PlayerState.Idle);
        if (HasATarget) LookAtTarget();
        SetDestination(transform.position, 0.1f, false);
    }

    // ---- movement ---------------------------------------------------------------------------------

    /// <summary>Sends the agent on; with <paramref name="checkRate"/> a change less than two seconds after the last is ignored.</summary>
    public void SetDestination(Vector3 position, float stopedDistance, bool checkRate = true)
    {
        if (checkRate && m_Time - m_LastDestinationTime < DestinationRate) return;
        m_LastDestinationTime = m_Time;
        var agent = navAgent;
        if (agent == null || !agent.isActiveAndEnabled) return;
        agent.stoppingDistance = stopedDistance;
        // Re-planning to where the agent already goes gives the same path; the budgeted searches serve others instead.
        if ((agent.hasPath || agent.pathPending) && Vector3.DistanceSquared(agent.destination, position) < SameDestination * SameDestination) return;
        agent.SetDestination(position);
    }

    /// <summary>Stops or releases the agent; either way it halts at once.</summary>
    public void SetMoveState(bool allow)
    {
        AllowMove = allow;
        var agent = navAgent;
        if (agent == null || !agent.isActiveAndEnabled) return;
        agent.isStopped = !allow;
        agent.velocity = Vector3.Zero;
    }

    void StopAgent()
    {
        if (navAgent != null && navAgent.isActiveAndEnabled) navAgent.isStopped = true;
    }

    /// <summary>Walking, or running while the target is beyond the contest band.</summary>
    void DetermineSpeedBaseOnRange() =>
        SetPlayerState(HasATarget && CachedTargetDistance > soldierSettings.mediumRange ? PlayerState.Running : PlayerState.Walking);

    void UpdateMoveAnimation()
    {
        if (m_Animator == null || navAgent == null) return;
        float speed = navAgent.speed;
        var v = speed > 1e-4f ? navAgent.velocity / speed : Vector3.Zero;
        var local = transform.InverseTransformDirection(v);
        m_Animator.UpdatePlayerMoveSpeed(local.Z, local.X);
    }

    // ---- looking ----------------------------------------------------------------------------------

    /// <summary>The look rule before a shot: at the target, unless the bot is following its path to a target it cannot see.</summary>
    void LookAtTarget()
    {
        if (LookingAt == AILookAt.Target || (LookingAt == AILookAt.PathToTarget && ObstacleBetweenTarget)) return;
        LookingAt = AILookAt.Target;
    }

    void CorrectLookAt() => LookingAt = AILookAt.PathToTarget;

    /// <summary>Turns the body's yaw towards the target or along the path; the solvers do the upper body after the pose.</summary>
    void LookAtControl()
    {
        var position = transform.position;
        Vector3 lookPoint;
        if (LookingAt != AILookAt.Path && !HasATarget) LookingAt = AILookAt.Path;
        switch (LookingAt)
        {
            case AILookAt.Target:
                var target = TargetPosition;
                if (!IsDriver)
                {
                    if (lookAtSolver != null) lookAtSolver.IKPosition = target;
                    if (aimSolver != null) aimSolver.IKPosition = target;
                }
                lookPoint = target + new Vector3(0f, LookRaise, 0f);
                m_lookAtPosition = lookPoint;
                break;
            case AILookAt.HitDirection:
                lookPoint = position + m_lookAtDirection;
                break;
            default:
                if (!PathLookPoint(position, out lookPoint)) return;
                break;
        }
        LookAtDirection = lookPoint - position;
        var flat = new Vector3(m_lookAtDirection.X, 0f, m_lookAtDirection.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var body = transform;
        var current = body.localRotation;
        float yaw = MathF.Atan2(flat.X, flat.Z) * (180f / MathF.PI);
        float t = MathEx.Clamp01(delta * soldierSettings.rotationSmoothing);
        if (MathF.Abs(current.X) < 1e-6f && MathF.Abs(current.Z) < 1e-6f)
        {
            // The usual upright body: turning about the vertical alone, the interpolation is one of the yaw angle.
            float currentYaw = 2f * MathF.Atan2(current.Y, current.W) * (180f / MathF.PI);
            localRotation = new Vector3(0f, currentYaw, 0f);
            float turn = MathEx.WrapAngle(yaw - currentYaw);
            // Already facing it: leave the body (and the figure hanging on it) untouched.
            if (MathF.Abs(turn) < FacingDegrees) return;
            float half = (currentYaw + turn * t) * (MathF.PI / 360f);
            body.localRotation = new Quaternion(0f, MathF.Sin(half), 0f, MathF.Cos(half));
            return;
        }
        localRotation = body.localEulerAngles;
        var wanted = MathEx.FromEuler(localRotation.X, yaw, localRotation.Z);
        body.localRotation = Quaternion.Slerp(current, wanted, t);
    }

    /// <summary>
    /// The path's next corner at head height; false while the path has fewer than two corners (none, or only the
    /// end the bot stands on). The next corner is the one the agent steers for.
    /// </summary>
    bool PathLookPoint(Vector3 position, out Vector3 point)
    {
        point = default;
        var agent = navAgent;
        if (agent == null || !agent.isActiveAndEnabled || !agent.hasPath) return false;
        var corner = agent.steeringTarget;
        float dx = corner.X - position.X, dz = corner.Z - position.Z;
        if (dx * dx + dz * dz <= StandingOnEnd * StandingOnEnd) return false;
        point = new Vector3(corner.X, position.Y + PathLookRaise, corner.Z);
        LookAtPosition = point;
        return true;
    }

    // ---- life and death ---------------------------------------------------------------------------

    /// <summary>Dying: every wait ends, the weapon is put away, the body stays where it fell, and the combatant dies.</summary>
    public void OnDeath(Player? killer)
    {
        CancelInvoke();
        StopAllRoutines();
        m_CorrectLookAtDue = m_IdleStateDue = -1f;
        m_FirstTargetPending = false;
        if (m_Animator != null) m_Animator.StopWaits();
        if (m_Attack != null) m_Attack.OnDeath();
        if (fullBodySolver != null) fullBodySolver.Settle();
        // The agent would otherwise walk the fallen body on along its path.
        if (navAgent != null) navAgent.enabled = false;
        Death(killer);
    }

    public void OnGetHit(Vector3 position) => m_LastHitDirection = position;

    static void HitReaction(Player bot, Collider? collider, Vector3 point, Vector3 force)
    {
        if (bot is not AIController controller || controller.fullBodySolver == null) return;
        controller.fullBodySolver.Flinch(collider != null ? collider.transform : null, force);
    }
}
