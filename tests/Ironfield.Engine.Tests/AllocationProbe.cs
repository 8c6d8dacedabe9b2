namespace Ironfield.Engine.Tests;

/// <summary>
/// Bytes a piece of steady-state work allocates on this thread. The runtime may allocate once while it recompiles
/// hot code, so the work is measured in a few windows and the quietest one counts; a real leak shows in every window.
/// </summary>
internal static class AllocationProbe
{
    public static long SteadyBytes(Action window, int windows = 3)
    {
        long quietest = long.MaxValue;
        for (int i = 0; i < windows && quietest != 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return quietest;
    }
}
