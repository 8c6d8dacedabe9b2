namespace Ironfield.Engine.Platform;

/// <summary>The size of the window's drawing area in pixels. Hosts set it; headless runs keep 1280×720 unless told.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;
    public static int height { get; private set; } = 720;

    /// <summary>Called by the host whenever the window size is known (every frame is fine); tests set it directly.</summary>
    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
