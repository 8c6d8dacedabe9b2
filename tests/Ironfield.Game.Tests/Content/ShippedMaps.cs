using Ironfield.Game.Content.Map;

namespace Ironfield.Game.Tests.Content;

/// <summary>The shipped layouts, read and generated once for all the map tests (a map is plain data, never changed by them).</summary>
static class ShippedMaps
{
    public static readonly string[] Names = { MapLayouts.Medium, MapLayouts.Big, MapLayouts.Ultra };

    static readonly Dictionary<string, BattleMap> maps = new();

    public static string Json(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "Maps", name + ".json"));

    public static MapLayout Layout(string name)
    {
        var (layout, problems) = MapLayouts.Read(Json(name), name + ".json");
        Assert.Empty(problems);
        return layout;
    }

    public static BattleMap Map(string name)
    {
        lock (maps)
        {
            if (!maps.TryGetValue(name, out var map)) maps[name] = map = MapGenerator.Generate(Layout(name));
            return map;
        }
    }

    public static IEnumerable<object[]> All => Names.Select(n => new object[] { n });
}
