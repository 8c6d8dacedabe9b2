using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;

namespace Ironfield.Game.Core;

/// <summary>
/// A spawn area: a dome of <see cref="SpawnSpace"/> metres around the point, or the point's own scaled box. Each
/// request draws a fresh position inside it and sets it on the ground found near it.
/// </summary>
public class SpawnPoint : SpawnPointBase
{
    public enum Shape
    {
        Cube = 0,
        Dome = 1,
    }

    /// <summary>Lift above the ground or the point, so a combatant never starts inside the surface.</summary>
    public const float BASE_VERTICAL_THRESHOLD = 0.01f;

    /// <summary>Radius of the sphere that feels for the ground: thin enough to pass between props, thick enough not to slip through seams.</summary>
    const float GroundProbeRadius = 0.1f;

    // The masks a fresh layer asset holds, for game data that names none.
    static readonly TagsAndLayersSettings defaultLayers = new();

    public Shape shape = Shape.Dome;

    /// <summary>Radius of the dome, metres.</summary>
    public float SpawnSpace = 3f;

    /// <summary>Height above the drawn point from which the ground is searched, metres.</summary>
    public float groundSnapLimit = 1.5f;

    /// <summary>Face a random yaw instead of the point's rotation.</summary>
    public bool randomRotation;

    /// <summary>The last ground search's result.</summary>
    public RaycastHit hitInfo;

    protected override void OnEnable() => Initialize(null);

    public override void GetSpawnPosition(out Vector3 position, out Quaternion rotation) =>
        GetSpawnPosition(SpawnSpace, out position, out rotation);

    public void GetSpawnPosition(float radius, out Vector3 position, out Quaternion rotation)
    {
        position = SnapPositionToGround(GetPositionInsideShape(radius));
        rotation = randomRotation ? MathEx.FromEuler(0f, Rand.Range(0, 360), 0f) : transform.rotation;
    }

    /// <summary>A uniformly drawn position inside the point's shape, at the point's height.</summary>
    public Vector3 GetPositionInsideShape(float radius)
    {
        var p = transform.position;
        if (shape == Shape.Cube)
        {
            var extent = transform.InverseTransformDirection(transform.localScale * 0.45f);
            return new Vector3(p.X + Rand.Range(-extent.X, extent.X), p.Y, p.Z + Rand.Range(-extent.Z, extent.Z));
        }
        var u = Rand.insideUnitSphere;
        return new Vector3(p.X + u.X * radius, p.Y + BASE_VERTICAL_THRESHOLD, p.Z + u.Z * radius);
    }

    /// <summary>
    /// The position set just above the environment found within <see cref="groundSnapLimit"/> above or below it;
    /// unchanged when there is none (a point over a hole keeps its own height).
    /// </summary>
    public Vector3 SnapPositionToGround(Vector3 position)
    {
        var layers = GameData.Instance.TagsAndLayerSettings;
        var mask = (layers is null ? defaultLayers : layers).EnvironmentOnly;
        var origin = position + Vector3.UnitY * groundSnapLimit;
        if (!Physics.SphereCast(origin, GroundProbeRadius, -Vector3.UnitY, out hitInfo, 2f * groundSnapLimit, mask)
            || hitInfo.collider == null)
            return position;
        return new Vector3(position.X, hitInfo.point.Y + BASE_VERTICAL_THRESHOLD, position.Z);
    }
}
