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
/// No devices and no drawing. The UI pass is the real one (scripted input reaches the widgets, the game's GUI
/// entries run once per frame, the draw list is built), it is only never painted.
/// </summary>
public sealed class NullBackend : IBackend
{
    public void PollInput() { }
    public void Render() { }
    public void RunUiPass(Action runGuiPass) => UI.UiSystem.RunPass(runGuiPass);
    public void Present() { }
}
