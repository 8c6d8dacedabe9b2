using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;
using Ironfield.Game.Core;

namespace Ironfield.Game.Content.Map;

/// <summary>The authored map layouts, one per battle size, read from <c>Data/Maps</c> by name.</summary>
public static class MapLayouts
{
    public const string Medium = "Medium", Big = "Big", Ultra = "Ultra";

    /// <summary>The layout for a battle size. The smallest size has no map of its own and plays on the medium one.</summary>
    public static string NameFor(MatchLevel level) => level switch
    {
        MatchLevel.Big => Big,
        MatchLevel.Ultra => Ultra,
        _ => Medium,
    };

    /// <summary>The battle size of a quick match for that many combatants: 240 is Ultra, 120 Big, fewer Medium.</summary>
    public static MatchLevel LevelForPlayers(int players) =>
        players >= 240 ? MatchLevel.Ultra : players >= 120 ? MatchLevel.Big : MatchLevel.Medium;

    /// <summary>The checked layout of that name; with the file missing or broken, the checked code defaults.</summary>
    public static MapLayout Load(string name)
    {
        var (layout, problems) = Read(Resources.Load<TextAsset>("Maps/" + name)?.text, $"Maps/{name}.json");
        foreach (var p in problems) Log.Error(p.ToString());
        return layout;
    }

    public static MapLayout Load(MatchLevel level) => Load(NameFor(level));

    internal static (MapLayout layout, List<DataProblem> problems) Read(string? json, string file)
    {
        var problems = new List<DataProblem>();
        MapLayout layout;
        if (json is null)
        {
            problems.Add(new DataProblem(file, "", "not found in the Data folder; using the built-in layout"));
            layout = new MapLayout();
        }
        else layout = DataReader.Read<MapLayout>(json, file, problems);
        new MapLayoutCheck(file, problems).Check(layout);
        return (layout, problems);
    }
}
