namespace Ironfield.Engine.Hosting;

/// <summary>What a host adds to the simulation: input, drawing and the UI pass. Headless runs use <see cref="NullBackend"/>.</summary>
public interface IBackend
{
    /// <summary>Reads the devices into the engine's input state at the start of a frame.</summary>
    void PollInput();

    /// <summary>Draws the scene through its cameras.</summary>
    void Render();

    /// <summary>Runs the UI pass: routes pointer events, calls <paramref name="runGuiPass"/> (once or more) and draws the interface.</summary>
    void RunUiPass(Action runGuiPass);

    /// <summary>Shows the finished frame.</summary>
    void Present();
}

/// <summary>
/// No devices and no drawing; the UI pass still calls the game's GUI entries once per frame and drops what
/// they drew, so a headless run does not pile up interface commands.
/// </summary>
public sealed class NullBackend : IBackend
{
    public void PollInput() { }
    public void Render() { }

    public void RunUiPass(Action runGuiPass)
    {
        runGuiPass();
        Ironfield.Engine.UI.UiDrawList.Current.Clear();
    }

    public void Present() { }
}
