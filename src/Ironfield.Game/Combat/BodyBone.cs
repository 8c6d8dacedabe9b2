namespace Ironfield.Game.Combat;

/// <summary>The bones of a soldier that carry a hit box.</summary>
public enum BodyBone
{
    Hips,
    Spine,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    RightUpperArm,
    RightLowerArm,
    LeftUpperLeg,
    LeftLowerLeg,
    RightUpperLeg,
    RightLowerLeg,
}
