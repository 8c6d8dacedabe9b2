using System.Collections;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Timing;

/// <summary>A behaviour with methods that deferred calls and named routines reach by name.</summary>
public sealed class Caller : Behaviour
{
    public int pings, ticks;
    public readonly List<int> pingFrames = new();

    void Ping()
    {
        pings++;
        pingFrames.Add(Ironfield.Engine.Timing.Time.frameCount);
    }

    void Fail() => throw new InvalidOperationException("deferred call failed");

    IEnumerator Ticker()
    {
        while (true)
        {
            ticks++;
            yield return null;
        }
    }
}
