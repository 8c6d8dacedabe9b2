using Ironfield.Game.Weapons;

namespace Ironfield.Game.Core;

/// <summary>Handler of a change of the local player's held weapon.</summary>
public delegate void EventChangeWeapon(Weapon weapon);
