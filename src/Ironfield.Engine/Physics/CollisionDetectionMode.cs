namespace Ironfield.Engine.Physics;

/// <summary>Whether a fast rigid body is swept between steps so it cannot tunnel through thin colliders.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
