using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Timing;
using Ironfield.Game.Hud;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Control;

/// <summary>
/// Plays a soldier's steps and landings with the sound of the surface under it: a ray straight down finds the
/// surface, whose tag picks the group of the clip library. The local player calls it per distance walked; bots
/// call <see cref="UpdateStep"/> every frame and let it keep the pace by time.
/// </summary>
public sealed class Footstep : Behaviour
{
    /// <summary>How far down the surface probe looks.</summary>
    const float ProbeDistance = 5f;

    /// <summary>How far steps are heard when the scene has no audio manager to say.</summary>
    const float FallbackFootstepDistance = 30f;

    public FootStepsLibrary? m_FootStepsLibrary;
    public LayerMask surfaceLayers = LayerMask.Everything;
    public float stepsVolume = 0.7f;

    /// <summary>Volume factor while crouching or prone.</summary>
    public float stealthModeVolumeMultiplier = 0.1f;

    /// <summary>Reference speed of the time-based pace, in metres per second.</summary>
    public float walkSpeed = 4f;

    /// <summary>Seconds between two steps in the time-based pace.</summary>
    public float walkStepRate = 0.44f, runStepRate = 0.34f, crouchStepRate = 0.54f;

    public AudioSource? m_AudioSource;

    /// <summary>Tag of the surface probed last.</summary>
    public string m_SurfaceTag = "";

    public float nextRate, lastStepTime;
    public float volumeMultiplier = 1f;

    protected override void Start()
    {
        m_AudioSource = GetComponent<AudioSource>();
        if (m_AudioSource == null) m_AudioSource = gameObject.AddComponent<AudioSource>();
        var source = m_AudioSource!;
        source.spatialBlend = 1f;
        source.playOnAwake = false;
        var audio = AudioManager.Instance;
        float range = audio != null ? audio.maxFootstepDistance : FallbackFootstepDistance;
        source.maxDistance = range;
        source.rolloffMode = audio != null ? audio.audioRolloffMode : AudioRolloffMode.Logarithmic;
        source.minDistance = range * 0.09f;
    }

    /// <summary>Probes the surface below and plays its sound of that kind; nothing when the probe finds no surface.</summary>
    public void DetectAndPlaySurface(FootStepSoundType soundType)
    {
        if (!Physics.Raycast(transform.position, -Vector3.UnitY, out var hit, ProbeDistance, surfaceLayers, QueryTriggerInteraction.Ignore))
            return;
        m_SurfaceTag = SurfaceTagAt(hit);
        PlayStepSound(GetStepSoundFor(m_SurfaceTag, soundType));
    }

    /// <summary>The time-based pace: a step once the last one is old enough, the next one due by how fast the soldier goes.</summary>
    public void UpdateStep(float speed, FootStepSoundType soundType)
    {
        if (Time.time - lastStepTime <= nextRate) return;
        DetectAndPlaySurface(soundType);
        nextRate = speed > walkSpeed + 1f ? runStepRate : speed < walkSpeed - 1f ? crouchStepRate : walkStepRate;
        lastStepTime = Time.time;
    }

    public void PlayStepForTag(string tag, FootStepSoundType soundType) => PlayStepSound(GetStepSoundFor(tag, soundType));

    public AudioClip? GetStepSoundFor(string tag, FootStepSoundType soundType)
    {
        if (m_FootStepsLibrary is null) return null;
        var group = m_FootStepsLibrary.GetGroupFor(tag, false);
        return group?.GetRandomClip(soundType);
    }

    public void PlayStepSound(AudioClip? clip)
    {
        var source = m_AudioSource;
        if (source == null || clip is null) return;
        if (m_FootStepsLibrary is not null) source!.pitch = Rand.Range(m_FootStepsLibrary.pitchRange.X, m_FootStepsLibrary.pitchRange.Y);
        source!.clip = clip;
        source.volume = stepsVolume * volumeMultiplier;
        source.Play();
    }

    public void SetVolumeMuliplier(float multiplier) => volumeMultiplier = multiplier;

    /// <summary>The tag of what was hit; on a painted terrain, the tag of the layer painted strongest there.</summary>
    static string SurfaceTagAt(in RaycastHit hit)
    {
        var surfaces = hit.collider.GetComponent<TerrainSurfaces>();
        return surfaces != null ? surfaces.GetSurfaceTag(hit.point) : hit.collider.gameObject.tag;
    }
}
