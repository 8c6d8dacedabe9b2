using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>
/// Where new particles start and which way they fly, in the system object's local space. Directional shapes
/// point along the shape's +Z, which is the object's forward unless <see cref="rotation"/> turns it: an impact
/// effect placed to look along the surface normal sprays away from the surface as it is.
/// </summary>
public sealed class ParticleShapeModule
{
    float angleValue = 25f;

    public bool enabled { get; set; } = true;

    public ParticleShapeType shapeType { get; set; } = ParticleShapeType.Cone;

    /// <summary>Metres: the ball, disc and ring radius, and half the edge length.</summary>
    public float radius { get; set; } = 1f;

    /// <summary>0 emits from the outer surface only, 1 from the whole volume (sphere, hemisphere, cone disc, circle).</summary>
    public float radiusThickness { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees, 0–89.</summary>
    public float angle
    {
        get => angleValue;
        set => angleValue = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 89f);
    }

    /// <summary>Size of the box in metres.</summary>
    public Vector3 boxSize { get; set; } = Vector3.One;

    /// <summary>0 keeps the shape's directions, 1 scatters them at random.</summary>
    public float randomDirectionAmount { get; set; }

    /// <summary>Offset of the shape from the object's origin.</summary>
    public Vector3 position { get; set; }

    /// <summary>Turns the shape relative to the object.</summary>
    public Quaternion rotation { get; set; } = Quaternion.Identity;

    public ParticleShapeModule SetSphere(float radius, bool surfaceOnly = false) => Set(ParticleShapeType.Sphere, radius, surfaceOnly);

    public ParticleShapeModule SetHemisphere(float radius, bool surfaceOnly = false) => Set(ParticleShapeType.Hemisphere, radius, surfaceOnly);

    /// <summary>A cone of half-angle <paramref name="angleDegrees"/> from a disc of <paramref name="radius"/> (0: from a point).</summary>
    public ParticleShapeModule SetCone(float angleDegrees, float radius = 0f)
    {
        angle = angleDegrees;
        return Set(ParticleShapeType.Cone, radius, false);
    }

    public ParticleShapeModule SetBox(Vector3 size)
    {
        boxSize = size;
        shapeType = ParticleShapeType.Box;
        return this;
    }

    public ParticleShapeModule SetCircle(float radius, bool edgeOnly = true) => Set(ParticleShapeType.Circle, radius, edgeOnly);

    public ParticleShapeModule SetEdge(float length) => Set(ParticleShapeType.Edge, length * 0.5f, false);

    public ParticleShapeModule SetPoint() => Set(ParticleShapeType.Point, 0f, false);

    /// <summary>Turns the shape's +Z to <paramref name="direction"/> in the object's space (<see cref="Vector3.UnitY"/>: straight up).</summary>
    public ParticleShapeModule PointAlong(Vector3 direction)
    {
        rotation = direction.LengthSquared() > 1e-12f ? MathEx.FromToRotation(Vector3.UnitZ, Vector3.Normalize(direction)) : Quaternion.Identity;
        return this;
    }

    /// <summary>Turns a flat shape (circle, box) to lie in the object's XZ plane: a ring on the ground.</summary>
    public ParticleShapeModule LieFlat() => PointAlong(Vector3.UnitY);

    ParticleShapeModule Set(ParticleShapeType type, float r, bool surfaceOnly)
    {
        shapeType = type;
        radius = MathF.Max(0f, r);
        radiusThickness = surfaceOnly ? 0f : 1f;
        return this;
    }

    /// <summary>A start point and unit direction in the object's local space.</summary>
    internal void Sample(out Vector3 point, out Vector3 direction)
    {
        var type = enabled ? shapeType : ParticleShapeType.Point;
        float thickness = MathEx.Clamp01(radiusThickness);
        switch (type)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                direction = Rand.onUnitSphere;
                if (type == ParticleShapeType.Hemisphere) direction.Z = MathF.Abs(direction.Z);
                point = direction * (radius * Reach(MathF.Cbrt(Rand.value), thickness));
                break;
            }
            case ParticleShapeType.Cone:
            {
                float a = Rand.Range(0f, MathF.Tau);
                float r = Reach(MathF.Sqrt(Rand.value), thickness);
                float x = MathF.Cos(a) * r, y = MathF.Sin(a) * r;
                point = new Vector3(x * radius, y * radius, 0f);
                float spread = MathF.Tan(angleValue * MathEx.Deg2Rad);
                direction = Vector3.Normalize(new Vector3(x * spread, y * spread, 1f));
                break;
            }
            case ParticleShapeType.Box:
                point = new Vector3((Rand.value - 0.5f) * boxSize.X, (Rand.value - 0.5f) * boxSize.Y, (Rand.value - 0.5f) * boxSize.Z);
                direction = Vector3.UnitZ;
                break;
            case ParticleShapeType.Circle:
            {
                float a = Rand.Range(0f, MathF.Tau);
                direction = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                point = direction * (radius * Reach(MathF.Sqrt(Rand.value), thickness));
                break;
            }
            case ParticleShapeType.Edge:
                point = new Vector3((Rand.value * 2f - 1f) * radius, 0f, 0f);
                direction = Vector3.UnitZ;
                break;
            default:
                point = Vector3.Zero;
                direction = Vector3.UnitZ;
                break;
        }
        if (randomDirectionAmount > 0f)
        {
            var scattered = Vector3.Lerp(direction, Rand.onUnitSphere, MathEx.Clamp01(randomDirectionAmount));
            if (scattered.LengthSquared() > 1e-8f) direction = Vector3.Normalize(scattered);
        }
        if (!rotation.IsIdentity)
        {
            point = Vector3.Transform(point, rotation);
            direction = Vector3.Transform(direction, rotation);
        }
        point += position;
    }

    /// <summary>Distance from the centre as a share of the radius: on the rim at thickness 0, spread through the volume at 1.</summary>
    static float Reach(float volumeSample, float thickness) => 1f + (volumeSample - 1f) * thickness;
}
