using Ironfield.Engine.UI;
using Ironfield.Game.Core;
using Ironfield.Game.Modes;

namespace Ironfield.Game.Hud;

/// <summary>
/// A flag's letter hanging in the world over its pole, in the colour of the team holding it (neutral while nobody
/// does), so a player can tell from afar which flag is which and whose it is.
/// </summary>
public sealed class FlagLetter : BehaviourBase
{
    public ConquestFlagPoint? point;
    public Text? letter;

    public override void OnUpdate()
    {
        if (point == null || letter == null) return;
        var colour = ConquestHud.ColourOf(point.Team);
        if (letter.color != colour) letter.color = colour;
    }
}
