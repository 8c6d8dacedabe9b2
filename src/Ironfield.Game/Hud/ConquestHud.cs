using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Hud;

/// <summary>
/// The flags in the middle of the score bar, in name order: each letter in its holder's colour, with a ring that
/// fills as a team takes it, in that team's colour.
/// </summary>
public sealed class ConquestHud : UIGroup
{
    /// <summary>Holds the flag icons, left to right.</summary>
    public RectTransform? flagRow;

    /// <summary>Makes one flag icon (a <see cref="FlagIcon"/>).</summary>
    public Template? flagIconTemplate;

    /// <summary>Canvas units from one icon's middle to the next.</summary>
    public float spacing = 44f;

    readonly List<(FlagIcon icon, ConquestFlagPoint point)> m_Flags = new();

    /// <summary>The colour of a side on the HUD: the local team's (lifted), enemy red, or neutral for nobody.</summary>
    public static Color ColourOf(Team team)
    {
        if (team is not (Team.TeamA or Team.TeamB)) return HudStyle.Neutral;
        var manager = GameManager.Instance;
        if (manager is null) return HudStyle.Neutral;
        return manager.InMyTeam(team) ? HudStyle.OnPanel(manager.LocalPlayerTeamInfor.TeamColor) : HudStyle.Enemy;
    }

    protected override void Start()
    {
        if (flagRow == null || flagIconTemplate is null) return;
        var points = FindObjectsByType<ConquestFlagPoint>(true);
        points.RemoveAll(p => p.flagPointType != FlagPointType.Flag);
        points.Sort((a, b) => string.CompareOrdinal(a.PointName, b.PointName));
        float x = -(points.Count - 1) * spacing * 0.5f;
        foreach (var point in points)
        {
            var icon = Instantiate(flagIconTemplate, flagRow.transform).GetComponent<FlagIcon>();
            if (icon == null) continue;
            icon.Rect.anchoredPosition = new System.Numerics.Vector2(x, 0f);
            x += spacing;
            if (icon.letter != null) icon.letter.text = point.PointName;
            m_Flags.Add((icon, point));
        }
    }

    public override void OnUpdate()
    {
        foreach (var (icon, point) in m_Flags)
            if (icon != null && point != null) icon.Show(point);
    }
}
