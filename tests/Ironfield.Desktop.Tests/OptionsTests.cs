/*
 * Feeds argument arrays to Options.Parse and checks the result, without starting the game. A good
 * command line gives an Options object, a bad one gives null there and a message in Error, and
 * help sets ShowHelp. The demo names are also checked against DemoScripts and the usage text, so
 * that the three stay in step.
 */
using Ironfield.Desktop;
using Ironfield.Desktop.Scripted;

namespace Ironfield.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void No_arguments_play_in_a_default_window()
    {
        var o = Options.Parse(Array.Empty<string>()).Options!;
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        Assert.Null(o.Scene);
        Assert.Null(o.ScreenshotPath);
        // Null, not a number, so an unset wait can be told from a given one; a demo relies on this
        // below.
        Assert.Null(o.ScreenshotAfter);
        Assert.Null(o.Demo);
        Assert.False(o.Dev);
        Assert.False(o.DebugDraw);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Mixes "--name value" with "--name=value". The equals form also carries a value that
        // begins with a dash, as in --seed=-7.
        var o = Options.Parse(new[]
        {
            "--home", "/tmp/ifh", "--windowed=1600x900", "--scene", "Battle", "--seed=-7", "--players", "120",
            "--dev", "--screenshot", "shot.png", "--after=2.5", "--debug-draw",
        }).Options!;
        Assert.Equal("/tmp/ifh", o.Home);
        Assert.Equal((1600, 900), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("Battle", o.Scene);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(120, o.Players);
        Assert.True(o.Dev);
        Assert.True(o.DebugDraw);
        // A relative path is made absolute while parsing, against the current folder.
        Assert.Equal(Path.GetFullPath("shot.png"), o.ScreenshotPath);
        Assert.Equal(2.5f, o.ScreenshotAfter);
    }

    [Theory]
    [InlineData("walk")]
    [InlineData("SCOPE")]
    [InlineData("flag")]
    public void A_demo_is_named_in_any_letter_case_and_keeps_the_screenshot_wait_unset(string name)
    {
        var o = Options.Parse(new[] { "--demo", name, "--screenshot", "pose.png" }).Options!;
        // The name is kept as typed, so "SCOPE" stays in capitals; matching it to a script ignores
        // case.
        Assert.Equal(name, o.Demo);
        Assert.Null(o.ScreenshotAfter);
        Assert.Null(o.Scene);
    }

    [Fact]
    public void Every_demo_is_there_and_in_the_help()
    {
        foreach (var name in new[] { "walk", "crouch", "prone", "aim", "scope", "touch", "fire", "scoreboard", "hud", "flag" })
        {
            Assert.NotNull(DemoScripts.Find(name));
            Assert.Contains(name, Options.Usage);
        }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_stops_reading_the_rest(string flag)
    {
        // Arguments are read from left to right and the first decisive one wins: help before
        // --bogus hides the error, --bogus before help is reported instead.
        Assert.True(Options.Parse(new[] { "--dev", flag, "--bogus" }).ShowHelp);
        Assert.False(Options.Parse(new[] { "--bogus", flag }).ShowHelp);
    }

    /// <summary>
    /// The first string is the expected part of the message and the rest become the arguments. Some
    /// cases are well formed but refused: 10x10 as a size, 100 players, a wait of -1. An option
    /// name is not taken as a value, so "--scene --dev" counts as a missing scene name. Others
    /// break a rule between options, such as --after without --screenshot.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("unexpected argument 'battle'", "battle")]
    [InlineData("--windowed needs a size", "--windowed", "1280")]
    [InlineData("--windowed needs a size", "--windowed", "10x10")]
    [InlineData("--players must be 60, 120 or 240", "--players", "100")]
    [InlineData("--seed needs a whole number", "--seed", "abc")]
    [InlineData("--after needs a number", "--screenshot", "a.png", "--after", "-1")]
    [InlineData("--after only makes sense with --screenshot", "--after", "3")]
    [InlineData("--home needs a folder", "--home")]
    [InlineData("--scene needs a scene name", "--scene", "--dev")]
    [InlineData("--dev takes no value", "--dev=1")]
    [InlineData("there is no demo named 'dance' (there are walk, crouch,", "--demo", "dance")]
    [InlineData("--demo needs a demo name", "--demo", "--dev")]
    [InlineData("--demo plays in the battle; leave out --scene", "--demo", "walk", "--scene", "showcase")]
    [InlineData("--debug-draw takes no value", "--debug-draw=on")]
    public void Bad_arguments_are_reported_by_name(string message, params string[] args)
    {
        var r = Options.Parse(args);
        Assert.Null(r.Options);
        Assert.Contains(message, r.Error);
    }
}
