namespace Ironfield.Engine.Platform;

/// <summary>Gamepad buttons by position, whatever the labels on a particular pad say.</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    /// <summary>The triggers as buttons; their analogue travel is <see cref="GamepadAxis.TriggerL"/>/<see cref="GamepadAxis.TriggerR"/>.</summary>
    LeftTrigger, RightTrigger,
    Select, Start, Guide,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>Gamepad axes. Sticks run −1…1 with +Y pushed forward (up); triggers run 0 (released) … 1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, TriggerL, TriggerR }
