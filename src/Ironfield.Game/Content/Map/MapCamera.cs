using System.Numerics;
using Ironfield.Game.Core;

namespace Ironfield.Game.Content.Map;

/// <summary>A team's overview pose, in world space.</summary>
public readonly record struct MapCamera(Team team, Vector3 position, Vector3 lookAt, float fieldOfView);
