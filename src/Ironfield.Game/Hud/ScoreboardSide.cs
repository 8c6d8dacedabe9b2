using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Hud;

/// <summary>One team's half of the scoreboard: its name, its conquest score and its ranked lines.</summary>
public sealed class ScoreboardSide : Behaviour
{
    const string ScoreSeparator = " / ";

    public Text? teamName, teamScore;
    public ScoreboardRow[] rows = Array.Empty<ScoreboardRow>();

    int m_Score = -1, m_Target = -1;
    TeamInfor? m_Team;

    /// <summary>
    /// Shows the best of <paramref name="ranked"/> (sorted, <paramref name="count"/> long); when the local player is on
    /// this side but below the last line, the last line shows it with its place instead.
    /// </summary>
    public void Show(TeamInfor? team, Player[] ranked, int count, Player? local, UIConquest? score, Color colour)
    {
        if (!ReferenceEquals(team, m_Team))
        {
            m_Team = team;
            if (teamName != null) teamName.SetLiteral(team is null ? "" : team.TeamName);
        }
        if (teamName != null) teamName.color = colour;
        ShowScore(team, score, colour);

        int localPlace = -1;
        if (local != null)
            for (int i = 0; i < count; i++)
                if (ReferenceEquals(ranked[i], local))
                {
                    localPlace = i;
                    break;
                }
        for (int i = 0; i < rows.Length; i++)
        {
            int index = i;
            if (i == rows.Length - 1 && localPlace >= rows.Length) index = localPlace;
            var player = index < count ? ranked[index] : null;
            bool isLocal = player is not null && ReferenceEquals(player, local);
            rows[i].Show(index + 1, player, isLocal, isLocal ? GameData.Instance.highLightColor : Color.white);
        }
    }

    void ShowScore(TeamInfor? team, UIConquest? score, Color colour)
    {
        if (teamScore == null) return;
        teamScore.color = colour;
        int points = score == null || team is null ? 0 : score.ScoreOf(team.TeamType);
        int target = score == null ? 0 : score.TargetScore;
        if (points == m_Score && target == m_Target) return;
        m_Score = points;
        m_Target = target;
        teamScore.text = target > 0 ? NumberTexts.Of(points) + ScoreSeparator + NumberTexts.Of(target) : NumberTexts.Of(points);
    }
}
