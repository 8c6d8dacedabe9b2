using System.Numerics;

namespace Ironfield.Game.Combat;

/// <summary>How a body goes down: where the fatal hit landed, how it moved, and what happens to it afterwards.</summary>
public readonly record struct RagdollInfo(Vector3 ForcePosition, Vector3 Velocity, bool IsFromExplosion, bool AutoDestroy, int weaponId);
