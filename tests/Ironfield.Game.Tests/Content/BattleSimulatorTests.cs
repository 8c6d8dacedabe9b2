/*
 * Drives the simulator's entry point in-process, with string writers in place of the console, and
 * judges it by exit code and printed text. A run that works returns 0 and writes no errors;
 * refused arguments return 2 and a prefixed message. The option parser is also tested alone,
 * through the tuple it returns.
 */
using Ironfield.Game.Simulation;

namespace Ironfield.Game.Tests.Content;

public sealed class BattleSimulatorTests
{
    [Fact]
    public void Thirty_seconds_of_a_60_player_battle_wait_then_play()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = BattleSimulator.Main(new[] { "--players", "60", "--seed", "1", "--seconds", "30" }, output, errors);

        Assert.Equal(0, code);
        Assert.Equal("", errors.ToString());
        var lines = output.ToString().Split('\n');
        // FindIndex gives -1 when nothing matches, so waiting needs its own check, while playing >
        // waiting also proves playing was found. TrimEnd drops the carriage return left by
        // splitting on '\n'.
        int waiting = Array.FindIndex(lines, l => l.TrimEnd().EndsWith("Waiting", StringComparison.Ordinal));
        int playing = Array.FindIndex(lines, l => l.TrimEnd().EndsWith("Playing", StringComparison.Ordinal));
        Assert.True(waiting >= 0 && playing > waiting, output.ToString());
        Assert.Contains(lines, l => l.Contains("30.00 s  end: TeamA", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Match 1: seed 1, no winner, score ", StringComparison.Ordinal) && l.Contains(" game min, ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Summary: 1 matches, TeamA won 0 (0%), TeamB won 0 (0%), unfinished 1", StringComparison.Ordinal));
    }

    /// <summary>
    /// 50 is a well-formed number and still refused. The last case ends before the option's value.
    /// </summary>
    [Theory]
    [InlineData("--players", "50")]
    [InlineData("--seconds", "-1")]
    [InlineData("--matches", "0")]
    [InlineData("--seed", "x")]
    [InlineData("--colour", "blue")]
    [InlineData("--players")]
    public void Bad_arguments_are_refused_with_a_reason(params string[] args)
    {
        var errors = new StringWriter();
        Assert.Equal(2, BattleSimulator.Main(args, new StringWriter(), errors));
        Assert.StartsWith("ironfield simulate: ", errors.ToString());
    }

    [Fact]
    public void Options_read_every_setting()
    {
        var (options, error, help) = SimulationOptions.Parse(new[] { "--players", "240", "--seed", "9", "--seconds", "12.5", "--matches", "3" });
        Assert.Null(error);
        Assert.False(help);
        // The whole object is compared, so a wrongly parsed setting fails here.
        Assert.Equal(new SimulationOptions { Players = 240, Seed = 9, Seconds = 12.5f, Matches = 3 }, options);
        Assert.True(SimulationOptions.Parse(new[] { "--help" }).help);
    }
}
