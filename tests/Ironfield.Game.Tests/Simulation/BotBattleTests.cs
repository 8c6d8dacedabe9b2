using Ironfield.Game.Ai;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;
using Ironfield.Game.Simulation;

namespace Ironfield.Game.Tests.Simulation;

public sealed class BotBattleTests
{
    [Fact]
    public void A_battle_after_another_fields_only_its_own_bots()
    {
        using (var first = new BotBattle(60, 1)) first.PlayFor(1f);

        using var second = new BotBattle(60, 2);
        second.PlayFor(1f);

        Assert.Equal(60, AIManager.Instance!.AllBots.Count);
        Assert.Equal(60, second.Manager!.RealAndBotPlayerList.Count);
    }

    /// <summary>
    /// The one whole match of the tests: the real 60-player battle, bots only, played to a lowered target so it ends
    /// within a couple of game minutes.
    /// </summary>
    [Fact]
    public void A_60_player_battle_is_fought_to_a_winner_and_ends_once()
    {
        const int Target = 50;
        var results = new List<bool>();
        Action<bool> onResult = results.Add;
        EventHelper.onGameResult += onResult;
        try
        {
            using var battle = new BotBattle(60, 3);
            var score = UIConquest.Instance!;
            score.TargetScore = Target;
            battle.PlayFor(6 * 60f);

            Assert.True(battle.Over, $"no side reached {Target} in six minutes: {score.MateScore} to {score.EnemyScore}");
            Assert.Single(results);
            Assert.True(Math.Max(score.MateScore, score.EnemyScore) >= Target);
            Assert.Equal(score.MateScore >= Target, results[0]);
            Assert.True(battle.FlagCaptures > 0, "nobody took a flag");
            var manager = battle.Manager!;
            int kills = manager.RealAndBotPlayerList.Values.Sum(p => p.KillCount);
            Assert.True(kills > 0, "nobody was killed");
            // Each point of the winner came from a kill or a held flag: kills alone never exceed the score.
            Assert.True(kills <= score.MateScore + score.EnemyScore);

            // Once over, the score no longer moves the outcome.
            battle.Host.Step(120);
            Assert.Single(results);
        }
        finally
        {
            EventHelper.onGameResult -= onResult;
        }
    }
}
