namespace Ironfield.Game.Hud;

/// <summary>The local player's kill notice. Health managers keep one and refill it per kill, so read it when raised.</summary>
public sealed class KillInfo
{
    /// <summary>Name of the killer.</summary>
    public string Killer = "";

    /// <summary>Name of the victim.</summary>
    public string Killed = "";

    /// <summary>Kept for the record's shape; nothing fills or shows it.</summary>
    public string KillMethod = "";

    /// <summary>The killer's share of the damage, as text (1 to 100).</summary>
    public string damageCount = "";

    public bool byHeadShot;

    /// <summary>Not a kill but an assist: the local player hurt the victim lately and someone else finished it.</summary>
    public bool isAssist;
}
