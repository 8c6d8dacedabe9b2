using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Game.Core;
using Ironfield.Game.Vehicles;

namespace Ironfield.Game.Combat;

/// <summary>
/// A bot's health: spawn protection, the team rule, the flinch and the turn toward a new attacker, and at death the
/// death mark, the ragdoll and the bot roster's replacement. Bots take no falls, area damage or healing.
/// </summary>
public sealed class AIHealth : PlayerHealthManagerBase
{
    /// <summary>Gun id of a vehicle's hit.</summary>
    public const int VehicleGunId = 1005;

    /// <summary>A current target this much farther away than a new attacker gives way to the attacker, in metres.</summary>
    const float RetargetMargin = 7f;

    public int MaxHealth = 100;

    /// <summary>Strength of the flinch.</summary>
    public float fource = 0.5f;

    /// <summary>The bot's reference hub, on this object.</summary>
    PlayerReferencesCommons? m_AIReferences;

    int m_CurrentHealth = 100;

    /// <summary>Protected from the moment the bot appears until the game data's protection time has passed.</summary>
    bool m_ProtectionEnable = true;

    /// <summary>The last attacker weighed for retargeting.</summary>
    Player? m_LastAcotrEnemy;

    /// <summary>Reused for vehicle hits.</summary>
    readonly DamageData m_Damage = new();

    Player? m_Bot;

    readonly Action m_EndProtection;

    // A bot dies under the same name life after life, so its marked name is made once.
    string? m_Unmarked, m_Marked;

    public AIHealth() => m_EndProtection = EndProtection;

    /// <summary>The bot controller of the reference hub (or, without a hub, the combatant on this object).</summary>
    public override Player? player
    {
        get
        {
            if (m_Bot == null)
            {
                if (m_AIReferences == null) m_AIReferences = GetComponent<PlayerReferencesCommons>();
                m_Bot = m_AIReferences != null ? m_AIReferences.Actor : GetComponent<Player>();
            }
            return m_Bot;
        }
    }

    public bool IsProtected => m_ProtectionEnable;

    protected override void Start()
    {
        Revive();
        // The marked name made now, while the bot first stands, so its first death builds no string in mid-battle.
        var bot = player;
        if (bot != null) Marked(bot.gameObject.name);
    }

    /// <summary>A new life on this body: full health, nobody to credit, and protected for the game data's protection time.</summary>
    public void Revive()
    {
        m_CurrentHealth = MaxHealth;
        isDead = false;
        lastDamageGiverActor = null;
        m_LastAcotrEnemy = null;
        hurtPlayers.Clear();
        m_ProtectionEnable = true;
        CancelInvoke();
        Invoke(m_EndProtection, GameData.Instance.SpawnProtectedTime);
    }

    void EndProtection() => m_ProtectionEnable = false;

    public override void DoDamage(DamageData damageData)
    {
        var bot = player;
        if (bot == null || isDead || m_ProtectionEnable) return;
        var attacker = damageData.Actor;
        if (attacker is not null && attacker.PlayerTeamType == bot.PlayerTeamType && !TeamHurtsItself()) return;

        m_CurrentHealth -= damageData.Damage;
        lastDamageGiverActor = attacker;
        AddAssistPlayer(attacker, damageData.Damage);
        bool killed = m_CurrentHealth < 1;
        if (killed)
        {
            m_CurrentHealth = 0;
            bot.IsAlive = false;
        }
        if (bot.IsEnemy) CombatServices.showNamePlate?.Invoke(bot, true);
        CombatServices.playHitSound?.Invoke(bot);
        var brain = bot as IBotController;
        brain?.OnGetHit(damageData.Direction);
        if (attacker is not null && attacker.IsLocalPlayer) CombatServices.showHitMarker?.Invoke(killed);
        if (killed)
        {
            Die(damageData);
            return;
        }

        var push = damageData.HitPosition - damageData.Direction;
        if (push.LengthSquared() > 0f)
            CombatServices.hitReaction?.Invoke(bot, damageData.HitCollider, damageData.HitPosition, Vector3.Normalize(push) * fource);
        if (brain is not null) Retarget(bot, brain, attacker);
    }

    // Teammates hurt each other only when everybody fights everybody or friendly fire is on.
    static bool TeamHurtsItself()
    {
        var manager = GameManager.Instance;
        return manager is not null && (manager.GameMode == GameMode.FFA || manager.FriendlyFire);
    }

    /// <summary>
    /// A new attacker becomes the target when the bot has none, is heading for a flag point, or its target is more
    /// than seven metres farther away than the attacker.
    /// </summary>
    void Retarget(Player bot, IBotController brain, Player? attacker)
    {
        if (ReferenceEquals(attacker, bot) || ReferenceEquals(attacker, m_LastAcotrEnemy)) return;
        brain.FocusOnSingleTarget = false;
        m_LastAcotrEnemy = attacker;
        if (attacker == null || !attacker.IsAlive) return;
        var attackerPoint = AimPoint(attacker);
        var current = brain.TargetTransform;
        if (current == null || brain.FollowTaskPoint)
        {
            brain.SetTarget(attackerPoint);
            brain.FocusOnSingleTarget = true;
            return;
        }
        if (current == attackerPoint) return;
        var here = bot.transform.position;
        if (Vector3.Distance(current.position, here) > Vector3.Distance(attackerPoint.position, here) + RetargetMargin)
        {
            brain.SetTarget(attackerPoint);
            brain.FocusOnSingleTarget = true;
        }
    }

    string Marked(string name)
    {
        if (!string.Equals(name, m_Unmarked, StringComparison.Ordinal))
        {
            m_Unmarked = name;
            m_Marked = name + DeathMark;
        }
        return m_Marked!;
    }

    static Transform AimPoint(Player p)
    {
        var aim = p.AimTarget;
        return aim != null ? aim : p.transform;
    }

    public override void DoVehicleDamage(int damage, Player? attacker, IDriveVehicle? vehicle)
    {
        var bot = player;
        if (bot == null || isDead || damage <= 0 || m_CurrentHealth <= 0) return;
        m_Damage.Damage = damage;
        m_Damage.Cause = DamageCause.Vehicle;
        m_Damage.Actor = attacker;
        m_Damage.ActorViewID = attacker is null ? 0 : attacker.PlayerServerID;
        m_Damage.GunID = VehicleGunId;
        m_Damage.CarDriveBase = vehicle;
        m_Damage.isHeadShot = false;
        m_Damage.EquipArmor = false;
        m_Damage.HitCollider = null;
        // The record is reused: the hit lands on the bot and comes from the driver (or the bot itself without one).
        m_Damage.HitPosition = bot.transform.position;
        m_Damage.Direction = attacker is null ? m_Damage.HitPosition : attacker.transform.position;
        DoDamage(m_Damage);
    }

    public override void DoFallDamage(int damage) => Log.Info($"{name}: bots take no fall damage ({damage})");

    public override bool Suicide()
    {
        Log.Info($"{name}: a bot never takes its own life");
        return false;
    }

    public override int GetHealth() => m_CurrentHealth;

    public override int GetMaxHealth() => MaxHealth;

    public override void Heal(int amount, bool replace) { }

    public override void DoRepetingDamage(RepetingDamageInfo info) { }

    public override void CancelRepetingDamage() { }

    public override void Die(DamageData damageData)
    {
        base.Die(damageData);
        var bot = player;
        if (bot == null) return;
        var killer = damageData.Actor;
        // A bot dying is the battle going on, not a fault: it is noted, not raised.
        Log.Info($"{bot.gameObject.name}——+{bot.PlayerID}——Dead");
        m_CurrentHealth = 0;
        isDead = true;
        bot.IsAlive = false;
        CombatServices.showNamePlate?.Invoke(bot, false);
        var animator = m_AIReferences != null ? m_AIReferences.PlayerAnimator : null;
        if (animator == null) animator = bot.gameObject.GetComponentInChildren<Animator>(true);
        if (animator != null) animator.enabled = false;

        if (bot is IBotController brain) brain.OnDeath(killer);
        else bot.Death(killer);

        CombatServices.retireNamePlate?.Invoke(bot);
        bot.gameObject.name = Marked(bot.gameObject.name);
        var aim = bot.AimTarget;
        if (aim != null) aim.gameObject.name = Marked(aim.gameObject.name);

        // Another human's client would announce its own kills.
        var giver = lastDamageGiverActor;
        if (giver is null || !giver.isRealPlayer || giver.IsLocalPlayer) BroadKillInforInUI(damageData);
        ClearAssistPlayer();

        var ragdoll = Ragdoll;
        if (ragdoll != null)
            ragdoll.Ragdolled(new RagdollInfo(damageData.HitPosition, Vector3.Zero, damageData.Cause == DamageCause.Explosion,
                true, CombatServices.HeldWeaponId(bot)));

        CombatServices.setBotDeath?.Invoke(bot);
        CombatServices.onBotDeath?.Invoke(bot);
    }
}
