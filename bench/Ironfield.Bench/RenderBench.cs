using System.Diagnostics;
using System.Numerics;
using Ironfield.Desktop;
using Ironfield.Desktop.Hosting;
using Ironfield.Desktop.Rendering;
using Ironfield.Desktop.Showcase;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.Timing;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironfield.Bench;

/// <summary>
/// The showcase in a real window: its draw calls, its frame rate, and the frame rate of a bare Raylib loop drawing
/// the very meshes of one of its frames (same shader, same instancing, no engine), both in this run; and what posing
/// 240 figures costs. Software OpenGL makes the frame rates slow here, so the ratio is what means something.
/// Needs a display: run under <c>xvfb-run -a</c>.
/// </summary>
static unsafe class RenderBench
{
    const int WarmupFrames = 120, Blocks = 6, FramesPerBlock = 100;
    const int PoseWarmupFrames = 60, PoseTimedFrames = 600;
    const float FrameSeconds = 1f / 60f;

    public static void Run(string[] args)
    {
        Log.ConsoleLevel = LogLevel.Warning;
        var host = new RaylibHost(new Options { WindowWidth = 1280, WindowHeight = 720, Seed = 3, VSync = false });
        try
        {
            int opened = host.Open(ShowcaseScene.Register, ShowcaseScene.Name, ShowcaseScene.Texts);
            if (opened != 0) throw new InvalidOperationException("the render benchmark needs a window: run it under xvfb-run -a");
            SetTargetFPS(0);
            for (int i = 0; i < WarmupFrames; i++) host.Step();
            using var lit = new LitShader();
            BareFrames(CaptureFrame(host), lit, WarmupFrames / 4);

            // Turn about: a block of showcase frames, then the bare loop replaying the last of them, so both see
            // the same views and whatever else the machine is doing falls on both alike.
            double showcaseSeconds = 0, bareSeconds = 0;
            var blockRatios = new double[Blocks];
            long drawCalls = 0, allocated = 0;
            int bareDraws = 0, bareInstances = 0;
            for (int block = 0; block < Blocks; block++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.StartNew();
                for (int i = 0; i < FramesPerBlock; i++)
                {
                    host.Step();
                    drawCalls += RenderStats.drawCalls;
                }
                double showcaseBlock = clock.Elapsed.TotalSeconds;
                showcaseSeconds += showcaseBlock;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;

                var capture = CaptureFrame(host);
                bareDraws += capture.Draws.Count;
                bareInstances += capture.Instances;
                double bareBlock = BareFrames(capture, lit, FramesPerBlock);
                bareSeconds += bareBlock;
                blockRatios[block] = bareBlock / showcaseBlock;
            }
            // The median of the paired blocks: a burst of other work on the machine spoils one pair, not the figure.
            Array.Sort(blockRatios);
            double ratio = (blockRatios[(Blocks - 1) / 2] + blockRatios[Blocks / 2]) / 2;
            int frames = Blocks * FramesPerBlock;
            double showcaseFps = frames / showcaseSeconds, bareFps = frames / bareSeconds;

            Console.WriteLine($"showcase_draw_calls: {drawCalls / (double)frames:0.#} per frame");
            Console.WriteLine($"showcase_fps: {showcaseFps:0.0} fps");
            Console.WriteLine($"bare_raylib_fps: {bareFps:0.0} fps");
            Console.WriteLine($"fps_ratio: {ratio:0.00} showcase/bare (median of {Blocks} paired blocks)");
            Console.WriteLine($"bare_loop_draws: {bareDraws / Blocks} calls of {bareInstances / Blocks} instances");
            Console.WriteLine($"showcase_alloc_per_frame: {allocated / (double)frames:0} bytes");
        }
        finally { host.Close(); }
        var (fullRate, atViewDistance, figures) = PosingCost();
        Console.WriteLine($"posing_{figures}_figures: {fullRate:0.000} ms per frame");
        Console.WriteLine($"posing_{figures}_figures_distance_rates: {atViewDistance:0.000} ms per frame");
    }

    /// <summary>
    /// The showcase's soldiers on the headless host: the animation stage's cost per frame with every figure posed
    /// every frame, and with the rates by distance from the showcase camera.
    /// </summary>
    static (double fullRate, double atViewDistance, int figures) PosingCost()
    {
        var host = new HeadlessHost(3);
        ShowcaseScene.Register();
        SceneManager.LoadScene(ShowcaseScene.Name);
        host.Step(2);
        var animators = EngineObject.FindObjectsByType<Animator>().ToArray();

        var viewer = Camera.main!.transform.position;

        Animator.viewerPosition = null;
        double full = TimePosing(animators);
        Animator.viewerPosition = viewer;
        double rated = TimePosing(animators);
        Animator.viewerPosition = null;
        return (full, rated, animators.Length);
    }

    static double TimePosing(Animator[] animators)
    {
        int frame = Time.frameCount;
        for (int i = 0; i < PoseWarmupFrames; i++) StepAll(animators, frame++);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < PoseTimedFrames; i++) StepAll(animators, frame++);
        return clock.Elapsed.TotalMilliseconds / PoseTimedFrames;
    }

    static void StepAll(Animator[] animators, int frame)
    {
        foreach (var a in animators) a.Frame(FrameSeconds, frame);
    }

    static FrameCapture CaptureFrame(RaylibHost host)
    {
        var capture = new FrameCapture();
        host.Renderer!.CaptureNextFrame(capture);
        host.Step();
        if (!capture.Complete) throw new InvalidOperationException("the showcase frame was not captured");
        return capture;
    }

    /// <summary>Draws the captured meshes frame after frame with plain Raylib calls; returns the seconds taken.</summary>
    static double BareFrames(FrameCapture capture, LitShader lit, int frames)
    {
        var fog = RenderSettings.fogColor.ToBytes();
        var clear = new Raylib_cs.Color(fog.r, fog.g, fog.b, (byte)255);
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            BeginDrawing();
            ClearBackground(clear);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(capture.Projection);
            Rlgl.SetMatrixModelView(capture.ModelView);
            Rlgl.EnableDepthTest();
            lit.SetScene(capture.CameraPosition, capture.SunDirection, capture.SunColor);
            foreach (var d in capture.Draws)
            {
                if (d.Blended) Rlgl.DisableDepthMask();
                lit.SetSurface(d.Material, d.Texture);
                fixed (Matrix4x4* p = d.Transforms) DrawMeshInstanced(d.Part, lit.Material, p, d.Transforms.Length);
                if (d.Blended) Rlgl.EnableDepthMask();
            }
            Rlgl.DisableDepthTest();
            EndDrawing();
        }
        return clock.Elapsed.TotalSeconds;
    }
}
