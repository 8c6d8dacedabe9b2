using Ironfield.Engine.Timing;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>
/// The frame-rate readout: frames per second averaged over <see cref="updateInterval"/>, shown while the player's
/// display settings ask for it. Nothing is counted while it is off.
/// </summary>
public sealed class FrameRate : BehaviourBase
{
    /// <summary>Readings above this are shown as this; the screen cannot show more anyway.</summary>
    const int HighestShown = 999;

    public float updateInterval = 0.4f;
    public string textFormat = "<b>FPS:</b> {0}";
    public Text? TextUI;

    public string framerate = "";
    public float timeleft;
    public float accum;
    public int rate;
    public int frames;
    public bool countFPS = true;

    // One formatted readout per rate, so the readout costs nothing once every rate seen has been shown.
    readonly string?[] m_Shown = new string?[HighestShown + 1];
    string? m_BeforeFirst;
    readonly Action m_OnSettings;

    public FrameRate() => m_OnSettings = ApplySettings;

    protected override void Start()
    {
        timeleft = updateInterval;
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
        countFPS = DisplaySettings.ShowFrameRate;
        if (TextUI != null) TextUI.gameObject.SetActive(countFPS);
    }

    public override void OnUpdate()
    {
        if (TextUI == null || !countFPS) return;
        float dt = Time.deltaTime;
        timeleft -= dt;
        if (dt > 0f) accum += Time.timeScale / dt;
        frames++;
        if (timeleft <= 0f)
        {
            rate = frames > 0 ? (int)MathF.Floor(accum / frames) : 0;
            framerate = NumberTexts.Of(rate);
            accum = 0f;
            frames = 0;
            timeleft = updateInterval;
        }
        TextUI.text = Readout();
    }

    string Readout()
    {
        if (framerate.Length == 0) return m_BeforeFirst ??= string.Format(textFormat, "");
        int r = Math.Clamp(rate, 0, HighestShown);
        return m_Shown[r] ??= string.Format(textFormat, framerate);
    }
}
