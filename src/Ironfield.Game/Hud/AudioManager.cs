using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Hud;

/// <summary>
/// The battle's sound manager: a ring of positional sources for one-shot world sounds, the hit sounds, and the
/// announcer clips played without position. It answers the match, the conquest, the health managers and the
/// weapons through their service entries while it is enabled.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const int PointSourceCount = 50;

    static AudioManager? _instance;

    /// <summary>Plays the announcer clips, without position.</summary>
    public AudioSource? TwoAudioSource;

    public AudioClip[] SelectSpawnPointAudios = Array.Empty<AudioClip>();
    public AudioClip[] RushClips = Array.Empty<AudioClip>();
    public AudioClip[] BombClips = Array.Empty<AudioClip>();

    /// <summary>Hits on the local player, and hits on anyone else.</summary>
    public AudioClip[] bulletImpactMeClips = Array.Empty<AudioClip>();
    public AudioClip[] bulletImpactOhterClips = Array.Empty<AudioClip>();

    public float maxWeaponDistance = 75f;
    public float maxExplosionDistance = 100f;
    public float maxFootstepDistance = 30f;
    public AudioRolloffMode audioRolloffMode = AudioRolloffMode.Logarithmic;

    /// <summary>Distance bands for picking a distant shot's clip.</summary>
    public float AudioDistanceClose = 50f;
    public float AudioDistanceMedium = 100f;
    public float AudioDistanceFarMedium = 150f;
    public float AudioDistanceFar = 200f;

    readonly AudioSource?[] m_PointSource = new AudioSource?[PointSourceCount];
    int m_CurrentIndex = -1;

    readonly Action m_PlayBomb, m_PlayRush, m_SelectSpawnPoint;
    readonly Action<AudioClip> m_Play2D;
    readonly Action<Player> m_PlayHit;
    readonly Func<AudioClip?> m_BodyImpact;
    readonly Func<Vector3> m_DistanceBands;

    public AudioManager()
    {
        m_PlayBomb = PlayBombAudioClio;
        m_PlayRush = PlayRushAudioClio;
        m_SelectSpawnPoint = SelectSpawnPoint;
        m_Play2D = PlayerTwoDAudioClip;
        m_PlayHit = PlayHitSound;
        m_BodyImpact = () => GetHitClip(false);
        m_DistanceBands = () => new Vector3(AudioDistanceClose, AudioDistanceMedium, AudioDistanceFarMedium);
    }

    /// <summary>The stored manager, or the first one in the loaded scenes; never creates one.</summary>
    public static AudioManager? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<AudioManager>();
            return _instance;
        }
    }

    protected override void Awake() => _instance = this;

    protected override void OnEnable()
    {
        MatchServices.playBombSound = m_PlayBomb;
        MatchServices.playRushSound = m_PlayRush;
        ConquestServices.playSpawnPointSelectSound = m_SelectSpawnPoint;
        ConquestServices.play2DSound = m_Play2D;
        CombatServices.playHitSound = m_PlayHit;
        WeaponServices.bodyImpactClip = m_BodyImpact;
        WeaponServices.audioDistanceBands = m_DistanceBands;
    }

    protected override void OnDisable()
    {
        if (MatchServices.playBombSound == m_PlayBomb) MatchServices.playBombSound = null;
        if (MatchServices.playRushSound == m_PlayRush) MatchServices.playRushSound = null;
        if (ConquestServices.playSpawnPointSelectSound == m_SelectSpawnPoint) ConquestServices.playSpawnPointSelectSound = null;
        if (ConquestServices.play2DSound == m_Play2D) ConquestServices.play2DSound = null;
        if (CombatServices.playHitSound == m_PlayHit) CombatServices.playHitSound = null;
        if (WeaponServices.bodyImpactClip == m_BodyImpact) WeaponServices.bodyImpactClip = null;
        if (WeaponServices.audioDistanceBands == m_DistanceBands) WeaponServices.audioDistanceBands = null;
    }

    /// <summary>The next source of the ring, possibly not made yet.</summary>
    public AudioSource? GetAudio()
    {
        m_CurrentIndex = (m_CurrentIndex + 1) % PointSourceCount;
        return m_PointSource[m_CurrentIndex];
    }

    /// <summary>Plays a clip at a point on the next source of the ring; the 51st sound cuts off the first.</summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 point, float volume, float maxDistance, AudioRolloffMode rolloffMode)
    {
        var source = GetAudio();
        if (source == null)
        {
            var go = new GameObject("Audio Point");
            go.transform.SetParent(transform, false);
            source = go.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.spatialBlend = 1f;
            m_PointSource[m_CurrentIndex] = source;
        }
        source!.transform.position = point;
        source.clip = clip;
        source.volume = volume;
        source.maxDistance = maxDistance;
        source.rolloffMode = rolloffMode;
        source.Play();
    }

    /// <summary>A random hit clip: one for hits on the local player when <paramref name="fly"/>, else one for others.</summary>
    public AudioClip? GetHitClip(bool fly) => Pick(fly ? bulletImpactMeClips : bulletImpactOhterClips);

    public void PlayerTwoDAudioClip(AudioClip clip)
    {
        if (TwoAudioSource != null && clip is not null) TwoAudioSource.PlayOneShot(clip);
    }

    public void SelectSpawnPoint() => PlayRandom(SelectSpawnPointAudios);

    public void PlayRushAudioClio() => PlayRandom(RushClips);

    public void PlayBombAudioClio() => PlayRandom(BombClips);

    /// <summary>The hit clip on the combatant's own sound source; a combatant without one stays silent.</summary>
    void PlayHitSound(Player player)
    {
        if (player == null) return;
        var references = player.GetComponent<PlayerReferencesCommons>();
        var source = references == null ? null : references.SoilderAudioSource;
        if (source == null) return;
        var clip = GetHitClip(player.IsLocalPlayer);
        if (clip is not null) source!.PlayOneShot(clip);
    }

    void PlayRandom(AudioClip[] clips)
    {
        var clip = Pick(clips);
        if (clip is not null) PlayerTwoDAudioClip(clip);
    }

    static AudioClip? Pick(AudioClip[] clips) => clips.Length == 0 ? null : clips[Rand.Range(0, clips.Length)];
}
