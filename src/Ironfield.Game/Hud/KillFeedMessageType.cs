namespace Ironfield.Game.Hud;

/// <summary>What a kill-feed line says: a kill, a highlighted team message, or a plain message.</summary>
public enum KillFeedMessageType
{
    WeaponKillEvent = 0,
    TeamHighlightMessage = 1,
    Message = 2,
}
