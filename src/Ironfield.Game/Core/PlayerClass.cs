namespace Ironfield.Game.Core;

/// <summary>Career of a soldier; each has its own loadout. Names are stored in saves and texts as they stand.</summary>
public enum PlayerClass
{
    None = 0,
    Captain = 1,
    Assault = 2,
    Medic = 3,
    Enginner = 4,
    Support = 5,
    Recon = 6,
}
