using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>
/// The ping readout, shown while the player's display settings ask for it: plain up to the first warning level,
/// yellow up to the second, red beyond. The battle runs on this device, so the ping reads 0.
/// </summary>
public sealed class PingTracker : BehaviourBase
{
    public int fetchPingEach = 5;
    public int kickAfter = 10;
    public string displayFormat = "<b>PING:</b>: {1}{0}{2}";
    public Text? pingText;

    /// <summary>Up to x the ping is fine; from y it is bad.</summary>
    public System.Numerics.Vector2 warningPing = new(100f, 300f);

    public int CurrentPing;
    public int maxPingAllowed = 1000;
    public bool isWarned;
    public bool isShowingPing;

    readonly Action m_OnSettings;
    int m_ShownPing = int.MinValue;

    public PingTracker() => m_OnSettings = ApplySettings;

    protected override void Start()
    {
        InvokeRepeating(nameof(FetchPing), 0f, fetchPingEach);
        maxPingAllowed = GameData.Instance.maxPing;
        ApplySettings();
        EventHelper.onGameSettingsChange += m_OnSettings;
    }

    protected override void OnDestroy()
    {
        EventHelper.onGameSettingsChange -= m_OnSettings;
        base.OnDestroy();
    }

    void ApplySettings()
    {
        isShowingPing = DisplaySettings.ShowPing;
        if (pingText != null) pingText.gameObject.SetActive(isShowingPing);
        // Shown again: the readout is written afresh rather than waiting for the next fetch.
        m_ShownPing = int.MinValue;
        if (isShowingPing) PingCheck();
    }

    public void FetchPing() => PingCheck();

    public void PingCheck()
    {
        int p = CurrentPing;
        if (pingText != null && isShowingPing && p != m_ShownPing)
        {
            m_ShownPing = p;
            pingText.text = Readout(p);
        }
        if (p >= maxPingAllowed && !isWarned)
        {
            Invoke(nameof(KickDuePing), kickAfter);
            isWarned = true;
        }
        else if (p < maxPingAllowed && isWarned)
        {
            CancelInvoke(nameof(KickDuePing));
            isWarned = false;
        }
    }

    /// <summary>The readout for a ping: coloured once it passes the warning levels.</summary>
    public string Readout(int ping)
    {
        if (ping <= warningPing.X) return string.Format(displayFormat, NumberTexts.Of(ping), "", "");
        if (ping < warningPing.Y) return string.Format(displayFormat, NumberTexts.Of(ping), "<color=yellow>", "</Color>");
        return string.Format(displayFormat, NumberTexts.Of(ping), "<color=red>", "</Color>");
    }

    /// <summary>A player is never removed from a battle on their own device.</summary>
    public void KickDuePing() { }
}
