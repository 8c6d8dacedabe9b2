namespace Ironfield.Engine.Rendering;

/// <summary>What the renderer did in the last frame, for the developer overlay and benchmarks.</summary>
public static class RenderStats
{
    /// <summary>Scene draw calls, sky included; interface drawing is not counted.</summary>
    public static int drawCalls { get; private set; }

    /// <summary>Renderers drawn after layer and frustum culling, summed over cameras.</summary>
    public static int visibleRenderers { get; private set; }

    public static int triangles { get; private set; }

    /// <summary>The renderer's frame counters start again; the host calls this before drawing a frame.</summary>
    public static void BeginFrame()
    {
        drawCalls = 0;
        visibleRenderers = 0;
        triangles = 0;
    }

    /// <summary>Adds one draw call of that many triangles.</summary>
    public static void CountDraw(int triangleCount)
    {
        drawCalls++;
        triangles += triangleCount;
    }

    /// <summary>Adds renderers that passed culling and were drawn.</summary>
    public static void CountVisible(int renderers) => visibleRenderers += renderers;

    /// <summary>Adds a draw call that is not a scene object (the sky).</summary>
    public static void CountPass() => drawCalls++;
}
