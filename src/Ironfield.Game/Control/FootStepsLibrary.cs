using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Control;

/// <summary>
/// The step sounds of every surface the soldiers walk on, by surface tag. A surface without a group of its own
/// sounds like the first group.
/// </summary>
public sealed class FootStepsLibrary : DataAsset
{
    /// <summary>How many slightly different takes of each step sound a group holds.</summary>
    const int TakesPerSound = 3;

    public AudioGroup[] Groups = Array.Empty<AudioGroup>();

    /// <summary>Each step plays at a random pitch in this range.</summary>
    public Vector2 pitchRange = new(0.95f, 1.05f);

    /// <summary>The group whose tag is <paramref name="tag"/>, else the first one; none in an empty library. Bare feet sound like boots.</summary>
    public AudioGroup? GetGroupFor(string tag, bool isBareFoot)
    {
        if (Groups.Length == 0) return null;
        foreach (var group in Groups)
            if (group.Tag == tag) return group;
        return Groups[0];
    }

    /// <summary>
    /// The game's own library: the surface tags of the scenery and of the ground's paint layers, each with the
    /// synthesised steps of the material it sounds like. Dirt comes first, so an unknown surface sounds soft.
    /// </summary>
    public static FootStepsLibrary CreateDefault() => new()
    {
        Groups = new[]
        {
            Group("Dirt", "dirt"),
            Group("Grass", "grass"),
            Group("DryGrass", "grass"),
            Group("Sand", "dirt"),
            Group("Rock", "concrete"),
            Group("Concrete", "concrete"),
            Group("Brick", "concrete"),
            Group("Metal", "metal"),
            Group("Wood", "wood"),
            Group("Timber", "wood"),
            Group("Water", "water"),
        },
    };

    static AudioGroup Group(string tag, string surface) => new()
    {
        Tag = tag,
        WalkSounds = Takes(SoundRecipes.Step(surface)),
        RunSounds = Takes(SoundRecipes.RunStep(surface)),
        LandSounds = Takes(SoundRecipes.Land(surface)),
    };

    static AudioClip[] Takes(string sound)
    {
        var clips = new AudioClip[TakesPerSound];
        for (int i = 0; i < clips.Length; i++) clips[i] = Synth.Get(sound, i);
        return clips;
    }
}
