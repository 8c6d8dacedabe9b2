namespace Ironfield.Game.Control;

/// <summary>Where gameplay input comes from: the binding table or the on-screen touch controls.</summary>
public enum InputType
{
    None = 0,
    Keyboard = 1,
    Mobile = 2,
}
