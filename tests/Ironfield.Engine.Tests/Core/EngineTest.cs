using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Tests.Core;

/// <summary>A fresh headless run (60 frames a second), an empty journal and a log capture for each test.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost host = new(seed: 7);
    protected readonly LogCapture log = Log.Capture();

    protected EngineTest()
    {
        Log.ConsoleLevel = LogLevel.Error;
        Probe.Journal.Clear();
    }

    protected static List<string> Journal => Probe.Journal;

    /// <summary>Journal entries of one object, without the object's name.</summary>
    protected static string[] EntriesOf(string objectName) =>
        Journal.Where(e => e.StartsWith(objectName + ".", StringComparison.Ordinal)).Select(e => e[(objectName.Length + 1)..]).ToArray();

    protected static Probe Spawn(string name, Transform? parent = null) =>
        GameObject.Create(name, Vector3.Zero, parent).AddComponent<Probe>();

    public void Dispose()
    {
        log.Dispose();
        Time.timeScale = 1f;
    }
}
