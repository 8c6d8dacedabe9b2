using System.Reflection;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Game.Ai;
using Ironfield.Game.Core;
using Ironfield.Game.Simulation;
using Ironfield.Game.Tests.Control.FirstPerson;
using Ironfield.Game.Tests.Hud;
using Ironfield.Game.Tests.Modes;

namespace Ironfield.Game.Tests.Core;

/// <summary>
/// Once an engine run ends, none of the game's process-wide seats (service entries, event hub lists, cached
/// callbacks) still calls into one of its objects: a later run in the same process never hears from it.
/// </summary>
public sealed class RunEndTests
{
    static readonly BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every static delegate of the game whose call would land on a scene object, named by where it sits.</summary>
    static List<string> SeatsHeldByObjects()
    {
        var held = new List<string>();
        foreach (var type in typeof(GameManager).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(Statics))
            {
                if (!typeof(Delegate).IsAssignableFrom(field.FieldType) || field.GetValue(null) is not Delegate seat) continue;
                foreach (var call in seat.GetInvocationList())
                    if (call.Target is EngineObject target) held.Add($"{type.Name}.{field.Name} -> {target.GetType().Name}");
            }
        }
        return held;
    }

    public static TheoryData<string> Worlds => new() { "hud", "first person", "conquest", "battle" };

    /// <summary>A world of the kind named, with its host; the fixture lets it go when disposed.</summary>
    static (IDisposable fixture, HeadlessHost host) Build(string world)
    {
        switch (world)
        {
            case "hud":
                var hud = new HudScene();
                hud.Local();
                return (hud, hud.Host);
            case "first person":
                var person = new FirstPersonScene();
                return (person, person.Host);
            case "conquest":
                var conquest = new ConquestScene();
                return (conquest, conquest.Host);
            default:
                var battle = new BotBattle(60, 5);
                return (battle, battle.Host);
        }
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void An_ended_run_leaves_no_seat_that_calls_into_its_objects(string world)
    {
        var (fixture, host) = Build(world);
        using (fixture)
        {
            host.RunFor(4f);
            host.Dispose();
            Assert.Empty(SeatsHeldByObjects());
        }
    }

    [Fact]
    public void A_second_battle_in_the_same_process_fields_its_own_bots_only()
    {
        using var log = Log.Capture();
        int bots;
        using (var first = new BotBattle(60, 5))
        {
            first.Host.RunFor(4f);
            bots = AIManager.Instance!.AllBots.Count;
        }
        using var second = new BotBattle(60, 6);
        second.Host.RunFor(4f);

        Assert.Equal(MatchState.Playing, second.Manager!.MatchState);
        Assert.Equal(bots, AIManager.Instance!.AllBots.Count);
        Assert.Equal(bots, EngineObject.FindObjectsByType<AIController>().Count);
        Assert.Empty(log.Errors);
    }
}
