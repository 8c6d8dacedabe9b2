/*
 * Turns combat deaths into kill-feed lines and keeps the list of custom icons by key. While
 * enabled, it fills the delegate slots on CombatServices, so a reported kill arrives in
 * SendKillMessageEvent, which borrows a record from the panel, fills it and hands it back through
 * SetKillFeed. Lines whose weapon id is negative later look up their icon here, using the message
 * as key.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>
/// The battle's kill feed manager: every death becomes a weapon-kill line. Messages and team highlights are
/// accepted and dropped, so joining, leaving and suicides show no line. It answers the health managers' kill-feed
/// entries while it is enabled.
/// </summary>
public sealed class KillFeedManager : KillFeedManagerBase
{
    const string JoinLeaveFormat = "{0} {1}";

    /// <summary>
    /// Each delegate is created once and kept, so OnDisable compares and removes the same instances
    /// that OnEnable installed.
    /// </summary>
    readonly Action<FeedData> m_SendKill;
    readonly Action<string, string, Team> m_SendHighlight;
    readonly Action<Player> m_OnPlayerLeft;

    public KillFeedManager()
    {
        m_SendKill = SendKillMessageEvent;
        m_SendHighlight = SendTeamHighlightMessage;
        m_OnPlayerLeft = OnPlayerLeftRoom;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        CombatServices.sendKillMessage = m_SendKill;
        CombatServices.sendTeamHighlightMessage = m_SendHighlight;
        EventHelper.PlayerLeftRoom += m_OnPlayerLeft;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A slot is cleared only while it still holds this manager's delegate; if another manager
        // has taken it over since, that hook survives.
        if (CombatServices.sendKillMessage == m_SendKill) CombatServices.sendKillMessage = null;
        if (CombatServices.sendTeamHighlightMessage == m_SendHighlight) CombatServices.sendTeamHighlightMessage = null;
        EventHelper.PlayerLeftRoom -= m_OnPlayerLeft;
    }

    protected override void Start() => SendMessageEvent(string.Format(JoinLeaveFormat, MatchServices.ProfileName, GameTexts.JoinedInMatch));

    void OnPlayerLeftRoom(Player player)
    {
        if (player != null) SendMessageEvent(string.Format(JoinLeaveFormat, player.PlayerName, GameTexts.LeftOfMatch));
    }

    public override void SendKillMessageEvent(FeedData data)
    {
        var ui = KillFeedUIBase.Instance;
        // Without a panel the kill is dropped, not queued.
        if (ui == null) return;
        // NextLine returns a reused record and does not advance the ring; SetKillFeed does. Every
        // field must therefore be written, or a value from an earlier kill would show again.
        var line = ui.NextLine();
        line.GunID = data.WeaponId;
        line.KillerId = data.LeftPlayerId;
        line.KilledId = data.RightPlayerId;
        line.HeadShot = data.HeadShot;
        line.VehicleID = data.CarDriveID;
        line.Message = "";
        // Zero selects KillFeed.DefaultTimeToShow, so the line stays 10 seconds before fading.
        line.TimeToShow = 0f;
        line.messageType = KillFeedMessageType.WeaponKillEvent;
        ui.SetKillFeed(line);
    }

    /// <summary>Joining and leaving are not shown in this battle.</summary>
    public override void SendMessageEvent(string message) { }

    public override void SendTeamHighlightMessage(string highlight, string normal, Team team) =>
        Log.Error("自杀，你都这么蠢了，还想要提示");

    /// <summary>A line that names nobody.</summary>
    public override void OnMessageReceive(FeedData data)
    {
        var ui = KillFeedUIBase.Instance;
        if (ui == null) return;
        var line = ui.NextLine();
        line.GunID = 0;
        line.KillerId = line.KilledId = PlayerHealthManagerBase.NoKiller;
        line.HeadShot = false;
        // A vehicle id of 0 or more would take precedence over the weapon when the line picks its
        // icon; -1 leaves the choice to GunID.
        line.VehicleID = -1;
        line.Message = "";
        line.TimeToShow = 0f;
        line.messageType = KillFeedMessageType.WeaponKillEvent;
        ui.SetKillFeed(line);
    }

    public override void AddCustomIcon(string key, Sprite icon)
    {
        // The first icon registered under a key wins; a repeated key is ignored.
        if (GetCustomIconIndex(key) >= 0) return;
        customIcons.Add(new CustomIcons { Message = key, Icon = icon });
    }

    public override int GetCustomIconIndex(string key)
    {
        // Linear search with an exact, case-sensitive match that skips null entries; -1 means not
        // found.
        for (int i = 0; i < customIcons.Count; i++)
            if (customIcons[i] is not null && customIcons[i].Message == key) return i;
        return -1;
    }

    public override CustomIcons? GetCustomIconByIndex(int index) =>
        index >= 0 && index < customIcons.Count ? customIcons[index] : null;

    public override Sprite? GetCustomIcon(string key)
    {
        int index = GetCustomIconIndex(key);
        if (index >= 0) return customIcons[index].Icon;
        Log.Warning("Custom icon " + key + " has not been register in the custom icons list");
        return null;
    }
}
