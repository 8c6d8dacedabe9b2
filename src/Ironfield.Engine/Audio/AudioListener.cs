namespace Ironfield.Engine.Audio;

/// <summary>The ears of the scene, usually on the player's camera. With several enabled, the last one enabled hears.</summary>
public sealed class AudioListener : Core.Behaviour
{
    /// <summary>Master volume of everything heard.</summary>
    public static float volume
    {
        get => AudioMixer.masterVolume;
        set => AudioMixer.masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, every sound holds its place in silence.</summary>
    public static bool pause { get; set; }

    /// <summary>Where the listener that hears stands; false when nobody listens.</summary>
    public static bool TryGetHearingPosition(out System.Numerics.Vector3 position) => AudioMixer.TryGetListenerPosition(out position);

    protected internal override void OnEnable() => AudioMixer.AddListener(this);

    protected internal override void OnDisable() => AudioMixer.RemoveListener(this);
}
