namespace Ironfield.Game.Weapons;

/// <summary>How a weapon reloads: a whole magazine at once, or round by round (shotguns, bolt rifles).</summary>
public enum ReloadPer
{
    Bullet = 0,
    Magazine = 1,
}
