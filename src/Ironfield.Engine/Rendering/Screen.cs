namespace Ironfield.Engine.Rendering;

/// <summary>
/// The size of the window's drawing area in pixels. The desktop host sets it every frame; headless runs keep
/// 1280×720 unless a test sets another size.
/// </summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;
    public static int height { get; private set; } = 720;

    public static void SetSize(int width, int height)
    {
        Screen.width = Math.Max(1, width);
        Screen.height = Math.Max(1, height);
    }
}
