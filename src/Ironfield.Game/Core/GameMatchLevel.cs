using Ironfield.Engine.Core;

namespace Ironfield.Game.Core;

/// <summary>The map variants authored for one match size.</summary>
public sealed class GameMatchLevel
{
    public MatchLevel matchLevel;

    /// <summary>Scene objects of the variants; one of them is switched on per match.</summary>
    public List<GameObject> MatchLevelObjects = new();
}
