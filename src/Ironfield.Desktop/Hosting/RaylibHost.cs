using Ironfield.Desktop.Audio;
using Ironfield.Engine.Animation;
using System.Diagnostics;
using Ironfield.Desktop.Input;
using Ironfield.Desktop.Rendering;
using Ironfield.Desktop.Scripted;
using Ironfield.Desktop.Text;
using Ironfield.Desktop.UI;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironfield.Desktop.Hosting;

/// <summary>
/// The desktop backend: a Raylib window, the real-time frame loop, the scene renderer and the interface painter.
/// It starts without sound or gamepads if the machine has none. With a demo script the script's hands take the
/// place of the devices, and a requested screenshot waits for the script to reach its pose.
/// </summary>
internal sealed class RaylibHost : IBackend
{
    const int MinWidth = 640, MinHeight = 360;

    readonly Options options;
    readonly DemoScript? demoScript;
    DemoRunner? demo;
    EngineLoop? loop;
    GpuTextureCache? textures;
    SceneRenderer? renderer;
    FontAtlas? font;
    DrawListPainter? painter;
    StatsOverlay? stats;
    bool drawing, windowOpen;
    int appliedFrameRate = int.MinValue;
    readonly Stopwatch runClock = new();
    int framesDrawn;
    bool finished;
    int exitCode;

    public RaylibHost(Options options, DemoScript? demoScript = null)
    {
        this.options = options;
        this.demoScript = demoScript;
    }

    /// <summary>
    /// Registers the scenes, opens the window and runs frames until the window closes, the game quits or
    /// the screenshot is saved. Returns the process exit code.
    /// </summary>
    public int Run(Action registerScenes, string sceneName, IEnumerable<string> startupTexts)
    {
        try
        {
            int opened = Open(registerScenes, sceneName, startupTexts);
            if (opened != 0) return opened;
            while (Step()) { }
        }
        finally { Close(); }
        return exitCode;
    }

    /// <summary>
    /// Registers the scenes, opens the window and loads the first scene, ready for <see cref="Step"/>. Returns 0, or
    /// the exit code to stop with (2: no such scene, 1: no window). <see cref="Close"/> must follow either way.
    /// </summary>
    public int Open(Action registerScenes, string sceneName, IEnumerable<string> startupTexts)
    {
        loop = new EngineLoop(this, headless: false);
        if (options.Seed is int seed) Rand.Seed(seed);
        if (demoScript is not null) demo = new DemoRunner(demoScript, handOver: options.ScreenshotPath is null);
        registerScenes();
        if (EngineRuntime.Current.Scenes.Lookup(sceneName) is null)
        {
            Console.Error.WriteLine($"ironfield: there is no scene named '{sceneName}'");
            return 2;
        }

        if (!OpenWindow()) return 1;
        windowOpen = true;
        textures = new GpuTextureCache();
        font = FontAtlas.Create();
        font.Require(startupTexts);
        UiText.Measurer = font;
        renderer = new SceneRenderer(textures);
        painter = new DrawListPainter(font, textures);
        if (options.Dev) stats = new StatsOverlay(font);
        DebugView.enabled = options.DebugDraw;
        Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        RaylibAudioOutput.Start();

        loop.LoadScene(sceneName);
        runClock.Start();
        return 0;
    }

    /// <summary>Runs one frame; false once the window closed, the game quit or the screenshot was saved.</summary>
    public bool Step()
    {
        if (finished || loop is null || WindowShouldClose()) return false;
        loop.Frame(GetFrameTime());
        RaylibAudioOutput.Update();
        return !finished && !loop.QuitRequested;
    }

    /// <summary>The scene renderer of the open window, for tools that look at what it drew.</summary>
    internal SceneRenderer? Renderer => renderer;

    /// <summary>Frees what the window held and closes it.</summary>
    public void Close()
    {
        demo?.Dispose();
        if (!windowOpen) return;
        windowOpen = false;
        UiText.Measurer = new EstimatedTextMeasurer();
        RaylibAudioOutput.Stop();
        renderer?.Dispose();
        font?.Dispose();
        textures?.Dispose();
        CloseWindow();
    }

    bool OpenWindow()
    {
        using var probe = new DisplayProbe();
        if (probe.Problem is { } problem)
        {
            Console.Error.WriteLine($"ironfield: cannot open a window: {problem}");
            return false;
        }
        SetTraceLogLevel(options.Dev ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(options.WindowWidth, options.WindowHeight, "Ironfield");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("ironfield: could not open a window");
            return false;
        }
        // Escape belongs to the game (pause menu), not to closing the window.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(MinWidth, MinHeight);
        return true;
    }

    public void PollInput()
    {
        Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        Application.isFocused = IsWindowFocused();
        if (Application.targetFrameRate != appliedFrameRate)
        {
            appliedFrameRate = Application.targetFrameRate;
            SetTargetFPS(Math.Max(0, appliedFrameRate));
        }
        bool scripted = demo is { Driving: true };
        RaylibInput.Poll(devices: !scripted);
        if (scripted) demo!.Poll();
        if ((options.Dev || options.DebugDraw) && IsKeyPressed(KeyboardKey.F9)) DebugView.enabled = !DebugView.enabled;
        // Figures far from the viewer pose less often; last frame's camera is close enough to judge distance.
        var viewer = Camera.main;
        Animator.viewerPosition = viewer != null ? viewer.transform.position : null;
    }

    public void Render()
    {
        RenderStats.BeginFrame();
        font!.BeginFrame();
        BeginFrameDrawing();
        ClearBackground(RaylibConvert.ToRl(RenderSettings.fogColor));
        renderer!.Render(screenCleared: true);
    }

    public void RunUiPass(Action runGuiPass)
    {
        // Pointer events, the game's GUI entries and every canvas's drawing, into the draw list.
        try { UiSystem.RunPass(runGuiPass); }
        catch (Exception e) { Log.Exception(e, "Interface pass"); }
        BeginFrameDrawing();
        try
        {
            painter!.Paint(UiDrawList.Current);
            stats?.Draw();
        }
        catch (Exception e) { Log.Exception(e, "Painting the interface"); }
        finally { UiDrawList.Current.Clear(); }
    }

    public void Present()
    {
        BeginFrameDrawing();
        framesDrawn++;
        if (options.ScreenshotPath is { } path && ScreenshotDue())
        {
            exitCode = SaveScreenshot(path) && demo is not { Failed: true } ? 0 : 1;
            finished = true;
        }
        EndDrawing();
        drawing = false;
    }

    /// <summary>
    /// A few frames in and the wall-clock wait over; with a demo, once the script is done, the wait (here in game
    /// seconds, default none) has passed on its pose and the frame catches the moment the script is after.
    /// </summary>
    bool ScreenshotDue()
    {
        if (framesDrawn < 3) return false;
        if (demo is null) return runClock.Elapsed.TotalSeconds >= (options.ScreenshotAfter ?? Options.DefaultScreenshotAfter);
        return demo.PictureDue(options.ScreenshotAfter ?? 0f);
    }

    void BeginFrameDrawing()
    {
        if (drawing) return;
        BeginDrawing();
        drawing = true;
    }

    /// <summary>Saves what has been drawn this frame, before it is shown.</summary>
    static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (ExportImage(image, path))
            {
                Log.Info($"Screenshot saved to {path} ({RenderStats.drawCalls} draw calls, {RenderStats.visibleRenderers} objects, {RenderStats.triangles} triangles)");
                return true;
            }
            Log.Error($"Could not save the screenshot to {path}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the screenshot to {path}: {e.Message}");
            return false;
        }
        finally { UnloadImage(image); }
    }
}
