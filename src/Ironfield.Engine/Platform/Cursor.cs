namespace Ironfield.Engine.Platform;

public enum CursorLockMode { None, Locked, Confined }

/// <summary>
/// The pointer cursor as the game wants it. The desktop applies changes at its next input poll; a locked cursor
/// is hidden and reports only movement (<see cref="Input.mouseDelta"/>), whatever <see cref="visible"/> says.
/// </summary>
public static class Cursor
{
    public static CursorLockMode lockState { get; set; }

    public static bool visible { get; set; } = true;

    internal static void Reset()
    {
        lockState = CursorLockMode.None;
        visible = true;
    }
}
