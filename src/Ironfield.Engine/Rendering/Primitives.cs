using System.Numerics;

namespace Ironfield.Engine.Rendering;

/// <summary>Ready-made meshes of the basic shapes, centred on the origin with +Y as their axis.</summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size) => new MeshBuilder().AddBox(size).ToMesh("Box");

    /// <summary>A one-metre cube.</summary>
    public static Mesh Cube() => Box(Vector3.One);

    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10) =>
        new MeshBuilder().AddSphere(radius, segments, rings).ToMesh("Sphere");

    /// <summary>A capsule <paramref name="height"/> tall including its round caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16) =>
        new MeshBuilder().AddCapsule(radius, height, segments).ToMesh("Capsule");

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16) =>
        new MeshBuilder().AddCylinder(radius, height, segments).ToMesh("Cylinder");

    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16) =>
        new MeshBuilder().AddCone(radius, height, segments).ToMesh("Cone");

    /// <summary>A flat grid facing +Y.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1) =>
        new MeshBuilder().AddPlane(width, depth, cellsX, cellsZ).ToMesh("Plane");
}
