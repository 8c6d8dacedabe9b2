using Ironfield.Engine.Audio;

namespace Ironfield.Game.Modes;

/// <summary>
/// What the conquest asks of the audio manager. The audio manager plugs its entries in when it comes up; an entry
/// left empty means there is no audio manager in the scene and the sound is skipped.
/// </summary>
public static class ConquestServices
{
    /// <summary>Audio manager: the sound of choosing a spawn point on the map.</summary>
    public static Action? playSpawnPointSelectSound;

    /// <summary>Audio manager: a clip played without position (the lead changing hands).</summary>
    public static Action<AudioClip>? play2DSound;

    /// <summary>Empties every entry.</summary>
    public static void Reset()
    {
        playSpawnPointSelectSound = null;
        play2DSound = null;
    }
}
