using System.Diagnostics;
using System.Globalization;
using Ironfield.Engine.Core;
using Ironfield.Game.Simulation;

namespace Ironfield.Bench;

/// <summary>
/// The battle frame: the real battle scene headless with bots only, stepped at 60 Hz once play has settled. Prints
/// the median and 95th-percentile cost of a frame, the bytes a frame allocates, and how the median grows from 60
/// combatants to the size asked for. With <c>--sections 1</c> it tells instead where a frame's time goes, system by
/// system.
/// </summary>
static class SimBench
{
    const int Seed = 1;

    /// <summary>
    /// Game seconds of play before timing starts: on the largest map the two armies meet about a minute in, so by
    /// then every size is in full fight, with bodies falling and bots coming back.
    /// </summary>
    const float SettleSeconds = 75f;

    public static void Run(string[] args)
    {
        int players = 240, frames = 3000;
        bool sections = false;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--players": players = value; break;
                case "--frames": frames = value; break;
                case "--sections": sections = value != 0; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        Log.ConsoleLevel = LogLevel.Warning;
        if (sections)
        {
            TimeSections(players, frames);
            return;
        }

        var measured = Measure(players, frames);
        Print("", players, measured);
        if (players != 60)
        {
            var small = Measure(60, frames);
            Print("_60", 60, small);
            Console.WriteLine($"sim_growth_60_to_{players}: {measured.median / small.median:0.00} x (linear: {players / 60.0:0.00} x)");
        }
    }

    /// <summary>Where the time of a settled frame goes, system by system.</summary>
    static void TimeSections(int players, int frames)
    {
        using var battle = new BotBattle(players, Seed);
        battle.PlayFor(SettleSeconds);
        var sections = new FrameSections(battle.Host.Loop);
        int timed = 0;
        for (; timed < frames && !battle.Over; timed++) sections.Frame(battle.Step);
        Console.WriteLine($"sim_players: {players} combatants");
        sections.Print(timed);
    }

    static void Print(string suffix, int players, (double median, double p95, double bytes, int frames, bool over) m)
    {
        Console.WriteLine($"sim_players{suffix}: {players} combatants");
        Console.WriteLine($"sim_frame_median{suffix}: {m.median:0.000} ms");
        Console.WriteLine($"sim_frame_p95{suffix}: {m.p95:0.000} ms");
        Console.WriteLine($"sim_alloc_per_frame{suffix}: {m.bytes:0.#} bytes");
        Console.WriteLine($"sim_frames_timed{suffix}: {m.frames} frames{(m.over ? " (the match ended)" : "")}");
    }

    static (double median, double p95, double bytes, int frames, bool over) Measure(int players, int frames)
    {
        using var battle = new BotBattle(players, Seed);
        battle.PlayFor(SettleSeconds);

        var samples = new double[frames];
        var clock = new Stopwatch();
        int timed = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (; timed < frames && !battle.Over; timed++)
        {
            clock.Restart();
            battle.Step();
            samples[timed] = clock.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (timed == 0) return (0, 0, 0, 0, true);
        Array.Sort(samples, 0, timed);
        return (samples[timed / 2], samples[Math.Min(timed - 1, (int)(timed * 0.95))], allocated / (double)timed, timed, battle.Over);
    }
}
