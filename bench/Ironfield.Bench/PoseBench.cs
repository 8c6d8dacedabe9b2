using System.Diagnostics;
using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;

namespace Ironfield.Bench;

/// <summary>
/// The animation stage of a battle alone: 240 soldier figures walking and strafing at assorted speeds with a rifle
/// raised, stepped as the animator system steps them. Timed twice, every figure posed every frame and no figure posed
/// (the state machines only), so what one pose costs and what the clocks and transitions cost can be told apart.
/// </summary>
static class PoseBench
{
    const int Figures = 240, WarmupFrames = 400;
    const float FrameSeconds = 1f / 60f;

    public static void Run(string[] args)
    {
        int frames = 600;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] != "--frames") throw new ArgumentException($"unknown option {args[i]}");
            frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }
        Log.ConsoleLevel = LogLevel.Warning;
        using var host = new HeadlessHost(seed: 1);
        var controller = SoldierAnimation.CreateController();
        var figures = new Animator[Figures];
        for (int f = 0; f < Figures; f++)
        {
            var go = new GameObject("soldier");
            go.transform.position = new Vector3(f % 16 * 3f, 0f, f / 16 * 3f);
            SoldierRig.Build(go.transform);
            var a = go.AddComponent<Animator>();
            a.runtimeController = controller;
            a.SetFloat(SoldierAnimation.InputMagnitude, 0.5f + f % 5 * 0.4f);
            a.SetFloat(SoldierAnimation.SpeedX, (f % 3 - 1) * 0.5f);
            a.SetFloat(SoldierAnimation.SpeedY, 1f);
            figures[f] = a;
        }
        host.Step();

        var before = Animator.unviewedPoseInterval;
        try
        {
            Animator.unviewedPoseInterval = 1;
            Measure(figures, WarmupFrames);
            double posed = Measure(figures, frames);
            // Far beyond any frame count timed here, so no figure poses.
            Animator.unviewedPoseInterval = 1 << 30;
            Measure(figures, WarmupFrames);
            double clocks = Measure(figures, frames);
            Console.WriteLine($"pose_figures: {Figures} figures");
            Console.WriteLine($"pose_frame_all_posed: {posed:0.000} ms");
            Console.WriteLine($"pose_frame_none_posed: {clocks:0.000} ms");
            Console.WriteLine($"pose_one_pose: {(posed - clocks) * 1000.0 / Figures:0.00} us");
        }
        finally
        {
            Animator.unviewedPoseInterval = before;
        }
    }

    static int frame = 1;

    static double Measure(Animator[] figures, int frames)
    {
        var samples = new double[frames];
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            for (int f = 0; f < figures.Length; f++) figures[f].Frame(FrameSeconds, frame);
            samples[i] = clock.Elapsed.TotalMilliseconds;
            frame++;
        }
        Array.Sort(samples);
        return samples[frames / 2];
    }
}
