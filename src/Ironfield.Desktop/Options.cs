/*
 * Turns the command-line words into an immutable set of run settings. Parse walks the arguments
 * once, swaps the record for a changed copy at each option and stops at the first bad one; rules
 * that tie two options together wait until the walk is over. The outcome travels in an
 * OptionsResult, which carries the settings, an error text or the help flag, and the startup code
 * passes the settings on to RaylibHost.
 */
using System.Globalization;
using Ironfield.Desktop.Scripted;

namespace Ironfield.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record Options
{
    /// <summary>
    /// The usage text spells out this default size by hand, so change both together.
    /// </summary>
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>
    /// Parse accepts only these sizes. The usage text and the --players error repeat the numbers by
    /// hand.
    /// </summary>
    public static readonly int[] PlayerCounts = { 60, 120, 240 };

    public string? Home { get; init; }
    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;
    /// <summary>
    /// Not checked by Parse: RaylibHost.Open looks the name up after the scenes are registered and
    /// gives exit code 2 if it is missing. Null starts the battle scene.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>
    /// Null means the host does not call Rand.Seed; 0 is a seed like any other.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>
    /// Null falls back to the demo's own player count, if it has one.
    /// </summary>
    public int? Players { get; init; }
    public bool Dev { get; init; }
    /// <summary>Starts with the debug view of colliders and paths on (F9 switches it in a developer run).</summary>
    public bool DebugDraw { get; init; }
    /// <summary>
    /// A path here also makes the host quit after saving, and keeps a demo from handing over the
    /// controls.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The demo script to play instead of reading the devices.</summary>
    public string? Demo { get; init; }

    /// <summary>Waits for the display between frames; benchmarks turn it off to see how fast frames can be made.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Seconds before the screenshot is taken when none are given and no demo plays.</summary>
    public const float DefaultScreenshotAfter = 1f;

    /// <summary>
    /// Seconds before the screenshot: of running, or with a demo of holding its last pose (none when not given).
    /// </summary>
    public float? ScreenshotAfter { get; init; }

    /// <summary>
    /// Built at run time because the demo names come from DemoScripts, so a new demo is listed
    /// without an edit here.
    /// </summary>
    public static readonly string Usage =
        $"""
        Usage: ironfield [options]

        Plays Ironfield.

        Options:
          --home DIR             keep settings, saves and logs under DIR instead of the usual folders
          --windowed WxH         window size in pixels (default 1280x720)
          --scene NAME           start in the named scene
          --seed N               seed for the random numbers of the run
          --players N            battle size: 60, 120 or 240
          --dev                  show frame statistics and log more; F9 outlines colliders and paths
          --debug-draw           start with colliders and paths outlined
          --demo NAME            play a scripted demo in the battle, then hand over the controls:
                                 {string.Join(", ", DemoScripts.Names)}
          --screenshot FILE      save a PNG of the window, then quit (with --demo: once it has played)
          --after SECONDS        how long to run before the screenshot (default 1; with --demo: how long
                                 to hold its last pose, default 0)
          -h, --help             show this help
        """;

    /// <summary>Reads the arguments; an unknown or malformed option gives an error message instead of options.</summary>
    public static OptionsResult Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            // Only the first '=' splits, and a name must precede it: "--seed=5" has eq 6 and gives
            // "--seed" and "5", "--home=a=b" keeps "a=b", while "--=5" has eq 2, stays whole and
            // fails as unknown.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            // An inline value wins even when empty, so "--home=" does not swallow the next word.
            // Otherwise the next argument is consumed by advancing the loop's own i, so call this
            // once per option. A following word that starts with two dashes is left alone and null
            // comes back, which each caller's check rejects; a single dash passes, so "--seed -5"
            // works.
            string? TakeValue()
            {
                if (inlineValue is not null) return inlineValue;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (name)
            {
                case "-h":
                case "--help":
                    // Returns at once: later arguments go unread, but a bad one earlier has
                    // already given its error.
                    return OptionsResult.Help;
                case "--dev":
                    if (inlineValue is not null) return OptionsResult.Fail("--dev takes no value");
                    o = o with { Dev = true };
                    break;
                case "--debug-draw":
                    if (inlineValue is not null) return OptionsResult.Fail("--debug-draw takes no value");
                    o = o with { DebugDraw = true };
                    break;
                case "--home":
                {
                    var v = TakeValue();
                    if (string.IsNullOrWhiteSpace(v)) return OptionsResult.Fail("--home needs a folder");
                    o = o with { Home = v };
                    break;
                }
                case "--windowed":
                {
                    var v = TakeValue();
                    if (!TryParseSize(v, out int w, out int h)) return OptionsResult.Fail($"--windowed needs a size such as 1280x720, not '{v}'");
                    o = o with { WindowWidth = w, WindowHeight = h };
                    break;
                }
                case "--scene":
                {
                    var v = TakeValue();
                    if (string.IsNullOrWhiteSpace(v)) return OptionsResult.Fail("--scene needs a scene name");
                    o = o with { Scene = v };
                    break;
                }
                case "--seed":
                {
                    var v = TakeValue();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        return OptionsResult.Fail($"--seed needs a whole number, not '{v}'");
                    o = o with { Seed = seed };
                    break;
                }
                case "--players":
                {
                    var v = TakeValue();
                    // The parse comes first in the condition, so n is looked up only when it holds
                    // a real number.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || Array.IndexOf(PlayerCounts, n) < 0)
                        return OptionsResult.Fail($"--players must be 60, 120 or 240, not '{v}'");
                    o = o with { Players = n };
                    break;
                }
                case "--demo":
                {
                    var v = TakeValue();
                    if (string.IsNullOrWhiteSpace(v)) return OptionsResult.Fail("--demo needs a demo name");
                    // The lookup only rejects unknown names early; the name is stored, and the
                    // startup code finds the script again.
                    if (DemoScripts.Find(v) is null)
                        return OptionsResult.Fail($"there is no demo named '{v}' (there are {string.Join(", ", DemoScripts.Names)})");
                    o = o with { Demo = v };
                    break;
                }
                case "--screenshot":
                {
                    var v = TakeValue();
                    if (string.IsNullOrWhiteSpace(v)) return OptionsResult.Fail("--screenshot needs a file name");
                    // Made absolute now, so a later change of working directory cannot move the
                    // file.
                    o = o with { ScreenshotPath = Path.GetFullPath(v) };
                    break;
                }
                case "--after":
                {
                    var v = TakeValue();
                    // TryParse accepts "NaN" and "Infinity", and NaN < 0 is false, so the finite
                    // test is what stops them.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s < 0f)
                        return OptionsResult.Fail($"--after needs a number of seconds, not '{v}'");
                    o = o with { ScreenshotAfter = s };
                    break;
                }
                default:
                    return OptionsResult.Fail(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }
        // Checked after the loop so that the two options may come in either order. Null marks "not
        // given", so even "--after 0" is refused without a screenshot.
        if (o.ScreenshotAfter is not null && o.ScreenshotPath is null) return OptionsResult.Fail("--after only makes sense with --screenshot");
        if (o.Demo is not null && o.Scene is not null) return OptionsResult.Fail("--demo plays in the battle; leave out --scene");
        return new OptionsResult(o, null, false);
    }

    /// <summary>
    /// Splits "1920X1080" into 1920 and 1080, either case of the x. NumberStyles.None takes digits
    /// only, so signs and spaces fail, as do a missing half or a third part. The out values count
    /// only when this returns true: "100x720" returns false with both already filled.
    /// </summary>
    static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 16384 && height is >= 200 and <= 16384;
    }
}
