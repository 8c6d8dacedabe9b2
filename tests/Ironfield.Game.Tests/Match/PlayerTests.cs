/*
 * Tests single combatants instead of the match as a whole: who counts as an enemy, what a death
 * scores, when a class change is announced, and how a body rides in a vehicle seat. The scene
 * comes with the test instance, and the constructor redirects conquest scores into a list. Bot
 * makes combatants for either side without a spawn; only the class change test spawns the local
 * player. The local side is TeamA, which the enemy results depend on.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Combat;
using Ironfield.Game.Core;
using Ironfield.Game.Vehicles;

namespace Ironfield.Game.Tests.Match;

public class PlayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test and each theory row, so the scene and the score
    /// list start out fresh.
    /// </summary>
    readonly MatchScene scene = new();
    readonly List<(Team team, int points)> scores = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the scene is complete by now and its
    /// setup cannot overwrite this hook.
    /// </summary>
    public PlayerTests() => MatchServices.addConquestScore = (team, points) => scores.Add((team, points));

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// TeamA and TeamB yield the shared objects of MatchScene; another value gets a new, unnamed
    /// one.
    /// </summary>
    static TeamInfor Side(Team team) => team switch
    {
        Team.TeamA => MatchScene.TeamA,
        Team.TeamB => MatchScene.TeamB,
        _ => new TeamInfor { TeamType = team },
    };

    /// <summary>
    /// Id 0 belongs to the local player, so bots start at 1, and a test with two of them passes a
    /// different id for the second.
    /// </summary>
    TestPlayer Bot(Team team, int id = 1)
    {
        var bot = new GameObject("bot " + id).AddComponent<TestPlayer>();
        bot.InitAIPlayerInfor(id, "bot " + id, 0, Side(team), PlayerClass.Support);
        return bot;
    }

    /// <summary>
    /// FFA ignores the sides, so even a TeamA combatant is an enemy there; in the other two modes
    /// the team decides.
    /// </summary>
    [Theory]
    [InlineData(GameMode.TDM, Team.TeamA, false)]
    [InlineData(GameMode.TDM, Team.TeamB, true)]
    [InlineData(GameMode.FFA, Team.TeamA, true)]
    [InlineData(GameMode.FFA, Team.TeamB, true)]
    [InlineData(GameMode.InfantryConquest, Team.TeamA, false)]
    [InlineData(GameMode.InfantryConquest, Team.TeamB, true)]
    public void A_combatant_is_an_enemy_when_on_the_other_side_or_when_everybody_fights_everybody(GameMode mode, Team team, bool enemy)
    {
        scene.Manager.GameMode = mode;
        Assert.Equal(enemy, Bot(team).IsEnemy);
    }

    [Theory]
    [InlineData(GameMode.InfantryConquest, Team.TeamB, Team.TeamA, "TeamB:1")]
    [InlineData(GameMode.Conquest, Team.TeamA, Team.TeamB, "TeamA:1")]
    [InlineData(GameMode.InfantryConquest, Team.TeamA, Team.TeamA, "")] // suicide, fall or team kill
    [InlineData(GameMode.InfantryConquest, Team.None, Team.TeamA, "")] // nobody to blame
    [InlineData(GameMode.TDM, Team.TeamB, Team.TeamA, "")]
    public void Death_scores_one_point_for_an_enemy_killers_team_and_always_tells_the_listeners(GameMode mode, Team killerTeam, Team victimTeam, string expected)
    {
        scene.Manager.GameMode = mode;
        var victim = Bot(victimTeam, 1);
        // Team.None means no killer at all: null is passed, not a bot without a side.
        var killer = killerTeam == Team.None ? null : Bot(killerTeam, 2);
        Player? told = null;
        victim.OnDie += p => told = p;

        victim.Death(killer);

        Assert.Equal(expected, string.Join(",", scores.Select(s => $"{s.team}:{s.points}")));
        Assert.Same(victim, told);
    }

    [Fact]
    public void A_career_change_is_announced_only_for_the_living_local_player_and_only_when_it_changes()
    {
        var raised = new List<(PlayerClass career, bool local)>();
        Action<PlayerClass, bool> handler = (c, l) => raised.Add((c, l));
        // The event is static, so the handler is removed in the finally block even when an
        // assertion fails.
        EventHelper.onPlayerClassChange += handler;
        try
        {
            var local = scene.SpawnLocal(Vector3.Zero);
            // Drops whatever the spawn itself raised, so that only the assignments below are
            // counted.
            raised.Clear();

            // Of the four assignments only this one is announced: the next repeats the value, the
            // third follows the player's death and the last is made on a bot. The dead player's
            // class still changes, as the check for Medic shows.
            local.playerClass = PlayerClass.Recon;
            local.playerClass = PlayerClass.Recon;
            local.IsAlive = false;
            local.playerClass = PlayerClass.Medic;
            Bot(Team.TeamA).playerClass = PlayerClass.Captain;

            Assert.Equal(new[] { (PlayerClass.Recon, true) }, raised);
            Assert.Equal(PlayerClass.Medic, local.playerClass);
        }
        finally { EventHelper.onPlayerClassChange -= handler; }
    }

    [Fact]
    public void Entering_a_seat_rides_on_it_and_leaving_puts_the_combatant_down_on_foot()
    {
        var car = new GameObject("car");
        car.transform.position = new Vector3(10f, 0f, 10f);
        var seat = new GameObject("seat 0");
        seat.transform.SetParent(car.transform, false);
        seat.transform.localPosition = new Vector3(0.5f, 1.8f, 0f);
        var seatInfo = new SeatInfo { Seat = seat.transform, SeatType = VehicleSeatType.Drive };
        var vehicle = new Jeep();
        var bot = Bot(Team.TeamA);

        bot.EnterVehicle(seatInfo, 0, vehicle);
        Assert.True(bot.IsDriver);
        Assert.Same(seat.transform, bot.transform.parent);
        Assert.Equal(new Vector3(0f, -1.75f, -0.2f), bot.transform.localPosition);
        Assert.Same(vehicle, bot.driveBase);
        car.transform.position += new Vector3(5f, 0f, 0f);
        // The seat is 0.5 from the car on x, so the rider moves from 10.5 to 15.5 with the car,
        // purely through its parent and without a call of its own.
        Assert.Equal(15.5f, bot.transform.position.X, 3);

        bot.ExitVehicle(new Vector3(20f, 0f, 8f), 0);
        // An index of -1 means on foot. The parent is cleared too, so the exit position is a world
        // position and no longer follows the car.
        Assert.Equal(-1, bot.SeatIndex);
        Assert.False(bot.IsDriver);
        Assert.Null(bot.transform.parent);
        Assert.Equal(new Vector3(20f, 0f, 8f), bot.transform.position);

        // Same vehicle, but seat index 2 and no SeatType given: sitting in a vehicle does not by
        // itself make a driver.
        bot.EnterVehicle(new SeatInfo { Seat = seat.transform }, 2, vehicle);
        Assert.False(bot.IsDriver);
    }

    sealed class Jeep : IDriveVehicle { }
}
