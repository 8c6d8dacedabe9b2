using Ironfield.Engine.UI;

namespace Ironfield.Game.Hud;

/// <summary>An icon the kill feed shows for a key rather than for a weapon id.</summary>
public sealed class CustomIcons
{
    public string Message = "";
    public Sprite? Icon;
}
