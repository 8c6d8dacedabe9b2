using Ironfield.Engine.Storage;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>
/// The player's display switches for the battle HUD, kept in the preferences: the frame-rate and the ping readouts.
/// Both start off. Changing one announces a settings change on the event hub, which the readouts listen to.
/// </summary>
public static class DisplaySettings
{
    public const string ShowFrameRateKey = "display.showFrameRate";
    public const string ShowPingKey = "display.showPing";

    public static bool ShowFrameRate
    {
        get => Preferences.GetInt(ShowFrameRateKey) != 0;
        set => Change(ShowFrameRateKey, value);
    }

    public static bool ShowPing
    {
        get => Preferences.GetInt(ShowPingKey) != 0;
        set => Change(ShowPingKey, value);
    }

    static void Change(string key, bool on)
    {
        Preferences.SetInt(key, on ? 1 : 0);
        EventHelper.DispatchGameSettingsChange();
    }
}
