using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Game.Core;

namespace Ironfield.Game.Modes;

/// <summary>
/// A conquest point: a team's base, which never changes hands, or a flag that can be captured, with the spawn
/// points it offers its owner. Holds the capture state; <see cref="ConquestFlagPoint"/> runs it.
/// </summary>
public abstract class ConquestFlagPointBase : Behaviour
{
    /// <summary>Owner; <c>None</c> while neutral.</summary>
    public Team Team;

    /// <summary>Shown on the icon and on the capture slider.</summary>
    public string PointName = "A";

    public FlagPointType flagPointType;

    /// <summary>Spawn points that belong to this point.</summary>
    public List<SpawnPointBase> Points = new();

    /// <summary>One team alone is inside and the point is not yet fully theirs: a capture may run.</summary>
    protected bool m_CountDown;

    /// <summary>Both teams were inside at the last check.</summary>
    protected bool m_HaveEnemy;

    /// <summary>The spawn-selection map is open: the icon sits on the map and may take clicks.</summary>
    protected bool m_EnableClick;

    /// <summary>Progress at which the capture now running completes; told to the capturers.</summary>
    protected float m_NeedAllProgress;

    /// <summary>Capture progress in seconds, from 0 to the capture time; one value per point, not per team.</summary>
    protected float m_CurrentProgress;

    /// <summary>Time gathered toward the owner's next points.</summary>
    protected float m_AddScoreTimeCountDown;

    /// <summary>The owner's team record; none while neutral.</summary>
    public TeamInfor? teamInfor;

    /// <summary>The flag's cloth on its pole, shown in its owner's colour so a glance across the field tells who holds it.</summary>
    public Material? cloth;

    /// <summary>The cloth's colour while nobody holds the point.</summary>
    public Color neutralCloth = Color.white;

    public bool HaveEnemy => m_HaveEnemy;

    public float CurrentProgress => m_CurrentProgress;

    /// <summary>
    /// Gives the point to <paramref name="team"/>: the capture or loss sound, clicks on the open map for the local
    /// team, and its spawn points opened for the new owner and closed for everybody else.
    /// </summary>
    public virtual void TeamConquestPoint(Team team)
    {
        if (Team == team) return;
        Team = team;
        teamInfor = team.GetTeamInfor();
        PaintCloth();
        m_AddScoreTimeCountDown = 0f;
        var game = ConquestGame.Instance;
        if (team.InMyTeam())
        {
            if (game != null) game.PlayCaptureClip();
            if (m_EnableClick) OpenOnClick();
        }
        else if (game != null)
        {
            game.PlayLostClip();
        }
        foreach (var point in Points)
        {
            if (point == null) continue;
            if (point.team == team || point.team == Team.All) point.ActivePoint(m_HaveEnemy, this);
            else point.ClosePoint(this);
        }
    }

    /// <summary>The spawn-selection map opened.</summary>
    public virtual void OpenOnClick() { }

    /// <summary>The spawn-selection map closed.</summary>
    public virtual void CloseOnClick() { }

    protected void PaintCloth()
    {
        if (cloth is null) return;
        cloth.color = teamInfor is { TeamColor.a: > 0f } owner ? owner.TeamColor : neutralCloth;
    }
}
