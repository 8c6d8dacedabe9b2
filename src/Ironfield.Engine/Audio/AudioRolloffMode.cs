namespace Ironfield.Engine.Audio;

/// <summary>How a 3-D sound fades with distance. Both modes are silent beyond the maximum distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse distance (minDistance / distance), faded out over the last tenth of the range.</summary>
    Logarithmic,
    /// <summary>Straight from full volume at minDistance to silence at maxDistance.</summary>
    Linear,
}
