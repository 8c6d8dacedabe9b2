namespace Ironfield.Game.Weapons;

/// <summary>
/// One weapon of a career's bots: which of the player weapons it is (bots take its damage, bullet speed, range and
/// drop from there) and how the bots handle it. Bots fire more slowly than the player, so their fire interval is
/// their own.
/// </summary>
public sealed class AIClassWeapon
{
    /// <summary>Name of the player weapon this is.</summary>
    public string Weapon = "";

    /// <summary>Seconds between two bot shots at the least; always longer than the player weapon's.</summary>
    public float FireRate = 0.2f;

    /// <summary>Recoil impulse per shot.</summary>
    public float recoil = 1.5f;

    /// <summary>Shots after which a bot may pause.</summary>
    public int maxFollowingShots = 5;
}
