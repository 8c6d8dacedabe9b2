namespace Ironfield.Game.Hud;

/// <summary>One line of the kill feed.</summary>
public sealed class KillFeed
{
    /// <summary>Seconds a line stays before it fades when a line sets no time of its own.</summary>
    public const float DefaultTimeToShow = 10f;

    public int KillerId;
    public int KilledId;
    public string Message = "";
    public bool HeadShot;

    /// <summary>The weapon's id; negative ids name a custom icon by <see cref="Message"/>.</summary>
    public int GunID;

    /// <summary>Seconds shown before fading; 0 means <see cref="DefaultTimeToShow"/>.</summary>
    public float TimeToShow;

    /// <summary>The vehicle's id, or -1.</summary>
    public int VehicleID = -1;

    public KillFeedMessageType messageType;
}
