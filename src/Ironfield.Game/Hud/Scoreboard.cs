using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Hud;

/// <summary>
/// The scoreboard, shown while the Scoreboard binding (Tab) is held: both teams side by side, each headed by its name
/// and conquest score, its combatants ranked by kills (then fewer deaths, then assists). A team with more combatants
/// than lines shows its best, and the local player always keeps a line on its own side.
/// </summary>
public sealed class Scoreboard : UIGroup
{
    public const float RefreshSeconds = 0.25f;

    /// <summary>The local team's side (left) and the other side (right).</summary>
    public ScoreboardSide? mateSide, enemySide;

    float m_NextRefresh;
    bool m_Shown;

    /// <summary>Groups the board would cover (the kill feed, the loadout bar): out of the way while it shows.</summary>
    public readonly List<CanvasGroup> covered = new();
    Player[] m_Mates = new Player[64], m_Enemies = new Player[64];

    /// <summary>Shown now.</summary>
    public bool IsShown => m_Shown;

    protected override void Start() => SetShown(false);

    public override void OnUpdate()
    {
        bool want = GameInput.Scoreboard(GameInputType.Hold);
        if (want != m_Shown) SetShown(want);
        if (!m_Shown || Engine.Timing.Time.unscaledTime < m_NextRefresh) return;
        Refresh();
    }

    /// <summary>Shows or hides the board; a board being shown is filled at once.</summary>
    public void SetShown(bool show)
    {
        m_Shown = show;
        Group.alpha = show ? 1f : 0f;
        foreach (var group in covered)
            if (group != null) group.alpha = show ? 0f : 1f;
        if (show) Refresh();
    }

    /// <summary>Fills both sides from the match's combatants as they stand now.</summary>
    public void Refresh()
    {
        m_NextRefresh = Engine.Timing.Time.unscaledTime + RefreshSeconds;
        var manager = GameManager.Instance;
        if (manager is null) return;
        var localTeam = manager.LocalPlayerTeamInfor.TeamType;
        int mates = 0, enemies = 0;
        foreach (var player in manager.RealAndBotPlayerList.Values)
        {
            if (player == null) continue;
            if (player.PlayerTeamType == localTeam) Add(ref m_Mates, ref mates, player);
            else Add(ref m_Enemies, ref enemies, player);
        }
        Sort(m_Mates, mates);
        Sort(m_Enemies, enemies);
        var references = manager.LocalPlayerReferences;
        var local = references == null ? null : references.Actor;
        var score = UIConquest.Instance;
        var other = localTeam == Team.TeamA ? Team.TeamB : Team.TeamA;
        if (mateSide != null) mateSide.Show(manager.LocalPlayerTeamInfor, m_Mates, mates, local, score, ConquestHud.ColourOf(localTeam));
        if (enemySide != null) enemySide.Show(other.GetTeamInfor(), m_Enemies, enemies, local, score, ConquestHud.ColourOf(other));
    }

    static void Add(ref Player[] list, ref int count, Player player)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = player;
    }

    /// <summary>Best first: more kills, then fewer deaths, then more assists, then by name.</summary>
    public static int Compare(Player a, Player b)
    {
        if (a.KillCount != b.KillCount) return b.KillCount.CompareTo(a.KillCount);
        if (a.DeadCount != b.DeadCount) return a.DeadCount.CompareTo(b.DeadCount);
        if (a.AssistCount != b.AssistCount) return b.AssistCount.CompareTo(a.AssistCount);
        return string.CompareOrdinal(a.PlayerName, b.PlayerName);
    }

    // Insertion sort: the order barely changes between refreshes, and it sorts in place without a comparer object.
    static void Sort(Player[] list, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
