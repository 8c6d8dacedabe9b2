using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Control;

/// <summary>The step sounds of one kind of surface, named by the surface's tag.</summary>
public sealed class AudioGroup
{
    public string Tag = "";
    public AudioClip[] WalkSounds = Array.Empty<AudioClip>();
    public AudioClip[] RunSounds = Array.Empty<AudioClip>();
    public AudioClip[] LandSounds = Array.Empty<AudioClip>();

    /// <summary>One of the group's clips of that kind, picked at random; none when the group has no such clip.</summary>
    public AudioClip? GetRandomClip(FootStepSoundType soundType)
    {
        var clips = soundType switch
        {
            FootStepSoundType.Land => LandSounds,
            FootStepSoundType.Run => RunSounds,
            _ => WalkSounds,
        };
        return clips.Length == 0 ? null : clips[Rand.Range(0, clips.Length)];
    }
}
