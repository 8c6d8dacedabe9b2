using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>A combatant's name plate.</summary>
public abstract class NamePlateBase : BehaviourBase
{
    /// <summary>Nothing is drawn while set: the match sets it during the opening flight and until the local player is placed.</summary>
    public static bool BlockDraw
    {
        get => MatchServices.BlockNamePlates;
        set => MatchServices.BlockNamePlates = value;
    }

    public string PlayerName = "";

    public abstract void SetName(string playerName);

    public abstract void SetActive(InforDrawType type);
}
