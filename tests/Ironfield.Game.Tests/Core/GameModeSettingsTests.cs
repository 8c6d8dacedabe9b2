/*
 * Checks how GameModeSettings turns a goal id into a value and a label, and how its round option
 * decides the round style. Most cases rely on the default goal list, in which id 0 is 50, id 2 is
 * 150 and id 3, the last, is 200.
 */
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Core;

public class GameModeSettingsTests
{
    [Theory]
    [InlineData(0, 50)]
    [InlineData(3, 200)]
    [InlineData(7, 200)] // past the end: the last option
    [InlineData(-1, 50)]
    public void GetGoalValue_picks_the_option_of_the_id(int goalId, int expected)
    {
        Assert.Equal(expected, new GameModeSettings().GetGoalValue(goalId));
    }

    [Fact]
    public void Without_goal_options_the_goal_is_0_and_is_named_by_its_name_alone()
    {
        // With no options the short name drops the number, while the full name still shows the
        // goal of 0.
        var mode = new GameModeSettings { GameGoalsOptions = Array.Empty<int>() };

        Assert.Equal(0, mode.GetGoalValue(0));
        Assert.Equal("Kills", mode.GetGoalName(2));
        Assert.Equal("0 Kills", mode.GetGoalFullName(2));
        Assert.Equal("150 Kills", new GameModeSettings().GetGoalName(2));
    }

    /// <summary>
    /// AllowBoth forces nothing, yet GetAllowedRoundMode must still answer, and gives OneMacht.
    /// </summary>
    [Theory]
    [InlineData(RoundModeAllowedOptions.AllowBoth, false, RoundStyle.OneMacht)]
    [InlineData(RoundModeAllowedOptions.RoundModeOnly, true, RoundStyle.Rounds)]
    [InlineData(RoundModeAllowedOptions.SingleRoundOnly, true, RoundStyle.OneMacht)]
    [InlineData(RoundModeAllowedOptions.OneRoundOfMultipleRoundsOnly, true, RoundStyle.OneMacht)]
    public void The_allowed_round_style_follows_the_option(RoundModeAllowedOptions option, bool forced, RoundStyle style)
    {
        var mode = new GameModeSettings { RoundModeAllowed = option };
        Assert.Equal(forced, mode.HasForcedRoundMode);
        Assert.Equal(style, mode.GetAllowedRoundMode());
    }
}
