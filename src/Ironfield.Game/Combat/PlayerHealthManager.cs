using System.Globalization;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Timing;
using Ironfield.Engine.UI;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Hud;
using Ironfield.Game.Vehicles;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Combat;

/// <summary>
/// The local player's health: spawn protection, armour, the red damage overlay, the damage shake, regeneration after
/// a quiet spell, falls, vehicles and area damage, and at death the ragdoll, the respawn wait and the death events.
/// On any other combatant it only takes damage and dies. While the player lives its own third-person body (and so
/// its hit boxes) is switched off, so area damage reaches it here, on the body's capsule.
/// </summary>
public sealed class PlayerHealthManager : PlayerHealthManagerBase, IDamageable
{
    /// <summary>Gun id of damage taken when leaving a moving vehicle.</summary>
    public const int ExitVehicleGunId = 1005;

    /// <summary>Damage of a suicide: more than anyone has.</summary>
    public const int SuicideDamage = 500;

    /// <summary>Seconds the last attacker is remembered after its hit.</summary>
    const float LastDamageGiverMemory = 6f;

    /// <summary>Seconds the local player's damage to this combatant is remembered after its last hit.</summary>
    const float LocalPlayerDamageMemory = 5f;

    /// <summary>The regeneration delay runs a little faster than the clock.</summary>
    const float RegenerationCountdownRate = 1.15f;

    /// <summary>How quickly the overlay's opacity follows its target, per second.</summary>
    const float OverlayFollowRate = 6f;

    /// <summary>Where a fall or a vehicle hit is drawn as coming from, relative to the player: below and behind.</summary>
    static readonly Vector3 BodyHitOffset = new(0f, 5f, 1f);

    public float currentHealth = 100f;
    public float _maxHealth = 100f;

    /// <summary>Seconds after damage before regeneration starts.</summary>
    public float StartRegenerateIn = 4f;

    /// <summary>Regeneration stops at this health.</summary>
    public int RegenerateUpTo = 100;

    /// <summary>Regeneration ticks per second.</summary>
    public float RegenerationSpeed = 3f;

    /// <summary>Health per regeneration tick.</summary>
    public int RegenerationValue = 2;

    /// <summary>Colour of the health bar and number by health fraction.</summary>
    public ColorGradient HealthColorGradient = new(
        new ColorGradient.Key(0.25f, Color.Hex("#E0393B")),
        new ColorGradient.Key(0.6f, Color.white));

    /// <summary>The last colour shown.</summary>
    public Color CurColor = Color.black;

    /// <summary>The health bar, the health number and the red damage overlay of the player's HUD panel.</summary>
    public Image? healthImage;
    public Text? healthText;
    public CanvasGroup? damageAlpha;

    /// <summary>The camera shake on damage.</summary>
    public ShakerPresent? damageShakerPresent;

    /// <summary>The area damage going on, if any.</summary>
    public RepetingDamageInfo? repetingDamageInfo;

    /// <summary>The player's capsule, switched off at death.</summary>
    public CharacterController? characterController;

    /// <summary>The local player's parts; its ragdoll is the body left at death.</summary>
    public PlayerReferences? playerReferences;

    /// <summary>Cause fall, gun id -1, the player itself as actor.</summary>
    public DamageData fallDamageData = new(0, DamageCause.FallDamage, -1, null, 0);

    readonly DamageData m_ExitVehicleDamageData = new(0, DamageCause.Vehicle, ExitVehicleGunId, null, 0);
    readonly DamageData m_AreaDamageData = new(0, DamageCause.Map, 0, null, 0);

    /// <summary>Head armour and body armour.</summary>
    ArmorInfo m_Helmet = new(), m_Armor = new();

    /// <summary>Seconds of spawn protection left.</summary>
    public float protecTime;

    /// <summary>The opacity the damage overlay heads for.</summary>
    public float damageAlphaValue;

    /// <summary>Seconds of regeneration delay left.</summary>
    public float TimeToRegenerate = 4f;

    /// <summary>Game time of the last regeneration tick; kept in double so the ticks keep their pace late in a match.</summary>
    public double nextHealthSend;

    /// <summary>The victim has left the repeating-damage area.</summary>
    public bool leaveDamageArea;

    public bool showIndicator = true;

    bool m_HealthRegeneration = true;

    /// <summary>Damage the local player dealt to this combatant in the last five seconds (other combatants only).</summary>
    public int localPlayerCauseDamage;

    // Stand-ins the developer keys fight with: an attacker on TeamA and a victim on TeamB.
    const string TestAttackerName = "一二", TestNoticeVictimName = "一二一二一二", TestFeedVictimName = "三二一";
    const int TestAttackerId = 1001, TestVictimId = 1002;
    Player? m_TestAttacker, m_TestVictim;

    Player? m_Player;
    float m_OverlayOpacity;

    // The number is written only when it changes, so the steady regeneration frames allocate no text.
    int m_ShownHealth = int.MinValue;

    /// <summary>The damage overlay's opacity now.</summary>
    public float DamageOverlayOpacity => m_OverlayOpacity;

    /// <summary>The combatant on this object, found on first use.</summary>
    public override Player? player
    {
        get
        {
            if (m_Player == null) m_Player = GetComponent<Player>();
            return m_Player;
        }
    }

    PlayerRagdollBase? LocalRagdoll =>
        playerReferences != null && playerReferences.playerRagdoll != null ? playerReferences.playerRagdoll : Ragdoll;

    public ArmorInfo Helmet => m_Helmet;
    public ArmorInfo BodyArmor => m_Armor;

    protected override void Awake()
    {
        base.Awake();
        if (characterController == null) characterController = GetComponent<CharacterController>();
        if (playerReferences == null) playerReferences = GetComponent<PlayerReferences>();
        var data = GameData.Instance;
        protecTime = data.SpawnProtectedTime;
        showIndicator = data.ShowDamageIndicator;
        m_HealthRegeneration = data.HealthRegeneration;
        m_Helmet = NoArmor(data);
        m_Armor = NoArmor(data);
        if (protecTime > 0f) InvokeRepeating(nameof(CountDownProtection), 1f, 1f);
        EventHelper.onPropUse += MedKitPropUse;
    }

    protected override void OnDestroy()
    {
        EventHelper.onPropUse -= MedKitPropUse;
        if (m_TestAttacker != null) Destroy(m_TestAttacker.gameObject);
        if (m_TestVictim != null) Destroy(m_TestVictim.gameObject);
        base.OnDestroy();
    }

    // Each combatant gets its own copy of the authored no-armour entry, which decides whether head and hip hits are
    // reduced before any armour is put on.
    static ArmorInfo NoArmor(GameData data)
    {
        foreach (var a in data.armorInfos)
            if (a is not null && a.armorGrade == ArmorGrade.None)
                return new ArmorInfo { armorGrade = a.armorGrade, Armor = a.Armor, ArmorDamageReduction = a.ArmorDamageReduction, CurrentArmor = a.CurrentArmor };
        return new ArmorInfo();
    }

    void CountDownProtection()
    {
        protecTime -= 1f;
        if (protecTime > 0f) return;
        protecTime = 0f;
        CancelInvoke(nameof(CountDownProtection));
    }

    bool IsLocal
    {
        get
        {
            var p = player;
            return p != null && p.IsLocalPlayer;
        }
    }

    public void ReceiveDamage(DamageData damageData) => DoDamage(damageData);

    public override void DoDamage(DamageData damageData)
    {
        if (isDead) return;
        if (damageData.EquipArmor)
        {
            bool head = damageData.isHeadShot;
            var armour = head ? m_Helmet : m_Armor;
            damageData.Damage = armour.Use(damageData.Damage);
            if (armour.armorGrade != ArmorGrade.None) CombatServices.updateArmorValue?.Invoke(head, armour);
        }
        GetDamage(damageData);
    }

    /// <summary>Applies the team, protection and match-state rules; true when the damage went through.</summary>
    public bool GetDamage(DamageData damageData)
    {
        var self = player;
        if (self == null) return false;
        if (!damageEnable)
        {
            var attacker = damageData.Actor;
            if (attacker is null) return false;
            var manager = GameManager.Instance;
            bool friendlyFire = manager is not null && manager.FriendlyFire;
            if (attacker.PlayerTeamType == self.PlayerTeamType && !friendlyFire) return false;
        }
        if (protecTime > 0f || MatchIs(MatchState.Waiting)) return false;
        return SyncDamage(damageData);
    }

    /// <summary>Takes the damage as it is (falls and vehicles come straight here); true when it was taken.</summary>
    public bool SyncDamage(DamageData damageData)
    {
        var self = player;
        if (self == null || isDead || protecTime > 0f || currentHealth <= 0f) return false;
        var attacker = damageData.Actor;
        lastDamageGiverActor = attacker;
        CancelInvoke(nameof(ForgetLastDamageGiver));
        Invoke(nameof(ForgetLastDamageGiver), LastDamageGiverMemory);

        float before = currentHealth;
        currentHealth = Math.Clamp(currentHealth - damageData.Damage, 0f, _maxHealth);
        AddAssistPlayer(attacker, damageData.Damage);
        bool killed = currentHealth < 1f;
        if (killed)
        {
            currentHealth = 0f;
            self.IsAlive = false;
        }
        if (damageData.Cause is not (DamageCause.FallDamage or DamageCause.Fire)) CombatServices.playHitSound?.Invoke(self);

        if (self.IsLocalPlayer)
        {
            damageAlphaValue += (damageData.Damage + (_maxHealth - currentHealth) * Time.deltaTime * MathF.PI) * 0.2f;
            if (damageShakerPresent is not null) EventHelper.DoPlayerCameraShake(damageShakerPresent, "damage", 1f);
            if (showIndicator) CombatServices.pointDamageIndicator?.Invoke(damageData.Direction);
            TimeToRegenerate = StartRegenerateIn;
            UpdateHealthDisplay();
        }
        else if (attacker is not null && attacker.IsLocalPlayer && damageData.Cause != DamageCause.Bot)
        {
            CombatServices.showHitMarker?.Invoke(killed);
            localPlayerCauseDamage += (int)(before - currentHealth);
            CancelInvoke(nameof(ForgetLocalPlayerDamage));
            Invoke(nameof(ForgetLocalPlayerDamage), LocalPlayerDamageMemory);
            CombatServices.addSkillCharge?.Invoke(GameData.Instance.skillChargeDamage);
        }

        if (killed) Die(damageData);
        return true;
    }

    void ForgetLastDamageGiver() => lastDamageGiverActor = null;

    void ForgetLocalPlayerDamage() => localPlayerCauseDamage = 0;

    public override void DoFallDamage(int damage)
    {
        var self = player;
        if (self == null || !GameData.Instance.allowFallDamage || protecTime > 0f
            || self.playerState == PlayerState.InVehicle || MatchIs(MatchState.Waiting)) return;
        fallDamageData.Damage = damage;
        fallDamageData.Actor = self;
        fallDamageData.ActorViewID = self.PlayerServerID;
        fallDamageData.Direction = BelowAndBehind(self);
        SyncDamage(fallDamageData);
    }

    public override void DoVehicleDamage(int damage, Player? attacker, IDriveVehicle? vehicle)
    {
        var self = player;
        if (self == null || protecTime > 0f || isDead || damage <= 0 || MatchIs(MatchState.Waiting)) return;
        m_ExitVehicleDamageData.CarDriveBase = vehicle;
        m_ExitVehicleDamageData.Damage = damage;
        m_ExitVehicleDamageData.Actor = attacker;
        m_ExitVehicleDamageData.ActorViewID = self.PlayerServerID;
        m_ExitVehicleDamageData.Direction = BelowAndBehind(self);
        SyncDamage(m_ExitVehicleDamageData);
    }

    static Vector3 BelowAndBehind(Player self) =>
        self.transform.position - self.transform.TransformDirection(BodyHitOffset);

    /// <summary>
    /// The living, unprotected local player kills itself with a blow that names it on both sides. True only when the
    /// blow went through: while the match is waiting to start, for example, nothing happens.
    /// </summary>
    public override bool Suicide()
    {
        var self = player;
        if (self == null || !self.IsLocalPlayer || !self.IsAlive || isDead || protecTime > 0f) return false;
        var blow = new DamageData(SuicideDamage, DamageCause.Player, self.transform.position, false, 0, self, self.PlayerServerID);
        return GetDamage(blow);
    }

    public override int GetHealth() => (int)currentHealth;

    public override int GetMaxHealth() => (int)_maxHealth;

    public override void Heal(int amount, bool replace)
    {
        if (currentHealth < 1f || currentHealth >= _maxHealth || isDead || !IsLocal) return;
        currentHealth = MathF.Min(currentHealth + amount, _maxHealth);
        damageAlphaValue *= 0.85f;
        UpdateHealthDisplay();
    }

    void MedKitPropUse(int value, PropType propType, Player target)
    {
        if (propType == PropType.MedkitProp) Heal(value, false);
    }

    public override void DoRepetingDamage(RepetingDamageInfo info)
    {
        if (info is null) return;
        float rate = info.Rate;
        if (!(rate > 0f))
        {
            Log.Warning($"{name}: repeating damage with a rate of {rate} s; ticking once a second instead");
            rate = 1f;
        }
        repetingDamageInfo = info;
        leaveDamageArea = false;
        CancelInvoke(nameof(RepetingDamageTick));
        InvokeRepeating(nameof(RepetingDamageTick), 0f, rate);
    }

    public override void CancelRepetingDamage()
    {
        if (repetingDamageInfo is not null && repetingDamageInfo.FixedTime > 0f) leaveDamageArea = true;
        else CancelInvoke(nameof(RepetingDamageTick));
    }

    void RepetingDamageTick()
    {
        var info = repetingDamageInfo;
        if (info is null)
        {
            CancelInvoke(nameof(RepetingDamageTick));
            return;
        }
        if (leaveDamageArea)
        {
            info.FixedTime -= info.Rate;
            // This tick still hurts.
            if (info.FixedTime <= 0f) CancelInvoke(nameof(RepetingDamageTick));
        }
        var record = info.DamageData;
        if (record is null)
        {
            record = m_AreaDamageData;
            record.Cause = DamageCause.Map;
            record.Direction = Vector3.Zero;
            record.Actor = null;
        }
        record.Damage = info.Damage;
        GetDamage(record);
    }

    public override void OnUpdate()
    {
        if (!IsLocal) return;
        CheckDeveloperKeys();
        UpdateDamageOverlay();
        Regenerate();
    }

    // Keys for trying hits, heals and kill notices without a fight; a host without a keyboard never presses them.
    void CheckDeveloperKeys()
    {
        if (Input.GetKeyDown(KeyCode.Y)) TestHit();
        if (Input.GetKeyDown(KeyCode.K)) Heal(10, false);
        if (Input.GetKeyDown(KeyCode.M)) TestKill();
    }

    /// <summary>A hit of 10 to 39 fire damage from the test attacker, with a random weapon and maybe on the head.</summary>
    void TestHit()
    {
        var attacker = TestPlayer(ref m_TestAttacker, TestAttackerName, TestAttackerId, Team.TeamA);
        int weapons = GameData.Instance.AllWeapons.Count;
        DoDamage(new DamageData(Rand.Range(10, 40), DamageCause.Fire, attacker.transform.position, Rand.Chance(0.5f),
            weapons > 0 ? Rand.Range(0, weapons) : 0, attacker, TestAttackerId));
    }

    /// <summary>A kill notice for a made-up victim and a kill feed line between the two stand-ins.</summary>
    void TestKill()
    {
        var self = player;
        var notice = new KillInfo
        {
            Killer = self != null ? self.PlayerName : "",
            Killed = TestNoticeVictimName,
            byHeadShot = Rand.Chance(0.5f),
            damageCount = Rand.Range(0, 101).ToString(CultureInfo.InvariantCulture),
        };
        EventHelper.DispatchLocalKillEvent(notice, false);
        var killer = TestPlayer(ref m_TestAttacker, TestAttackerName, TestAttackerId, Team.TeamA);
        var victim = TestPlayer(ref m_TestVictim, TestFeedVictimName, TestVictimId, Team.TeamB);
        CombatServices.sendKillMessage?.Invoke(new FeedData { LeftPlayerId = killer.PlayerID, RightPlayerId = victim.PlayerID, CarDriveID = -1 });
    }

    static Player TestPlayer(ref Player? made, string playerName, int id, Team team)
    {
        if (made != null) return made;
        made = new GameObject(playerName).AddComponent<Player>();
        made.PlayerName = playerName;
        made.PlayerID = id;
        made.PlayerServerID = id;
        made.PlayerTeam = team.GetTeamInfor() ?? new TeamInfor { TeamName = team.ToString(), TeamType = team };
        made.playerClass = PlayerClass.Assault;
        made.isRealPlayer = false;
        return made;
    }

    void UpdateDamageOverlay()
    {
        if (isDead || damageAlphaValue <= 0f) m_OverlayOpacity = 0f;
        else
        {
            float dt = Time.deltaTime;
            m_OverlayOpacity += (damageAlphaValue - m_OverlayOpacity) * Math.Clamp(dt * OverlayFollowRate, 0f, 1f);
            damageAlphaValue -= dt;
        }
        if (damageAlpha != null) damageAlpha.alpha = m_OverlayOpacity;
    }

    void Regenerate()
    {
        if (!m_HealthRegeneration || currentHealth < 1f || currentHealth >= RegenerateUpTo) return;
        if (TimeToRegenerate > 0f)
        {
            TimeToRegenerate -= RegenerationCountdownRate * Time.deltaTime;
            return;
        }
        double now = Time.timeAsDouble;
        if (now - nextHealthSend >= 1.0 / RegenerationSpeed)
        {
            nextHealthSend = now;
            Heal(RegenerationValue, false);
        }
        UpdateHealthDisplay();
    }

    /// <summary>Health bar, colour and number of the local player.</summary>
    void UpdateHealthDisplay()
    {
        if (!IsLocal) return;
        float fraction = MathF.Max(currentHealth, 0f) / _maxHealth;
        CurColor = HealthColorGradient.Evaluate(fraction);
        if (healthImage != null)
        {
            healthImage.fillAmount = fraction;
            healthImage.color = CurColor;
        }
        if (healthText == null) return;
        healthText.color = CurColor;
        int shown = (int)MathF.Floor(currentHealth);
        if (shown == m_ShownHealth) return;
        m_ShownHealth = shown;
        healthText.text = shown.ToString(CultureInfo.InvariantCulture);
    }

    public override void Die(DamageData damageData)
    {
        base.Die(damageData);
        isDead = true;
        var capsule = characterController;
        var velocity = capsule != null ? capsule.velocity : Vector3.Zero;
        if (capsule != null) capsule.enabled = false;
        var self = player;
        if (self == null) return;
        var killer = damageData.Actor;
        bool explosive = CombatServices.IsExplosiveWeapon(damageData.GunID);
        int weapon = CombatServices.HeldWeaponId(self);
        if (self.IsLocalPlayer)
        {
            var ragdoll = LocalRagdoll;
            if (ragdoll != null) ragdoll.SetLocalRagdoll(new RagdollInfo(damageData.HitPosition, velocity, explosive, true, weapon));
            var manager = GameManager.Instance;
            if (manager is not null && manager.GameModeSettings.onPlayerDie == OnPlayerDie.SpawnAfterDelay)
                manager.RespawnLocalPlayerAfter(-1f);
            m_OverlayOpacity = 0f;
            if (damageAlpha != null) damageAlpha.alpha = 0f;
            CombatServices.blockAllWeapons?.Invoke();
            if (killer is not null && killer.PlayerTeamType == self.PlayerTeamType)
                CombatServices.sendTeamHighlightMessage?.Invoke(self.PlayerName,
                    damageData.Cause == DamageCause.FallDamage ? GameTexts.DeathByFall : GameTexts.CommittedSuicide, self.PlayerTeamType);
            BroadKillInforInUI(damageData);
            EventHelper.DispatchPlayerLocalDeathEvent(killer);
        }
        else
        {
            BroadKillInforInUI(damageData);
            var ragdoll = Ragdoll;
            if (ragdoll != null) ragdoll.Ragdolled(new RagdollInfo(damageData.HitPosition, Vector3.Zero, explosive, true, weapon));
        }
        Log.Info($"{self.PlayerName}:Dead");
        ClearAssistPlayer();
    }
}
