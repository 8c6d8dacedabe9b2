namespace Ironfield.Game.Modes;

/// <summary>A team's base, which never changes hands, or a flag that can be captured.</summary>
public enum FlagPointType
{
    Base = 0,
    Flag = 1,
}
