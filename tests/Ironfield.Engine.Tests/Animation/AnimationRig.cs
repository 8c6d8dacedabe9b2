using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;

namespace Ironfield.Engine.Tests.Animation;

/// <summary>A two-bone figure ("Arm" with "Hand" below it) on a fresh headless host, and clips that hold known angles.</summary>
internal sealed class AnimationRig
{
    public const string Arm = "Arm", Hand = "Hand";

    public readonly HeadlessHost host = new(7);
    public readonly GameObject root = new("Figure");
    public readonly Transform arm, hand;

    public AnimationRig()
    {
        arm = new GameObject(Arm).transform;
        arm.SetParent(root.transform, false);
        hand = new GameObject(Hand).transform;
        hand.SetParent(arm, false);
    }

    /// <summary>A clip that holds the arm (and optionally the hand) at fixed pitch angles.</summary>
    public static AnimationClip Hold(string name, float armDegrees, float? handDegrees = null, float length = 1f, bool loop = true)
    {
        int a = BoneId.Of(Arm), h = BoneId.Of(Hand);
        var bones = handDegrees is null ? new[] { Arm } : new[] { Arm, Hand };
        return new AnimationClip(name, length, loop, bones, (p, t) =>
        {
            p.Euler(a, armDegrees, 0f, 0f);
            if (handDegrees is { } hd) p.Euler(h, hd, 0f, 0f);
        });
    }

    /// <summary>A clip whose arm angle is 100 × its normalised time, so the pose shows where the clip is.</summary>
    public static AnimationClip Ramp(string name, float length = 1f, bool loop = true)
    {
        int a = BoneId.Of(Arm);
        return new AnimationClip(name, length, loop, new[] { Arm }, (p, t) => p.Euler(a, 100f * t, 0f, 0f));
    }

    public Animator Play(AnimatorController controller)
    {
        var animator = root.AddComponent<Animator>();
        animator.runtimeController = controller;
        return animator;
    }

    public static float Pitch(Transform t) => MathEx.WrapAngle(t.localEulerAngles.X);

    public float ArmPitch => Pitch(arm);
    public float HandPitch => Pitch(hand);
}

/// <summary>Records the animation events it receives, with the frame each arrived in.</summary>
public sealed class EventLog : Behaviour
{
    public readonly List<(string what, int frame)> calls = new();

    void Step() => calls.Add(("Step", Ironfield.Engine.Timing.Time.frameCount));
    void Say(string text) => calls.Add(("Say:" + text, Ironfield.Engine.Timing.Time.frameCount));
    void Count(int n) => calls.Add(("Count:" + n, Ironfield.Engine.Timing.Time.frameCount));
    void Scale(float f) => calls.Add(("Scale:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture), Ironfield.Engine.Timing.Time.frameCount));
    void Whole(AnimationEvent e) => calls.Add(("Whole:" + e.intParameter + ":" + e.objectReferenceParameter, Ironfield.Engine.Timing.Time.frameCount));
}
