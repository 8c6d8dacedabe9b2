/*
 * Times the dispatcher by registering 10,000 components with empty update hooks, stepping past a
 * warm-up, printing the median of 3,000 single frames and then the bytes allocated per frame over
 * a second, untimed stretch.
 */
using System.Diagnostics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Game.Core;

namespace Ironfield.Bench;

/// <summary>The cost of the dispatcher itself: empty frames with many registered components.</summary>
static class CoreBench
{
    const int Behaviours = 10_000;
    const int WarmupFrames = 300;
    const int TimedFrames = 3_000;

    sealed class EmptyUpdate : BehaviourBase
    {
        public override void OnUpdate() { }
    }

    public static void Run(string[] args)
    {
        Log.ConsoleLevel = LogLevel.Warning;
        var host = new HeadlessHost(seed: 1);
        new GameObject("Dispatcher").AddComponent<UpdateManager>();
        for (int i = 0; i < Behaviours; i++)
            new GameObject("behaviour").AddComponent<EmptyUpdate>();
        // The printed figure names 10,000 behaviours, so a shorter or longer array would make it
        // wrong; the run stops instead.
        if (UpdateManager.instance!.regularUpdateArrayCount != Behaviours)
            throw new InvalidOperationException("not every behaviour registered");

        host.Step(WarmupFrames);

        var samples = new double[TimedFrames];
        var clock = new Stopwatch();
        for (int i = 0; i < TimedFrames; i++)
        {
            clock.Restart();
            host.Step();
            samples[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);

        // Counts this thread only, and runs apart from the timing loop so that the counter reads
        // cost no timed frame anything.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(TimedFrames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"frame_10k_behaviours: {samples[TimedFrames / 2]:0.000} ms");
        Console.WriteLine($"alloc_per_frame: {allocated / (double)TimedFrames:0.##} bytes");
    }
}
