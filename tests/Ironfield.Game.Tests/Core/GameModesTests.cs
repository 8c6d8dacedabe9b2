/*
 * Checks that GameModes switches on one map variant for a game mode and match size. Variants are
 * objects that start inactive, grouped by mode and then by size, and ActivateFor picks one at
 * random from the matching group and returns it, or null when no group fits. Two tests call it
 * directly; the other lets the first frame do it with the GameManager's settings.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Core;

public class GameModesTests
{
    readonly HeadlessHost host = new(seed: 3);

    /// <summary>
    /// Starting switched off matters: an object found active later can only have been activated by
    /// the code under test.
    /// </summary>
    static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    [Fact]
    public void One_variant_of_the_matching_mode_and_size_is_switched_on()
    {
        var medium = new[] { Inactive("m0"), Inactive("m1"), Inactive("m2") };
        var big = Inactive("b0");
        var modes = new GameObject("modes").AddComponent<GameModes>();
        modes.gameModes.Add(new GameModeMatchLevel { gameMode = GameMode.TDM, matchLevels = { new GameMatchLevel { matchLevel = MatchLevel.Medium, MatchLevelObjects = { Inactive("tdm") } } } });
        modes.gameModes.Add(new GameModeMatchLevel
        {
            gameMode = GameMode.InfantryConquest,
            matchLevels =
            {
                new GameMatchLevel { matchLevel = MatchLevel.Big, MatchLevelObjects = { big } },
                new GameMatchLevel { matchLevel = MatchLevel.Medium, MatchLevelObjects = medium.ToList() },
            },
        });

        var chosen = modes.ActivateFor(GameMode.InfantryConquest, MatchLevel.Medium);

        // Which of the three is picked depends on the random numbers, so the test accepts any, but
        // exactly one may be active.
        Assert.Contains(chosen!, medium);
        Assert.Single(medium, go => go.activeSelf);
        Assert.False(big.activeSelf);
        Assert.Null(modes.ActivateFor(GameMode.InfantryConquest, MatchLevel.Ultra));
        Assert.Null(modes.ActivateFor(GameMode.FFA, MatchLevel.Medium));
    }

    [Fact]
    public void On_its_first_frame_it_switches_on_a_variant_for_the_match_managers_mode_and_size()
    {
        // MatchLevel is static, so its value is saved here and restored in the finally block for
        // later tests.
        var level = GameManager.MatchLevel;
        try
        {
            GameManager.MatchLevel = MatchLevel.Big;
            // Only the size is set; the test counts on the manager's mode being InfantryConquest,
            // the one mode listed below.
            new GameObject("GameManager").AddComponent<GameManager>();
            var medium = Inactive("medium");
            var big = Inactive("big");
            var modes = new GameObject("modes").AddComponent<GameModes>();
            modes.gameModes.Add(new GameModeMatchLevel
            {
                gameMode = GameMode.InfantryConquest,
                matchLevels =
                {
                    new GameMatchLevel { matchLevel = MatchLevel.Medium, MatchLevelObjects = { medium } },
                    new GameMatchLevel { matchLevel = MatchLevel.Big, MatchLevelObjects = { big } },
                },
            });

            host.Step();

            Assert.True(big.activeSelf);
            Assert.False(medium.activeSelf);
        }
        finally
        {
            GameManager.MatchLevel = level;
        }
    }

    [Fact]
    public void Every_variant_gets_its_turn_over_many_matches()
    {
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 40; seed++)
        {
            // Reseeding per round makes the picks differ between rounds but repeat from one run to
            // the next, so the test cannot fail by chance.
            Rand.Seed(seed);
            var variants = new[] { Inactive("a"), Inactive("b"), Inactive("c") };
            var modes = new GameObject("modes").AddComponent<GameModes>();
            modes.gameModes.Add(new GameModeMatchLevel
            {
                gameMode = GameMode.InfantryConquest,
                matchLevels = { new GameMatchLevel { matchLevel = MatchLevel.Samll, MatchLevelObjects = variants.ToList() } },
            });
            seen.Add(modes.ActivateFor(GameMode.InfantryConquest, MatchLevel.Samll)!.name);
        }
        // All three names must turn up within the 40 rounds; a pick that left out the first or
        // last variant would stop at two.
        Assert.Equal(3, seen.Count);
    }
}
