using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;

namespace Ironfield.Game.Hud;

/// <summary>One line of the scoreboard: rank, name (as typed), kills, deaths, assists. Texts change only with the values.</summary>
public sealed class ScoreboardRow : Behaviour
{
    public Text? rank, playerName, kills, deaths, assists;

    /// <summary>Marks the local player's line.</summary>
    public Image? highlight;

    Player? m_Shown;
    int m_Rank = -1, m_Kills = -1, m_Deaths = -1, m_Assists = -1;
    bool m_Local;

    /// <summary>The combatant on this line, or none for an empty line.</summary>
    public Player? Shown => m_Shown;

    public void Show(int place, Player? player, bool isLocal, Color nameColour)
    {
        if (player is null)
        {
            if (gameObject.activeSelf) gameObject.SetActive(false);
            m_Shown = null;
            return;
        }
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        if (!ReferenceEquals(player, m_Shown))
        {
            m_Shown = player;
            if (playerName != null) playerName.SetLiteral(player.PlayerName);
        }
        if (playerName != null) playerName.color = nameColour;
        Set(rank, ref m_Rank, place);
        Set(kills, ref m_Kills, player.KillCount);
        Set(deaths, ref m_Deaths, player.DeadCount);
        Set(assists, ref m_Assists, player.AssistCount);
        if (isLocal != m_Local || highlight != null && highlight.enabled != isLocal)
        {
            m_Local = isLocal;
            if (highlight != null) highlight.enabled = isLocal;
        }
    }

    static void Set(Text? text, ref int shown, int value)
    {
        if (text == null || shown == value) return;
        shown = value;
        text.text = NumberTexts.Of(value);
    }
}
