using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Animation;

/// <summary>
/// The first-person weapon figure, in the weapon camera's space: a weapon root at the hip-fire position with both
/// hands under it (right on the grip, left on the fore-grip) and an optional magazine the reload takes out.
/// Weapon meshes go under <see cref="WeaponRoot"/> with the grip at its origin and the muzzle along +Z.
/// </summary>
public static class ViewModelRig
{
    public const string WeaponRoot = "WeaponRoot", RightHand = "RightHand", LeftHand = "LeftHand", Magazine = "Magazine";

    /// <summary>Where the weapon rests when fired from the hip, in camera space.</summary>
    public static readonly Vector3 HipPosition = new(0.16f, -0.17f, 0.32f);

    public static IReadOnlyList<RigBone> Bones { get; } = new RigBone[]
    {
        new(WeaponRoot, "", HipPosition, Vector3.Zero, Vector3.Zero),
        new(RightHand, WeaponRoot, new(0.01f, -0.05f, -0.03f), new(0f, -0.02f, 0f), new(0.07f, 0.09f, 0.1f)),
        new(LeftHand, WeaponRoot, new(-0.01f, -0.04f, 0.22f), new(0f, -0.02f, 0f), new(0.07f, 0.08f, 0.1f)),
        new(Magazine, WeaponRoot, new(0f, -0.06f, 0.08f), Vector3.Zero, Vector3.Zero),
    };

    public static IReadOnlyList<string> BoneNames { get; } = Bones.Select(b => b.name).ToArray();

    /// <summary>Creates the bones under <paramref name="root"/> (the weapon model's object) in <see cref="Bones"/> order.</summary>
    public static Transform[] Build(Transform root) => SoldierRig.Build(root, Bones);
}
