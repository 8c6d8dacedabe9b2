using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Animation;

/// <summary>
/// The jointed soldier: 1.8 m tall, pelvis 0.95 m above the feet, head 0.24 m, boots 0.1 m. Bones are plain child
/// transforms named as below; at bind pose every bone has identity rotation, limbs hang straight down and the figure
/// faces +Z. No meshes: the builder of a soldier attaches them to <see cref="Bones"/>.
/// </summary>
public static class SoldierRig
{
    public const string Hips = "Hips", Spine = "Spine", Chest = "Chest", Neck = "Neck", Head = "Head";
    public const string LeftUpperArm = "LeftUpperArm", LeftLowerArm = "LeftLowerArm", LeftHand = "LeftHand";
    public const string RightUpperArm = "RightUpperArm", RightLowerArm = "RightLowerArm", RightHand = "RightHand";
    public const string WeaponSocket = "WeaponSocket";
    public const string LeftUpperLeg = "LeftUpperLeg", LeftLowerLeg = "LeftLowerLeg", LeftFoot = "LeftFoot";
    public const string RightUpperLeg = "RightUpperLeg", RightLowerLeg = "RightLowerLeg", RightFoot = "RightFoot";

    public const float Height = 1.8f, PelvisHeight = 0.95f, UpperArmLength = 0.30f, LowerArmLength = 0.27f;
    public const float UpperLegLength = 0.41f, LowerLegLength = 0.39f;

    /// <summary>Shoulder joints in the chest's space.</summary>
    public static readonly Vector3 LeftShoulder = new(-0.22f, 0.21f, 0f), RightShoulder = new(0.22f, 0.21f, 0f);

    /// <summary>Where a held weapon's grip sits in the right hand's space.</summary>
    public static readonly Vector3 GripOffset = new(0f, -0.05f, 0.02f);

    /// <summary>Every bone, parents before children. The first one's parent is the figure's root object.</summary>
    public static IReadOnlyList<RigBone> Bones { get; } = new RigBone[]
    {
        new(Hips, "", new(0f, PelvisHeight, 0f), new(0f, 0.02f, 0f), new(0.34f, 0.2f, 0.2f)),
        new(Spine, Hips, new(0f, 0.1f, 0f), new(0f, 0.1f, 0f), new(0.32f, 0.2f, 0.19f)),
        new(Chest, Spine, new(0f, 0.2f, 0f), new(0f, 0.12f, 0f), new(0.4f, 0.26f, 0.24f)),
        new(Neck, Chest, new(0f, 0.25f, 0f), new(0f, 0.035f, 0f), new(0.1f, 0.08f, 0.1f)),
        new(Head, Neck, new(0f, 0.07f, 0f), new(0f, 0.12f, 0.01f), new(0.2f, 0.24f, 0.22f)),
        new(LeftUpperArm, Chest, LeftShoulder, new(0f, -UpperArmLength / 2f, 0f), new(0.1f, UpperArmLength, 0.1f)),
        new(LeftLowerArm, LeftUpperArm, new(0f, -UpperArmLength, 0f), new(0f, -LowerArmLength / 2f, 0f), new(0.09f, LowerArmLength, 0.09f)),
        new(LeftHand, LeftLowerArm, new(0f, -LowerArmLength, 0f), new(0f, -0.05f, 0f), new(0.08f, 0.1f, 0.05f)),
        new(RightUpperArm, Chest, RightShoulder, new(0f, -UpperArmLength / 2f, 0f), new(0.1f, UpperArmLength, 0.1f)),
        new(RightLowerArm, RightUpperArm, new(0f, -UpperArmLength, 0f), new(0f, -LowerArmLength / 2f, 0f), new(0.09f, LowerArmLength, 0.09f)),
        new(RightHand, RightLowerArm, new(0f, -LowerArmLength, 0f), new(0f, -0.05f, 0f), new(0.08f, 0.1f, 0.05f)),
        new(WeaponSocket, RightHand, GripOffset, Vector3.Zero, Vector3.Zero),
        new(LeftUpperLeg, Hips, new(-0.1f, -0.05f, 0f), new(0f, -UpperLegLength / 2f, 0f), new(0.15f, UpperLegLength, 0.16f)),
        new(LeftLowerLeg, LeftUpperLeg, new(0f, -UpperLegLength, 0f), new(0f, -LowerLegLength / 2f, 0f), new(0.12f, LowerLegLength, 0.13f)),
        new(LeftFoot, LeftLowerLeg, new(0f, -LowerLegLength, 0f), new(0f, -0.05f, 0.05f), new(0.11f, 0.1f, 0.26f)),
        new(RightUpperLeg, Hips, new(0.1f, -0.05f, 0f), new(0f, -UpperLegLength / 2f, 0f), new(0.15f, UpperLegLength, 0.16f)),
        new(RightLowerLeg, RightUpperLeg, new(0f, -UpperLegLength, 0f), new(0f, -LowerLegLength / 2f, 0f), new(0.12f, LowerLegLength, 0.13f)),
        new(RightFoot, RightLowerLeg, new(0f, -LowerLegLength, 0f), new(0f, -0.05f, 0.05f), new(0.11f, 0.1f, 0.26f)),
    };

    /// <summary>Every bone name, in <see cref="Bones"/> order.</summary>
    public static IReadOnlyList<string> BoneNames { get; } = Bones.Select(b => b.name).ToArray();

    /// <summary>Creates the bone hierarchy under <paramref name="root"/> and returns the transforms in <see cref="Bones"/> order.</summary>
    public static Transform[] Build(Transform root) => Build(root, Bones);

    /// <summary>Creates bones as child objects; a bone with an empty parent goes directly under <paramref name="root"/>.</summary>
    public static Transform[] Build(Transform root, IReadOnlyList<RigBone> bones)
    {
        var made = new Transform[bones.Count];
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            var parent = b.parent.Length == 0 ? root : byName[b.parent];
            var go = new GameObject(b.name);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = b.localPosition;
            go.layer = root.gameObject.layer;
            made[i] = go.transform;
            byName[b.name] = go.transform;
        }
        return made;
    }
}
