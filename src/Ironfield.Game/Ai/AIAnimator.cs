using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Game.Core;

namespace Ironfield.Game.Ai;

/// <summary>
/// Turns a bot's states into the parameters of its soldier state machine, and holds the bot still while it rises
/// from crouch or prone and keeps it from firing while a weapon comes into its hand. The waits are timers that the
/// controller ticks each frame, so a running match starts no routines.
/// </summary>
public sealed class AIAnimator : Behaviour
{
    public const string SpeedY = SoldierAnimation.SpeedY, SpeedX = SoldierAnimation.SpeedX, InputMagnitude = SoldierAnimation.InputMagnitude;
    public const string SeatType = SoldierAnimation.SeatType, IdleWeaponID = SoldierAnimation.IdleWeaponID;
    public const string Crouch = SoldierAnimation.Crouch, Prone = SoldierAnimation.Prone, SwordAttackTrigger = SoldierAnimation.Throw;
    public const string ReloadState = SoldierAnimation.Reload;

    /// <summary>Share of a stand-up transition during which the bot stands still.</summary>
    const float StandStillShare = 0.9f;

    static readonly int speedY = Animator.StringToHash(SpeedY), speedX = Animator.StringToHash(SpeedX);
    static readonly int inputMagnitude = Animator.StringToHash(InputMagnitude), idleWeaponId = Animator.StringToHash(IdleWeaponID);
    static readonly int crouch = Animator.StringToHash(Crouch), prone = Animator.StringToHash(Prone);
    static readonly int swordAttack = Animator.StringToHash(SwordAttackTrigger), reloadState = Animator.StringToHash(ReloadState);

    /// <summary>Seconds the soldier takes to rise from prone and from crouch to standing.</summary>
    public float ProneToIdel = 0.5f, CrouchToIdel = 0.25f;

    /// <summary>Found on this object when not set.</summary>
    public Animator? stateMachine;

    AIReferences? m_Aireferences;
    PlayerState m_PlayerState = PlayerState.Idle;
    float m_CrouchWait, m_ProneWait;
    int m_UpperBodyLayer = -1;

    // End times of the running waits; negative while none runs.
    float m_CrouchWaitEnd = -1f, m_ProneWaitEnd = -1f, m_WeaponWaitEnd = -1f;

    public PlayerState CurrentState => m_PlayerState;

    /// <summary>A weapon is coming into the hand.</summary>
    public bool IsSwitchingWeapon => m_WeaponWaitEnd >= 0f;

    /// <summary>Readies the driver for a life: standing idle with no wait running, as the restarted state machine is.</summary>
    public void Init()
    {
        m_PlayerState = PlayerState.Idle;
        StopWaits();
        if (stateMachine == null) stateMachine = GetComponent<Animator>();
        m_Aireferences = GetComponentInParent<AIReferences>();
        if (m_Aireferences == null) Log.Warning($"{name}: bot animation finds no bot references among its parents");
        m_CrouchWait = StandStillShare * CrouchToIdel;
        m_ProneWait = StandStillShare * ProneToIdel;
        m_UpperBodyLayer = stateMachine != null ? stateMachine.GetLayerIndex(SoldierAnimation.UpperBodyLayer) : -1;
    }

    /// <summary>The bot's velocity in its own space over its agent speed: forward and sideways.</summary>
    public void UpdatePlayerMoveSpeed(float y, float x)
    {
        if (stateMachine == null) return;
        stateMachine.SetFloat(speedY, y);
        stateMachine.SetFloat(speedX, x);
    }

    public void UpdateAIState(PlayerState state)
    {
        if (state == m_PlayerState) return;
        LeaveState(m_PlayerState);
        m_PlayerState = state;
        EnterState(state);
    }

    public void EnterState(PlayerState state)
    {
        if (stateMachine == null) return;
        switch (state)
        {
            case PlayerState.Idle: stateMachine.SetFloat(inputMagnitude, 0f); break;
            case PlayerState.Walking: stateMachine.SetFloat(inputMagnitude, 1f); break;
            case PlayerState.Running: stateMachine.SetFloat(inputMagnitude, 2f); break;
            case PlayerState.Crouching: stateMachine.SetBool(crouch, true); break;
            case PlayerState.Prone: stateMachine.SetBool(prone, true); break;
        }
    }

    /// <summary>Leaving crouch or prone stops the bot until it has stood up.</summary>
    public void LeaveState(PlayerState state)
    {
        switch (state)
        {
            case PlayerState.Prone:
                if (stateMachine != null)
                {
                    stateMachine.SetBool(prone, false);
                    stateMachine.SetBool(crouch, false);
                }
                HoldStill();
                m_ProneWaitEnd = Time.time + m_ProneWait;
                break;
            case PlayerState.Crouching:
                if (stateMachine != null) stateMachine.SetBool(crouch, false);
                HoldStill();
                m_CrouchWaitEnd = Time.time + m_CrouchWait;
                break;
        }
    }

    void HoldStill()
    {
        var controller = Controller;
        if (controller != null) controller.SetMoveState(false);
    }

    /// <summary>Puts the weapon's idle pose on and blocks firing for <paramref name="time"/> seconds; a new switch restarts the wait.</summary>
    public void SwitchWeapon(int idleId, float time)
    {
        if (stateMachine != null) stateMachine.SetInteger(idleWeaponId, idleId);
        var controller = Controller;
        if (controller != null) controller.SwitchWeaponing = true;
        var attack = Attack;
        if (attack != null) attack.CanFire = false;
        m_WeaponWaitEnd = Time.time + MathF.Max(0f, time);
    }

    public void PlayReloadBullet()
    {
        if (stateMachine != null && m_UpperBodyLayer >= 0) stateMachine.Play(reloadState, m_UpperBodyLayer, 0f);
    }

    /// <summary>The throw gesture of a grenade.</summary>
    public void SwordAttack()
    {
        if (stateMachine != null) stateMachine.SetTrigger(swordAttack);
    }

    /// <summary>Ends the waits whose time has come.</summary>
    public void Tick()
    {
        float now = Time.time;
        if (m_CrouchWaitEnd >= 0f && now >= m_CrouchWaitEnd)
        {
            m_CrouchWaitEnd = -1f;
            Release();
        }
        if (m_ProneWaitEnd >= 0f && now >= m_ProneWaitEnd)
        {
            m_ProneWaitEnd = -1f;
            Release();
        }
        if (m_WeaponWaitEnd >= 0f && now >= m_WeaponWaitEnd)
        {
            m_WeaponWaitEnd = -1f;
            var controller = Controller;
            if (controller != null) controller.SwitchWeaponing = false;
            var attack = Attack;
            if (attack != null) attack.CanFire = true;
        }
    }

    void Release()
    {
        var controller = Controller;
        if (controller != null) controller.SetMoveState(true);
    }

    /// <summary>Drops every running wait (at death).</summary>
    public void StopWaits() => m_CrouchWaitEnd = m_ProneWaitEnd = m_WeaponWaitEnd = -1f;

    AIController? Controller => m_Aireferences != null ? m_Aireferences.controller : null;
    AIAttack? Attack => m_Aireferences != null ? m_Aireferences.aIAttack : null;
}
