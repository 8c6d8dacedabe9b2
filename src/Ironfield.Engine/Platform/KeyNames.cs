namespace Ironfield.Engine.Platform;

/// <summary>
/// Key names as binding tables and binding screens use them. Parsing accepts the <see cref="KeyCode"/> member name in any
/// case plus the usual short forms ("LMB", "Esc", "Enter", "1", "Ctrl"…); display names are short and readable.
/// </summary>
public static class KeyNames
{
    static readonly Dictionary<string, KeyCode> aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["LMB"] = KeyCode.Mouse0, ["RMB"] = KeyCode.Mouse1, ["MMB"] = KeyCode.Mouse2,
        ["Esc"] = KeyCode.Escape, ["Enter"] = KeyCode.Return,
        ["Shift"] = KeyCode.LeftShift, ["LShift"] = KeyCode.LeftShift, ["RShift"] = KeyCode.RightShift,
        ["Ctrl"] = KeyCode.LeftControl, ["LCtrl"] = KeyCode.LeftControl, ["RCtrl"] = KeyCode.RightControl,
        ["Alt"] = KeyCode.LeftAlt, ["LAlt"] = KeyCode.LeftAlt, ["RAlt"] = KeyCode.RightAlt,
        ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow, ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow,
        ["Del"] = KeyCode.Delete, ["PgUp"] = KeyCode.PageUp, ["PgDn"] = KeyCode.PageDown,
    };

    /// <summary>Reads a key name; false (and <see cref="KeyCode.None"/>) when it names no key.</summary>
    public static bool TryParse(string? name, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var s = name.Trim();
        if (s.Length == 1 && s[0] >= '0' && s[0] <= '9')
        {
            key = KeyCode.Alpha0 + (s[0] - '0');
            return true;
        }
        if (aliases.TryGetValue(s, out key)) return true;
        if (Enum.TryParse(s, ignoreCase: true, out key) && Enum.IsDefined(key) && !int.TryParse(s, out _)) return true;
        key = KeyCode.None;
        return false;
    }

    /// <summary>A short label for a binding screen: "W", "1", "LMB", "Left Shift", "F4".</summary>
    public static string Display(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        KeyCode.Mouse0 => "LMB",
        KeyCode.Mouse1 => "RMB",
        KeyCode.Mouse2 => "MMB",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        _ => Enum.IsDefined(key) ? key.ToString() : "None",
    };
}
