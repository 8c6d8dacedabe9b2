namespace Ironfield.Engine.Platform;

/// <summary>
/// Keys of the keyboard and buttons of the mouse, as bindings name them. The numbers are stored in saved
/// binding tables, so they never change: printable keys use their ASCII code, the rest have fixed codes above 255.
/// </summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8,
    Tab = 9,
    Return = 13,
    Escape = 27,
    Space = 32,
    Quote = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59,
    Equals = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    BackQuote = 96,
    Delete = 127,

    UpArrow = 256, DownArrow, LeftArrow, RightArrow,
    Insert = 260, Home, End, PageUp, PageDown,
    F1 = 270, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    CapsLock = 290, ScrollLock, NumLock, PrintScreen, Pause, Menu,
    Keypad0 = 300, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod = 310, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter, KeypadEquals,
    LeftShift = 320, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftCommand, RightCommand,

    /// <summary>Mouse buttons, so a binding can name a key or a button: 0 left, 1 right, 2 middle, then side buttons.</summary>
    Mouse0 = 400, Mouse1, Mouse2, Mouse3, Mouse4,
}
