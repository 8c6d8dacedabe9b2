/*
 * Checks how GameData is read, repaired and cached. GameData.Read turns JSON text into data plus a
 * list of problems, and the tests feed it the shipped file, broken text, or the shipped file with
 * one field changed by ShippedWith. GameData.Instance takes the file from Resources.Root, logs the
 * problems and keeps the result, so a test that needs another folder must set Root before it first
 * touches Instance. The asynchronous load shares that cached result. Dispose puts Root back and
 * ends the run, so neither carries over to the next test.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Storage;
using Ironfield.Game.Combat;
using Ironfield.Game.Content;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Core;

public sealed class GameDataTests : IDisposable
{
    /// <summary>
    /// The shipped files are read from the Data folder in the test program's own base directory.
    /// </summary>
    static readonly string ShippedFolder = Path.Combine(AppContext.BaseDirectory, "Data");
    static readonly string ShippedJson = File.ReadAllText(Path.Combine(ShippedFolder, "GameData.json"));

    readonly HeadlessHost host = GameRun.Start(1);
    /// <summary>
    /// Root is static, and some tests point it at a temporary folder; the old value is kept here
    /// for Dispose.
    /// </summary>
    readonly string originalRoot = Resources.Root;

    public void Dispose()
    {
        Resources.Root = originalRoot;
        GameRun.End(host);
    }

    /// <summary>The shipped data with one top-level field replaced by the given JSON (or removed, for null).</summary>
    static string ShippedWith(string field, string? json)
    {
        // The default options reject comments in JSON, so they are skipped here to let a commented
        // data file be edited.
        var root = JsonNode.Parse(ShippedJson, null, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        // Removing a field that does not exist does nothing, so a misspelt name such as OpenRnge
        // is simply added below as an extra field.
        root.Remove(field);
        if (json is not null) root[field] = JsonNode.Parse(json);
        return root.ToJsonString();
    }

    [Fact]
    public void The_shipped_data_loads_without_a_single_problem()
    {
        var (data, problems) = GameData.Read(ShippedJson);

        Assert.Empty(problems);
        Assert.True(data.OpenSixtyWar);
        Assert.Equal(new[] { "Cobalt", "Sand" }, data.AllTeamInfors.Select(t => t.TeamName));
        Assert.Equal(Color.Hex("#3A66C4"), data.AllTeamInfors[0].TeamColor);
        var conquest = Assert.Single(data.gameModes, m => m.gameMode == GameMode.InfantryConquest);
        Assert.True(conquest.supportBots);
        Assert.Equal(OnPlayerDie.SpawnAfterDelay, conquest.onPlayerDie);
        // Goal id 0 is the first option; the shipped conquest mode sets it to 450, while the code
        // default is 50, so this also shows that the file's value is used.
        Assert.Equal(450, conquest.GetGoalValue(0));
        Assert.Equal(4, data.armorInfos.Length);
        Assert.Equal(ArmorGrade.Third, data.armorInfos[3].armorGrade);
        Assert.Equal("BotTeamB", data.BotTeamB);
        Assert.Equal(PlayerClass.Enginner, data.EnginnerClass!.playerClass);
        var layers = data.TagsAndLayerSettings!;
        Assert.True(layers.LocalPlayerHitableLayers.Contains(GameLayers.HitBox));
        Assert.False(layers.LocalPlayerHitableLayers.Contains(GameLayers.LocalPlayer));
        Assert.Equal(GameLayers.LocalPlayer, layers.GetLocalPlayerLayerIndex());
        // GetLayerMaskIndex turns a mask holding a single layer back into that layer's index,
        // which is why the mask may name only one.
        Assert.Equal(GameLayers.RemotePlayer, layers.GetLayerMaskIndex(layers.RemotePlayerRootLayer));
    }

    [Fact]
    public void Instance_loads_the_shipped_file_once_and_registers_the_layers()
    {
        // Capturing starts before the first read of Instance, because the errors are logged during
        // loading.
        using var log = Log.Capture();

        var data = GameData.Instance;

        Assert.Same(data, GameData.Instance);
        Assert.Empty(log.Errors);
        Assert.Equal(2, data.AllTeamInfors.Count);
        // The layer's registered name and its constant differ: the name "Player" stands for
        // HitBox.
        Assert.Equal(GameLayers.HitBox, Layers.NameToLayer("Player"));
        Assert.Equal(GameLayers.Environment, Layers.NameToLayer("Environment"));
    }

    [Fact]
    public void A_missing_file_is_logged_and_the_game_plays_on_code_defaults_with_both_teams()
    {
        // A new empty folder has no GameData.json. It must be set before Instance is read, since
        // the first result is kept.
        Resources.Root = Directory.CreateTempSubdirectory().FullName;
        using var log = Log.Capture();

        var data = GameData.Instance;

        Assert.Contains(log.Errors, e => e.StartsWith("GameData.json: not found", StringComparison.Ordinal));
        // The defaults have to be playable, not just present: both sides exist and the conquest
        // mode allows bots.
        Assert.Equal(5f, data.PlayerRespawnTime);
        Assert.Contains(data.AllTeamInfors, t => t.TeamType == Team.TeamA);
        Assert.Contains(data.AllTeamInfors, t => t.TeamType == Team.TeamB);
        Assert.Contains(data.gameModes, m => m.gameMode == GameMode.InfantryConquest && m.supportBots);
    }

    [Fact]
    public void Broken_json_names_the_line_and_falls_back_to_code_defaults()
    {
        var (data, problems) = GameData.Read("{\n  \"OpenRange\": true,\n  \"maxPing\": ]\n}");

        // Only the start is compared, leaving the column and the parser's own wording free.
        Assert.StartsWith("GameData.json: line 3, column", problems[0].ToString());
        Assert.False(data.OpenRange);
        Assert.Equal(1000, data.maxPing);
        Assert.Equal(2, data.AllTeamInfors.Count);
    }

    /// <summary>
    /// A row holds the field to replace, its new JSON (null removes the field), the start of the
    /// expected problem, a reader for the repaired value and that value. Expected values are boxed,
    /// so they need the field's own type, such as 5f for a float. Repairs differ in reach: a bad
    /// colour falls back to that side's default, a missing TeamB is added, and an unknown layer
    /// name replaces the whole mask, which is why Environment is expected although the row names
    /// only Default and "Ground".
    /// </summary>
    public static TheoryData<string, string?, string, Func<GameData, object>, object> BadFields => new()
    {
        {
            "AllTeamInfors",
            """[{"TeamName":"Cobalt","TeamType":"TeamA","TeamColor":"#3A66C4"},{"TeamName":"Sand","TeamType":"TeamB","TeamColor":"sandy"}]""",
            "GameData.json: AllTeamInfors[1].TeamColor: not a colour",
            d => d.AllTeamInfors[1].TeamColor, Color.Hex("#C8A464")
        },
        {
            "AllTeamInfors",
            """[{"TeamName":"Cobalt","TeamType":"TeamA","TeamColor":"#D03030"},{"TeamName":"Sand","TeamType":"TeamB","TeamColor":"#C8A464"}]""",
            "GameData.json: AllTeamInfors[0].TeamColor: #D03030 is too close to red or yellow",
            d => d.AllTeamInfors[0].TeamColor, Color.Hex("#3A66C4")
        },
        {
            "AllTeamInfors",
            """[{"TeamName":"Cobalt","TeamType":"TeamA","TeamColor":"#3A66C4"},{"TeamName":"Navy","TeamType":"TeamB","TeamColor":"#3A66C8"}]""",
            "GameData.json: AllTeamInfors[1].TeamColor: too close to the colour of Cobalt",
            d => d.AllTeamInfors[1].TeamColor, Color.Hex("#C8A464")
        },
        {
            "AllTeamInfors",
            """[{"TeamName":"Cobalt","TeamType":"TeamA","TeamColor":"#3A66C4"}]""",
            "GameData.json: AllTeamInfors: no team of type TeamB",
            d => d.AllTeamInfors.Count(t => t.TeamType == Team.TeamB), 1
        },
        {
            "PlayerRespawnTime", "\"five\"",
            "GameData.json: PlayerRespawnTime: not a number: \"five\"",
            d => d.PlayerRespawnTime, 5f
        },
        {
            "PlayerRespawnTime", "0",
            "GameData.json: PlayerRespawnTime: must be above 0 seconds",
            d => d.PlayerRespawnTime, 5f
        },
        {
            "recoilType", "\"Sideways\"",
            "GameData.json: recoilType: not a RecoilType",
            d => d.recoilType, RecoilType.Random
        },
        {
            "maxPing", "2.5",
            "GameData.json: maxPing: not a whole number",
            d => d.maxPing, 1000
        },
        {
            "TagsAndLayerSettings", """{"EnvironmentOnly":["Default","Ground"]}""",
            "GameData.json: TagsAndLayerSettings.EnvironmentOnly[1]: no layer named \"Ground\"",
            d => d.TagsAndLayerSettings!.EnvironmentOnly.value, (1 << GameLayers.Default) | (1 << GameLayers.Environment)
        },
        {
            "TagsAndLayerSettings", """{"RemotePlayerRootLayer":["RemotePlayer","Vehicle"]}""",
            "GameData.json: TagsAndLayerSettings.RemotePlayerRootLayer: must name exactly one layer",
            d => d.TagsAndLayerSettings!.GetLayerMaskIndex(d.TagsAndLayerSettings.RemotePlayerRootLayer), GameLayers.RemotePlayer
        },
        {
            "TagsAndLayerSettings", null,
            "GameData.json: TagsAndLayerSettings: missing",
            d => d.TagsAndLayerSettings!.GetLocalPlayerLayerIndex(), GameLayers.LocalPlayer
        },
        {
            "gameModes", """[{"ModeName":"Team Death Match","gameMode":"TDM"}]""",
            "GameData.json: gameModes: no InfantryConquest entry",
            d => d.gameModes.Count(m => m.gameMode == GameMode.InfantryConquest && m.supportBots), 1
        },
        {
            "gameModes", """[{"gameMode":"InfantryConquest","supportBots":true,"GameGoalsOptions":[]}]""",
            "GameData.json: gameModes[0].GameGoalsOptions: needs goals above 0",
            d => d.gameModes[0].GetGoalValue(0), 50
        },
        {
            "OpenRnge", "true",
            "GameData.json: OpenRnge: no such field",
            d => d.OpenRange, false
        },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void A_bad_field_is_named_and_replaced_by_a_sane_value(
        string field, string? json, string problem, Func<GameData, object> read, object expected)
    {
        // The rest of the file stays as shipped, which reads without problems, so whatever is
        // reported comes from the one changed field.
        var (data, problems) = GameData.Read(ShippedWith(field, json));

        // Exactly one problem: a repair must not set off further complaints, for instance about a
        // fallback colour clashing with the other team's.
        var only = Assert.Single(problems);
        // A prefix is enough because a message can go on to quote the offending value, such as ",
        // is -3".
        Assert.StartsWith(problem, only.ToString());
        Assert.Equal(expected, read(data));
    }

    [Fact]
    public void One_bad_field_leaves_the_rest_of_its_record_and_list_as_authored()
    {
        // Three entries go in. "lots" costs the first record only its Armor, which becomes 100
        // while the 0.5 beside it stays; the number 7 is no record; and the 120 of the third moves
        // up to index 1.
        var (data, _) = GameData.Read(ShippedWith("armorInfos",
            """[{"armorGrade":"First","Armor":"lots","ArmorDamageReduction":0.5},7,{"armorGrade":"Second","Armor":120}]"""));

        Assert.Equal(2, data.armorInfos.Length); // the entry that is not a record is dropped
        Assert.Equal(100, data.armorInfos[0].Armor);
        Assert.Equal(0.5f, data.armorInfos[0].ArmorDamageReduction);
        Assert.Equal(120, data.armorInfos[1].Armor);
    }

    [Fact]
    public void Problems_are_logged_as_errors_when_the_game_loads_its_data()
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        // Valid JSON with a value out of range, so the file loads and only this field is replaced.
        File.WriteAllText(Path.Combine(folder, "GameData.json"), ShippedWith("PlayerRespawnTime", "-3"));
        Resources.Root = folder;
        using var log = Log.Capture();

        Assert.Equal(5f, GameData.Instance.PlayerRespawnTime);
        // The whole message is compared here, including the rejected value, unlike the prefixes in
        // the table above.
        Assert.Contains("GameData.json: PlayerRespawnTime: must be above 0 seconds, is -3", log.Errors);
    }

    [Fact]
    public void A_read_during_the_asynchronous_load_waits_for_it_and_the_load_then_finishes()
    {
        var runner = new GameObject("loader").AddComponent<RoutineRunner>();

        // Starting the routine runs it as far as its first wait, so the load is under way but
        // unfinished when the flags are checked.
        var routine = runner.StartRoutine(GameData.AsyncLoadData());
        Assert.True(GameData.isCaching);
        Assert.False(GameData.isDataCached);

        // Reading Instance in the middle of the load must finish it there and then. Returning null
        // or beginning a second load would leave the caller without data or with a copy that is
        // later replaced.
        var data = GameData.Instance;
        Assert.Equal(2, data.AllTeamInfors.Count);
        Assert.False(GameData.isCaching);
        Assert.True(GameData.isDataCached);

        // The routine still has to be resumed once to notice that the data is there; it then ends
        // and must leave the cached object in place.
        host.Step();
        Assert.False(routine.isRunning);
        Assert.Same(data, GameData.Instance);
    }

    [Fact]
    public void The_asynchronous_load_of_loaded_data_ends_at_once()
    {
        var data = GameData.Instance;
        var runner = new GameObject("loader").AddComponent<RoutineRunner>();

        // No frame is stepped afterwards: with the data cached, the routine has to finish inside
        // StartRoutine, without waiting.
        var routine = runner.StartRoutine(GameData.AsyncLoadData());

        Assert.False(routine.isRunning);
        Assert.True(GameData.isDataCached);
        Assert.Same(data, GameData.Instance);
    }

    /// <summary>
    /// An id is an index into the list. With three entries, 2 is the last valid one, while -1 and 3
    /// both fall back to index 0.
    /// </summary>
    [Theory]
    [InlineData(-1, "w0")]
    [InlineData(3, "w0")] // the list's length
    [InlineData(2, "w2")]
    public void Weapon_and_avatar_ids_out_of_range_give_the_first_entry(int id, string expected)
    {
        var data = new GameData { AllWeapons = { "w0", "w1", "w2" }, AllAvatars = { "w0", "w1", "w2" } };

        Assert.Equal(expected, data.GetWeapon(id));
        Assert.Equal(expected, data.GetHead(id));
        // An empty list has no first entry to fall back on, so the result is null and the caller
        // has to allow for that.
        Assert.Null(new GameData().GetWeapon(id));
    }

    [Fact]
    public void InstantiateBot_builds_the_template_where_asked_and_returns_its_combatant()
    {
        // The template's callback adds the combatant to the object being built, and InstantiateBot
        // has to find it there to return it.
        var template = new Template("TestBot", go => go.AddComponent<TestCombatant>());

        var bot = new GameData().InstantiateBot(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);

        Assert.IsType<TestCombatant>(bot);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), bot!.transform.position);
        // Without a template there is nothing to build, and null comes back instead of an
        // exception.
        Assert.Null(new GameData().InstantiateBot(null, default, System.Numerics.Quaternion.Identity));
    }

    sealed class RoutineRunner : Behaviour { }

    /// <summary>
    /// A distinct subclass, so that IsType, which wants the exact type, proves the returned bot is
    /// the one the template added.
    /// </summary>
    sealed class TestCombatant : Player { }
}
