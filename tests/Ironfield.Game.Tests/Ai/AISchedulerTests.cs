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

        // The match calls every slow pass in one frame; they run after physics steps, sixteen a frame at most.
        Assert.True(arena.Host.RunUntil(() => AIScheduler.PendingSlowPasses > 0, 1f));
        var pending = new List<int> { AIScheduler.PendingSlowPasses };
        while (pending[^1] > 0 && pending.Count < 40)
        {
            arena.Step();
            pending.Add(AIScheduler.PendingSlowPasses);
        }

        var drops = pending.Zip(pending.Skip(1), (a, b) => a - b).ToList();
        Assert.All(drops, d => Assert.InRange(d, 0, AIScheduler.SlowPassesPerFrame));
        // The physics steps of a frame come before its Update, so none ran in the frame that queued them.
        Assert.Equal(240, pending[0]);
        // A frame at 60 Hz lacks a 50 Hz physics step now and then; all are done well inside the half-second period.
        Assert.InRange(drops.Count, 240 / AIScheduler.SlowPassesPerFrame - 1, 240 / AIScheduler.SlowPassesPerFrame + 4);

        // A bot already waiting keeps one place.
        bots[0].OnSlowUpdate();
        bots[0].OnSlowUpdate();
        Assert.Equal(1, AIScheduler.PendingSlowPasses);
    }
}
