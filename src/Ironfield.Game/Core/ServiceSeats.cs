using Ironfield.Game.Combat;
using Ironfield.Game.Control;
using Ironfield.Game.Modes;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Core;

/// <summary>
/// The process-wide service entries subsystems plug into. Components empty their own seats when their run ends;
/// a process that plays one battle after another also empties what was plugged in from outside any scene.
/// </summary>
public static class ServiceSeats
{
    /// <summary>Empties every entry of the match, combat, weapon, conquest and control services.</summary>
    public static void EmptyAll()
    {
        MatchServices.Reset();
        CombatServices.Reset();
        WeaponServices.Reset();
        ConquestServices.Reset();
        ControlServices.Reset();
    }
}
