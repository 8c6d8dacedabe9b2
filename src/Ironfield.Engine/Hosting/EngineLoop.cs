using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// Runs frames in the engine's fixed order: input → fixed steps (FixedUpdate, physics) → Update → tweens → deferred calls →
/// routines → LateUpdate → animation → render → UI pass → end-of-frame waits → pending destroys.
/// Creating a loop ends the current engine run and starts a fresh one.
/// </summary>
public sealed class EngineLoop
{
    public const int MaxFixedStepsPerFrame = 5;

    readonly EngineRuntime runtime = new();
    readonly List<Action>[] systems = { new(), new(), new(), new(), new() };
    readonly Action pollInput, render, uiPass, present;
    double fixedAccumulator;

    public IBackend Backend { get; set; }

    /// <summary>True when the clock only moves with <see cref="Frame"/> (headless); false for the wall clock.</summary>
    public bool Headless { get; }

    public static EngineLoop? Current { get; private set; }

    public EngineLoop(IBackend? backend = null, bool headless = true)
    {
        Backend = backend ?? new NullBackend();
        Headless = headless;
        EngineRuntime.EndCurrentRun();
        // Made once: the backend calls go through these every frame without allocating.
        pollInput = () => Backend.PollInput();
        render = () => Backend.Render();
        uiPass = () => Backend.RunUiPass(runGui);
        present = () => Backend.Present();
        EngineRuntime.MakeCurrent(runtime);
        Time.Reset(headless);
        Application.Reset();
        MainThread.Reset();
        SceneManager.ClearEvents();
        Current = this;
    }

    /// <summary>
    /// Ends this loop's run: every object of its scenes is destroyed with its OnDisable and OnDestroy, as at a scene
    /// load, so nothing of it keeps listening once the run is over. The loop is not stepped again.
    /// </summary>
    public void End()
    {
        runtime.End();
        if (Current == this) Current = null;
    }

    /// <summary>Adds an engine system to a stage of every frame; systems run in the order added.</summary>
    public void AddSystem(FrameStage stage, Action run) => systems[(int)stage].Add(run);

    public void RemoveSystem(FrameStage stage, Action run) => systems[(int)stage].Remove(run);

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds (clamped to <see cref="Time.maximumDeltaTime"/>).</summary>
    public void Frame(float realDelta)
    {
        EngineRuntime.MakeCurrent(runtime);
        Current = this;
        float unscaled = Math.Clamp(realDelta, 0f, Time.maximumDeltaTime);
        float scaled = unscaled * Time.timeScale;

        if (runtime.PendingLoad is { } load)
        {
            runtime.PendingLoad = null;
            SceneManager.Load(load);
        }
        SceneManager.AdvanceAsyncLoads(runtime);

        Time.frameCount++;
        Time.unscaledDeltaTime = unscaled;
        Time.unscaledTimeNow += unscaled;
        runtime.InFrame = true;
        try
        {
            MainThread.Drain();
            Guard(pollInput, "input");
            RunSystems(FrameStage.FrameStart);
            runtime.RunPendingStarts();

            RunFixedSteps(scaled);

            Time.frameDelta = scaled;
            Time.timeNow += scaled;
            runtime.RunPendingStarts();
            runtime.UpdateList.Run(static b => b.Update(), "Update");
            RunSystems(FrameStage.AfterUpdate);
            runtime.Deferred.Run();
            runtime.Routines.RunFrame();
            runtime.LateList.Run(static b => b.LateUpdate(), "LateUpdate");
            RunSystems(FrameStage.Animation);
            Guard(render, "render");
            Guard(uiPass, "UI pass");
            RunSystems(FrameStage.FrameEnd);
            runtime.Routines.RunEndOfFrame();
            runtime.RunPendingDestroys();
            Guard(present, "present");
        }
        finally
        {
            runtime.InFrame = false;
        }
        if (Application.quitRequested) QuitRequested = true;
    }

    /// <summary>Set once game code has asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    readonly Action runGui = static () => EngineRuntime.Current.GuiList.Run(static b => b.OnGUI(), "OnGUI");

    void RunFixedSteps(float scaled)
    {
        float step = Time.fixedDeltaTime;
        fixedAccumulator += scaled;
        int steps = 0;
        while (fixedAccumulator >= step - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
            Time.inFixedTimeStep = true;
            Time.fixedTimeNow += step;
            try
            {
                runtime.FixedList.Run(static b => b.FixedUpdate(), "FixedUpdate");
                RunSystems(FrameStage.FixedStep);
            }
            finally { Time.inFixedTimeStep = false; }
        }
        // A frame that fell far behind drops the whole steps of its backlog instead of spiralling.
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator >= step) fixedAccumulator %= step;
    }

    void RunSystems(FrameStage stage)
    {
        var list = systems[(int)stage];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Exception(e, $"Engine {stage}"); }
        }
    }

    static void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"Engine {what}"); }
    }

    /// <summary>Loads a scene of this run: at once between frames, at the start of the next frame during one.</summary>
    public void LoadScene(string name)
    {
        EngineRuntime.MakeCurrent(runtime);
        Current = this;
        SceneManager.LoadScene(name);
    }
}
