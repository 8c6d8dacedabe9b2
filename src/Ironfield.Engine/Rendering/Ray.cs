using System.Numerics;

namespace Ironfield.Engine.Rendering;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Vector3 origin { get; }
    public Vector3 direction { get; }

    /// <summary>The direction is normalised; a zero direction becomes +Z.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        float l2 = direction.LengthSquared();
        this.direction = l2 < 1e-20f ? Vector3.UnitZ : direction / MathF.Sqrt(l2);
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Origin: {origin}, Dir: {direction}";
}
