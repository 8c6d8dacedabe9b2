namespace Ironfield.Desktop.Input;

/// <summary>Reads keyboard, mouse and gamepad through Raylib into the engine's input state once per frame.</summary>
internal static class RaylibInput
{
    public static void Poll()
    {
    }
}
