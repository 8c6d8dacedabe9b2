using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Tweening;
using Ironfield.Game.Core;

namespace Ironfield.Game.Control;

/// <summary>
/// The battle's cameras that are not the player's: a gliding camera over each team's base, shown before play, and
/// the end-of-match camera, which drifts back to its place while the results are up. The match manager asks for the
/// team camera through <see cref="MatchServices.cameraForTeam"/>.
/// </summary>
public sealed class GameCameras : Behaviour
{
    static GameCameras? _instance;

    public Camera? TeamACamera, TeamBCamera;
    public Camera? EndOFGameCamera;

    /// <summary>Where the end camera starts its drift.</summary>
    public Vector3 EndCameMoveStart;

    /// <summary>Seconds the end camera drifts.</summary>
    public float EndCamMoveTime = 20f;

    readonly Action<MatchState> onMatchState;
    readonly Func<Team, Camera?> cameraForTeam;

    public GameCameras()
    {
        onMatchState = MatchStart;
        cameraForTeam = GetCamera;
    }

    /// <summary>The stored component, or the first one in the loaded scenes.</summary>
    public static GameCameras? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<GameCameras>();
            return _instance;
        }
    }

    protected override void Awake()
    {
        _instance = this;
        EventHelper.onMatchStateChanged += onMatchState;
        MatchServices.cameraForTeam = cameraForTeam;
    }

    protected override void OnDestroy()
    {
        EventHelper.onMatchStateChanged -= onMatchState;
        if (MatchServices.cameraForTeam == cameraForTeam) MatchServices.cameraForTeam = null;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Shows the camera over the team's base (TeamB's for any team but TeamA) and starts its glide.</summary>
    public Camera? GetCamera(Team team)
    {
        var shown = team == Team.TeamA ? TeamACamera : TeamBCamera;
        var hidden = team == Team.TeamA ? TeamBCamera : TeamACamera;
        SetActive(hidden, false);
        if (shown == null) return null;
        SetActive(shown, true);
        var glide = shown!.GetComponent<TweenAnimation>();
        if (glide != null) glide.Restart();
        return shown;
    }

    /// <summary>Play has begun: the team cameras make way for the player's.</summary>
    public void MatchStart(MatchState matchState)
    {
        if (matchState != MatchState.Playing) return;
        SetActive(TeamACamera, false);
        SetActive(TeamBCamera, false);
    }

    /// <summary>Shows the end camera drifting from <see cref="EndCameMoveStart"/> back to its place, linearly.</summary>
    public void ShowEndCamera()
    {
        SetActive(TeamACamera, false);
        SetActive(TeamBCamera, false);
        if (EndOFGameCamera == null) return;
        SetActive(EndOFGameCamera, true);
        var t = EndOFGameCamera!.transform;
        var place = t.position;
        t.position = EndCameMoveStart;
        t.TweenMove(place, EndCamMoveTime).SetEase(Ease.Linear);
    }

    static void SetActive(Camera? camera, bool active)
    {
        if (camera != null && camera!.gameObject.activeSelf != active) camera.gameObject.SetActive(active);
    }
}
