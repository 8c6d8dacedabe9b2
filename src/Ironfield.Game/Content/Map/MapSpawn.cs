using System.Numerics;

namespace Ironfield.Game.Content.Map;

/// <summary>A spawn area: a dome of <see cref="radius"/> metres round a point on the ground, facing <see cref="yaw"/>.</summary>
public readonly record struct MapSpawn(Vector3 position, float yaw, float radius);
