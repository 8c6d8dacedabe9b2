using Ironfield.Game.Vehicles;
using Ironfield.Game.Weapons;

namespace Ironfield.Game.Control;

/// <summary>
/// What the touch controls and the look controller ask of the weapons and the vehicles. Each subsystem plugs its
/// entry in when it comes up; an entry left empty means the piece is not in the scene, and the controls act as if
/// there were nothing to show (no weapon buttons, no vehicle to enter).
/// </summary>
public static class ControlServices
{
    /// <summary>Weapons: the kind of a weapon.</summary>
    public static Func<Weapon, WeaponType>? weaponTypeOf;

    /// <summary>Weapons: the weapon can switch its fire mode.</summary>
    public static Func<Weapon, bool>? canSwitchFireMode;

    /// <summary>Weapons: the field of view of the weapon's sight while aiming.</summary>
    public static Func<Weapon, float>? weaponZoom;

    /// <summary>Weapons: the weapon's current fire mode.</summary>
    public static Func<Weapon, FireType>? fireTypeOf;

    /// <summary>Weapon manager: the camera's field of view when not aiming.</summary>
    public static Func<float>? defaultFOV;

    /// <summary>Vehicle HUD: take a seat in the vehicle; the callback hears of seat changes (true: a seat without the player's own controls). True when entered.</summary>
    public static Func<IDriveVehicle, Action<bool>, bool>? enterVehicle;

    /// <summary>Vehicle HUD: leave the vehicle (forced when the player died); true when left.</summary>
    public static Func<bool, bool>? exitVehicle;

    /// <summary>Vehicles: all seats and the empty seats of a vehicle.</summary>
    public static Func<IDriveVehicle, (int seats, int free)>? seatsOf;

    /// <summary>The camera's field of view when not aiming: the weapon manager's, else the player's setting.</summary>
    public static float DefaultFOV => defaultFOV is null ? ControlSettings.FieldOfView : defaultFOV();

    /// <summary>Empties every entry.</summary>
    public static void Reset()
    {
        weaponTypeOf = null;
        canSwitchFireMode = null;
        weaponZoom = null;
        fireTypeOf = null;
        defaultFOV = null;
        enterVehicle = null;
        exitVehicle = null;
        seatsOf = null;
    }
}
