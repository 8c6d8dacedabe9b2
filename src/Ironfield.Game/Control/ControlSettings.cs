using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Storage;
using Ironfield.Game.Core;

namespace Ironfield.Game.Control;

/// <summary>
/// The player's control settings, kept in the preferences: look sensitivity (normal and while aiming, per axis), axis
/// inversion, the field of view, the master volume and the touch-controls switch. Changing one announces a settings
/// change on the event hub, which the look controller and the touch controls listen to. Values out of range are
/// clamped on the way in and on the way out, so a hand-edited preferences file cannot break the controls.
/// </summary>
public static class ControlSettings
{
    public const string TouchKey = "touch";
    public const string SensitivityXKey = "look.sensitivity.x";
    public const string SensitivityYKey = "look.sensitivity.y";
    public const string AimSensitivityXKey = "look.aimSensitivity.x";
    public const string AimSensitivityYKey = "look.aimSensitivity.y";
    public const string InvertXKey = "look.invertX";
    public const string InvertYKey = "look.invertY";
    public const string FieldOfViewKey = "view.fieldOfView";
    public const string VolumeKey = "audio.volume";

    public const float MinSensitivity = 0.1f, MaxSensitivity = 5f;
    public const float DefaultAimSensitivity = 0.7f;
    public const float MinFieldOfView = 50f, MaxFieldOfView = 90f, DefaultFieldOfView = 60f;

    /// <summary>Look sensitivity (x horizontal, y vertical); 1 turns the view about 0.2° per pixel of mouse movement.</summary>
    public static Vector2 Sensitivity
    {
        get => new(ReadSensitivity(SensitivityXKey, 1f), ReadSensitivity(SensitivityYKey, 1f));
        set => Change(() =>
        {
            Preferences.SetFloat(SensitivityXKey, ClampSensitivity(value.X));
            Preferences.SetFloat(SensitivityYKey, ClampSensitivity(value.Y));
        });
    }

    /// <summary>The factor on <see cref="Sensitivity"/> while aiming.</summary>
    public static Vector2 AimSensitivity
    {
        get => new(ReadSensitivity(AimSensitivityXKey, DefaultAimSensitivity), ReadSensitivity(AimSensitivityYKey, DefaultAimSensitivity));
        set => Change(() =>
        {
            Preferences.SetFloat(AimSensitivityXKey, ClampSensitivity(value.X));
            Preferences.SetFloat(AimSensitivityYKey, ClampSensitivity(value.Y));
        });
    }

    public static bool invertXAxis
    {
        get => Preferences.GetInt(InvertXKey) != 0;
        set => Change(() => Preferences.SetInt(InvertXKey, value ? 1 : 0));
    }

    public static bool invertYAxis
    {
        get => Preferences.GetInt(InvertYKey) != 0;
        set => Change(() => Preferences.SetInt(InvertYKey, value ? 1 : 0));
    }

    /// <summary>The player camera's field of view when not aiming, in degrees.</summary>
    public static float FieldOfView
    {
        get => ClampFieldOfView(Preferences.GetFloat(FieldOfViewKey, DefaultFieldOfView));
        set => Change(() => Preferences.SetFloat(FieldOfViewKey, ClampFieldOfView(value)));
    }

    /// <summary>Master volume 0…1; setting it also turns the mixer.</summary>
    public static float Volume
    {
        get => Clamp01(Preferences.GetFloat(VolumeKey, 1f));
        set
        {
            AudioListener.volume = Clamp01(value);
            Change(() => Preferences.SetFloat(VolumeKey, Clamp01(value)));
        }
    }

    /// <summary>Show the on-screen touch controls and take gameplay input from them; the mouse then acts as a finger.</summary>
    public static bool touch
    {
        get => Preferences.GetInt(TouchKey) != 0;
        set => Change(() => Preferences.SetInt(TouchKey, value ? 1 : 0));
    }

    /// <summary>Hands the stored volume to the mixer; the game calls it at start-up.</summary>
    public static void ApplyVolume() => AudioListener.volume = Volume;

    static void Change(Action write)
    {
        write();
        EventHelper.DispatchGameSettingsChange();
    }

    static float ReadSensitivity(string key, float fallback) => ClampSensitivity(Preferences.GetFloat(key, fallback));

    static float ClampSensitivity(float v) => float.IsFinite(v) ? Math.Clamp(v, MinSensitivity, MaxSensitivity) : 1f;

    static float ClampFieldOfView(float v) => float.IsFinite(v) ? Math.Clamp(v, MinFieldOfView, MaxFieldOfView) : DefaultFieldOfView;

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
