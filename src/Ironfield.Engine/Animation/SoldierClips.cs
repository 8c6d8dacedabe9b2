using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Animation;

/// <summary>
/// The soldier's procedural clips over <see cref="SoldierRig"/>. Whole-body clips (locomotion, stances, seated,
/// death) move every bone; the upper-body clips move the arms and the weapon socket only, and <see cref="Fire"/> is
/// an additive twitch. Each instance is a fresh set, so events added to one set stay with it.
/// Signs: a negative X rotation swings a hanging limb forward, a positive one bends a knee; a positive X on the
/// spine leans forward.
/// </summary>
/// <param name="tabulated">
/// Play the clips from tables worked out once (the default: hundreds of figures play the same few, and the tables
/// stray from the pose functions by a degree at most), or work each pose out exactly.
/// </param>
public sealed class SoldierClips(bool tabulated = true)
{
    const float Tau = MathF.Tau;

    static readonly int hips = Id(SoldierRig.Hips), spine = Id(SoldierRig.Spine), chest = Id(SoldierRig.Chest);
    static readonly int neck = Id(SoldierRig.Neck), head = Id(SoldierRig.Head);
    static readonly int lUpperArm = Id(SoldierRig.LeftUpperArm), lLowerArm = Id(SoldierRig.LeftLowerArm), lHand = Id(SoldierRig.LeftHand);
    static readonly int rUpperArm = Id(SoldierRig.RightUpperArm), rLowerArm = Id(SoldierRig.RightLowerArm), rHand = Id(SoldierRig.RightHand);
    static readonly int lUpperLeg = Id(SoldierRig.LeftUpperLeg), lLowerLeg = Id(SoldierRig.LeftLowerLeg), lFoot = Id(SoldierRig.LeftFoot);
    static readonly int rUpperLeg = Id(SoldierRig.RightUpperLeg), rLowerLeg = Id(SoldierRig.RightLowerLeg), rFoot = Id(SoldierRig.RightFoot);
    static readonly int socket = Id(SoldierRig.WeaponSocket);

    static int Id(string name) => BoneId.Of(name);

    static readonly string[] body = SoldierRig.BoneNames.Where(n => n != SoldierRig.WeaponSocket).ToArray();
    static readonly string[] bodyAndSocket = SoldierRig.BoneNames.ToArray();
    static readonly string[] twitchBones = { SoldierRig.Spine, SoldierRig.Chest, SoldierRig.Head, SoldierRig.RightUpperArm, SoldierRig.LeftUpperArm };

    // Rifle held at the shoulder, in the chest's space.
    static readonly Vector3 aimWrist = new(0.13f, 0.09f, 0.22f);
    static readonly Vector3 aimWeapon = new(0f, -3f, 0f);
    const float RifleForegrip = 0.26f;

    public AnimationClip Idle { get; } = Whole(tabulated, "Idle", 3f, true, IdlePose);
    public AnimationClip Walk { get; } = Whole(tabulated, "Walk", 1.0f, true, (p, t) => WalkPose(p, t, 1f));
    public AnimationClip WalkBack { get; } = Whole(tabulated, "Walk Back", 1.1f, true, (p, t) => WalkPose(p, t, -1f));
    public AnimationClip StrafeLeft { get; } = Whole(tabulated, "Strafe Left", 1.0f, true, (p, t) => StrafePose(p, t, -1f));
    public AnimationClip StrafeRight { get; } = Whole(tabulated, "Strafe Right", 1.0f, true, (p, t) => StrafePose(p, t, 1f));
    public AnimationClip Run { get; } = Whole(tabulated, "Run", 0.7f, true, RunPose);
    public AnimationClip CrouchIdle { get; } = Whole(tabulated, "Crouch Idle", 3f, true, CrouchIdlePose);
    public AnimationClip CrouchWalk { get; } = Whole(tabulated, "Crouch Walk", 1.2f, true, CrouchWalkPose);
    public AnimationClip ProneIdle { get; } = Clip(tabulated, "Prone Idle", 3f, true, bodyAndSocket, (p, t) => PronePose(p, t, 0f));
    public AnimationClip ProneCrawl { get; } = Clip(tabulated, "Prone Crawl", 1.6f, true, bodyAndSocket, (p, t) => PronePose(p, t, 1f));
    public AnimationClip Seated { get; } = Clip(tabulated, "Seated", 4f, true, bodyAndSocket, SeatedPose);
    public AnimationClip Death { get; } = Whole(tabulated, "Death", 1.2f, false, DeathPose);

    /// <summary>Rifle at the shoulder, gently breathing.</summary>
    public AnimationClip AimRifle { get; } = Upper(tabulated, "Aim Rifle", 2f, true, new HoldTrack(RifleForegrip,
        new(0f, aimWrist, aimWeapon, default, 1f),
        new(0.5f, aimWrist + new Vector3(0f, 0.006f, -0.004f), aimWeapon + new Vector3(-0.6f, 0f, 0f), default, 1f),
        new(1f, aimWrist, aimWeapon, default, 1f)));

    /// <summary>Pistol held out in both hands.</summary>
    public AnimationClip AimPistol { get; } = Upper(tabulated, "Aim Pistol", 2f, true, new HoldTrack(0f,
        new(0f, new(0.06f, 0.15f, 0.42f), new(0f, -5f, 0f), new(0.02f, 0.11f, 0.43f), 0f),
        new(0.5f, new(0.06f, 0.156f, 0.418f), new(-0.6f, -5f, 0f), new(0.02f, 0.116f, 0.428f), 0f),
        new(1f, new(0.06f, 0.15f, 0.42f), new(0f, -5f, 0f), new(0.02f, 0.11f, 0.43f), 0f)));

    /// <summary>Weapon tilted, left hand takes the magazine down to the belt and back, then the grip again.</summary>
    public AnimationClip Reload { get; } = Upper(tabulated, "Reload", 2.2f, false, new HoldTrack(RifleForegrip,
        new(0f, aimWrist, aimWeapon, default, 1f),
        new(0.12f, new(0.12f, 0.0f, 0.25f), new(15f, -10f, 35f), new(0.06f, -0.1f, 0.34f), 1f),
        new(0.25f, new(0.12f, 0.0f, 0.25f), new(15f, -10f, 35f), new(0.06f, -0.12f, 0.33f), 0f),
        new(0.4f, new(0.12f, 0.0f, 0.25f), new(15f, -10f, 35f), new(-0.12f, -0.35f, 0.12f), 0f),
        new(0.55f, new(0.12f, 0.0f, 0.25f), new(15f, -10f, 35f), new(-0.13f, -0.37f, 0.1f), 0f),
        new(0.72f, new(0.12f, 0.0f, 0.25f), new(15f, -10f, 35f), new(0.06f, -0.1f, 0.33f), 0f),
        new(0.8f, new(0.12f, 0.01f, 0.25f), new(12f, -10f, 30f), new(0.06f, -0.05f, 0.32f), 0f),
        new(0.9f, new(0.12f, 0.04f, 0.24f), new(6f, -6f, 12f), new(0.06f, -0.05f, 0.32f), 1f),
        new(1f, aimWrist, aimWeapon, default, 1f)));

    /// <summary>Rifle lowered in the right hand while the left arm swings back and over to throw.</summary>
    public AnimationClip Throw { get; } = Upper(tabulated, "Throw", 1.1f, false, new HoldTrack(RifleForegrip,
        new(0f, aimWrist, aimWeapon, default, 1f),
        new(0.15f, new(0.16f, -0.12f, 0.18f), new(50f, 0f, 0f), new(-0.2f, 0.1f, 0.1f), 0f),
        new(0.35f, new(0.16f, -0.12f, 0.18f), new(50f, 0f, 0f), new(-0.4f, 0.35f, -0.22f), 0f),
        new(0.55f, new(0.16f, -0.12f, 0.18f), new(50f, 0f, 0f), new(-0.12f, 0.38f, 0.42f), 0f),
        new(0.75f, new(0.16f, -0.12f, 0.18f), new(50f, 0f, 0f), new(0.0f, -0.1f, 0.38f), 0f),
        new(1f, aimWrist, aimWeapon, default, 1f)));

    /// <summary>Weapon brought down and up again, as when changing weapons.</summary>
    public AnimationClip Equip { get; } = Upper(tabulated, "Equip", 0.7f, false, new HoldTrack(RifleForegrip,
        new(0f, aimWrist, aimWeapon, default, 1f),
        new(0.45f, new(0.18f, -0.22f, 0.12f), new(60f, 0f, 0f), new(-0.16f, -0.22f, 0.1f), 0f),
        new(1f, aimWrist, aimWeapon, default, 1f)));

    /// <summary>Additive kick of the shoulders and head when a shot goes off.</summary>
    public AnimationClip Fire { get; } = Clip(tabulated, "Fire", 0.18f, false, twitchBones, FirePose);

    static AnimationClip Clip(bool tabulated, string name, float length, bool loop, string[] bones, ClipPoser pose) =>
        new(name, length, loop, bones, pose) { tabulated = tabulated };

    static AnimationClip Whole(bool tabulated, string name, float length, bool loop, ClipPoser pose) =>
        Clip(tabulated, name, length, loop, body, pose);

    static AnimationClip Upper(bool tabulated, string name, float length, bool loop, HoldTrack track) =>
        Clip(tabulated, name, length, loop, HoldTrack.Bones, track.Sample);

    static float Sin(float t, float phase = 0f) => MathF.Sin((t + phase) * Tau);
    static float Cos(float t, float phase = 0f) => MathF.Cos((t + phase) * Tau);

    /// <summary>Arms hanging, slightly out and bent, with a swing (positive swings the left arm back).</summary>
    static void HangingArms(ClipPose p, float swing, float elbow)
    {
        p.Euler(lUpperArm, swing, 0f, -5f);
        p.Euler(lLowerArm, -elbow + MathF.Min(0f, swing) * 0.5f, 0f, 0f);
        p.Euler(lHand, 0f, 0f, 0f);
        p.Euler(rUpperArm, -swing, 0f, 5f);
        p.Euler(rLowerArm, -elbow + MathF.Min(0f, -swing) * 0.5f, 0f, 0f);
        p.Euler(rHand, 0f, 0f, 0f);
    }

    /// <summary>
    /// One leg of a stepping cycle: the thigh swings about <paramref name="bias"/>, the knee lifts while the leg travels
    /// through the air and the foot stays roughly level.
    /// </summary>
    static void Leg(ClipPose p, int thigh, int shin, int foot, float t, float phase, float swing, float bias, float knee, float lift, float direction)
    {
        float s = Sin(t, phase), c = Cos(t, phase);
        float th = bias - swing * s * direction;
        float kn = knee + lift * MathF.Max(0f, c);
        p.Euler(thigh, th, 0f, 0f);
        p.Euler(shin, kn, 0f, 0f);
        p.Euler(foot, -(th + kn) * 0.6f, 0f, 0f);
    }

    static void Torso(ClipPose p, float spineLean, float chestLean, float twist, float headPitch)
    {
        p.Euler(spine, spineLean, twist * 0.5f, 0f);
        p.Euler(chest, chestLean, -twist, 0f);
        p.Euler(neck, 0f, 0f, 0f);
        p.Euler(head, headPitch, twist * 0.5f, 0f);
    }

    static void IdlePose(ClipPose p, float t)
    {
        float breath = Sin(t);
        p.Euler(hips, 0f, 0f, 0.6f * Sin(t, 0.2f));
        p.Offset(hips, new Vector3(0f, -0.004f * (1f + breath), 0f));
        Torso(p, 1.5f + 0.8f * breath, 0.6f * breath, 0f, -1f + 0.5f * Sin(t, 0.15f));
        HangingArms(p, 2f * breath, 10f);
        p.Euler(lUpperLeg, -2f, 0f, -2f);
        p.Euler(rUpperLeg, 1f, 0f, 2f);
        p.Euler(lLowerLeg, 4f, 0f, 0f);
        p.Euler(rLowerLeg, 2f, 0f, 0f);
        p.Euler(lFoot, -2f, 0f, 2f);
        p.Euler(rFoot, -3f, 0f, -2f);
    }

    static void WalkPose(ClipPose p, float t, float direction)
    {
        float s = Sin(t);
        // The pelvis is lowest when the feet are furthest apart, twice a cycle.
        p.Offset(hips, new Vector3(0f, -0.025f + 0.02f * Cos(2f * t), 0f));
        p.Euler(hips, 0f, 7f * s * direction, 2f * s);
        Torso(p, 4f, 0f, -6f * s * direction, -3f);
        Leg(p, lUpperLeg, lLowerLeg, lFoot, t, 0f, 24f, -2f, 6f, 32f, direction);
        Leg(p, rUpperLeg, rLowerLeg, rFoot, t, 0.5f, 24f, -2f, 6f, 32f, direction);
        HangingArms(p, 22f * s * direction, 18f);
    }

    static void StrafePose(ClipPose p, float t, float side)
    {
        float s = Sin(t), c = Cos(t);
        p.Offset(hips, new Vector3(0f, -0.03f + 0.015f * Cos(2f * t), 0f));
        p.Euler(hips, 0f, 0f, 3f * s);
        Torso(p, 4f, 0f, 0f, -3f);
        float lift = MathF.Max(0f, c), liftR = MathF.Max(0f, -c);
        p.Euler(lUpperLeg, -8f * lift, 0f, 14f * s * side);
        p.Euler(lLowerLeg, 6f + 24f * lift, 0f, 0f);
        p.Euler(lFoot, -4f - 10f * lift, 0f, -14f * s * side);
        p.Euler(rUpperLeg, -8f * liftR, 0f, 14f * s * side);
        p.Euler(rLowerLeg, 6f + 24f * liftR, 0f, 0f);
        p.Euler(rFoot, -4f - 10f * liftR, 0f, -14f * s * side);
        HangingArms(p, 6f * s, 18f);
    }

    static void RunPose(ClipPose p, float t)
    {
        float s = Sin(t);
        p.Offset(hips, new Vector3(0f, -0.05f + 0.04f * Cos(2f * t), 0f));
        p.Euler(hips, 4f, 10f * s, 3f * s);
        // Lean in the spine; the chest takes some back so a held weapon does not point at the ground.
        Torso(p, 16f, -4f, -10f * s, -10f);
        Leg(p, lUpperLeg, lLowerLeg, lFoot, t, 0f, 42f, -12f, 18f, 75f, 1f);
        Leg(p, rUpperLeg, rLowerLeg, rFoot, t, 0.5f, 42f, -12f, 18f, 75f, 1f);
        HangingArms(p, 38f * s, 75f);
    }

    // Kneeling on the left knee, right foot planted ahead.
    static void CrouchIdlePose(ClipPose p, float t)
    {
        float breath = Sin(t);
        p.Offset(hips, new Vector3(0f, -0.42f - 0.004f * breath, 0f));
        p.Euler(hips, 0f, 0f, 0f);
        Torso(p, 40f + 0.8f * breath, -32f + 0.5f * breath, 0f, -8f);
        p.Euler(lUpperLeg, -5f, 0f, -4f);
        p.Euler(lLowerLeg, 95f, 0f, 0f);
        p.Euler(lFoot, 35f, 0f, 0f);
        p.Euler(rUpperLeg, -88f, 0f, 6f);
        p.Euler(rLowerLeg, 100f, 0f, 0f);
        p.Euler(rFoot, -12f, 0f, -4f);
        HangingArms(p, -10f, 35f);
    }

    static void CrouchWalkPose(ClipPose p, float t)
    {
        float s = Sin(t);
        p.Offset(hips, new Vector3(0f, -0.34f + 0.015f * Cos(2f * t), 0f));
        p.Euler(hips, 6f, 6f * s, 2f * s);
        Torso(p, 36f, -31f, -5f * s, -8f);
        Leg(p, lUpperLeg, lLowerLeg, lFoot, t, 0f, 20f, -65f, 100f, 20f, 1f);
        Leg(p, rUpperLeg, rLowerLeg, rFoot, t, 0.5f, 20f, -65f, 100f, 20f, 1f);
        HangingArms(p, 10f * s, 35f);
    }

    // Face down along +Z, propped on the elbows with the rifle forward. A crawl (amount 1) pulls with alternate arms
    // and pushes with alternate knees.
    static void PronePose(ClipPose p, float t, float crawl)
    {
        float s = Sin(t) * crawl, breath = Sin(t) * (1f - crawl);
        float pushL = MathF.Max(0f, s), pushR = MathF.Max(0f, -s);
        p.Offset(hips, new Vector3(0f, -0.81f + 0.003f * breath, -0.05f * s));
        p.Euler(hips, 90f, 4f * s, 0f);
        p.Euler(spine, -8f, -3f * s, 0f);
        p.Euler(chest, -12f + 0.6f * breath, -3f * s, 0f);
        p.Euler(neck, -20f, 0f, 0f);
        p.Euler(head, -45f, 0f, 0f);

        var weapon = MathEx.FromEuler(-70f, -4f * s, 0f);
        var wrist = new Vector3(0.12f, 0.42f + 0.06f * s, 0.06f);
        var leftPalm = new Vector3(-0.02f, 0.62f - 0.08f * s, 0.1f);
        HoldTrack.Write(p, wrist, weapon, leftPalm, 1f - crawl * 0.6f, RifleForegrip);

        p.Euler(lUpperLeg, -25f * pushL, 0f, -6f - 28f * pushL);
        p.Euler(lLowerLeg, 10f + 55f * pushL, 0f, 0f);
        p.Euler(lFoot, 55f, 0f, 0f);
        p.Euler(rUpperLeg, -25f * pushR, 0f, 6f + 28f * pushR);
        p.Euler(rLowerLeg, 10f + 55f * pushR, 0f, 0f);
        p.Euler(rFoot, 55f, 0f, 0f);
    }

    static readonly Vector3 wheelLeft = new(-0.18f, 0.0f, 0.42f), wheelRight = new(0.18f, 0.0f, 0.42f);

    static void SeatedPose(ClipPose p, float t)
    {
        float sway = Sin(t);
        p.Offset(hips, new Vector3(0f, -0.45f, 0f));
        p.Euler(hips, 0f, 0f, 0.8f * sway);
        Torso(p, -6f, 2f, 2f * Sin(t, 0.3f), -2f);
        p.Euler(lUpperLeg, -85f, 0f, -6f);
        p.Euler(rUpperLeg, -85f, 0f, 6f);
        p.Euler(lLowerLeg, 80f, 0f, 0f);
        p.Euler(rLowerLeg, 80f, 0f, 0f);
        p.Euler(lFoot, 5f, 0f, 0f);
        p.Euler(rFoot, 5f, 0f, 0f);
        var wobble = new Vector3(0f, 0.01f * sway, 0f);
        Reach(p, lUpperArm, lLowerArm, lHand, SoldierRig.LeftShoulder, wheelLeft + wobble, new Vector3(-1f, -1f, 0f));
        var rightHand = Reach(p, rUpperArm, rLowerArm, rHand, SoldierRig.RightShoulder, wheelRight - wobble, new Vector3(1f, -1f, 0f));
        // The weapon rests across the lap, muzzle down and to the left, out of the way of the wheel.
        p.Rotation(socket, Quaternion.Inverse(rightHand) * seatedWeapon);
    }

    static readonly Quaternion seatedWeapon = MathEx.FromEuler(45f, -40f, 0f);
    static readonly Quaternion wheelGrip = MathEx.FromEuler(-20f, 0f, 0f);

    /// <summary>Puts a wrist on a target in the chest's space; returns the hand's rotation in that space.</summary>
    static Quaternion Reach(ClipPose p, int upper, int lower, int hand, Vector3 shoulder, Vector3 target, Vector3 pole)
    {
        ArmSolver.Solve(shoulder, target, pole, SoldierRig.UpperArmLength, SoldierRig.LowerArmLength, out var u, out var l);
        p.Rotation(upper, u);
        p.Rotation(lower, l);
        p.Rotation(hand, wheelGrip);
        return u * l * wheelGrip;
    }

    // Knees give, then the body topples backwards onto the ground.
    static void DeathPose(ClipPose p, float t)
    {
        float buckle = MathF.Min(1f, t / 0.35f);
        float fall = t < 0.25f ? 0f : MathF.Min(1f, (t - 0.25f) / 0.6f);
        fall = fall * fall;
        p.Offset(hips, new Vector3(0f, -0.25f * buckle - 0.57f * fall, -0.35f * fall));
        p.Euler(hips, -85f * fall, 0f, 5f * fall);
        Torso(p, 15f * buckle * (1f - fall), -5f * fall, 0f, 20f * buckle - 30f * fall);
        p.Euler(lUpperLeg, -40f * buckle + 30f * fall, 0f, -10f * fall);
        p.Euler(lLowerLeg, 70f * buckle - 50f * fall, 0f, 0f);
        p.Euler(lFoot, 10f, 0f, 0f);
        p.Euler(rUpperLeg, -30f * buckle + 15f * fall, 0f, 12f * fall);
        p.Euler(rLowerLeg, 60f * buckle - 20f * fall, 0f, 0f);
        p.Euler(rFoot, 10f, 0f, 0f);
        p.Euler(lUpperArm, -30f * buckle - 60f * fall, 0f, -50f * fall);
        p.Euler(lLowerArm, -30f * buckle, 0f, 0f);
        p.Euler(lHand, 0f, 0f, 0f);
        p.Euler(rUpperArm, -40f * buckle - 50f * fall, 0f, 60f * fall);
        p.Euler(rLowerArm, -40f * buckle, 0f, 0f);
        p.Euler(rHand, 0f, 0f, 0f);
    }

    static void FirePose(ClipPose p, float t)
    {
        float k = t < 0.2f ? t / 0.2f : 1f - (t - 0.2f) / 0.8f;
        p.Euler(spine, -2f * k, 0f, 0f);
        p.Euler(chest, -4f * k, 1.5f * k, 0f);
        p.Euler(head, -3f * k, 0f, 0f);
        p.Euler(rUpperArm, 5f * k, 0f, 0f);
        p.Euler(lUpperArm, 3f * k, 0f, 0f);
    }
}
