/*
 * Builds the scoreboard: one board with two identical sides, each a team heading, a line of column
 * titles and a fixed set of player rows. BuildBoardCanvas calls it for a canvas of its own, after
 * the main HUD exists, and Create then gives the Scoreboard the groups of the layers it covers.
 * Rows are made once, empty, and kept in an array for the side's component to fill. Titles and
 * rows go through the same Columns method, which keeps them aligned.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

public static partial class HudBuilder
{
    /// <summary>
    /// Rows per side, and part of both height sums: 64 + 28 + 20 * 30 = 692 for a side, and 28
    /// more, 720, for the board. Four more rows would add 120 to each.
    /// </summary>
    public const int ScoreboardRows = 20;

    // Narrow enough to sit between the minimap and the right edge, so the map stays readable beside it.
    const float BoardWidth = 1300f, SideWidth = 620f, RowHeight = 30f, SideHeaderHeight = 64f, ColumnHeaderHeight = 28f;

    /// <summary>In the middle while Tab is held: the local team's side on the left, the other on the right.</summary>
    static Scoreboard BuildScoreboard(Transform root, UIReferences references)
    {
        var layer = Layer(root, "Scoreboards", references, RoomUILayers.Scoreboards);
        float height = SideHeaderHeight + ColumnHeaderHeight + ScoreboardRows * RowHeight + 28f;
        var board = Panel(layer, "Scoreboard", Centre, new Vector2(0f, -20f), new Vector2(BoardWidth, height));
        // Nearly opaque: the kill notices and the loadout bar under it must not read through the names.
        board.color = new Color(0.03f, 0.04f, 0.05f, 0.92f);
        var scoreboard = board.gameObject.AddComponent<Scoreboard>();
        scoreboard.mateSide = BuildSide(board.transform, "MateSide", new Vector2(20f, -14f));
        // 1300 - 20 - 620 = 660, while the left side ends at 20 + 620 = 640, so the margins and
        // the gap between the sides are all 20.
        scoreboard.enemySide = BuildSide(board.transform, "EnemySide", new Vector2(BoardWidth - 20f - SideWidth, -14f));
        return scoreboard;
    }

    static ScoreboardSide BuildSide(Transform parent, string name, Vector2 at)
    {
        float height = SideHeaderHeight + ColumnHeaderHeight + ScoreboardRows * RowHeight;
        var rect = Node(parent, name, TopLeft, at, new Vector2(SideWidth, height));
        var side = rect.gameObject.AddComponent<ScoreboardSide>();
        side.teamName = Label(rect, "", 34, TextAnchor.MiddleLeft, TopLeft, new Vector2(8f, 0f), new Vector2(380f, 48f), true, "TeamName");
        side.teamScore = Label(rect, "", 34, TextAnchor.MiddleRight, TopRight, new Vector2(-8f, 0f), new Vector2(240f, 48f), true, "TeamScore");
        Picture(rect, "Rule", null, new Color(1f, 1f, 1f, 0.25f), TopLeft, new Vector2(0f, -SideHeaderHeight + 8f), new Vector2(SideWidth, 2f));

        var header = Node(rect, "Columns", TopLeft, new Vector2(0f, -SideHeaderHeight), new Vector2(SideWidth, ColumnHeaderHeight));
        Columns(header, "#", "NAME", GameTexts.Kills.ToUpperInvariant(), GameTexts.Deaths.ToUpperInvariant(), "ASSISTS", 16, false, Dim);

        side.rows = new ScoreboardRow[ScoreboardRows];
        for (int i = 0; i < ScoreboardRows; i++)
        {
            // Names count from 1, the array from 0. Row 0 starts at -64 - 28 = -92 and row 19 at
            // -662, ending at -692, exactly the side's height.
            var line = Node(rect, "Row" + (i + 1), TopLeft, new Vector2(0f, -SideHeaderHeight - ColumnHeaderHeight - i * RowHeight), new Vector2(SideWidth, RowHeight));
            var row = line.gameObject.AddComponent<ScoreboardRow>();
            // Created before the texts so that it draws behind them, and disabled until a row is
            // to be marked.
            var highlight = Picture(line, "Highlight", null, HudStyle.You with { a = 0.16f }, TopLeft, Vector2.Zero, new Vector2(SideWidth, RowHeight));
            highlight.cornerRadius = 4f;
            highlight.enabled = false;
            row.highlight = highlight;
            if (i % 2 == 1) Picture(line, "Stripe", null, new Color(1f, 1f, 1f, 0.04f), TopLeft, Vector2.Zero, new Vector2(SideWidth, RowHeight));
            // The five results share one type, so the compiler won't notice a swapped pair: the
            // order taken apart below must match the order Columns returns.
            var texts = Columns(line, "", "", "", "", "", 19, true, Color.white);
            (row.rank, row.playerName, row.kills, row.deaths, row.assists) = texts;
            row.rank.color = Dim;
            // A player's name may contain markup; with rich text off it appears as typed instead
            // of restyling the row.
            row.playerName.supportRichText = false;
            side.rows[i] = row;
        }
        return side;
    }

    // The five columns of a line: place, name, kills, deaths, assists.
    static (Text, Text, Text, Text, Text) Columns(RectTransform line, string rank, string name, string kills, string deaths, string assists,
        int size, bool boldName, Color colour)
    {
        // The line's sizeDelta equals its real height only because Node anchors it to a single
        // point; on a stretched line it would be the difference from the parent's size.
        float h = line.sizeDelta.Y;
        var a = Label(line, rank, size, TextAnchor.MiddleRight, TopLeft, new Vector2(0f, 0f), new Vector2(40f, h), false, "Rank");
        var b = Label(line, name, size, TextAnchor.MiddleLeft, TopLeft, new Vector2(58f, 0f), new Vector2(300f, h), boldName, "Name");
        var c = Label(line, kills, size, TextAnchor.MiddleRight, TopLeft, new Vector2(360f, 0f), new Vector2(70f, h), false, "Kills");
        var d = Label(line, deaths, size, TextAnchor.MiddleRight, TopLeft, new Vector2(440f, 0f), new Vector2(70f, h), false, "Deaths");
        var e = Label(line, assists, size, TextAnchor.MiddleRight, TopLeft, new Vector2(520f, 0f), new Vector2(92f, h), false, "Assists");
        foreach (var t in new[] { a, b, c, d, e }) t.color = colour;
        return (a, b, c, d, e);
    }
}
