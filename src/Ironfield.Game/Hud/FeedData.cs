namespace Ironfield.Game.Hud;

/// <summary>One kill for the kill feed: who killed whom with what. Health managers keep one and refill it per kill.</summary>
public struct FeedData
{
    /// <summary>The killer's player id; -1 when nobody is to blame.</summary>
    public int LeftPlayerId;

    public int WeaponId;

    /// <summary>The victim's player id.</summary>
    public int RightPlayerId;

    public bool HeadShot;

    public string? Message;

    /// <summary>The vehicle's id, or -1.</summary>
    public int CarDriveID;
}
