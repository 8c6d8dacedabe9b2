using Ironfield.Engine.Core;

namespace Ironfield.Game.Core;

/// <summary>One side of the battle as the game shows it.</summary>
public sealed class TeamInfor
{
    public string TeamName = "";

    public Team TeamType;

    /// <summary>Name of the team's icon.</summary>
    public string TeamIcon = "";

    /// <summary>Transparent until authored.</summary>
    public Color TeamColor = Color.clear;
}
