using Ironfield.Engine.Hosting;

namespace Ironfield.Game.Simulation;

/// <summary>
/// The host of a battle nobody watches or touches: no devices, no drawing, and a UI pass that only runs the game's
/// GUI entries. Laying out the interface, routing pointers to it and building its draw list serve a screen and a
/// hand that are not there, and in a bot-only battle cost a sixth of the frame.
/// </summary>
public sealed class UnwatchedBackend : IBackend
{
    public void PollInput() { }
    public void Render() { }
    public void RunUiPass(Action runGuiPass) => runGuiPass();
    public void Present() { }
}
