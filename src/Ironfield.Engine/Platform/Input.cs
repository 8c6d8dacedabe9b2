using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Platform;

/// <summary>
/// What game code asks of the devices this frame. Pressed (Down) and released (Up) answers last exactly one frame.
/// <para>
/// Coordinates: <see cref="mousePosition"/>, <see cref="mouseDelta"/> and touch positions are window pixels with the
/// origin at the TOP-LEFT (y grows downwards), like the interface draw list. Camera screen points and UI event
/// positions use the BOTTOM-LEFT origin (y up); <see cref="mousePositionBottomLeft"/> gives the mouse that way.
/// The axis "Mouse Y" is positive when the mouse moves up.
/// </para>
/// </summary>
public static class Input
{
    static readonly HashSet<string> unknownAxes = new(StringComparer.Ordinal);

    /// <summary>"Mouse X"/"Mouse Y" per pixel of mouse movement.</summary>
    public static float mouseAxisScale { get; set; } = 0.1f;

    /// <summary>"Mouse X"/"Mouse Y" per second at full right-stick deflection.</summary>
    public static float stickLookSpeed { get; set; } = 60f;

    /// <summary>Stick deflection below this fraction reads as zero; the rest is rescaled to 0…1.</summary>
    public static float gamepadDeadZone { get; set; } = 0.2f;

    // ---- keys -------------------------------------------------------------------------------------

    public static bool GetKey(KeyCode key) { InputState.EnsureRun(); return InputState.Held(key); }
    public static bool GetKeyDown(KeyCode key) { InputState.EnsureRun(); return InputState.Pressed(key); }
    public static bool GetKeyUp(KeyCode key) { InputState.EnsureRun(); return InputState.Released(key); }

    /// <summary>True on the frame a key goes down and then at the typing repeat rate while it stays down.</summary>
    public static bool GetKeyRepeat(KeyCode key) { InputState.EnsureRun(); return InputState.Repeated(key); }

    /// <summary>Any key or mouse button held.</summary>
    public static bool anyKey { get { InputState.EnsureRun(); return InputState.AnyHeld; } }

    public static bool anyKeyDown { get { InputState.EnsureRun(); return InputState.AnyPressed; } }

    // ---- mouse ------------------------------------------------------------------------------------

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => (uint)button < 5 && GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => (uint)button < 5 && GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => (uint)button < 5 && GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public static Vector2 mousePosition { get { InputState.EnsureRun(); return InputState.MousePosition; } }

    /// <summary>Pointer position in window pixels, origin bottom-left (y up), as camera and UI screen points are.</summary>
    public static Vector2 mousePositionBottomLeft
    {
        get
        {
            var p = mousePosition;
            return new Vector2(p.X, Screen.height - p.Y);
        }
    }

    /// <summary>Pointer movement this frame in pixels (y down); a locked cursor still reports it.</summary>
    public static Vector2 mouseDelta { get { InputState.EnsureRun(); return InputState.MouseDelta; } }

    /// <summary>Wheel movement this frame; +Y is the wheel turned away from the player.</summary>
    public static Vector2 mouseScrollDelta { get { InputState.EnsureRun(); return InputState.Scroll; } }

    /// <summary>Whether the host has reported a mouse at all (false in headless runs until a script moves it).</summary>
    public static bool mousePresent { get { InputState.EnsureRun(); return InputState.MouseSeen; } }

    // ---- touches ----------------------------------------------------------------------------------

    public static int touchCount { get { InputState.EnsureRun(); return InputState.TouchCount; } }

    /// <summary>The touch at that index this frame (0 ≤ index &lt; <see cref="touchCount"/>).</summary>
    public static Touch GetTouch(int index) { InputState.EnsureRun(); return InputState.GetTouch(index); }

    // ---- gamepad ----------------------------------------------------------------------------------

    public static bool gamepadConnected { get { InputState.EnsureRun(); return InputState.PadConnected; } }

    /// <summary>Sticks with the dead zone applied (radially, per stick); triggers 0…1 as reported.</summary>
    public static float GetGamepadAxis(GamepadAxis axis)
    {
        InputState.EnsureRun();
        switch (axis)
        {
            case GamepadAxis.LeftX: return Stick(GamepadAxis.LeftX, GamepadAxis.LeftY).X;
            case GamepadAxis.LeftY: return Stick(GamepadAxis.LeftX, GamepadAxis.LeftY).Y;
            case GamepadAxis.RightX: return Stick(GamepadAxis.RightX, GamepadAxis.RightY).X;
            case GamepadAxis.RightY: return Stick(GamepadAxis.RightX, GamepadAxis.RightY).Y;
            case GamepadAxis.TriggerL:
            case GamepadAxis.TriggerR: return InputState.PadAxis(axis);
            default: return 0f;
        }
    }

    static Vector2 Stick(GamepadAxis x, GamepadAxis y)
    {
        var v = new Vector2(InputState.PadAxis(x), InputState.PadAxis(y));
        float m = v.Length(), dz = Math.Clamp(gamepadDeadZone, 0f, 0.95f);
        if (m <= dz) return Vector2.Zero;
        return v * (MathF.Min(1f, (m - dz) / (1f - dz)) / m);
    }

    public static bool GetGamepadButton(GamepadButton button) { InputState.EnsureRun(); return InputState.PadHeld(button); }
    public static bool GetGamepadButtonDown(GamepadButton button) { InputState.EnsureRun(); return InputState.PadPressed(button); }
    public static bool GetGamepadButtonUp(GamepadButton button) { InputState.EnsureRun(); return InputState.PadReleased(button); }

    // ---- axes -------------------------------------------------------------------------------------

    public const string Horizontal = "Horizontal", Vertical = "Vertical", MouseX = "Mouse X", MouseY = "Mouse Y", MouseScrollWheel = "Mouse ScrollWheel";

    /// <summary>
    /// A named axis: "Horizontal" (A/D, arrows, left stick), "Vertical" (S/W, arrows, left stick), "Mouse X" and
    /// "Mouse Y" (mouse movement × <see cref="mouseAxisScale"/> plus the right stick), "Mouse ScrollWheel".
    /// Keyboard axes glide to ±1 and back at 3 units per second; a stick deflected further wins.
    /// </summary>
    public static float GetAxis(string axisName) => Axis(axisName, smooth: true);

    /// <summary>The axis without smoothing: keyboard axes are exactly −1, 0 or 1.</summary>
    public static float GetAxisRaw(string axisName) => Axis(axisName, smooth: false);

    static float Axis(string name, bool smooth)
    {
        InputState.EnsureRun();
        switch (name ?? "")
        {
            case Horizontal:
                return Combine(smooth ? InputState.SmoothHorizontal : InputState.KeyAxis(KeyCode.A, KeyCode.LeftArrow, KeyCode.D, KeyCode.RightArrow),
                    GetGamepadAxis(GamepadAxis.LeftX));
            case Vertical:
                return Combine(smooth ? InputState.SmoothVertical : InputState.KeyAxis(KeyCode.S, KeyCode.DownArrow, KeyCode.W, KeyCode.UpArrow),
                    GetGamepadAxis(GamepadAxis.LeftY));
            case MouseX:
                return InputState.MouseDelta.X * mouseAxisScale + GetGamepadAxis(GamepadAxis.RightX) * stickLookSpeed * Timing.Time.unscaledDeltaTime;
            case MouseY:
                return -InputState.MouseDelta.Y * mouseAxisScale + GetGamepadAxis(GamepadAxis.RightY) * stickLookSpeed * Timing.Time.unscaledDeltaTime;
            case MouseScrollWheel:
                return InputState.Scroll.Y * 0.1f;
            default:
                lock (unknownAxes)
                    if (unknownAxes.Add(name ?? "")) Log.Warning($"Input axis '{name}' is not defined; it reads 0");
                return 0f;
        }
    }

    static float Combine(float keys, float stick) => MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;

    // ---- text -------------------------------------------------------------------------------------

    /// <summary>Characters typed this frame, in order (printable only: editing keys come through <see cref="GetKeyRepeat"/>).</summary>
    public static string inputString { get { InputState.EnsureRun(); return InputState.Typed; } }
}
