/*
 * Checks how map layouts are read from JSON and how a match size leads to one. The shipped layouts
 * must read without a problem, while faulty input must still give a usable layout, along with
 * problems that name the field and file. Tests of shipped layouts go through ShippedMaps.Layout,
 * which itself asserts that no problem was reported. The quick match test works on static state of
 * GameManager, which other tests can see.
 */
using Ironfield.Game.Content;
using Ironfield.Game.Content.Map;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Content;

public sealed class MapLayoutsTests
{
    [Theory]
    [InlineData(MapLayouts.Medium, 60, 3)]
    [InlineData(MapLayouts.Big, 120, 5)]
    [InlineData(MapLayouts.Ultra, 240, 7)]
    public void Each_battle_size_has_a_layout_that_reads_without_a_problem(string name, int players, int flags)
    {
        var layout = ShippedMaps.Layout(name);
        Assert.Equal(name, layout.name);
        Assert.Equal(players, layout.players);
        Assert.Equal(flags, layout.flags.Count);
        // Two routes must agree: the level derived from the player count and the level that
        // belongs to the layout's name.
        Assert.Equal(MapLayouts.LevelForPlayers(players), name switch { MapLayouts.Big => MatchLevel.Big, MapLayouts.Ultra => MatchLevel.Ultra, _ => MatchLevel.Medium });
    }

    [Fact]
    public void Bigger_battles_get_more_room()
    {
        // Names runs from Medium to Ultra, so the widths come out in that order. The play area
        // grows while the whole map stays between 1000 and 1100 across.
        var sides = ShippedMaps.Names.Select(n => ShippedMaps.Layout(n).playArea.Width).ToList();
        Assert.True(sides[0] < sides[1] && sides[1] < sides[2]);
        Assert.All(ShippedMaps.Names, n => Assert.InRange(ShippedMaps.Layout(n).size, 1000f, 1100f));
    }

    /// <summary>
    /// Samll has no layout of its own and falls back on Medium.
    /// </summary>
    [Theory]
    [InlineData(MatchLevel.Samll, MapLayouts.Medium)]
    [InlineData(MatchLevel.Medium, MapLayouts.Medium)]
    [InlineData(MatchLevel.Big, MapLayouts.Big)]
    [InlineData(MatchLevel.Ultra, MapLayouts.Ultra)]
    public void The_match_size_picks_the_layout(MatchLevel level, string name) => Assert.Equal(name, MapLayouts.NameFor(level));

    [Theory]
    [InlineData(60, MatchLevel.Medium)]
    [InlineData(120, MatchLevel.Big)]
    [InlineData(240, MatchLevel.Ultra)]
    public void A_quick_match_size_sets_the_players_and_the_level(int players, MatchLevel level)
    {
        BattleScene.Configure(players);
        Assert.Equal(players, GameManager.MaxPlayersNumber);
        Assert.Equal(level, GameManager.MatchLevel);
        // The level is static and would outlast this test, so it is set to Medium again.
        GameManager.MatchLevel = MatchLevel.Medium;
    }

    [Fact]
    public void A_missing_or_broken_file_gives_a_playable_layout_and_says_so()
    {
        // Three ways to fail: no text at all, text that isn't JSON, and valid JSON whose root is
        // an array instead of an object.
        foreach (var json in new[] { null, "{ not json", "[]" })
        {
            var (layout, problems) = MapLayouts.Read(json, "Maps/Test.json");
            Assert.NotEmpty(problems);
            Assert.Single(layout.bases, b => b.team == Team.TeamA);
            Assert.Single(layout.bases, b => b.team == Team.TeamB);
            Assert.NotEmpty(layout.flags);
            Assert.Equal(2, layout.cameras.Count);
            // Generating a map from the fallback shows that it is usable and not merely filled in.
            var map = MapGenerator.Generate(layout, 3);
            Assert.All(map.bases, b => Assert.NotEmpty(b.spawns));
        }
    }

    [Fact]
    public void Faults_are_reported_by_field_and_repaired()
    {
        // Flag B is about 54 m from A, D lies beyond maxX, and E is about 30 m from the first
        // base. The second A is 200 m from the first, so only its name is at fault.
        const string json = """
        {
          "size": 1024,
          "playArea": { "minX": 200, "minZ": 200, "maxX": 800, "maxZ": 800 },
          "bases": [ { "team": "TeamA", "x": 500, "z": 260 }, { "team": "TeamA", "x": 500, "z": 300 }, { "team": "None", "x": 1, "z": 1 } ],
          "flags": [
            { "name": "A", "x": 400, "z": 500 },
            { "name": "B", "x": 450, "z": 520 },
            { "name": "A", "x": 600, "z": 500 },
            { "name": "D", "x": 990, "z": 500 },
            { "name": "E", "x": 505, "z": 290 }
          ],
          "trees": -4,
          "cameras": [ { "team": "TeamA", "height": 1 } ],
          "conquest": { "captureTime": 0, "scorePoints": -1, "scorePeriod": 0.1 }
        }
        """;
        var (layout, problems) = MapLayouts.Read(json, "Maps/Test.json");
        // Only the field paths are compared, which leaves the wording of the messages free.
        // Indices refer to positions in the JSON, not in the repaired list.
        var fields = problems.Select(p => p.Field).ToList();

        Assert.Contains("bases[1]", fields);            // a second base for TeamA
        Assert.Contains("bases[2]", fields);            // no team
        Assert.Contains("bases", fields);               // TeamB had none: a stand-in is added
        Assert.Contains("flags[1]", fields);            // too close to A
        Assert.Contains("flags[2].name", fields);       // a second A, renamed
        Assert.Contains("flags[3]", fields);            // off the play area
        Assert.Contains("flags[4]", fields);            // on top of a base
        Assert.Contains("trees", fields);
        Assert.Contains("cameras[0].height", fields);
        Assert.Contains("cameras", fields);             // TeamB's overview added
        Assert.Contains("conquest.captureTime", fields);
        Assert.Contains("conquest.scorePoints", fields);
        Assert.Contains("conquest.scorePeriod", fields); // shorter than a slow pass
        Assert.All(problems, p => Assert.Equal("Maps/Test.json", p.File));

        // Entries 1, 3 and 4 are dropped. The second A survives and takes the name B, free again
        // once the original B is gone.
        Assert.Equal(new[] { "A", "B" }, layout.flags.Select(f => f.name));
        Assert.Equal(0, layout.trees);
        Assert.Equal(new[] { Team.TeamA, Team.TeamB }, layout.bases.Select(b => b.team));
        // The play area runs from z 200 to 800, so its middle is 500; TeamA's base at 260 puts the
        // far side above that.
        Assert.True(layout.bases[1].z > 500f, "the stand-in base of TeamB stands on the far side");
        var defaults = new MapConquestLayout();
        // Bad conquest values go back to the defaults and aren't clamped to the nearest allowed
        // value.
        Assert.Equal((defaults.captureTime, defaults.scorePoints, defaults.scorePeriod), (layout.conquest.captureTime, layout.conquest.scorePoints, layout.conquest.scorePeriod));
    }
}
