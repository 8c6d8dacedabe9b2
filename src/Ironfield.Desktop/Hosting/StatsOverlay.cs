using Ironfield.Engine.Platform;
using Ironfield.Desktop.Text;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;
using static Raylib_cs.Raylib;

namespace Ironfield.Desktop.Hosting;

/// <summary>Frame rate and renderer counters in the top-right corner (developer mode).</summary>
internal sealed class StatsOverlay
{
    const float Size = 16f;
    readonly FontAtlas font;
    string line = "";
    double nextUpdate;
    long allocatedAtUpdate = GC.GetAllocatedBytesForCurrentThread();
    int framesSinceUpdate;

    public StatsOverlay(FontAtlas font) => this.font = font;

    public void Draw()
    {
        // The text changes twice a second, which keeps it readable and cheap.
        double now = GetTime();
        framesSinceUpdate++;
        if (now >= nextUpdate)
        {
            // Bytes the main thread allocated per frame since the last update (this line's own text included).
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long perFrame = (allocated - allocatedAtUpdate) / Math.Max(1, framesSinceUpdate);
            nextUpdate = now + 0.5;
            line = $"{GetFPS()} fps  {RenderStats.drawCalls} draws  {RenderStats.visibleRenderers} objects  {RenderStats.triangles / 1000f:0.0}k tris  {perFrame} B/frame";
            allocatedAtUpdate = GC.GetAllocatedBytesForCurrentThread();
            framesSinceUpdate = 0;
        }
        var size = font.Measure(line, Size, false);
        float x = Screen.width - size.X - 12f;
        DrawRectangleRounded(new Raylib_cs.Rectangle(x - 8f, 8f, size.X + 16f, size.Y + 8f), 0.3f, 6, new Raylib_cs.Color(0, 0, 0, 115));
        font.Draw(line, new Rect(x, 12f, size.X, size.Y), Size, Color.white, TextAnchor.UpperLeft, false);
    }
}
