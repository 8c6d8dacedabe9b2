using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;
using Ironfield.Game.Vehicles;

namespace Ironfield.Game.Combat;

/// <summary>
/// The combatant shared by the local player and the bots: identity, team, career, movement state, match statistics
/// and the vehicle seat. Its hooks are driven by the <see cref="GameManager"/> while the combatant is registered, not
/// by the dispatcher; the controllers derived from it fill them in.
/// </summary>
public class Player : Behaviour
{
    /// <summary>Where a seated combatant sits relative to its seat: 1.75 m down and 0.2 m back.</summary>
    static readonly Vector3 SeatOffset = new(0f, -1.75f, -0.2f);

    public string PlayerName = "";

    /// <summary>Key in the match manager's registries.</summary>
    public int PlayerID;

    /// <summary>Id written into damage and bullet records as the actor's view id; -1 for a local player started fresh.</summary>
    public int PlayerServerID;

    /// <summary>Index into the game data's avatars.</summary>
    public int AvatarID;

    public bool IsLocalPlayer;

    /// <summary>Raised at death with this combatant.</summary>
    public Action<Player>? OnDie;

    public TeamInfor? PlayerTeam;

    public PlayerState playerState = PlayerState.Idle;

    /// <summary>Alive; cleared by the health manager at death. Hides the engine's object check: use <c>EngineObject.IsAlive</c> for that.</summary>
    public new bool IsAlive = true;

    /// <summary>An enemy of the local player.</summary>
    public bool IsEnemy;

    /// <summary>A human (true) or a bot (false).</summary>
    public bool isRealPlayer = true;

    /// <summary>Vehicle seat held, -1 on foot; seat 0 drives.</summary>
    public int SeatIndex = -1;

    public int DeadCount, KillCount, AssistCount;

    /// <summary>Standing in a conquest zone that is being taken.</summary>
    public bool ConquestingPoint;

    protected bool m_CompleteInit;

    /// <summary>The vehicle entered last.</summary>
    public IDriveVehicle? driveBase;

    protected Transform? m_AimTarget;

    PlayerClass m_PlayerClass = PlayerClass.None;
    PlayerHealthManagerBase? m_HealthManager;
    Collider[]? m_Colliders;

    /// <summary>The point others aim at.</summary>
    public virtual Transform? AimTarget
    {
        get => m_AimTarget;
        set => m_AimTarget = value;
    }

    /// <summary>The career. A change on the living local player is announced.</summary>
    public PlayerClass playerClass
    {
        get => m_PlayerClass;
        set
        {
            if (value == m_PlayerClass) return;
            m_PlayerClass = value;
            if (IsLocalPlayer && IsAlive) EventHelper.CallOnPlayerClassChange(value, true);
        }
    }

    /// <summary>The team's side, <c>None</c> without a team record.</summary>
    public Team PlayerTeamType => PlayerTeam is null ? Team.None : PlayerTeam.TeamType;

    public bool IsDriver => SeatIndex == 0;

    /// <summary>The health manager among the combatant's children, looked up on first use.</summary>
    public PlayerHealthManagerBase? healthManager
    {
        get
        {
            if (m_HealthManager == null) m_HealthManager = GetComponentInChildren<PlayerHealthManagerBase>(true);
            return m_HealthManager;
        }
    }

    /// <summary>The active colliders of the combatant and its children, looked up on first use.</summary>
    public Collider[] Colliders => m_Colliders ??= GetComponentsInChildren<Collider>();

    /// <summary>Sets up a human combatant and registers it; the match manager may give it another id.</summary>
    public void InitRealInfo(string playerName, int playerId, int serverId, int avatarId, bool isLocal, TeamInfor? team, PlayerClass career)
    {
        PlayerName = playerName;
        PlayerID = playerId;
        PlayerServerID = serverId;
        AvatarID = avatarId;
        IsLocalPlayer = isLocal;
        PlayerTeam = team;
        isRealPlayer = true;
        playerClass = career;
        IsEnemy = ComputeIsEnemy();
        var manager = GameManager.Instance;
        if (manager is null) Log.Error($"Player {playerName}: no match manager to register with");
        else manager.AddRealPlayer(this);
    }

    /// <summary>Sets up a bot under the id the bot roster chose and registers it.</summary>
    public void InitAIPlayerInfor(int playerId, string playerName, int avatarId, TeamInfor? team, PlayerClass career)
    {
        PlayerName = playerName;
        AvatarID = avatarId;
        PlayerID = playerId;
        PlayerTeam = team;
        playerClass = career;
        isRealPlayer = false;
        IsEnemy = ComputeIsEnemy();
        var manager = GameManager.Instance;
        if (manager is null) Log.Error($"Bot {playerName}: no match manager to register with");
        else manager.AddBotPlayer(this);
    }

    public void InitPlayerID(int id) => PlayerID = id;

    public virtual void Init() => m_CompleteInit = true;

    public virtual void OnUpdate() { }
    public virtual void OnSlowUpdate() { }
    public virtual void OnFixUpdate() { }
    public virtual void OnLateUpdate() { }

    /// <summary>
    /// Scores the kill for the killer's team in conquest modes, then tells the listeners. Statistics, the kill feed
    /// and the respawn belong to the health managers. A missing or same-team killer scores nothing.
    /// </summary>
    public virtual void Death(Player? killer)
    {
        var manager = GameManager.Instance;
        if (manager is not null && (manager.GameMode == GameMode.Conquest || manager.GameMode == GameMode.InfantryConquest)
            && killer is not null && killer.PlayerTeamType != PlayerTeamType)
            MatchServices.addConquestScore?.Invoke(killer.PlayerTeamType, 1);
        OnDie?.Invoke(this);
    }

    /// <summary>Takes the seat: rides on the seat's transform and remembers the vehicle.</summary>
    public virtual void EnterVehicle(SeatInfo seat, int seatIndex, IDriveVehicle vehicle)
    {
        SeatIndex = seatIndex;
        driveBase = vehicle;
        if (seat.Seat == null)
        {
            Log.Warning($"{PlayerName}: seat {seatIndex} has no transform to sit on");
            return;
        }
        transform.SetParent(seat.Seat, true);
        transform.localPosition = SeatOffset;
    }

    /// <summary>Leaves the seat and stands at <paramref name="position"/>; what the damage does is the controller's matter.</summary>
    public virtual void ExitVehicle(Vector3 position, int damage)
    {
        SeatIndex = -1;
        transform.SetParent(null, true);
        transform.position = position;
    }

    public virtual void SetPlayerState(PlayerState state)
    {
        LeaveState(playerState);
        playerState = state;
        EnterState(state);
    }

    public virtual void LeaveState(PlayerState state) { }
    public virtual void EnterState(PlayerState state) { }

    /// <summary>Told by a conquest flag point whether this combatant is helping to take it.</summary>
    public virtual void SetConquetinsState(bool capturing, float time, ConquestFlagPointBase? point) => ConquestingPoint = capturing;

    /// <summary>Carries the match statistics over from the body this one replaces.</summary>
    public virtual void PlayerRespawnSyncGameData(Player previous)
    {
        KillCount = previous.KillCount;
        DeadCount = previous.DeadCount;
        AssistCount = previous.AssistCount;
    }

    // Same side as the local player is an enemy only when everybody fights everybody.
    bool ComputeIsEnemy()
    {
        var manager = GameManager.Instance;
        if (manager is null) return true;
        return !manager.InMyTeam(PlayerTeamType) || manager.GameMode == GameMode.FFA;
    }
}
