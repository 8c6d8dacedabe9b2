using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;

namespace Ironfield.Game.Modes;

/// <summary>
/// The battle's conquest: hands the capture and score numbers to every point, runs the points' frame and slow
/// passes while the match is not finishing, plays the capture and loss sounds, and opens and closes the points'
/// icons with the spawn-selection page and the local player's life.
/// </summary>
public sealed class ConquestGame : BehaviourBase
{
    static ConquestGame? _instance;

    /// <summary>Seconds a team must hold a neutral flag alone to take it.</summary>
    public int ConquestTime = 6;

    /// <summary>Points an owned flag gives its owner every <see cref="AddScoreRate"/> seconds.</summary>
    public int AddScore = 3;

    public float AddScoreRate = 2f;

    /// <summary>The marker under the chosen point on the spawn-selection map.</summary>
    public Image? SelectImage;

    /// <summary>The battle's points; gathered from the scene when none are listed.</summary>
    public List<ConquestFlagPoint> Points = new();

    /// <summary>Played when the local team takes a point, and when the other team does.</summary>
    public List<AudioClip> CaptureClips = new(), LostClips = new();

    AudioSource? m_AudioSource;
    bool m_Started;

    readonly Action<Player?> m_OnLocalDeath;
    readonly Action m_OnLocalSpawn;
    readonly Action<bool> m_OnSelectPage;

    public ConquestGame()
    {
        m_OnLocalDeath = LocalPlayerDie;
        m_OnLocalSpawn = LocalPlayerRespawn;
        m_OnSelectPage = ShowSelectRespawn;
    }

    /// <summary>The stored conquest, or the first one in the loaded scenes; never creates one.</summary>
    public static ConquestGame? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<ConquestGame>();
            return _instance;
        }
    }

    protected override void Start()
    {
        _instance = this;
        m_AudioSource = GetComponent<AudioSource>();
        if (m_AudioSource == null) m_AudioSource = gameObject.AddComponent<AudioSource>();
        m_AudioSource.playOnAwake = false;
        m_AudioSource.loop = false;
        m_AudioSource.spatialBlend = 0f;
        var manager = GameManager.Instance;
        if (SelectImage != null && manager is not null) SelectImage.color = manager.LocalPlayerTeamInfor.TeamColor;
        // The map may still be switched off on the first frame, waiting for the mode to choose it.
        if (Points.Count == 0) Points.AddRange(FindObjectsByType<ConquestFlagPoint>(includeInactive: true));
        if (Points.Count == 0) Log.Warning("ConquestGame: the scene has no conquest point");
        foreach (var point in Points)
            if (point != null) point.InitPointData(ConquestTime, AddScoreRate, AddScore, SelectImage);
        EventHelper.onLocalPlayerDeath += m_OnLocalDeath;
        EventHelper.onLocalPlayerSpawn += m_OnLocalSpawn;
        EventHelper.onSetRespawnSelectPage += m_OnSelectPage;
        m_Started = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!m_Started) return;
        EventHelper.onLocalPlayerDeath -= m_OnLocalDeath;
        EventHelper.onLocalPlayerSpawn -= m_OnLocalSpawn;
        EventHelper.onSetRespawnSelectPage -= m_OnSelectPage;
        m_Started = false;
    }

    public override void OnUpdate()
    {
        if (!m_Started) return;
        foreach (var point in Points)
            if (point != null) point.OnUpdate();
    }

    /// <summary>Every point runs a slow pass of the dispatcher's period, unless the match is finishing.</summary>
    public override void OnSlowUpdate()
    {
        if (!m_Started) return;
        var manager = GameManager.Instance;
        if (manager is not null && manager.MatchState == MatchState.Finishing) return;
        var dispatcher = UpdateManager.instance;
        float period = dispatcher is null ? 0.5f : dispatcher.SlowUpdateTime;
        foreach (var point in Points)
            if (point != null) point.OnSlowUpdate(period);
    }

    public void PlayCaptureClip() => PlayRandom(CaptureClips);

    public void PlayLostClip() => PlayRandom(LostClips);

    void PlayRandom(List<AudioClip> clips)
    {
        if (clips.Count == 0 || m_AudioSource == null) return;
        m_AudioSource.PlayOneShot(clips[Rand.Range(0, clips.Count)]);
    }

    /// <summary>The local player died: no point icon shows until the next spawn.</summary>
    public void LocalPlayerDie(Player? killer)
    {
        foreach (var point in Points)
            if (point != null) point.ShowFlag(false);
    }

    /// <summary>The local player is back: the flags' icons show again (the bases' do not).</summary>
    public void LocalPlayerRespawn()
    {
        foreach (var point in Points)
            if (point != null && point.flagPointType == FlagPointType.Flag) point.ShowFlag(true);
    }

    /// <summary>The spawn-selection page opened (true) or closed: every point opens or closes its map icon.</summary>
    public void ShowSelectRespawn(bool show)
    {
        foreach (var point in Points)
        {
            if (point == null) continue;
            if (show) point.OpenOnClick();
            else point.CloseOnClick();
        }
    }
}
