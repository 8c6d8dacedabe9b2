using Ironfield.Engine.Platform;
using Ironfield.Engine.UI;
using Raylib_cs;
using EngineAxis = Ironfield.Engine.Platform.GamepadAxis;
using EngineButton = Ironfield.Engine.Platform.GamepadButton;
using KeyCode = Ironfield.Engine.Platform.KeyCode;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Ironfield.Desktop.Input;

/// <summary>
/// Reads keyboard, mouse, typed characters and the first gamepad through Raylib into the engine's input state,
/// once per frame from the backend's input poll (inside the frame, so every change belongs to that frame). It also
/// reports the window size and focus, applies the game's cursor lock and visibility (Escape always frees a locked
/// cursor, so the player can reach the desktop), and installs the system clipboard. While the window is in the
/// background all keys are let go and nothing is read.
/// A scripted run reads only the window and leaves the input state to its script.
/// Touch points are not read: on the desktop Raylib reports the mouse as a touch, and the mouse is already pointer 0.
/// </summary>
internal static class RaylibInput
{
    const int Pad = 0;

    static readonly (KeyboardKey raylib, KeyCode key)[] keys = BuildKeys();

    static readonly (RaylibButton raylib, EngineButton button)[] padButtons =
    {
        (RaylibButton.RightFaceDown, EngineButton.South),
        (RaylibButton.RightFaceRight, EngineButton.East),
        (RaylibButton.RightFaceLeft, EngineButton.West),
        (RaylibButton.RightFaceUp, EngineButton.North),
        (RaylibButton.LeftTrigger1, EngineButton.LeftShoulder),
        (RaylibButton.RightTrigger1, EngineButton.RightShoulder),
        (RaylibButton.LeftTrigger2, EngineButton.LeftTrigger),
        (RaylibButton.RightTrigger2, EngineButton.RightTrigger),
        (RaylibButton.MiddleLeft, EngineButton.Select),
        (RaylibButton.MiddleRight, EngineButton.Start),
        (RaylibButton.Middle, EngineButton.Guide),
        (RaylibButton.LeftThumb, EngineButton.LeftStick),
        (RaylibButton.RightThumb, EngineButton.RightStick),
        (RaylibButton.LeftFaceUp, EngineButton.DPadUp),
        (RaylibButton.LeftFaceDown, EngineButton.DPadDown),
        (RaylibButton.LeftFaceLeft, EngineButton.DPadLeft),
        (RaylibButton.LeftFaceRight, EngineButton.DPadRight),
    };

    static bool hadFocus = true;
    static bool cursorApplied;
    static CursorLockMode appliedLock;
    static bool appliedVisible = true;

    /// <summary>
    /// Reads the window and, with <paramref name="devices"/>, the devices. A scripted run passes false: its script
    /// writes the input state instead, and a stray real mouse or key must not mix into it.
    /// </summary>
    public static void Poll(bool devices)
    {
        if (Clipboard.Backend is not SystemClipboard) Clipboard.Backend = new SystemClipboard();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!devices)
        {
            while (Raylib.GetCharPressed() != 0) { }
            ApplyCursor();
            return;
        }

        bool focused = Raylib.IsWindowFocused();
        Application.isFocused = focused;
        if (!focused)
        {
            if (hadFocus) InputState.ReleaseAll();
            hadFocus = false;
            while (Raylib.GetCharPressed() != 0) { }
            ApplyCursor();
            return;
        }
        hadFocus = true;

        foreach (var (raylib, key) in keys) InputState.SetKey(key, Raylib.IsKeyDown(raylib));
        for (int b = 0; b < 5; b++) InputState.SetMouseButton(b, Raylib.IsMouseButtonDown((MouseButton)b));
        InputState.SetMouse(Raylib.GetMousePosition(), Raylib.GetMouseDelta());
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f) InputState.AddScroll(wheel);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) InputState.AddCharacter(c);

        PollGamepad();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) && Cursor.lockState == CursorLockMode.Locked)
        {
            Cursor.lockState = CursorLockMode.None;
            Cursor.visible = true;
        }
        ApplyCursor();
    }

    static void PollGamepad()
    {
        bool connected = Raylib.IsGamepadAvailable(Pad);
        InputState.SetGamepadConnected(connected);
        if (!connected) return;
        // Raylib's stick Y grows downwards and its triggers rest at −1.
        InputState.SetGamepadAxis(EngineAxis.LeftX, Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftX));
        InputState.SetGamepadAxis(EngineAxis.LeftY, -Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftY));
        InputState.SetGamepadAxis(EngineAxis.RightX, Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightX));
        InputState.SetGamepadAxis(EngineAxis.RightY, -Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightY));
        InputState.SetGamepadAxis(EngineAxis.TriggerL, (Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        InputState.SetGamepadAxis(EngineAxis.TriggerR, (Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
        foreach (var (raylib, button) in padButtons) InputState.SetGamepadButton(button, Raylib.IsGamepadButtonDown(Pad, raylib));
    }

    /// <summary>Passes the game's cursor wishes on to the window when they change.</summary>
    static void ApplyCursor()
    {
        var wantLock = Cursor.lockState;
        bool wantVisible = Cursor.visible;
        if (cursorApplied && wantLock == appliedLock && wantVisible == appliedVisible) return;
        if (wantLock == CursorLockMode.Locked) Raylib.DisableCursor();
        else
        {
            if (!cursorApplied || appliedLock == CursorLockMode.Locked) Raylib.EnableCursor();
            if (wantVisible) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
        cursorApplied = true;
        appliedLock = wantLock;
        appliedVisible = wantVisible;
    }

    sealed class SystemClipboard : IClipboardBackend
    {
        public string GetText() => Raylib.GetClipboardText_() ?? "";
        public void SetText(string text) => Raylib.SetClipboardText(text);
    }

    static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon), (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Grave, KeyCode.BackQuote), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.CapsLock, KeyCode.CapsLock), (KeyboardKey.ScrollLock, KeyCode.ScrollLock), (KeyboardKey.NumLock, KeyCode.NumLock),
            (KeyboardKey.PrintScreen, KeyCode.PrintScreen), (KeyboardKey.Pause, KeyCode.Pause), (KeyboardKey.KeyboardMenu, KeyCode.Menu),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter), (KeyboardKey.KpEqual, KeyCode.KeypadEquals),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.LeftSuper, KeyCode.LeftCommand), (KeyboardKey.RightSuper, KeyCode.RightCommand),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }
}
