namespace Ironfield.Game.Core;

/// <summary>Recoil pattern of the weapons.</summary>
public enum RecoilType
{
    Random = 0,
    Fixed = 1,
}
