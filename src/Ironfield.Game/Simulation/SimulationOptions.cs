using System.Globalization;

namespace Ironfield.Game.Simulation;

/// <summary>What <c>ironfield simulate</c> was asked to run.</summary>
public sealed record SimulationOptions
{
    public static readonly int[] PlayerCounts = { 60, 120, 240 };

    /// <summary>Game time a match may run when no limit is given, seconds.</summary>
    public const float DefaultSeconds = 3600f;

    public int Players { get; init; } = 60;
    public int Seed { get; init; } = 1;

    /// <summary>
    /// Game time each match is watched, seconds, telling every state change and death; none: each match plays to its
    /// end (at most <see cref="DefaultSeconds"/>) and is told in one line.
    /// </summary>
    public float? Seconds { get; init; }

    /// <summary>Game time after which a match stops, ended or not.</summary>
    public float Limit => Seconds ?? DefaultSeconds;

    public int Matches { get; init; } = 1;

    public const string Usage =
        """
        Usage: ironfield simulate [options]

        Plays bot-only battles without a window, as fast as the machine allows.

        Options:
          --players N     battle size: 60, 120 or 240 (default 60)
          --seed S        seed of the first match; match k uses S + k - 1 (default 1)
          --seconds T     watch only the first T seconds of game time of each match, telling every
                          state change and death (default: play each match to its end, at most an
                          hour, and tell it in one line)
          --matches K     matches to play one after another (default 1)
          -h, --help      show this help
        """;

    /// <summary>Reads the arguments after <c>simulate</c>; an error message instead of options when one is wrong.</summary>
    public static (SimulationOptions? options, string? error, bool help) Parse(IReadOnlyList<string> args)
    {
        var o = new SimulationOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (name is "-h" or "--help") return (null, null, true);
            string? value = i + 1 < args.Count ? args[++i] : null;
            switch (name)
            {
                case "--players":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int players) || Array.IndexOf(PlayerCounts, players) < 0)
                        return (null, $"--players must be 60, 120 or 240, not '{value}'", false);
                    o = o with { Players = players };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        return (null, $"--seed needs a whole number, not '{value}'", false);
                    o = o with { Seed = seed };
                    break;
                case "--seconds":
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || !float.IsFinite(seconds) || seconds <= 0f)
                        return (null, $"--seconds needs a number of seconds above 0, not '{value}'", false);
                    o = o with { Seconds = seconds };
                    break;
                case "--matches":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int matches) || matches < 1 || matches > 10000)
                        return (null, $"--matches needs a whole number from 1 to 10000, not '{value}'", false);
                    o = o with { Matches = matches };
                    break;
                default:
                    return (null, name.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{name}'", false);
            }
        }
        return (o, null, false);
    }
}
