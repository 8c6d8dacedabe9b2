using Ironfield.Engine.UI;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Control;

/// <summary>The picture the fire-mode button shows for one fire mode.</summary>
public sealed class FireModeIcon
{
    public FireType fireType;
    public Sprite? Icon;
}
