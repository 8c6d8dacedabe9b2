using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Core;

/// <summary>A loadable map as authored in the game data: what the menu shows and which scene to load.</summary>
public sealed class MapInfo
{
    public string ShowName = "";

    /// <summary>The scene name used for loading.</summary>
    public string RealSceneName = "";

    public Texture2D? Preview;

    /// <summary>Seconds to hold the loading screen after the load completes.</summary>
    public float completeLoadDelayTime = 1f;

    public List<GameMode> NoAllowedGameModes = new();
}
