using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;

namespace Ironfield.Engine.Navigation;

/// <summary>
/// The navigation state of one engine run: the baked grid and the scene it belongs to, the agents and their
/// path requests. A new engine loop starts a new one.
/// </summary>
internal sealed class NavWorld
{
    static NavWorld? current;

    readonly EngineLoop? loop;
    NavGrid? grid;
    Scene? gridScene;
    public int requestsPerFrame = 8;

    NavWorld(EngineLoop? loop) => this.loop = loop;

    public static NavWorld Current
    {
        get
        {
            var loop = EngineLoop.Current;
            if (current is null || current.loop != loop) current = new NavWorld(loop);
            return current;
        }
    }

    /// <summary>The grid, while the scene it was baked for is still the active one.</summary>
    public NavGrid? Grid => grid is not null && ReferenceEquals(gridScene, SceneManager.GetActiveScene()) ? grid : null;

    public void SetGrid(NavGrid g)
    {
        grid = g;
        gridScene = SceneManager.GetActiveScene();
    }
}
