using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Storage;
using Ironfield.Game.Control;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Control;

/// <summary>
/// A fresh engine run with its own preferences folder and the shipped binding table, plus helpers that script the
/// devices through the engine's input state the way the desktop poll writes them.
/// </summary>
sealed class ControlRig : IDisposable
{
    public HeadlessHost Host { get; private set; }
    public readonly string Home;

    public ControlRig(bool touch = false, int seed = 1)
    {
        Host = GameRun.Start(seed);
        Home = Directory.CreateTempSubdirectory("ironfield-control-").FullName;
        DataFolders.UseHome(Home);
        if (touch) Preferences.SetInt(ControlSettings.TouchKey, 1);
    }

    /// <summary>Starts the next engine run (as the next start of the game), keeping the preferences folder.</summary>
    public void NewRun(int seed = 2) => Host = new HeadlessHost(seed);

    /// <summary>The game owns the pointer, as after a click into the window.</summary>
    public void CaptureCursor()
    {
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
    }

    public void Press(KeyCode key) => InputState.SetKey(key, true);

    public void Release(KeyCode key) => InputState.SetKey(key, false);

    /// <summary>Runs one frame and then asks, reading that frame's input.</summary>
    public T Frame<T>(Func<T> ask)
    {
        Host.Step();
        return ask();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A finger at a point given in bottom-left screen pixels (as UI positions are), held for a frame.</summary>
    public void TouchDown(int finger, Vector2 bottomLeft)
    {
        InputState.AddTouch(finger, TopLeft(bottomLeft));
        Host.Step();
    }

    public void TouchMove(int finger, Vector2 bottomLeft)
    {
        InputState.MoveTouch(finger, TopLeft(bottomLeft));
        Host.Step();
    }

    public void TouchUp(int finger)
    {
        InputState.EndTouch(finger);
        Host.Step();
    }

    static Vector2 TopLeft(Vector2 p) => new(p.X, Screen.height - p.Y);

    public void Dispose()
    {
        GameRun.End(Host);
    }
}
