using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Core;

namespace Ironfield.Game.Content;

/// <summary>
/// Checks authored data after it is read and repairs what the game cannot run without. Each fault is added to the
/// problem list with the file and the field, and the field is set back to its code default (or, where there is
/// none, to a stand-in the game can play with). Tests assert the shipped files give no problems; play logs them.
/// One method per concern, so new data (weapons, loadouts, pools) adds a method of its own.
/// </summary>
public sealed class DataValidator
{
    /// <summary>A 240-player battle must never run out of bot names.</summary>
    public const int MinimumBotNames = 240;

    /// <summary>Team colours closer than this (straight-line distance in RGB, 0 to 1 per channel) read as the same.</summary>
    const float MinimumTeamColourDistance = 0.2f;

    static readonly Color CobaltStandIn = Color.Hex("#3A66C4");
    static readonly Color SandStandIn = Color.Hex("#C8A464");

    readonly string file;
    readonly List<DataProblem> problems;

    public DataValidator(string file, List<DataProblem> problems)
    {
        this.file = file;
        this.problems = problems;
    }

    void Report(string field, string message) => problems.Add(new DataProblem(file, field, message));

    bool HasProblem(string field)
    {
        foreach (var p in problems)
            if (p.File == file && p.Field == field) return true;
        return false;
    }

    public void CheckGameData(GameData data)
    {
        CheckTimings(data);
        CheckTeams(data);
        CheckTeamMaterials(data);
        CheckModes(data);
        CheckLayerSettings(data);
    }

    public void CheckTimings(GameData data)
    {
        if (!(data.PlayerRespawnTime > 0f))
        {
            Report(nameof(GameData.PlayerRespawnTime), $"must be above 0 seconds, is {data.PlayerRespawnTime}");
            data.PlayerRespawnTime = new GameData().PlayerRespawnTime;
        }
    }

    /// <summary>Both sides present, each coloured apart from the other and away from red and yellow.</summary>
    public void CheckTeams(GameData data)
    {
        var teams = data.AllTeamInfors;
        for (int i = 0; i < teams.Count; i++)
        {
            var team = teams[i];
            if (team is null)
            {
                Report($"{nameof(GameData.AllTeamInfors)}[{i}]", "empty entry");
                continue;
            }
            team.TeamColor = CheckTeamColour($"{nameof(GameData.AllTeamInfors)}[{i}].{nameof(TeamInfor.TeamColor)}", team.TeamColor, team.TeamType);
        }
        teams.RemoveAll(t => t is null);

        int a = EnsureTeam(teams, Team.TeamA);
        int b = EnsureTeam(teams, Team.TeamB);
        if (Distance(teams[a].TeamColor, teams[b].TeamColor) < MinimumTeamColourDistance)
        {
            Report($"{nameof(GameData.AllTeamInfors)}[{b}].{nameof(TeamInfor.TeamColor)}",
                $"too close to the colour of {teams[a].TeamName} ({teams[a].TeamColor.ToHex()})");
            teams[b].TeamColor = Distance(teams[a].TeamColor, SandStandIn) >= MinimumTeamColourDistance ? SandStandIn : CobaltStandIn;
        }
    }

    public void CheckTeamMaterials(GameData data)
    {
        data.TeamAMaterail = CheckTeamColour(nameof(GameData.TeamAMaterail), data.TeamAMaterail, Team.TeamA);
        data.TeamBMaterail = CheckTeamColour(nameof(GameData.TeamBMaterail), data.TeamBMaterail, Team.TeamB);
    }

    /// <summary>The battle runs the infantry conquest mode only, so its entry must exist and have a goal to play to.</summary>
    public void CheckModes(GameData data)
    {
        var modes = data.gameModes;
        for (int i = 0; i < modes.Count; i++)
            if (modes[i] is null) Report($"{nameof(GameData.gameModes)}[{i}]", "empty entry");
        modes.RemoveAll(m => m is null);

        int index = modes.FindIndex(m => m.gameMode == GameMode.InfantryConquest);
        if (index < 0)
        {
            Report(nameof(GameData.gameModes), $"no {GameMode.InfantryConquest} entry, which is the mode every battle runs");
            modes.Add(new GameModeSettings { ModeName = "Infantry Conquest", gameMode = GameMode.InfantryConquest, supportBots = true });
            return;
        }

        var conquest = modes[index];
        if (conquest.GameGoalsOptions.Length == 0 || Array.Exists(conquest.GameGoalsOptions, g => g <= 0))
        {
            Report($"{nameof(GameData.gameModes)}[{index}].{nameof(GameModeSettings.GameGoalsOptions)}",
                "needs goals above 0; the battle plays to the first");
            conquest.GameGoalsOptions = new GameModeSettings().GameGoalsOptions;
        }
    }

    /// <summary>The masks exist, and the body masks name exactly one layer (their layer index is read from them).</summary>
    public void CheckLayerSettings(GameData data)
    {
        if (data.TagsAndLayerSettings is null)
        {
            Report(nameof(GameData.TagsAndLayerSettings), "missing");
            data.TagsAndLayerSettings = new TagsAndLayersSettings();
            return;
        }
        var settings = data.TagsAndLayerSettings;
        var defaults = new TagsAndLayersSettings();
        string at = nameof(GameData.TagsAndLayerSettings);
        if (!IsOneLayer(settings.LocalPlayerRootLayer))
        {
            Report($"{at}.{nameof(TagsAndLayersSettings.LocalPlayerRootLayer)}", "must name exactly one layer");
            settings.LocalPlayerRootLayer = defaults.LocalPlayerRootLayer;
        }
        if (!IsOneLayer(settings.RemotePlayerRootLayer))
        {
            Report($"{at}.{nameof(TagsAndLayersSettings.RemotePlayerRootLayer)}", "must name exactly one layer");
            settings.RemotePlayerRootLayer = defaults.RemotePlayerRootLayer;
        }
    }

    /// <summary>
    /// Reads the bot names, one per line (blank lines are skipped), and returns the distinct ones. Repeats and a list
    /// too short for the largest battle are reported.
    /// </summary>
    public string[] CheckBotNames(string? text)
    {
        if (text is null)
        {
            Report("", "not found in the Data folder");
            return Array.Empty<string>();
        }
        var names = new List<string>();
        var firstLine = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string name = lines[i].Trim();
            if (name.Length == 0) continue;
            if (firstLine.TryGetValue(name, out int first))
            {
                Report($"line {i + 1}", $"\"{name}\" repeats line {first}");
                continue;
            }
            firstLine[name] = i + 1;
            names.Add(name);
        }
        if (names.Count < MinimumBotNames)
            Report("", $"{names.Count} distinct names; the largest battle needs at least {MinimumBotNames}");
        return names.ToArray();
    }

    int EnsureTeam(List<TeamInfor> teams, Team team)
    {
        int index = teams.FindIndex(t => t.TeamType == team);
        if (index >= 0) return index;
        Report(nameof(GameData.AllTeamInfors), $"no team of type {team}");
        teams.Add(new TeamInfor { TeamName = team.ToString(), TeamType = team, TeamColor = StandInColour(team) });
        return teams.Count - 1;
    }

    Color CheckTeamColour(string field, Color colour, Team team)
    {
        if (HasProblem(field)) return StandInColour(team);
        if (colour.a <= 0f)
        {
            Report(field, "no colour");
            return StandInColour(team);
        }
        if (IsNearRedOrYellow(colour))
        {
            Report(field, $"{colour.ToHex()} is too close to red or yellow, which mean enemy and you");
            return StandInColour(team);
        }
        return colour;
    }

    static Color StandInColour(Team team) => team == Team.TeamB ? SandStandIn : CobaltStandIn;

    static bool IsOneLayer(LayerMask mask) => BitOperations.PopCount((uint)mask.value) == 1;

    static float Distance(Color x, Color y)
    {
        float dr = x.r - y.r, dg = x.g - y.g, db = x.b - y.b;
        return MathF.Sqrt(dr * dr + dg * dg + db * db);
    }

    /// <summary>
    /// A colour reads as red or yellow when its hue is within 15 degrees of either (0 and 60) and it is saturated and
    /// bright enough to show its hue; greys, darks and pale tints do not.
    /// </summary>
    internal static bool IsNearRedOrYellow(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        float min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float chroma = max - min;
        if (max < 0.3f || chroma / max < 0.4f) return false;

        float hue;
        if (max == c.r) hue = 60f * ((c.g - c.b) / chroma);
        else if (max == c.g) hue = 60f * ((c.b - c.r) / chroma + 2f);
        else hue = 60f * ((c.r - c.g) / chroma + 4f);
        if (hue < 0f) hue += 360f;

        bool nearRed = hue <= 15f || hue >= 345f;
        bool nearYellow = MathF.Abs(hue - 60f) <= 15f;
        return nearRed || nearYellow;
    }
}
