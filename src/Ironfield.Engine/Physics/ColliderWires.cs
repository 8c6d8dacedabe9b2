using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Physics;

/// <summary>
/// Wire outlines of the colliders near a point, for the debug view: boxes by their edges, spheres by three great
/// circles, capsules by their end rings, sides and caps, meshes by their bounds. Terrain is left out; it would
/// cover the picture and the ground shows it anyway.
/// </summary>
internal static class ColliderWires
{
    public static readonly Color Scenery = new(0.35f, 0.95f, 0.45f);
    public static readonly Color Moving = new(0.3f, 0.8f, 1f);
    public static readonly Color Trigger = new(1f, 0.6f, 0.2f);

    public static void Collect(DebugLineBuffer into, Vector3 viewer, float range)
    {
        var world = PhysicsWorld.Current;
        world.SyncIfNeeded();
        float range2 = range * range;
        foreach (var watch in world.Watched)
        {
            var list = watch.colliders;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.kind == PrimitiveKind.Terrain) continue;
                world.Freshen(c);
                if (Vector3.DistanceSquared(Vector3.Clamp(viewer, c.aabbMin, c.aabbMax), viewer) > range2) continue;
                var color = c.isTrigger ? Trigger : c.IsMover ? Moving : Scenery;
                switch (c.kind)
                {
                    case PrimitiveKind.Box: Box(into, c.wCenter, c.wRot, c.wHalf, color); break;
                    case PrimitiveKind.Sphere: Sphere(into, c.wCenter, c.wRadius, color); break;
                    case PrimitiveKind.Capsule: Capsule(into, c.wP0, c.wP1, c.wRadius, color); break;
                    default: Box(into, (c.aabbMin + c.aabbMax) * 0.5f, Quaternion.Identity, (c.aabbMax - c.aabbMin) * 0.5f, color); break;
                }
            }
        }
    }

    public static void Box(DebugLineBuffer into, Vector3 center, Quaternion rotation, Vector3 half, Color color)
    {
        var x = Vector3.Transform(new Vector3(half.X, 0f, 0f), rotation);
        var y = Vector3.Transform(new Vector3(0f, half.Y, 0f), rotation);
        var z = Vector3.Transform(new Vector3(0f, 0f, half.Z), rotation);
        // Four edges along each axis, one from each corner of the face across it.
        for (int s = -1; s <= 1; s += 2)
            for (int t = -1; t <= 1; t += 2)
            {
                into.Add(center - x + y * s + z * t, center + x + y * s + z * t, color);
                into.Add(center - y + x * s + z * t, center + y + x * s + z * t, color);
                into.Add(center - z + x * s + y * t, center + z + x * s + y * t, color);
            }
    }

    public static void Sphere(DebugLineBuffer into, Vector3 center, float radius, Color color)
    {
        into.AddCircle(center, Vector3.UnitX, Vector3.UnitY, radius, color);
        into.AddCircle(center, Vector3.UnitY, Vector3.UnitZ, radius, color);
        into.AddCircle(center, Vector3.UnitZ, Vector3.UnitX, radius, color);
    }

    public static void Capsule(DebugLineBuffer into, Vector3 p0, Vector3 p1, float radius, Color color)
    {
        var axis = p1 - p0;
        float length = axis.Length();
        if (length < 1e-5f)
        {
            Sphere(into, p0, radius, color);
            return;
        }
        axis /= length;
        var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(axis, u);
        into.AddCircle(p0, u, v, radius, color);
        into.AddCircle(p1, u, v, radius, color);
        into.Add(p0 + u * radius, p1 + u * radius, color);
        into.Add(p0 - u * radius, p1 - u * radius, color);
        into.Add(p0 + v * radius, p1 + v * radius, color);
        into.Add(p0 - v * radius, p1 - v * radius, color);
        // Caps: half circles over each end, in the two planes holding the axis.
        into.AddArc(p1, u, axis, radius, 0f, MathF.PI, color);
        into.AddArc(p1, v, axis, radius, 0f, MathF.PI, color);
        into.AddArc(p0, u, -axis, radius, 0f, MathF.PI, color);
        into.AddArc(p0, v, -axis, radius, 0f, MathF.PI, color);
    }
}
