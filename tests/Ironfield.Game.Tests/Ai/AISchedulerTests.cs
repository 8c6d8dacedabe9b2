using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Ai;

namespace Ironfield.Game.Tests.Ai;

public class AISchedulerTests
{
    [Fact]
    public void With_240_bots_the_slow_passes_are_shared_out_at_the_per_frame_budget()
    {
        using var arena = new BotArena();
        var bots = new List<AIController>();
        for (int i = 0; i < 240; i++)
        {
            var go = new GameObject("bare bot " + i);
            go.transform.position = new Vector3(i % 20 * 4f - 40f, 0f, i / 20 * 4f - 40f);
            var bot = go.AddComponent<AIController>();
            bot.InitBot(2000 + i, go.name, i % 2 == 0 ? BotArena.TeamA : BotArena.TeamB, Game.Core.PlayerClass.None);
            bots.Add(bot);
        }

        // The match calls every slow pass in one frame.
        Assert.True(arena.Host.RunUntil(() => AIScheduler.PendingSlowPasses > 0, 1f));
        var pending = new List<int> { AIScheduler.PendingSlowPasses };
        for (int frame = 0; frame < 16; frame++)
        {
            arena.Step();
            pending.Add(AIScheduler.PendingSlowPasses);
        }

        // The arena's own bots are none; the 240 drain sixteen a frame.
        var expected = Enumerable.Range(0, 17).Select(f => Math.Max(0, 240 - AIScheduler.SlowPassesPerFrame * (f + 1))).ToList();
        Assert.Equal(expected, pending);

        // A bot already waiting keeps one place.
        bots[0].OnSlowUpdate();
        bots[0].OnSlowUpdate();
        Assert.Equal(1, AIScheduler.PendingSlowPasses);
    }
}
