namespace Ironfield.Game.Vehicles;

/// <summary>What a vehicle seat lets its occupant do.</summary>
public enum VehicleSeatType
{
    None = 0,
    Drive = 1,
    MachineGun = 2,
}
