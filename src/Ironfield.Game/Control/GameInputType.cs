namespace Ironfield.Game.Control;

/// <summary>How an input is asked for: pressed this frame, released this frame, or held now.</summary>
public enum GameInputType
{
    Down = 0,
    Up = 1,
    Hold = 2,
}
