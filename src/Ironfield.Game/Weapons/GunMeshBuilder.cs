using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Weapons;

/// <summary>
/// Composes first-person weapon meshes from a few shapes, in the weapon's own space: grip at the origin, muzzle along
/// +Z, +Y up, metres. Every part takes a colour; the finished mesh is drawn with one white material.
/// </summary>
public sealed class GunMeshBuilder
{
    public static readonly Color Gunmetal = Color.Hex("#3B3F44");
    public static readonly Color Polymer = Color.Hex("#2A2C2E");

    /// <summary>Turns a shape's +Y axis onto +Z.</summary>
    static readonly Quaternion AlongZ = MathEx.FromEuler(90f, 0f, 0f);

    const int Round = 14;

    readonly MeshBuilder b = new();

    /// <summary>A box centred at <paramref name="centre"/>, pitched by <paramref name="pitch"/> degrees (positive tips its front down).</summary>
    public GunMeshBuilder Box(Vector3 centre, Vector3 size, Color color, float pitch = 0f)
    {
        b.color = color;
        b.SetTransform(centre, MathEx.FromEuler(pitch, 0f, 0f), Vector3.One);
        b.AddBox(size);
        return this;
    }

    /// <summary>A box turned by full Euler angles.</summary>
    public GunMeshBuilder Box(Vector3 centre, Vector3 size, Color color, Quaternion rotation)
    {
        b.color = color;
        b.SetTransform(centre, rotation, Vector3.One);
        b.AddBox(size);
        return this;
    }

    /// <summary>A closed round bar along Z from <paramref name="z0"/> to <paramref name="z1"/> at height <paramref name="y"/>.</summary>
    public GunMeshBuilder Barrel(float y, float z0, float z1, float radius, Color color, float x = 0f)
    {
        b.color = color;
        b.SetTransform(new Vector3(x, y, (z0 + z1) * 0.5f), AlongZ, Vector3.One);
        b.AddCylinder(radius, MathF.Abs(z1 - z0), Round);
        return this;
    }

    /// <summary>A cone along Z, its base at <paramref name="z0"/> and its tip at <paramref name="z1"/>.</summary>
    public GunMeshBuilder Cone(float y, float z0, float z1, float radius, Color color)
    {
        b.color = color;
        var rotation = z1 >= z0 ? AlongZ : MathEx.FromEuler(-90f, 0f, 0f);
        b.SetTransform(new Vector3(0f, y, (z0 + z1) * 0.5f), rotation, Vector3.One);
        b.AddCone(radius, MathF.Abs(z1 - z0), Round);
        return this;
    }

    public GunMeshBuilder Ball(Vector3 centre, float radius, Color color)
    {
        b.color = color;
        b.SetTransform(centre);
        b.AddSphere(radius, 12, 8);
        return this;
    }

    /// <summary>
    /// An open tube along Z (a scope's body, a launcher's barrel): outer and inner walls and flat rims at both ends,
    /// so it can be looked through.
    /// </summary>
    public GunMeshBuilder Tube(float y, float z0, float z1, float outer, float inner, Color color)
    {
        b.color = color;
        b.SetTransform(new Vector3(0f, y, 0f));
        for (int i = 0; i < Round; i++)
        {
            var (c0, s0) = Circle(i);
            var (c1, s1) = Circle(i + 1);
            var outward = new Vector3((c0 + c1) * 0.5f, (s0 + s1) * 0.5f, 0f);
            Quad(new(outer * c0, outer * s0, z0), new(outer * c1, outer * s1, z0), new(outer * c1, outer * s1, z1), new(outer * c0, outer * s0, z1), outward);
            Quad(new(inner * c0, inner * s0, z0), new(inner * c1, inner * s1, z0), new(inner * c1, inner * s1, z1), new(inner * c0, inner * s0, z1), -outward);
            Quad(new(inner * c0, inner * s0, z0), new(inner * c1, inner * s1, z0), new(outer * c1, outer * s1, z0), new(outer * c0, outer * s0, z0), -Vector3.UnitZ);
            Quad(new(inner * c0, inner * s0, z1), new(inner * c1, inner * s1, z1), new(outer * c1, outer * s1, z1), new(outer * c0, outer * s0, z1), Vector3.UnitZ);
        }
        return this;
    }

    /// <summary>A flat ring in the XY plane at <paramref name="centre"/>, seen from both sides.</summary>
    public GunMeshBuilder Ring(Vector3 centre, float outer, float inner, Color color)
    {
        b.color = color;
        b.SetTransform(centre);
        for (int i = 0; i < Round * 2; i++)
        {
            var (c0, s0) = Circle(i, Round * 2);
            var (c1, s1) = Circle(i + 1, Round * 2);
            var p0 = new Vector3(inner * c0, inner * s0, 0f);
            var p1 = new Vector3(inner * c1, inner * s1, 0f);
            var p2 = new Vector3(outer * c1, outer * s1, 0f);
            var p3 = new Vector3(outer * c0, outer * s0, 0f);
            Quad(p0, p1, p2, p3, -Vector3.UnitZ);
            Quad(p0, p1, p2, p3, Vector3.UnitZ);
        }
        return this;
    }

    /// <summary>A thin round disc in the XY plane, facing both ways.</summary>
    public GunMeshBuilder Disc(Vector3 centre, float radius, Color color)
    {
        b.color = color;
        b.SetTransform(centre, AlongZ, Vector3.One);
        b.AddCylinder(radius, 0.0005f, Round * 2);
        return this;
    }

    public Mesh ToMesh(string name) => b.ToMesh(name);

    static (float cos, float sin) Circle(int i, int segments = Round)
    {
        float a = MathF.Tau * i / segments;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>A quad whose front faces <paramref name="facing"/>, whatever order its corners come in.</summary>
    void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 facing)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), facing) >= 0f) b.AddQuad(p0, p1, p2, p3);
        else b.AddQuad(p0, p3, p2, p1);
    }
}
