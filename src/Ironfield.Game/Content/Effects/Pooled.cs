using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Content.Effects;

/// <summary>What every pooled weapon template shares.</summary>
static class Pooled
{
    /// <summary>
    /// Leaves the built object switched off, so the pool's copies wake (and play their sound and particles) only when
    /// first handed out, not while the pool fills at scene load.
    /// </summary>
    public static void Finish(GameObject go) => go.SetActive(false);

    /// <summary>A positional one-shot source audible from near to <paramref name="far"/> metres.</summary>
    public static AudioSource Spatial(AudioSource source, float near, float far)
    {
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.minDistance = near;
        source.maxDistance = far;
        return source;
    }
}
