using System.Diagnostics;
using System.Reflection;
using Ironfield.Engine.Hosting;

namespace Ironfield.Bench;

/// <summary>
/// Stopwatch sections over the engine systems of a loop (physics step, animation, navigation, the bots' scheduled
/// passes…): each system is wrapped once in a timer, so what a frame costs can be told apart by system. What no
/// system covers (the behaviours' hooks: the bots' decisions, bullets, deferred calls) is the frame less the rest.
/// Each section also tells the bytes it allocates.
/// </summary>
sealed class FrameSections
{
    readonly List<string> names = new();
    readonly List<long> ticks = new(), bytes = new();
    readonly Stopwatch clock = new();
    long frameBytes;

    /// <summary>Wraps every system of every stage of the loop.</summary>
    public FrameSections(EngineLoop loop)
    {
        var field = typeof(EngineLoop).GetField("systems", BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new InvalidOperationException("the engine loop keeps its systems elsewhere");
        var stages = (List<Action>[])field.GetValue(loop)!;
        foreach (var list in stages)
            for (int i = 0; i < list.Count; i++)
            {
                var run = list[i];
                int slot = names.Count;
                names.Add($"{run.Method.DeclaringType?.Name}.{run.Method.Name}");
                ticks.Add(0);
                bytes.Add(0);
                list[i] = () =>
                {
                    long allocated = GC.GetAllocatedBytesForCurrentThread();
                    long start = Stopwatch.GetTimestamp();
                    run();
                    ticks[slot] += Stopwatch.GetTimestamp() - start;
                    bytes[slot] += GC.GetAllocatedBytesForCurrentThread() - allocated;
                };
            }
    }

    /// <summary>Times one frame as a whole.</summary>
    public void Frame(Action step)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        step();
        clock.Stop();
        frameBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
    }

    public void Print(int frames)
    {
        double total = clock.Elapsed.TotalMilliseconds / frames, covered = 0;
        long coveredBytes = 0;
        for (int i = 0; i < names.Count; i++)
        {
            double ms = ticks[i] * 1000.0 / Stopwatch.Frequency / frames;
            covered += ms;
            coveredBytes += bytes[i];
            if (ms >= 0.005 || bytes[i] > 0) Console.WriteLine($"sim_section_{names[i]}: {ms:0.000} ms, {bytes[i] / (double)frames:0} bytes");
        }
        Console.WriteLine($"sim_section_behaviours_and_rest: {total - covered:0.000} ms, {(frameBytes - coveredBytes) / (double)frames:0} bytes");
        Console.WriteLine($"sim_section_frame_mean: {total:0.000} ms, {frameBytes / (double)frames:0} bytes");
    }
}
