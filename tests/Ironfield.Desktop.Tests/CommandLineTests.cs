/*
 * Starts the game as a separate process through ProcessRunner.RunGame and judges it by its exit
 * code and printed text alone. Code 0 goes with help and a finished simulation, 2 with refused
 * arguments, and 1 with a window that cannot be opened. Where the display matters, DISPLAY is
 * overridden for the child process only, so the test run's own environment stays as it was.
 */
namespace Ironfield.Desktop.Tests;

/// <summary>The executable's answers that need no window.</summary>
public class CommandLineTests
{
    [Fact]
    public void Help_prints_the_options_and_succeeds()
    {
        var r = ProcessRunner.RunGame(new[] { "--help" });
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--screenshot FILE", r.Output);
    }

    [Fact]
    public void An_unknown_option_fails_with_code_2_and_says_why()
    {
        var r = ProcessRunner.RunGame(new[] { "--windowed", "800x600", "--turbo" });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("unknown option '--turbo'", r.Errors);
    }

    [Fact]
    public void An_unknown_scene_fails_with_code_2_before_any_window_opens()
    {
        // With no usable display, trying the window first would end in code 1, as in the next
        // test; code 2 therefore shows that the scene name is checked earlier.
        var r = ProcessRunner.RunGame(new[] { "--scene", "Atlantis" }, new Dictionary<string, string?> { ["DISPLAY"] = "" });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("no scene named 'Atlantis'", r.Errors);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_instead_of_crashing()
    {
        var r = ProcessRunner.RunGame(Array.Empty<string>(), new Dictionary<string, string?> { ["DISPLAY"] = "" });
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("cannot open a window", r.Errors);
    }

    [Fact]
    public void A_seeded_simulation_plays_the_same_match_in_every_process()
    {
        // Seed 3 has bodies falling onto the ground half a minute in; contact order is what used to differ.
        string[] args = { "simulate", "--players", "60", "--seed", "3", "--seconds", "40" };
        // Two processes, not two matches in one: .NET seeds string hashes anew per process, so an
        // order that depends on them can differ here.
        var first = ProcessRunner.RunGame(args, timeoutSeconds: 240);
        var second = ProcessRunner.RunGame(args, timeoutSeconds: 240);
        Assert.Equal(0, first.ExitCode);
        Assert.Contains("killed by", first.Output);
        Assert.Equal(WithoutRealTime(first.Output), WithoutRealTime(second.Output));
    }

    /// <summary>The wall-clock figures are the only lines allowed to change between runs.</summary>
    static string WithoutRealTime(string output) =>
        System.Text.RegularExpressions.Regex.Replace(output, @"[0-9.]+ s real|real seconds mean [0-9.]+|Done in [0-9.]+ s", "");
}
