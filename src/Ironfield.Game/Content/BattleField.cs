using Ironfield.Engine.Core;
using Ironfield.Game.Content.Map;

namespace Ironfield.Game.Content;

/// <summary>The battle scene's map, for whoever needs the ground, the sites or the overview poses at run time.</summary>
public sealed class BattleField : Behaviour
{
    static BattleField? _instance;

    public BattleMap? map;

    /// <summary>The stored battlefield, or the first one in the loaded scenes; never creates one.</summary>
    public static BattleField? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<BattleField>();
            return _instance;
        }
    }
}
