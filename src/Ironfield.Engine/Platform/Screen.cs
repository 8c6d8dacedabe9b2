using Ironfield.Engine.Hosting;

namespace Ironfield.Engine.Platform;

/// <summary>
/// The size of the window's drawing area in pixels. The host sets it (the desktop every frame); each engine run
/// starts at 1280×720, which headless runs keep unless a test sets another size.
/// </summary>
public static class Screen
{
    const int DefaultWidth = 1280, DefaultHeight = 720;

    static int w = DefaultWidth, h = DefaultHeight;
    static EngineLoop? run;

    public static int width { get { Sync(); return w; } }
    public static int height { get { Sync(); return h; } }

    public static void SetSize(int width, int height)
    {
        Sync();
        w = Math.Max(1, width);
        h = Math.Max(1, height);
    }

    static void Sync()
    {
        var loop = EngineLoop.Current;
        if (ReferenceEquals(loop, run)) return;
        run = loop;
        w = DefaultWidth;
        h = DefaultHeight;
    }
}
