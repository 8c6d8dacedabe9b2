using Ironfield.Game.Hud;

namespace Ironfield.Game.Core;

/// <summary>Handler of a kill by the local player; <paramref name="isList"/> asks for the list notice (explosion kills).</summary>
public delegate void LocalKillEvent(KillInfo info, bool isList);
