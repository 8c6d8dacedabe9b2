using Ironfield.Engine.Hosting;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Timing;

namespace Ironfield.Game.Control;

/// <summary>
/// The gamepad as the binding table reads it: buttons as the engine reports them, except that each trigger counts as
/// pressed only past <see cref="TriggerThreshold"/> of its travel, and a sprint that holds while the left stick is
/// pushed past <see cref="SprintForward"/> forward, or from a click of the left stick until the stick comes back.
/// The trigger and sprint edges advance once per frame, at the start of the frame.
/// </summary>
public static class GamepadState
{
    public const float TriggerThreshold = 0.5f;
    public const float SprintForward = 0.8f;

    /// <summary>Below this forward push a stick-click sprint ends.</summary>
    const float SprintRelease = 0.2f;

    const int Never = int.MinValue;

    struct Edge
    {
        public bool held;
        public int pressedAt, releasedAt;

        public void Set(bool value, int frame)
        {
            if (value == held) return;
            held = value;
            if (value) pressedAt = frame;
            else releasedAt = frame;
        }

        public static Edge Idle => new() { pressedAt = Never, releasedAt = Never };
    }

    static Edge left = Edge.Idle, right = Edge.Idle, sprint = Edge.Idle;
    static bool sprintLatched;
    static EngineLoop? run;
    static readonly Action step = Step;

    public static bool Held(GamepadButton button)
    {
        EnsureRun();
        return button switch
        {
            GamepadButton.LeftTrigger => left.held,
            GamepadButton.RightTrigger => right.held,
            _ => Input.GetGamepadButton(button),
        };
    }

    public static bool Pressed(GamepadButton button)
    {
        EnsureRun();
        return button switch
        {
            GamepadButton.LeftTrigger => left.pressedAt == Time.frameCount,
            GamepadButton.RightTrigger => right.pressedAt == Time.frameCount,
            _ => Input.GetGamepadButtonDown(button),
        };
    }

    public static bool Released(GamepadButton button)
    {
        EnsureRun();
        return button switch
        {
            GamepadButton.LeftTrigger => left.releasedAt == Time.frameCount,
            GamepadButton.RightTrigger => right.releasedAt == Time.frameCount,
            _ => Input.GetGamepadButtonUp(button),
        };
    }

    /// <summary>The stick asks for a sprint, in the form the query names.</summary>
    public static bool Sprint(GameInputType type)
    {
        EnsureRun();
        return type switch
        {
            GameInputType.Down => sprint.pressedAt == Time.frameCount,
            GameInputType.Up => sprint.releasedAt == Time.frameCount,
            _ => sprint.held,
        };
    }

    static void EnsureRun()
    {
        var loop = EngineLoop.Current;
        if (ReferenceEquals(loop, run)) return;
        run = loop;
        left = right = sprint = Edge.Idle;
        sprintLatched = false;
        // Whatever is already held when the pad is first asked about counts as held, without a press edge.
        Sample(Never);
        loop?.AddSystem(FrameStage.FrameStart, step);
    }

    static void Step() => Sample(Time.frameCount);

    static void Sample(int frame)
    {
        bool connected = Input.gamepadConnected;
        left.Set(connected && Input.GetGamepadAxis(GamepadAxis.TriggerL) > TriggerThreshold, frame);
        right.Set(connected && Input.GetGamepadAxis(GamepadAxis.TriggerR) > TriggerThreshold, frame);
        float forward = connected ? Input.GetGamepadAxis(GamepadAxis.LeftY) : 0f;
        if (forward < SprintRelease) sprintLatched = false;
        if (connected && Input.GetGamepadButtonDown(GamepadButton.LeftStick)) sprintLatched = true;
        sprint.Set(connected && (forward > SprintForward || sprintLatched), frame);
    }
}
