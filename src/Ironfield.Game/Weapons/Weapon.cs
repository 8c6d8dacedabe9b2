using Ironfield.Game.Core;

namespace Ironfield.Game.Weapons;

/// <summary>
/// A held weapon. For now only a type for the event hub to carry; firing, reloading and its data arrive with the
/// weapon code.
/// </summary>
public class Weapon : BehaviourBase
{
}
