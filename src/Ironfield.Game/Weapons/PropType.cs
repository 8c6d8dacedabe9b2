namespace Ironfield.Game.Weapons;

/// <summary>Support prop a weapon slot hands out.</summary>
public enum PropType
{
    None = 0,
    AmmoProp = 1,
    MedkitProp = 2,
}
