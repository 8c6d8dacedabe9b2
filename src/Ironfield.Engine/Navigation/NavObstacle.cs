using System.Numerics;

namespace Ironfield.Engine.Navigation;

public enum NavObstacleShape { Box, Circle }

/// <summary>
/// The ground footprint of a static obstacle: an upright box turned about the vertical axis, or an upright
/// cylinder, spanning heights <see cref="bottom"/> to <see cref="top"/>.
/// </summary>
public readonly struct NavObstacle
{
    public readonly NavObstacleShape shape;
    /// <summary>Centre on the ground plane (x, z).</summary>
    public readonly Vector2 center;
    /// <summary>Half extents along the box's own x and z axes.</summary>
    public readonly Vector2 halfSize;
    /// <summary>Turn of the box about the vertical axis in degrees (positive turns +Z towards +X).</summary>
    public readonly float yaw;
    public readonly float radius;
    public readonly float bottom, top;

    NavObstacle(NavObstacleShape shape, Vector2 center, Vector2 halfSize, float yaw, float radius, float bottom, float top)
    {
        this.shape = shape;
        this.center = center;
        this.halfSize = halfSize;
        this.yaw = yaw;
        this.radius = radius;
        this.bottom = bottom;
        this.top = top;
    }

    public static NavObstacle Box(Vector2 center, Vector2 halfSize, float yawDegrees, float bottom, float top) =>
        new(NavObstacleShape.Box, center, halfSize, yawDegrees, 0f, bottom, top);

    public static NavObstacle Circle(Vector2 center, float radius, float bottom, float top) =>
        new(NavObstacleShape.Circle, center, Vector2.Zero, 0f, radius, bottom, top);
}
