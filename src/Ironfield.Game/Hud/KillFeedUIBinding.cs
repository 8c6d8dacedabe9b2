using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Timing;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>
/// One kill-feed line: killer, weapon or vehicle icon, head-shot mark and victim, right-aligned on a dark strip.
/// Names are shown exactly as typed, in their team's colour or in the highlight colour for the local player. The
/// line stays for its time, then fades out at one unit of opacity per second and switches itself off.
/// </summary>
public sealed class KillFeedUIBinding : KillFeedUIBindingBase
{
    const float Padding = 12f, Gap = 8f;

    public Text? KillerText, KilledText;
    public Image? KillerSprite, KilledSprite;
    public Image? WeaponIconImg;

    /// <summary>The head-shot mark.</summary>
    public Image? KillTypeImage;

    public CanvasGroup? Alpha;

    /// <summary>The dark strip behind the line, sized to what it shows.</summary>
    public RectTransform? Background;

    float m_ShowLeft;
    bool m_Fading;

    /// <summary>Seconds before the line starts to fade; below zero while it fades.</summary>
    public float ShowLeft => m_ShowLeft;

    public override void Init(KillFeed feed)
    {
        m_Fading = false;
        ShowParts(true);
        if (Alpha != null) Alpha.alpha = 1f;
        switch (feed.messageType)
        {
            case KillFeedMessageType.TeamHighlightMessage: FillTeamHighlight(feed); break;
            case KillFeedMessageType.Message: FillMessage(feed); break;
            default: FillWeaponKill(feed); break;
        }
        Layout();
        gameObject.SetActive(true);
        m_ShowLeft = feed.TimeToShow > 0f ? feed.TimeToShow : KillFeed.DefaultTimeToShow;
    }

    // The feed runs its lines' frames, not the dispatcher: a line shows and hides with every kill, and each
    // switch would have the dispatcher copy its hook arrays.
    protected override void Awake() { }
    protected override void OnEnable() { }
    protected override void OnDisable() { }
    protected override void OnDestroy() { }

    public override void OnUpdate()
    {
        if (!m_Fading)
        {
            m_ShowLeft -= Time.deltaTime;
            if (m_ShowLeft > 0f) return;
            m_Fading = true;
            return;
        }
        if (Alpha == null)
        {
            gameObject.SetActive(false);
            return;
        }
        Alpha.alpha -= Time.deltaTime;
        if (Alpha.alpha <= 0f) gameObject.SetActive(false);
    }

    void FillWeaponKill(KillFeed feed)
    {
        var manager = GameManager.Instance;
        var killer = Lookup(manager, feed.KillerId);
        var victim = Lookup(manager, feed.KilledId);
        ShowName(KillerText, killer);
        ShowName(KilledText, victim);

        bool heads = GameData.Instance.ShowKillFeedHead;
        ShowAvatar(KillerSprite, heads ? killer : null);
        ShowAvatar(KilledSprite, heads ? victim : null);

        Sprite? icon;
        if (feed.VehicleID >= 0) icon = manager is not null && manager.GetVehicle(feed.VehicleID) is not null ? WeaponIcons.Vehicle : null;
        else icon = IconOf(feed);
        ShowIcon(icon);
        if (KillTypeImage != null) KillTypeImage.enabled = feed.HeadShot;
    }

    void FillTeamHighlight(KillFeed feed)
    {
        ShowParts(false);
        var killer = Lookup(GameManager.Instance, feed.KillerId);
        ShowAvatar(KillerSprite, killer);
        ShowIcon(IconOf(feed));
        if (KillerText == null) return;
        KillerText.enabled = true;
        KillerText.supportRichText = true;
        var team = killer is null || killer.PlayerTeam is null ? Color.white : killer.PlayerTeam.TeamColor;
        string hex = team.ToHex().TrimStart('#');
        if (hex.Length > 6) hex = hex[..6];
        KillerText.text = string.Format("<color=#{0}>{1}</color> {2}", hex, RichText.Escape(killer is null ? "" : killer.PlayerName), feed.Message);
        KillerText.color = Color.white;
    }

    void FillMessage(KillFeed feed)
    {
        ShowParts(false);
        if (KillerText != null)
        {
            KillerText.enabled = true;
            KillerText.SetLiteral(feed.Message);
            KillerText.color = Color.white;
        }
        if (KilledText != null) KilledText.color = HudStyle.Enemy;
    }

    // A negative id names nobody (a fall, the map); asking the registry for it would only log a miss.
    static Player? Lookup(GameManager? manager, int id) =>
        manager is null || id < 0 ? null : manager.GetPlayer(id);

    static Sprite? IconOf(KillFeed feed)
    {
        if (feed.GunID >= 0) return WeaponIcons.OfWeaponId(feed.GunID);
        var icons = KillFeedManagerBase.Instance;
        return icons == null ? null : icons.GetCustomIcon(feed.Message);
    }

    void ShowName(Text? text, Player? player)
    {
        if (text == null) return;
        text.SetLiteral(player is null ? "" : player.PlayerName);
        text.color = NameColor(player);
    }

    /// <summary>
    /// The highlight colour for the local player, the team's colour (lifted for the dark line) for a mate, and the
    /// HUD's enemy red for the others: two pastel team colours side by side do not read at a glance.
    /// </summary>
    public static Color NameColor(Player? player)
    {
        if (player is null) return Color.white;
        var manager = GameManager.Instance;
        var local = manager is null || manager.LocalPlayerReferences == null ? null : manager.LocalPlayerReferences.Actor;
        if (local != null && ReferenceEquals(local, player)) return GameData.Instance.highLightColor;
        if (player.IsEnemy) return HudStyle.Enemy;
        return HudStyle.OnPanel(player.PlayerTeam is null ? Color.white : player.PlayerTeam.TeamColor);
    }

    static void ShowAvatar(Image? image, Player? player)
    {
        if (image == null) return;
        image.enabled = player is not null;
        if (player is null) return;
        image.sprite = HudSprites.Avatar;
        image.color = HudStyle.OnPanel(player.PlayerTeam is null ? Color.white : player.PlayerTeam.TeamColor);
    }

    void ShowIcon(Sprite? icon)
    {
        if (WeaponIconImg == null) return;
        WeaponIconImg.sprite = icon;
        WeaponIconImg.enabled = icon is not null;
    }

    void ShowParts(bool on)
    {
        if (KillerText != null) KillerText.enabled = on;
        if (KilledText != null) KilledText.enabled = on;
        if (KillerSprite != null) KillerSprite.enabled = on;
        if (KilledSprite != null) KilledSprite.enabled = on;
        if (WeaponIconImg != null) WeaponIconImg.enabled = on;
        if (KillTypeImage != null) KillTypeImage.enabled = on;
    }

    // Right to left from the line's right edge: victim, its avatar, the head-shot mark, the icon, the killer's
    // avatar, the killer; the strip behind covers whatever is shown.
    void Layout()
    {
        float x = -Padding;
        x = Place(KilledText, x, TextWidth(KilledText));
        x = Place(KilledSprite, x, 28f);
        x = Place(KillTypeImage, x, 26f);
        x = Place(WeaponIconImg, x, 72f);
        x = Place(KillerSprite, x, 28f);
        x = Place(KillerText, x, TextWidth(KillerText));
        float width = -x + Padding - Gap;
        if (Background != null) Background.sizeDelta = new Vector2(width, Background.sizeDelta.Y);
    }

    static float TextWidth(Text? text) => text == null || !text.enabled || text.text.Length == 0 ? 0f : MathF.Ceiling(text.preferredWidth);

    static float Place(Graphic? part, float right, float width)
    {
        if (part == null || !part.enabled || width <= 0f) return right;
        var rect = part.rectTransform;
        rect.anchorMin = rect.anchorMax = new Vector2(1f, 0.5f);
        rect.pivot = new Vector2(1f, 0.5f);
        rect.anchoredPosition = new Vector2(right, 0f);
        rect.sizeDelta = new Vector2(width, rect.sizeDelta.Y);
        return right - width - Gap;
    }
}
