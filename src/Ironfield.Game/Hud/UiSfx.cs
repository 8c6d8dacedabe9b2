using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Hud;

/// <summary>The interface's click and close sounds. The first one in a scene stays; a later one removes its object.</summary>
public sealed class UiSfx : Behaviour
{
    static UiSfx? _instance;

    public AudioSource? audioSource;
    public AudioClip? click, close;

    /// <summary>The kept player, or the first one in the loaded scenes.</summary>
    public static UiSfx? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<UiSfx>();
            return _instance;
        }
    }

    protected override void Start()
    {
        var kept = Instance;
        if (kept != null && !ReferenceEquals(kept, this))
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
    }

    public void PlayrAudio(UISFXType type)
    {
        var clip = type switch
        {
            UISFXType.Click => click,
            UISFXType.Close => close,
            _ => null,
        };
        if (clip is null || audioSource == null) return;
        audioSource.PlayOneShot(clip);
    }
}
