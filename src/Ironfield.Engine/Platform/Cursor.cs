namespace Ironfield.Engine.Platform;

public enum CursorLockMode { None, Locked, Confined }

/// <summary>
/// The pointer cursor as the game wants it. The desktop applies changes at its next input poll; a locked cursor
/// is hidden and reports only movement (<see cref="Input.mouseDelta"/>), whatever <see cref="visible"/> says.
/// </summary>
public static class Cursor
{
    static CursorLockMode lockValue;
    static bool visibleValue = true;

    public static CursorLockMode lockState
    {
        get { InputState.EnsureRun(); return lockValue; }
        set { InputState.EnsureRun(); lockValue = value; }
    }

    public static bool visible
    {
        get { InputState.EnsureRun(); return visibleValue; }
        set { InputState.EnsureRun(); visibleValue = value; }
    }

    /// <summary>Every engine run starts with a free, visible cursor.</summary>
    internal static void Reset()
    {
        lockValue = CursorLockMode.None;
        visibleValue = true;
    }
}
