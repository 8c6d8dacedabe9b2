namespace Ironfield.Game.Hud;

/// <summary>The interface sounds a button can make.</summary>
public enum UISFXType
{
    Click = 0,
    Close = 1,
}
