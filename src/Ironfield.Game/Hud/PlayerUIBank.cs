using System.Globalization;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>
/// The local player's panel: kills/deaths/assists, the health bar and number, the damage overlay, the helmet and
/// body-armour bars, and the switch between the playing panel and the kill screen. It drives the crosshair's and
/// the damage indicator's frame, hands its health widgets to each new local player's health manager, and answers
/// the health managers' panel entries while it is enabled.
/// </summary>
public sealed class PlayerUIBank : BehaviourBase
{
    const string KdaFormat = "{0}/{1}/{2}";

    /// <summary>The client configuration's blood switch: 1 shows the damage overlay in red, anything else in black.</summary>
    public static int BloodTest;

    public DamageIndicatorBase? damageIndicator;
    public CrosshairBase? Crosshair;

    /// <summary>The panel shown while the local player lives.</summary>
    public CanvasGroup? PlayerInforPage;

    /// <summary>The panel shown while the local player is dead.</summary>
    public CanvasGroup? KillScreen;

    /// <summary>Names the killer on the kill screen.</summary>
    public Text? KillerName;

    public Text? kda;
    public CanvasGroup? DamageAlpha;
    public Text? HealthText;
    public Image? HealthBarSlider;

    /// <summary>The objects of the helmet and body-armour bars, and their fills.</summary>
    public GameObject? Helme, Armor;
    public Image? HelmetSlider, ArmorSlider;

    readonly Action<int, int, int> m_UpdateKda;
    readonly Action<bool, ArmorInfo> m_UpdateArmor;
    readonly Action<Player?> m_OnDeath;
    readonly Action m_OnSpawn;
    readonly Action<MatchState> m_OnState;
    bool m_Subscribed;

    public PlayerUIBank()
    {
        m_UpdateKda = UpdatePlayerKDA;
        m_UpdateArmor = UpdateArmorValue;
        m_OnDeath = LocalPlayerDeath;
        m_OnSpawn = LocalPlayerRespawn;
        m_OnState = MatchStateChange;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        CombatServices.updatePlayerKDA = m_UpdateKda;
        CombatServices.updateArmorValue = m_UpdateArmor;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (CombatServices.updatePlayerKDA == m_UpdateKda) CombatServices.updatePlayerKDA = null;
        if (CombatServices.updateArmorValue == m_UpdateArmor) CombatServices.updateArmorValue = null;
    }

    protected override void Start()
    {
        UpdatePlayerKDA(0, 0, 0);
        if (BloodTest != 1 && DamageAlpha != null)
            foreach (var image in DamageAlpha.gameObject.GetComponentsInChildren<RawImage>(true))
                image.color = Color.black with { a = image.color.a };
        ShowPage(PlayerInforPage, false);
        ShowPage(KillScreen, false);
        ShowArmourBars(false);
        EventHelper.onLocalPlayerDeath += m_OnDeath;
        EventHelper.onLocalPlayerSpawn += m_OnSpawn;
        EventHelper.onMatchStateChanged += m_OnState;
        m_Subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (m_Subscribed)
        {
            EventHelper.onLocalPlayerDeath -= m_OnDeath;
            EventHelper.onLocalPlayerSpawn -= m_OnSpawn;
            EventHelper.onMatchStateChanged -= m_OnState;
            m_Subscribed = false;
        }
        base.OnDestroy();
    }

    public override void OnUpdate()
    {
        if (damageIndicator != null) damageIndicator.UpdateIndicator();
        if (Crosshair != null) Crosshair.UpdateCrosshair();
    }

    public void UpdatePlayerKDA(int kills, int deaths, int assists)
    {
        if (kda != null) kda.text = string.Format(CultureInfo.InvariantCulture, KdaFormat, kills, deaths, assists);
    }

    /// <summary>The helmet's (<paramref name="head"/>) or the body armour's bar, filled by the points left.</summary>
    public void UpdateArmorValue(bool head, ArmorInfo armor)
    {
        var bar = head ? HelmetSlider : ArmorSlider;
        if (bar == null || armor is null) return;
        bar.fillAmount = armor.Armor > 0 ? (float)armor.CurrentArmor / armor.Armor : 0f;
    }

    /// <summary>Armour put on shows both bars and fills the given one; no armour hides both.</summary>
    public void PlayerEquipArmor(ArmorInfo armor, bool head)
    {
        if (armor is null) return;
        if (armor.armorGrade == ArmorGrade.None)
        {
            ShowArmourBars(false);
            return;
        }
        ShowArmourBars(true);
        UpdateArmorValue(head, armor);
    }

    public void LocalPlayerDeath(Player? killer)
    {
        ShowPage(PlayerInforPage, false);
        ShowPage(KillScreen, true);
        if (KillerName != null)
        {
            KillerName.SetLiteral(killer is null ? "" : killer.PlayerName);
            KillerName.color = KillFeedUIBinding.NameColor(killer);
        }
    }

    /// <summary>The new local player: the playing panel returns and its health manager takes the health widgets.</summary>
    public void LocalPlayerRespawn()
    {
        ShowPage(PlayerInforPage, true);
        ShowPage(KillScreen, false);
        var manager = GameManager.Instance;
        var references = manager is null ? null : manager.LocalPlayerReferences;
        var local = references == null ? null : references.Actor;
        if (local == null) return;
        if (local!.healthManager is PlayerHealthManager health)
        {
            health.healthImage = HealthBarSlider;
            health.healthText = HealthText;
            health.damageAlpha = DamageAlpha;
            ShowHealth(health.GetHealth(), health.GetMaxHealth(), health.HealthColorGradient);
        }
        UpdatePlayerKDA(local.KillCount, local.DeadCount, local.AssistCount);
    }

    void ShowHealth(int health, int max, ColorGradient gradient)
    {
        float fraction = max > 0 ? Math.Clamp((float)health / max, 0f, 1f) : 0f;
        var colour = gradient.Evaluate(fraction);
        if (HealthBarSlider != null)
        {
            HealthBarSlider.fillAmount = fraction;
            HealthBarSlider.color = colour;
        }
        if (HealthText != null)
        {
            HealthText.text = NumberTexts.Of(health);
            HealthText.color = colour;
        }
        if (DamageAlpha != null) DamageAlpha.alpha = 0f;
    }

    public void MatchStateChange(MatchState state)
    {
        if (state == MatchState.Finishing) gameObject.SetActive(false);
    }

    void ShowArmourBars(bool show)
    {
        if (Helme != null) Helme.SetActive(show);
        if (Armor != null) Armor.SetActive(show);
    }

    static void ShowPage(CanvasGroup? page, bool show)
    {
        if (page != null) page.alpha = show ? 1f : 0f;
    }
}
