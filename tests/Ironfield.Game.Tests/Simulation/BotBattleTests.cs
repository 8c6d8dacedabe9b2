using Ironfield.Game.Ai;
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
}
