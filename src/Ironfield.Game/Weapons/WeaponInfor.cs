using Ironfield.Engine.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// What every copy of one weapon model shares, the player's weapon and the bots' alike: its name and id, its timing,
/// magazine, reach and look in the HUD. Templates are template names and pictures are icon names.
/// </summary>
public sealed class WeaponInfor : DataAsset
{
    /// <summary>Shown in the weapon HUD and carried by bot shot records.</summary>
    public string WeaponName = "";

    /// <summary>Index of the weapon in the game data's weapon list; travels in every shot and damage record.</summary>
    public int WeaponID;

    /// <summary>Template dropped when a carrier dies.</summary>
    public string PickupPrefabe = "";

    /// <summary>Idle pose number for the bot animation.</summary>
    public int WeaponIdleType;

    /// <summary>Seconds between two shots at the least.</summary>
    public float FireRate = 0.1f;

    /// <summary>Added to the carrier's load while drawn; slows the carrier down.</summary>
    public float Weight = 1f;

    /// <summary>Seconds a reload takes; for a round-by-round reload, the seconds to fill an empty magazine.</summary>
    public float ReloadTime = 2.5f;

    public int bulletsPerClip;

    /// <summary>Metres a bullet flies; the reach of knife and support-prop strikes.</summary>
    public int Range;

    public string WeaponIcon = "";

    public CrossHairType crossHairType = CrossHairType.Generic;
}
