using System.Numerics;
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Content.Soldier;

/// <summary>
/// The soldier's body parts in one uniform colour: one mesh per kind of part, coloured per vertex (uniform, the trim
/// of helmet, vest and boots at 60 % brightness, skin), all drawn with one shared material. Left and right limbs
/// share their mesh, so a whole army of one team is drawn in a dozen instanced batches.
/// </summary>
public sealed class SoldierLook
{
    /// <summary>Share of the uniform's brightness in the trim.</summary>
    public const float TrimShade = 0.6f;

    static readonly Dictionary<Color, SoldierLook> byUniform = new();
    static readonly Color Skin = Color.Hex("#C69C7B");

    /// <summary>The one material every soldier part is drawn with; the colour lives in the meshes.</summary>
    public static Material Material { get; } = new(Color.white, "Soldier");

    readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);

    public Color uniform { get; }
    public Color trim => uniform.Scaled(TrimShade);

    SoldierLook(Color uniform)
    {
        this.uniform = uniform;
        foreach (var bone in SoldierRig.Bones)
        {
            string part = PartOf(bone.name);
            if (part.Length == 0 || meshes.ContainsKey(part)) continue;
            meshes[part] = BuildPart(part, bone);
        }
    }

    /// <summary>The look of a uniform colour, made once and shared.</summary>
    public static SoldierLook For(Color uniform)
    {
        lock (byUniform)
        {
            if (!byUniform.TryGetValue(uniform, out var look)) byUniform[uniform] = look = new SoldierLook(uniform);
            return look;
        }
    }

    /// <summary>The mesh drawn on a bone (in the bone's own space), or none for bones that carry nothing.</summary>
    public Mesh? MeshFor(string boneName) => meshes.TryGetValue(PartOf(boneName), out var mesh) ? mesh : null;

    /// <summary>The name of the part a bone carries: the side is dropped, so both arms share one mesh.</summary>
    static string PartOf(string bone) => bone switch
    {
        SoldierRig.WeaponSocket => "",
        _ when bone.StartsWith("Left", StringComparison.Ordinal) => bone[4..],
        _ when bone.StartsWith("Right", StringComparison.Ordinal) => bone[5..],
        _ => bone,
    };

    Mesh BuildPart(string part, RigBone bone)
    {
        var b = new MeshBuilder();
        var c = bone.segmentCenter;
        var s = bone.segmentSize;
        switch (part)
        {
            case SoldierRig.Hips:
                Box(b, uniform, c, s);
                Box(b, trim, c + new Vector3(0f, s.Y * 0.42f, 0f), new Vector3(s.X + 0.02f, 0.05f, s.Z + 0.02f));
                break;
            case SoldierRig.Spine:
                Box(b, uniform, c, s);
                Box(b, trim, c + new Vector3(0f, s.Y * 0.2f, 0f), new Vector3(s.X - 0.02f, s.Y * 0.65f, s.Z + 0.05f));
                break;
            case SoldierRig.Chest:
                Box(b, uniform, c, s);
                // The vest: thicker than the chest front and back, narrower than the shoulders.
                Box(b, trim, c - new Vector3(0f, 0.02f, 0f), new Vector3(s.X - 0.06f, s.Y - 0.02f, s.Z + 0.06f));
                Box(b, trim, c + new Vector3(-0.02f, 0.01f, s.Z * 0.5f + 0.035f), new Vector3(0.16f, 0.09f, 0.04f));
                break;
            case SoldierRig.Neck:
                Box(b, Skin, c, s);
                break;
            case SoldierRig.Head:
                Box(b, Skin, c + new Vector3(0f, -0.02f, 0f), new Vector3(s.X * 0.85f, s.Y * 0.8f, s.Z * 0.85f));
                // Helmet: a low dome with a brim, coming down over the back of the head.
                b.color = trim;
                b.SetTransform(c + new Vector3(0f, 0.045f, -0.005f), Quaternion.Identity, new Vector3(1f, 0.72f, 1.08f));
                b.AddSphere(s.X * 0.58f, 10, 6);
                Box(b, trim, c + new Vector3(0f, 0.02f, 0f), new Vector3(s.X * 1.12f, 0.03f, s.Z * 1.12f));
                break;
            case "UpperArm":
            case "LowerArm":
            case "UpperLeg":
                Limb(b, uniform, c, s);
                break;
            case "LowerLeg":
                Limb(b, uniform, c, s);
                // Boot tops over the ankle.
                b.color = trim;
                b.SetTransform(c + new Vector3(0f, -s.Y * 0.4f, 0f));
                b.AddCylinder(s.X * 0.56f, s.Y * 0.22f, 8);
                break;
            case "Hand":
                Box(b, Skin, c, s);
                break;
            case "Foot":
                Box(b, trim, c, s);
                break;
        }
        return b.ToMesh("Soldier " + part);
    }

    static void Box(MeshBuilder b, Color color, Vector3 centre, Vector3 size)
    {
        b.color = color;
        b.SetTransform(centre);
        b.AddBox(size);
    }

    static void Limb(MeshBuilder b, Color color, Vector3 centre, Vector3 size)
    {
        b.color = color;
        b.SetTransform(centre);
        b.AddCapsule(MathF.Max(size.X, size.Z) * 0.5f, size.Y + MathF.Min(size.X, size.Z) * 0.5f, 8, 2);
    }
}
