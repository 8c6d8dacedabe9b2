using System.Diagnostics;
using System.Globalization;
using Ironfield.Desktop.Scripted;
using Ironfield.Engine.Core;
using Ironfield.Game.Core;
using Ironfield.Game.Simulation;

namespace Ironfield.Bench;

/// <summary>
/// The battle frame: the real battle scene headless with bots only, stepped at 60 Hz once play has settled. Prints
/// the median and 95th-percentile cost of a frame, the bytes a frame allocates, and how the median grows from 60
/// combatants to the size asked for. With <c>--local-player</c> a local player joins too, scripted through the input
/// state to walk in circles with the trigger held (and to deploy again after each death). With <c>--sections 1</c> it
/// tells instead where a frame's time and bytes go, system by system. With <c>--hud 1</c> (60 combatants unless
/// given, the local player always in) the interface pass runs in full as on the desktop, only never painted, and it
/// tells the bytes the HUD allocates per frame.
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
        int? players = null;
        int frames = 3000;
        bool sections = false, hud = false;
        bool local = args.Contains(LocalPlayerOption);
        args = Array.FindAll(args, a => a != LocalPlayerOption);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--players": players = value; break;
                case "--frames": frames = value; break;
                case "--sections": sections = value != 0; break;
                case "--hud": hud = value != 0; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        Log.ConsoleLevel = LogLevel.Warning;
        if (hud)
        {
            MeasureHud(players ?? 60, frames);
            return;
        }
        int size = players ?? 240;
        if (sections)
        {
            TimeSections(size, frames, local);
            return;
        }

        var measured = Measure(size, frames, local);
        Print("", size, measured);
        if (size != 60)
        {
            var small = Measure(60, frames, local);
            Print("_60", 60, small);
            Console.WriteLine($"sim_growth_60_to_{size}: {measured.median / small.median:0.00} x (linear: {size / 60.0:0.00} x)");
        }
    }

    /// <summary>The HUD's bytes per settled frame, with the local player fighting and the interface laid out each frame.</summary>
    static void MeasureHud(int players, int frames)
    {
        var meter = new HudMeter();
        using var battle = new BotBattle(players, Seed, meter);
        using var pilot = new DemoRunner(Patrol(players), handOver: false);
        while (!battle.Over && battle.PlayedMinutes * 60f < SettleSeconds) Frame(battle, pilot);
        meter.TakeOver(battle.Host.Loop);
        // A few frames for the meter's own first calls, which allocate once.
        for (int i = 0; i < 60 && !battle.Over; i++) Frame(battle, pilot);
        meter.Reset();

        int timed = 0, alive = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (; timed < frames && !battle.Over; timed++)
        {
            Frame(battle, pilot);
            if (DemoWorld.LocalPlayer is not null) alive++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"sim_players: {players} combatants");
        Console.WriteLine($"sim_local_player_alive: {100.0 * alive / Math.Max(1, timed):0} % of the timed frames");
        Console.WriteLine($"sim_alloc_per_frame: {allocated / (double)Math.Max(1, timed):0.#} bytes");
        Console.WriteLine($"hud_alloc_per_frame: {meter.Bytes / (double)Math.Max(1, timed):0.#} bytes");
        Console.WriteLine($"hud_frames_timed: {timed} frames{(battle.Over ? " (the match ended)" : "")}");
    }

    /// <summary>Where the time of a settled frame goes, system by system.</summary>
    static void TimeSections(int players, int frames, bool local)
    {
        using var battle = new BotBattle(players, Seed);
        using var pilot = local ? new DemoRunner(Patrol(players), handOver: false) : null;
        while (!battle.Over && battle.PlayedMinutes * 60f < SettleSeconds) Frame(battle, pilot);
        var sections = new FrameSections(battle.Host.Loop);
        Action step = () => Frame(battle, pilot);
        int timed = 0;
        for (; timed < frames && !battle.Over; timed++) sections.Frame(step);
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

    const string LocalPlayerOption = "--local-player";

    static (double median, double p95, double bytes, int frames, bool over) Measure(int players, int frames, bool local)
    {
        using var battle = new BotBattle(players, Seed);
        using var pilot = local ? new DemoRunner(Patrol(players), handOver: false) : null;
        while (!battle.Over && battle.PlayedMinutes * 60f < SettleSeconds) Frame(battle, pilot);

        var samples = new double[frames];
        var clock = new Stopwatch();
        int timed = 0, alive = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (; timed < frames && !battle.Over; timed++)
        {
            clock.Restart();
            Frame(battle, pilot);
            samples[timed] = clock.Elapsed.TotalMilliseconds;
            if (DemoWorld.LocalPlayer is not null) alive++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (local) Console.WriteLine($"sim_local_player_alive_{players}: {100.0 * alive / Math.Max(1, timed):0} % of the timed frames");
        if (timed == 0) return (0, 0, 0, 0, true);
        Array.Sort(samples, 0, timed);
        return (samples[timed / 2], samples[Math.Min(timed - 1, (int)(timed * 0.95))], allocated / (double)timed, timed, battle.Over);
    }

    /// <summary>The script plays its part of the frame first, as the desktop host's input poll does.</summary>
    static void Frame(BotBattle battle, DemoRunner? pilot)
    {
        pilot?.Poll();
        battle.Step();
    }

    // The bot battle runs no interface pass, so the patrol presses the career page's buttons instead of clicking them.
    static DemoScript Patrol(int players) => new("patrol", "a local player walking in circles with the trigger held", players, false,
        () => new DemoStep[] { new PatrolStep(PlayerClass.Assault, byPointer: false) });
}
