using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Animation;

/// <summary>
/// Keyframed arm work for the soldier's upper body, authored as targets in the chest's space: where the right
/// wrist is, which way the weapon points, and where the left hand goes (on the fore-grip or at a point).
/// Sampling eases between keys and solves both arms, so gestures read as arcs rather than as joint wobbles.
/// </summary>
internal sealed class HoldTrack
{
    /// <summary>One key: time 0..1, right wrist, weapon Euler angles, left hand point, and how much the left hand sits on the fore-grip.</summary>
    public readonly record struct Key(float t, Vector3 rightWrist, Vector3 weaponEuler, Vector3 leftHand, float leftOnGrip);

    /// <summary>The right hand's rotation relative to the weapon: fingers round the grip, pointing forward and down.</summary>
    static readonly Quaternion RightHandOnWeapon = MathEx.FromEuler(-65f, 0f, 0f);
    static readonly Quaternion LeftHandOnWeapon = MathEx.FromEuler(-80f, 0f, 40f);
    static readonly Quaternion LeftHandFree = MathEx.FromEuler(-60f, 0f, 0f);
    static readonly Vector3 Palm = new(0f, -0.05f, 0f);
    static readonly Quaternion SocketInHand = Quaternion.Inverse(RightHandOnWeapon);
    static readonly Vector3 RightPole = Vector3.Normalize(new Vector3(1f, -1.2f, -0.4f));
    static readonly Vector3 LeftPole = Vector3.Normalize(new Vector3(-0.8f, -1.2f, -0.2f));

    readonly Key[] keys;
    readonly float foregrip;

    static readonly int rUpper = BoneId.Of(SoldierRig.RightUpperArm), rLower = BoneId.Of(SoldierRig.RightLowerArm), rHand = BoneId.Of(SoldierRig.RightHand);
    static readonly int lUpper = BoneId.Of(SoldierRig.LeftUpperArm), lLower = BoneId.Of(SoldierRig.LeftLowerArm), lHand = BoneId.Of(SoldierRig.LeftHand);
    static readonly int socket = BoneId.Of(SoldierRig.WeaponSocket);

    public static readonly string[] Bones =
    {
        SoldierRig.RightUpperArm, SoldierRig.RightLowerArm, SoldierRig.RightHand, SoldierRig.WeaponSocket,
        SoldierRig.LeftUpperArm, SoldierRig.LeftLowerArm, SoldierRig.LeftHand,
    };

    /// <param name="foregrip">Distance from the grip to where the left hand holds the weapon.</param>
    public HoldTrack(float foregrip, params Key[] keys)
    {
        this.foregrip = foregrip;
        this.keys = keys;
    }

    public void Sample(ClipPose pose, float t)
    {
        Interpolate(t, out var wrist, out var euler, out var left, out float onGrip);
        Write(pose, wrist, MathEx.FromEuler(euler), left, onGrip, foregrip);
    }

    void Interpolate(float t, out Vector3 wrist, out Vector3 euler, out Vector3 left, out float onGrip)
    {
        int i = 0;
        while (i < keys.Length - 1 && keys[i + 1].t <= t) i++;
        var a = keys[i];
        var b = i + 1 < keys.Length ? keys[i + 1] : a;
        float span = b.t - a.t;
        float s = span > 1e-5f ? Math.Clamp((t - a.t) / span, 0f, 1f) : 0f;
        s = s * s * (3f - 2f * s);
        wrist = Vector3.Lerp(a.rightWrist, b.rightWrist, s);
        euler = Vector3.Lerp(a.weaponEuler, b.weaponEuler, s);
        left = Vector3.Lerp(a.leftHand, b.leftHand, s);
        onGrip = a.leftOnGrip + (b.leftOnGrip - a.leftOnGrip) * s;
    }

    /// <summary>Solves both arms for a weapon held at <paramref name="wrist"/> pointing along <paramref name="weapon"/>.</summary>
    public static void Write(ClipPose pose, Vector3 wrist, Quaternion weapon, Vector3 leftPoint, float leftOnGrip, float foregrip)
    {
        var rightHand = weapon * RightHandOnWeapon;
        ArmSolver.Solve(SoldierRig.RightShoulder, wrist, RightPole, SoldierRig.UpperArmLength, SoldierRig.LowerArmLength, out var ru, out var rl);
        pose.Rotation(rUpper, ru);
        pose.Rotation(rLower, rl);
        pose.Rotation(rHand, Quaternion.Inverse(ru * rl) * rightHand);
        pose.Rotation(socket, SocketInHand);

        var grip = wrist + Vector3.Transform(SoldierRig.GripOffset, rightHand);
        var onWeapon = grip + Vector3.Transform(new Vector3(0f, 0.03f, foregrip), weapon);
        var leftPalm = Vector3.Lerp(leftPoint, onWeapon, leftOnGrip);
        var leftHand = Quaternion.Lerp(weapon * LeftHandFree, weapon * LeftHandOnWeapon, leftOnGrip);
        // The target is where the palm goes; the arm reaches for the wrist behind it.
        ArmSolver.Solve(SoldierRig.LeftShoulder, leftPalm - Vector3.Transform(Palm, leftHand), LeftPole,
            SoldierRig.UpperArmLength, SoldierRig.LowerArmLength, out var lu, out var ll);
        pose.Rotation(lUpper, lu);
        pose.Rotation(lLower, ll);
        pose.Rotation(lHand, Quaternion.Inverse(lu * ll) * leftHand);
    }
}
