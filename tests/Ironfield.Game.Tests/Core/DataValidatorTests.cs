/*
 * Checks the validation of the bot name list and of team colours. CheckNames runs a text through a
 * new DataValidator, which returns the names it kept and adds its complaints to the shared
 * problems list, so a test calls CheckNames first and reads problems afterwards. The colour cases
 * call IsNearRedOrYellow directly.
 */
using Ironfield.Engine.Core;
using Ironfield.Game.Content;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Core;

public class DataValidatorTests
{
    static List<DataProblem> problems = new();

    static string[] CheckNames(string text)
    {
        // The field is static and outlives the test instance, so a new list per call keeps an
        // earlier test's problems out.
        problems = new List<DataProblem>();
        return new DataValidator("BotNames.txt", problems).CheckBotNames(text);
    }

    static string Names(int count) => string.Join("\n", Enumerable.Range(1, count).Select(i => $"Engineer {i}"));

    [Fact]
    public void The_shipped_bot_names_are_enough_for_the_largest_battle_and_all_distinct()
    {
        var names = CheckNames(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "BotNames.txt")));

        Assert.Empty(problems);
        Assert.True(names.Length >= DataValidator.MinimumBotNames);
        Assert.Equal(names.Length, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void GameTexts_hands_out_the_shipped_bot_names()
    {
        Assert.True(GameTexts.RandomNames.Length >= DataValidator.MinimumBotNames);
        Assert.Contains("Ada Lovelace", GameTexts.RandomNames);
    }

    [Fact]
    public void A_repeated_name_is_reported_by_line_and_kept_once()
    {
        var names = CheckNames("Ada Lovelace\r\n\r\n  Alan Turing \nada lovelace\n" + Names(240));

        Assert.Equal("BotNames.txt: line 4: \"ada lovelace\" repeats line 1", Assert.Single(problems).ToString());
        Assert.Equal(242, names.Length);
        Assert.Equal("Alan Turing", names[1]);
    }

    [Fact]
    public void Too_few_names_for_a_240_player_battle_is_a_problem()
    {
        var names = CheckNames(Names(239));

        Assert.Equal(239, names.Length);
        Assert.Equal("BotNames.txt: 239 distinct names; the largest battle needs at least 240", Assert.Single(problems).ToString());
    }

    /// <summary>
    /// Hue alone does not decide: #401010 and #F0E0E0 have the same hue as pure red, yet must come
    /// out as not near.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", true)]
    [InlineData("#D03030", true)]
    [InlineData("#FFEB04", true)]  // the local player's highlight
    [InlineData("#E0C000", true)]
    [InlineData("#F0F020", true)]
    [InlineData("#3A66C4", false)] // Cobalt
    [InlineData("#C8A464", false)] // Sand
    [InlineData("#FF8000", false)] // orange sits between the two
    [InlineData("#808080", false)]
    [InlineData("#401010", false)] // too dark to read as red
    [InlineData("#F0E0E0", false)] // too pale
    public void Team_colours_keep_clear_of_red_and_yellow(string hex, bool near)
    {
        Assert.Equal(near, DataValidator.IsNearRedOrYellow(Color.Hex(hex)));
    }
}
