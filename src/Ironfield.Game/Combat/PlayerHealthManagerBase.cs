using System.Globalization;
using Ironfield.Engine.Core;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;
using Ironfield.Game.Vehicles;

namespace Ironfield.Game.Combat;

/// <summary>
/// A combatant's health: takes hits, remembers who hurt it for assists, and at death credits the kill and the
/// assists and announces the kill. The local player and the bots each have their own kind.
/// </summary>
public abstract class PlayerHealthManagerBase : BehaviourBase
{
    /// <summary>Appended to the names of a dead combatant's objects; bots drop targets that carry it.</summary>
    public const string DeathMark = "——Die";

    /// <summary>Seconds after the last damage of any kind that the assist record is kept.</summary>
    public const float AssistWindow = 10f;

    /// <summary>The player id written as the killer when nobody is to blame (a map hazard, a driverless vehicle).</summary>
    public const int NoKiller = -1;

    /// <summary>When false, hits without an attacker, and from the own team while friendly fire is off, are ignored (local player).</summary>
    public bool damageEnable = true;

    /// <summary>Set at death; every later hit and heal is ignored.</summary>
    public bool isDead;

    /// <summary>
    /// Damage taken from each attacker since the record was last cleared. Keyed by the object itself, and made with room
    /// for a fight's worth of attackers, so the first hits of a combatant's first fight do not grow it mid-battle.
    /// </summary>
    public readonly Dictionary<Player, int> hurtPlayers = new(8, ReferenceEqualityComparer.Instance);

    /// <summary>The attacker of the most recent hit.</summary>
    public Player? lastDamageGiverActor;

    /// <summary>The body left at death; looked up among the combatant's children (inactive ones too) when not authored.</summary>
    public PlayerRagdollBase? playerRagdoll;

    protected readonly KillInfo m_LocalKillInfor = new();
    readonly KillInfo m_LocalAssistInfor = new() { isAssist = true };

    protected FeedData m_FeedData;

    /// <summary>The combatant this health belongs to.</summary>
    public abstract Player? player { get; }

    /// <summary>A hit from a hit box, a bullet, an explosion or a bot's attack.</summary>
    public abstract void DoDamage(DamageData damageData);

    /// <summary>A landing too hard, as damage already worked out by the controller.</summary>
    public abstract void DoFallDamage(int damage);

    /// <summary>Damage from a vehicle: leaving one too fast, or being run over by one.</summary>
    public abstract void DoVehicleDamage(int damage, Player? attacker, IDriveVehicle? vehicle);

    /// <summary>Kills the combatant by its own hand; true when it was carried out.</summary>
    public abstract bool Suicide();

    public abstract int GetHealth();

    public abstract int GetMaxHealth();

    /// <summary>Adds health; <paramref name="replace"/> changes nothing.</summary>
    public abstract void Heal(int amount, bool replace);

    /// <summary>Starts an area's damage that repeats while the combatant stays in it.</summary>
    public abstract void DoRepetingDamage(RepetingDamageInfo info);

    /// <summary>The combatant left the area.</summary>
    public abstract void CancelRepetingDamage();

    /// <summary>
    /// The common part of dying: a death for the victim, an assist for every enemy that hurt it lately other than the
    /// killer, and a kill for an enemy killer. A same-team killer (suicide, fall, team kill) and a missing one get nothing.
    /// </summary>
    public virtual void Die(DamageData damageData)
    {
        var victim = player;
        if (victim is null) return;
        // Credit goes to the objects that did the damage even if they have died and gone since: their counts are still read.
        var killer = damageData.Actor;
        victim.DeadCount++;
        foreach (var (attacker, _) in hurtPlayers)
        {
            if (attacker.PlayerTeamType == victim.PlayerTeamType || ReferenceEquals(attacker, killer)) continue;
            attacker.AssistCount++;
            if (attacker.IsLocalPlayer) ShowLocalAssist(attacker, victim);
        }
        if (killer is not null && killer.PlayerTeamType != victim.PlayerTeamType) killer.KillCount++;

        var local = victim.IsLocalPlayer ? victim : killer is not null && killer.IsLocalPlayer ? killer : null;
        if (local is not null) CombatServices.updatePlayerKDA?.Invoke(local.KillCount, local.DeadCount, local.AssistCount);
    }

    /// <summary>Records damage from an attacker and keeps the whole record for another ten seconds.</summary>
    public void AddAssistPlayer(Player? attacker, int amount)
    {
        if (attacker is null) return;
        hurtPlayers.TryGetValue(attacker, out int sum);
        hurtPlayers[attacker] = sum + amount;
        CancelInvoke(nameof(ClearAssistPlayer));
        Invoke(nameof(ClearAssistPlayer), AssistWindow);
    }

    public void ClearAssistPlayer() => hurtPlayers.Clear();

    /// <summary>
    /// Sends the kill to the kill feed; a kill of someone else by the local player also raises its kill notice with the
    /// killer's share of the damage and grows the skill charge.
    /// </summary>
    public void BroadKillInforInUI(DamageData damageData)
    {
        var victim = player;
        if (victim is null) return;
        var killer = damageData.Actor;
        m_FeedData.LeftPlayerId = killer is null ? NoKiller : killer.PlayerID;
        m_FeedData.RightPlayerId = victim.PlayerID;
        m_FeedData.HeadShot = damageData.isHeadShot;
        m_FeedData.WeaponId = damageData.GunID;
        m_FeedData.CarDriveID = VehicleId(damageData.CarDriveBase);
        CombatServices.sendKillMessage?.Invoke(m_FeedData);

        // Dying by one's own hand or fall is no kill to celebrate.
        if (killer is null || !killer.IsLocalPlayer || ReferenceEquals(killer, victim)) return;
        m_LocalKillInfor.Killer = killer.PlayerName;
        m_LocalKillInfor.Killed = victim.PlayerName;
        m_LocalKillInfor.byHeadShot = damageData.isHeadShot;
        m_LocalKillInfor.damageCount = DamageShare(killer).ToString(CultureInfo.InvariantCulture);
        EventHelper.DispatchLocalKillEvent(m_LocalKillInfor, damageData.Cause == DamageCause.Explosion);
        CombatServices.addSkillCharge?.Invoke(GameData.Instance.skillChargeKill);
    }

    void ShowLocalAssist(Player helper, Player victim)
    {
        if (CombatServices.showLocalAssist is not { } show) return;
        var info = m_LocalAssistInfor;
        info.Killer = helper.PlayerName;
        info.Killed = victim.PlayerName;
        info.byHeadShot = false;
        info.damageCount = DamageShare(helper).ToString(CultureInfo.InvariantCulture);
        show(info);
    }

    /// <summary>The killer's share of this combatant's maximum health in whole percent, 1 to 100.</summary>
    int DamageShare(Player killer)
    {
        int max = GetMaxHealth();
        if (max <= 0) return 100;
        hurtPlayers.TryGetValue(killer, out int dealt);
        return Math.Clamp((int)((long)dealt * 100 / max), 1, 100);
    }

    /// <summary>The vehicle's id in the match registry, -1 for none or one the match does not know.</summary>
    static int VehicleId(IDriveVehicle? vehicle)
    {
        if (vehicle is null) return -1;
        var manager = GameManager.Instance;
        if (manager is null) return -1;
        foreach (var (id, registered) in manager.GameAllVehicle)
            if (ReferenceEquals(registered, vehicle)) return id;
        return -1;
    }

    /// <summary>The authored ragdoll, or the first one under the combatant.</summary>
    protected PlayerRagdollBase? Ragdoll
    {
        get
        {
            if (playerRagdoll == null)
            {
                var owner = player;
                if (owner != null) playerRagdoll = owner.gameObject.GetComponentInChildren<PlayerRagdollBase>(true);
            }
            return playerRagdoll;
        }
    }

    /// <summary>The match manager's state is the given one (false without a match manager).</summary>
    protected static bool MatchIs(MatchState state)
    {
        var manager = GameManager.Instance;
        return manager is not null && manager.MatchState == state;
    }
}
