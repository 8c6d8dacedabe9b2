using Ironfield.Engine.Core;
using Ironfield.Engine.UI;
using Ironfield.Game.Core;

namespace Ironfield.Game.Hud;

/// <summary>
/// Puts the local team's colour, lifted for the dark panels, on the graphics that wear it, and the team's name into
/// a text. Done on the first frame: a scene is built before its match manager wakes and draws the team.
/// </summary>
public sealed class TeamAccent : Behaviour
{
    /// <summary>Each keeps its own opacity.</summary>
    public readonly List<Graphic> graphics = new();

    public Text? teamName;

    /// <summary>Puts the team's name in place of {0}.</summary>
    public string teamNameFormat = "{0}";

    /// <summary>Marks <paramref name="graphic"/> as wearing the team colour; returns it.</summary>
    public T Wear<T>(T graphic) where T : Graphic
    {
        graphics.Add(graphic);
        return graphic;
    }

    protected override void Start()
    {
        var manager = GameManager.Instance;
        if (manager is null) return;
        var team = manager.LocalPlayerTeamInfor;
        var colour = HudStyle.OnPanel(team.TeamColor);
        foreach (var graphic in graphics)
            if (graphic != null) graphic.color = colour with { a = graphic.color.a };
        if (teamName != null) teamName.SetLiteral(string.Format(teamNameFormat, team.TeamName));
    }
}
