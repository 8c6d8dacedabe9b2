/*
 * Checks how the match manager registers players, bots and vehicles, and how a stepped host drives
 * the registered combatants. Players enter the registry through their own init calls,
 * InitAIPlayerInfor for bots and InitRealInfo for humans, and the tests then read the manager's
 * lists and lookups. The scene is a field, and xUnit makes a new instance of the class for each
 * test case, so ids and lists start afresh.
 */
using Ironfield.Engine.Core;
using Ironfield.Game.Core;
using Ironfield.Game.Vehicles;

namespace Ironfield.Game.Tests.Match;

public class RegistryTests : IDisposable
{
    readonly MatchScene scene = new();

    public void Dispose() => scene.Dispose();

    TestPlayer Bot(int id, TeamInfor team, string name = "bot")
    {
        var bot = new GameObject(name).AddComponent<TestPlayer>();
        bot.InitAIPlayerInfor(id, name, 0, team, PlayerClass.Assault);
        return bot;
    }

    /// <summary>
    /// The interface asks for no members, so an empty class is enough; the vehicle registry is
    /// checked by reference and id alone.
    /// </summary>
    sealed class Jeep : IDriveVehicle { }

    [Fact]
    public void A_bot_registered_again_under_its_id_replaces_the_old_body_and_only_team_mates_are_mates()
    {
        var mate = Bot(3, MatchScene.TeamA, "mate");
        var enemy = Bot(4, MatchScene.TeamB, "enemy");
        // Id 3 is taken already, so this call overwrites that entry: two entries remain, and the
        // mate list holds the new body.
        var replacement = Bot(3, MatchScene.TeamA, "replacement");

        Assert.Equal(2, scene.Manager.RealAndBotPlayerList.Count);
        Assert.Same(replacement, scene.Manager.GetPlayer(3));
        Assert.Same(enemy, scene.Manager.GetPlayer(4));
        Assert.Same(replacement, Assert.Single(scene.Manager.MatePlayerList).Value);
        Assert.Empty(scene.Manager.RealPlayerList);
        Assert.False(mate.isRealPlayer);
    }

    [Fact]
    public void An_unknown_id_is_logged_and_gives_none()
    {
        using var log = Log.Capture();
        Assert.Null(scene.Manager.GetPlayer(42));
        Assert.Contains("玩家不存在", log.Warnings);
    }

    [Fact]
    public void A_human_with_a_known_id_replaces_that_entry_and_an_unknown_id_takes_the_next_one()
    {
        var first = new GameObject("h1").AddComponent<TestPlayer>();
        // Id 7 is not registered, so the human gets 0, the next number, instead. The second body
        // passes that 0 and takes over the entry.
        first.InitRealInfo("h1", 7, 1, 0, false, MatchScene.TeamB, PlayerClass.Recon);
        var again = new GameObject("h1 again").AddComponent<TestPlayer>();
        again.InitRealInfo("h1", first.PlayerID, 1, 0, false, MatchScene.TeamB, PlayerClass.Recon);

        Assert.Equal((0, 0), (first.PlayerID, again.PlayerID));
        Assert.Same(again, Assert.Single(scene.Manager.RealPlayerList).Value);
        Assert.Same(again, Assert.Single(scene.Manager.RealAndBotPlayerList).Value);
    }

    [Fact]
    public void Players_in_a_team_are_the_humans_of_that_team_in_registration_order()
    {
        var first = new GameObject("h1").AddComponent<TestPlayer>();
        first.InitRealInfo("h1", -1, 1, 0, false, MatchScene.TeamB, PlayerClass.Recon);
        // This bot is on TeamB too but must be missing from the result, and its id 10 must not
        // shift the numbering: the third human still gets 2.
        Bot(10, MatchScene.TeamB);
        var local = new GameObject("h2").AddComponent<TestPlayer>();
        local.InitRealInfo("h2", -1, 2, 0, false, MatchScene.TeamA, PlayerClass.Recon);
        var third = new GameObject("h3").AddComponent<TestPlayer>();
        third.InitRealInfo("h3", -1, 3, 0, false, MatchScene.TeamB, PlayerClass.Recon);

        Assert.Equal(new[] { first, third }, scene.Manager.GetPlayersInTeam(Team.TeamB));
        Assert.Equal(new[] { 0, 1, 2 }, new[] { first.PlayerID, local.PlayerID, third.PlayerID });
    }

    [Fact]
    public void Vehicles_get_ids_in_turn()
    {
        var jeep = new Jeep();
        var truck = new Jeep();
        Assert.Equal(0, scene.Manager.AddVehicle(jeep));
        Assert.Equal(1, scene.Manager.AddVehicle(truck));
        Assert.Same(truck, scene.Manager.GetVehicle(1));

        using var log = Log.Capture();
        // Only ids 0 and 1 were given out. An unknown vehicle logs an error, where an unknown
        // player logs a warning.
        Assert.Null(scene.Manager.GetVehicle(2));
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void Every_registered_combatant_gets_all_four_hooks_and_one_added_mid_pass_joins_the_next_pass()
    {
        TestPlayer? late = null;
        var first = Bot(1, MatchScene.TeamA);
        // Registers a second combatant from inside the update pass. It has no update in that pass
        // and then stays exactly one behind, however many frames run.
        first.DuringUpdate = p =>
        {
            if (late is null) late = Bot(2, MatchScene.TeamB, "late");
        };

        scene.Host.Step();
        Assert.NotNull(late);
        Assert.Equal((1, 0), (first.Updates, late!.Updates));
        Assert.Equal(1, first.LateUpdates);

        scene.Host.RunFor(1f);
        Assert.Equal(first.Updates - 1, late.Updates);
        Assert.True(first.FixedUpdates > 40);
        Assert.True(first.SlowUpdates >= 2);
        Assert.Equal(first.Updates, first.LateUpdates);
    }
}
