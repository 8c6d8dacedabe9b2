namespace Ironfield.Game.Vehicles;

/// <summary>
/// A vehicle that combatants can enter. For now only a type for the event hub to carry; health, seats, speed and
/// entering arrive with the vehicle code.
/// </summary>
public interface IDriveVehicle
{
}
