namespace Ironfield.Engine.Rendering;

/// <summary>Where particles start and which way they go. Directional shapes point along the shape's +Z axis.</summary>
public enum ParticleShapeType : byte
{
    /// <summary>From inside a ball, outward.</summary>
    Sphere,
    /// <summary>From inside the +Z half of a ball, outward.</summary>
    Hemisphere,
    /// <summary>From a disc of the shape's radius, spreading along +Z up to the cone's angle.</summary>
    Cone,
    /// <summary>From inside a box, along +Z.</summary>
    Box,
    /// <summary>From a ring in the XY plane, outward in that plane: a shock ring when turned to lie flat.</summary>
    Circle,
    /// <summary>From a line along X of twice the radius, along +Z.</summary>
    Edge,
    /// <summary>From the centre, along +Z.</summary>
    Point,
}
