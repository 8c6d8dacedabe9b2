using System.Collections.Concurrent;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Platform;

/// <summary>Work handed to the main thread from elsewhere (downloads, platform callbacks); run at the start of the next frame.</summary>
public static class MainThread
{
    static ConcurrentQueue<Action> queue = new();

    public static void Post(Action action) => queue.Enqueue(action);

    public static int Pending => queue.Count;

    internal static void Drain()
    {
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "Main-thread call"); }
        }
    }

    internal static void Reset() => queue = new ConcurrentQueue<Action>();
}
