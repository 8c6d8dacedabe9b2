using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Weapons;

/// <summary>The sound of an impact effect: each time the pooled effect comes up, one of its clips at a random pitch and spread.</summary>
public sealed class BulletImpactSound : Behaviour
{
    const float Low = 0.8f, High = 1.3f;

    public AudioSource? impactSouce;
    public AudioClip[] impactClips = Array.Empty<AudioClip>();

    protected override void Awake() => impactSouce = GetComponent<AudioSource>();

    protected override void OnEnable() => Play();

    /// <summary>Plays one of the clips; the pool's effect calls it again when it is taken anew while still out.</summary>
    public void Play()
    {
        if (impactSouce == null || impactClips.Length == 0) return;
        impactSouce.pitch = Rand.Range(Low, High);
        impactSouce.spread = Rand.Range(Low, High);
        impactSouce.PlayOneShot(impactClips[Rand.Range(0, impactClips.Length)]);
    }
}
