using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Hud;

/// <summary>
/// The match HUD's look beyond the toolkit's shared style: what red, yellow and white mean on it, and how team
/// colours are lifted so they still read on the dark panels.
/// </summary>
public static class HudStyle
{
    /// <summary>Enemies: their plates, the flags they hold, kill markers.</summary>
    public static readonly Color Enemy = UiStyle.Enemy;

    /// <summary>The local player: its name in the kill feed, its arrow on the map.</summary>
    public static readonly Color You = UiStyle.You;

    /// <summary>A flag nobody holds.</summary>
    public static readonly Color Neutral = Color.Hex("#E8E8E8");

    public static readonly Color Warning = Color.Hex("#FFB23F");

    /// <summary>How far a team colour is pulled towards white for text and marks on a dark panel.</summary>
    const float MateLift = 0.35f;

    /// <summary>A team colour made readable on a translucent black panel; a colour left transparent becomes white.</summary>
    public static Color OnPanel(Color team)
    {
        if (team.a <= 0f) return Color.white;
        return Color.Lerp(team, Color.white, MateLift) with { a = 1f };
    }
}
