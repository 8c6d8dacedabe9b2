using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Desktop.Showcase;

/// <summary>
/// The body parts of one team's soldiers, a mesh per bone in the bone's own space, made once and shared by every
/// soldier of the team so each part is one instanced draw. Near figures get the detailed parts (helmet, vest, pouches,
/// gloves, boots, a rifle with magazine and sight); far ones a plain box per limb. Uniform in the team colour, trim
/// (helmet, vest, boots) at 60% of it.
/// </summary>
internal sealed class SoldierModel
{
    /// <summary>Detailed parts are drawn while the figure is at least this much of the view's height (about 80 m at 60°).</summary>
    public const float DetailedHeight = 0.02f;

    /// <summary>Plain parts are drawn down to this height on screen (about 400 m), beyond which the fog has the figure anyway.</summary>
    public const float PlainHeight = 0.004f;

    static readonly Color Skin = Color.Hex("#C8956D");
    static readonly Color Glove = Color.Hex("#2A2C2E");
    static readonly Color Gunmetal = Color.Hex("#3B3F44"), Polymer = Color.Hex("#2A2C2E"), Accent = Color.Hex("#8A6F4D");

    static Mesh? rifle, rifleSimple;

    readonly Dictionary<string, Mesh> detailed = new(StringComparer.Ordinal);
    readonly Dictionary<string, Mesh> plain = new(StringComparer.Ordinal);

    public Color Uniform { get; }
    public Color Trim { get; }

    public SoldierModel(Color uniform, string team)
    {
        Uniform = uniform;
        Trim = uniform.Scaled(0.6f) with { a = 1f };
        foreach (var bone in SoldierRig.Bones)
        {
            var d = Detailed(bone);
            if (d is not null) detailed[bone.name] = d.ToMesh($"{team} {bone.name}");
            var p = Plain(bone);
            if (p is not null) plain[bone.name] = p.ToMesh($"{team} {bone.name} far");
        }
    }

    /// <summary>The shared rifle, held at the grip (the weapon socket's origin), pointing along +Z.</summary>
    public static Mesh Rifle => rifle ??= BuildRifle().ToMesh("Rifle");

    public static Mesh RifleSimple => rifleSimple ??= Box(new MeshBuilder { color = Gunmetal }, new Vector3(0f, 0.05f, 0.2f), new Vector3(0.05f, 0.1f, 0.9f)).ToMesh("Rifle far");

    public Mesh? DetailedPart(string bone) => detailed.GetValueOrDefault(bone);
    public Mesh? PlainPart(string bone) => plain.GetValueOrDefault(bone);

    static MeshBuilder Box(MeshBuilder b, Vector3 centre, Vector3 size)
    {
        b.SetTransform(centre);
        b.AddBox(size);
        return b;
    }

    MeshBuilder? Detailed(RigBone bone)
    {
        var b = new MeshBuilder { color = Uniform };
        var c = bone.segmentCenter;
        var s = bone.segmentSize;
        switch (bone.name)
        {
            case SoldierRig.Hips:
                Box(b, c, s);
                b.color = Trim.Scaled(0.8f);
                Box(b, c + new Vector3(0f, 0.07f, 0f), new Vector3(s.X + 0.02f, 0.05f, s.Z + 0.02f));
                Box(b, c + new Vector3(0.12f, 0.05f, 0.09f), new Vector3(0.08f, 0.08f, 0.06f));
                break;
            case SoldierRig.Spine:
                Box(b, c, s);
                break;
            case SoldierRig.Chest:
                Box(b, c, s);
                // Vest over the torso, with magazine pouches on the front and a small pack on the back.
                b.color = Trim;
                Box(b, c + new Vector3(0f, -0.01f, 0f), new Vector3(s.X - 0.04f, s.Y * 0.85f, s.Z + 0.05f));
                b.color = Trim.Scaled(0.8f);
                for (int i = -1; i <= 1; i++) Box(b, c + new Vector3(i * 0.085f, -0.06f, s.Z * 0.5f + 0.04f), new Vector3(0.07f, 0.1f, 0.04f));
                Box(b, c + new Vector3(0f, 0.0f, -s.Z * 0.5f - 0.06f), new Vector3(0.26f, 0.24f, 0.1f));
                break;
            case SoldierRig.Neck:
                b.color = Skin;
                Box(b, c, s);
                break;
            case SoldierRig.Head:
                b.color = Skin;
                Box(b, c + new Vector3(0f, -0.02f, 0f), new Vector3(s.X * 0.86f, s.Y * 0.8f, s.Z * 0.9f));
                // Helmet: a low dome with a rim, and goggles strapped to its front.
                b.color = Trim;
                b.SetTransform(c + new Vector3(0f, 0.045f, -0.005f), Quaternion.Identity, new Vector3(1.1f, 0.85f, 1.15f));
                AddDome(b, 0.12f, 10, 3);
                Box(b, c + new Vector3(0f, 0.05f, 0f), new Vector3(s.X + 0.05f, 0.025f, s.Z + 0.06f));
                b.color = Glove;
                Box(b, c + new Vector3(0f, 0.075f, s.Z * 0.5f + 0.01f), new Vector3(0.15f, 0.035f, 0.03f));
                break;
            case SoldierRig.LeftUpperArm or SoldierRig.RightUpperArm:
                Box(b, c, s);
                break;
            case SoldierRig.LeftLowerArm or SoldierRig.RightLowerArm:
                Box(b, c, s);
                break;
            case SoldierRig.LeftHand or SoldierRig.RightHand:
                b.color = Glove;
                Box(b, c, s);
                break;
            case SoldierRig.LeftUpperLeg or SoldierRig.RightUpperLeg:
                Box(b, c, s);
                // A thigh pocket.
                b.color = Uniform.Scaled(0.85f);
                Box(b, c + new Vector3(0f, -0.02f, 0f), new Vector3(s.X + 0.02f, 0.12f, s.Z * 0.7f));
                break;
            case SoldierRig.LeftLowerLeg or SoldierRig.RightLowerLeg:
                Box(b, c, s);
                b.color = Trim;
                Box(b, new Vector3(0f, -0.04f, s.Z * 0.5f), new Vector3(s.X + 0.02f, 0.09f, 0.04f));
                Box(b, new Vector3(0f, c.Y - s.Y * 0.35f, 0f), new Vector3(s.X + 0.02f, s.Y * 0.3f, s.Z + 0.02f));
                break;
            case SoldierRig.LeftFoot or SoldierRig.RightFoot:
                b.color = Trim;
                Box(b, c + new Vector3(0f, 0.01f, 0f), s - new Vector3(0f, 0.02f, 0f));
                b.color = Trim.Scaled(0.55f);
                Box(b, c + new Vector3(0f, -s.Y * 0.5f + 0.01f, 0f), new Vector3(s.X + 0.01f, 0.02f, s.Z + 0.01f));
                break;
            default:
                return null;
        }
        return b;
    }

    /// <summary>One box per main limb; the spine, neck, hands and feet fold into their neighbours.</summary>
    MeshBuilder? Plain(RigBone bone)
    {
        var b = new MeshBuilder { color = Uniform };
        var c = bone.segmentCenter;
        var s = bone.segmentSize;
        switch (bone.name)
        {
            case SoldierRig.Hips:
                return Box(b, c, s);
            case SoldierRig.Chest:
                // Down over the spine, in the vest's colour.
                b.color = Color.Lerp(Uniform, Trim, 0.6f);
                return Box(b, new Vector3(0f, 0.02f, 0f), new Vector3(s.X, 0.46f, s.Z + 0.04f));
            case SoldierRig.Head:
                b.color = Skin;
                Box(b, c + new Vector3(0f, -0.03f, 0f), new Vector3(s.X * 0.85f, s.Y * 0.7f, s.Z * 0.9f));
                b.color = Trim;
                return Box(b, c + new Vector3(0f, 0.07f, 0f), new Vector3(s.X + 0.04f, s.Y * 0.45f, s.Z + 0.04f));
            case SoldierRig.LeftUpperArm or SoldierRig.RightUpperArm or SoldierRig.LeftUpperLeg or SoldierRig.RightUpperLeg:
                return Box(b, c, s);
            case SoldierRig.LeftLowerArm or SoldierRig.RightLowerArm:
                // The hand at the end of the forearm.
                return Box(b, c + new Vector3(0f, -0.05f, 0f), s + new Vector3(0f, 0.1f, 0f));
            case SoldierRig.LeftLowerLeg or SoldierRig.RightLowerLeg:
                b.color = Color.Lerp(Uniform, Trim, 0.35f);
                return Box(b, c + new Vector3(0f, -0.05f, 0.02f), s + new Vector3(0f, 0.1f, 0.06f));
            default:
                return null;
        }
    }

    /// <summary>The upper half of a sphere with a flat floor, round the builder's origin.</summary>
    static void AddDome(MeshBuilder b, float radius, int segments, int rings)
    {
        var rows = new int[rings + 1, segments + 1];
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * 0.5f * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float phi = MathF.Tau * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                rows[i, j] = b.AddVertex(n * radius, n, Vector2.Zero);
            }
        }
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = rows[i, j], bb = rows[i, j + 1], c = rows[i + 1, j], d = rows[i + 1, j + 1];
                // Seen from outside, these run clockwise.
                if (i > 0) b.AddTriangle(a, bb, c);
                b.AddTriangle(bb, d, c);
            }
        int centre = b.AddVertex(Vector3.Zero, -Vector3.UnitY, Vector2.Zero);
        var floor = new int[segments + 1];
        for (int j = 0; j <= segments; j++)
        {
            float phi = MathF.Tau * j / segments;
            floor[j] = b.AddVertex(new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi)) * radius, -Vector3.UnitY, Vector2.Zero);
        }
        for (int j = 0; j < segments; j++) b.AddTriangle(centre, floor[j], floor[j + 1]);
    }

    static MeshBuilder BuildRifle()
    {
        var b = new MeshBuilder { color = Gunmetal };
        // Receiver above and in front of the grip, barrel forward, stock behind.
        Box(b, new Vector3(0f, 0.06f, 0.1f), new Vector3(0.05f, 0.08f, 0.34f));
        b.color = Polymer;
        Box(b, new Vector3(0f, 0.055f, 0.36f), new Vector3(0.055f, 0.065f, 0.2f));
        b.color = Gunmetal;
        b.SetTransform(new Vector3(0f, 0.065f, 0.56f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Vector3.One);
        b.AddCylinder(0.011f, 0.26f, 6);
        b.color = Polymer;
        Box(b, new Vector3(0f, 0.045f, -0.2f), new Vector3(0.045f, 0.09f, 0.26f));
        Box(b, new Vector3(0f, -0.02f, -0.01f), new Vector3(0.035f, 0.09f, 0.04f));
        // Magazine, curved forward a little, and a sight with one warm accent.
        b.SetTransform(new Vector3(0f, -0.02f, 0.15f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f), Vector3.One);
        b.AddBox(new Vector3(0.035f, 0.13f, 0.06f));
        b.color = Gunmetal.Scaled(0.8f);
        Box(b, new Vector3(0f, 0.125f, 0.08f), new Vector3(0.035f, 0.045f, 0.1f));
        b.color = Accent;
        Box(b, new Vector3(0f, 0.125f, 0.135f), new Vector3(0.028f, 0.028f, 0.012f));
        return b;
    }
}
