using System.Numerics;
using Ironfield.Game.Core;

namespace Ironfield.Game.Content.Map;

/// <summary>Where one of a team's vehicles is parked at the start, on the ground.</summary>
public readonly record struct MapVehicleSpot(Team team, Vector3 position, float yaw);
