using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;
using Ironfield.Engine.UI;
using Ironfield.Game.Control;
using Ironfield.Game.Core;

namespace Ironfield.Bench;

/// <summary>
/// A headless backend that runs the whole interface pass the desktop paints from (layout, text, the draw list) and
/// tells the bytes the HUD allocates: that pass, plus the hooks of the HUD's components. To tell those hooks apart,
/// it takes the dispatcher's passes over once play has settled (<see cref="TakeOver"/>) and runs them itself from
/// the same points of the frame, counting the bytes of each HUD component's hook.
/// </summary>
sealed class HudMeter : IBackend
{
    readonly Dictionary<Type, bool> hudTypes = new();
    readonly Action gui, update, late;
    Action? engineGui;
    UpdateManager? dispatcher;

    /// <summary>Bytes allocated by the HUD since counting began.</summary>
    public long Bytes { get; private set; }

    bool counting;

    public HudMeter()
    {
        gui = Gui;
        update = Update;
        late = Late;
    }

    public void PollInput() { }
    public void Render() { }
    public void Present() { }

    public void RunUiPass(Action runGuiPass)
    {
        engineGui = runGuiPass;
        long before = GC.GetAllocatedBytesForCurrentThread();
        UiSystem.RunPass(gui);
        if (counting) Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void Reset() => Bytes = 0;

    /// <summary>From now on the meter runs the dispatcher's passes and counts.</summary>
    public void TakeOver(EngineLoop loop)
    {
        dispatcher = UpdateManager.instance ?? throw new InvalidOperationException("the battle has no dispatcher");
        // Its own passes stop; the meter's run at the same points of the frame, after the engine's Update and LateUpdate.
        dispatcher.enabled = false;
        loop.AddSystem(FrameStage.AfterUpdate, update);
        loop.AddSystem(FrameStage.Animation, late);
        counting = true;
    }

    static readonly Action<BehaviourBase> onSlow = static b => b.OnSlowUpdate(), onUpdate = static b => b.OnUpdate(),
        onLate = static b => b.OnLateUpdate(), onGui = static b => b.OnGUIUpdate();

    // The dispatcher keeps the time of its last slow pass to itself; the meter runs that pass now, so it sets it.
    static readonly Action<UpdateManager, float> setLastSlowCall = typeof(UpdateManager).GetProperty(nameof(UpdateManager.lastSlowCall))!
        .GetSetMethod(nonPublic: true)!.CreateDelegate<Action<UpdateManager, float>>();

    // Inside the measured interface pass already: every component's drawing counts there.
    void Gui()
    {
        engineGui?.Invoke();
        if (dispatcher is not null) Run(Pass.Gui, onGui, count: false);
    }

    void Update()
    {
        var d = dispatcher!;
        float now = Time.time;
        if (d.slowUpdateArrayCount > 0 && now - d.lastSlowCall >= d.SlowUpdateTime)
        {
            setLastSlowCall(d, now);
            Run(Pass.Slow, onSlow, count: true);
        }
        Run(Pass.Regular, onUpdate, count: true);
    }

    void Late() => Run(Pass.Late, onLate, count: true);

    /// <summary>One pass as the dispatcher runs it (array and count re-read each step), counting the HUD's hooks.</summary>
    void Run(Pass pass, Action<BehaviourBase> hook, bool count)
    {
        var d = dispatcher!;
        for (int i = 0; i < CountOf(d, pass); i++)
        {
            var b = ArrayOf(d, pass)[i];
            if (!EngineObject.IsAlive(b) || !b!.enabled) continue;
            if (!count || !IsHud(b))
            {
                hook(b);
                continue;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            hook(b);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    enum Pass { Slow, Regular, Late, Gui }

    static int CountOf(UpdateManager d, Pass pass) => pass switch
    {
        Pass.Slow => d.slowUpdateArrayCount,
        Pass.Regular => d.regularUpdateArrayCount,
        Pass.Late => d.lateUpdateArrayCount,
        _ => d.guiArrayCount,
    };

    static HookList ArrayOf(UpdateManager d, Pass pass) => pass switch
    {
        Pass.Slow => d.slowArray,
        Pass.Regular => d.regularArray,
        Pass.Late => d.lateArray,
        _ => d.guiArray,
    };

    /// <summary>The HUD's own components and the touch controls drawn over it.</summary>
    bool IsHud(BehaviourBase b)
    {
        var type = b.GetType();
        if (!hudTypes.TryGetValue(type, out bool hud))
        {
            hud = type.Namespace == "Ironfield.Game.Hud" || type == typeof(UIInputController) || type == typeof(InputDrag);
            hudTypes[type] = hud;
        }
        return hud;
    }
}
