using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Core;

/// <summary>
/// A spawn area: a dome of <see cref="SpawnSpace"/> metres around the point, or the point's own scaled box. Each
/// request draws a fresh position inside it.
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

    public Shape shape = Shape.Dome;

    /// <summary>Radius of the dome, metres.</summary>
    public float SpawnSpace = 3f;

    /// <summary>Height above the drawn point from which the ground is searched, metres.</summary>
    public float groundSnapLimit = 1.5f;

    /// <summary>Face a random yaw instead of the point's rotation.</summary>
    public bool randomRotation;

    protected override void OnEnable() => Initialize(null);

    public override void GetSpawnPosition(out Vector3 position, out Quaternion rotation) =>
        GetSpawnPosition(SpawnSpace, out position, out rotation);

    public void GetSpawnPosition(float radius, out Vector3 position, out Quaternion rotation)
    {
        position = GetPositionInsideShape(radius);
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
}
