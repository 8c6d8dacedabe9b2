/*
 * Checks how an animator combines its layers into one pose and how fades start. The clips hold
 * bones at fixed angles, so the arm's or hand's pitch after a step tells how much each layer or
 * state contributed. Controllers are built in full before rig.Play attaches them, and a changed
 * weight or parameter shows in the pose only once the host has stepped.
 */
using Ironfield.Engine.Animation;

namespace Ironfield.Engine.Tests.Animation;

public class AnimatorLayerTests
{
    /// <summary>
    /// Both layers drive both bones, the base at 10° and the top at 30°, so an angle that stays at
    /// 10° means the top layer did not reach that bone.
    /// </summary>
    static (AnimationRig rig, Animator animator) Layered(AnimatorLayerBlendingMode mode, BoneMask? mask = null, float weight = 1f)
    {
        var rig = new AnimationRig();
        var ctl = new AnimatorController("Layers");
        ctl.AddLayer("Base").AddState("Base", AnimationRig.Hold("Base", 10f, 10f));
        ctl.AddLayer("Top", weight, mode, mask).AddState("Top", AnimationRig.Hold("Top", 30f, 30f));
        return (rig, rig.Play(ctl));
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 20f)]
    [InlineData(1f, 30f)]
    public void OverrideLayerReplacesByItsWeight(float weight, float expected)
    {
        var (rig, animator) = Layered(AnimatorLayerBlendingMode.Override);
        // Replaces the authored weight of 1. At 0.5 the arm goes half way from 10° to 30°, which
        // is 20°.
        animator.SetLayerWeight(1, weight);
        rig.host.Step(1);
        Assert.Equal(weight, animator.GetLayerWeight(1));
        Assert.Equal(expected, rig.ArmPitch, 0.3f);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 40f)]
    public void AdditiveLayerAddsOnTop(float weight, float expected)
    {
        var (rig, animator) = Layered(AnimatorLayerBlendingMode.Additive);
        // An additive layer adds its 30° to the base's 10° instead of moving towards 30°, hence
        // 40° at full weight.
        animator.SetLayerWeight(1, weight);
        rig.host.Step(1);
        Assert.Equal(expected, rig.ArmPitch, 0.05f);
    }

    [Fact]
    public void MaskKeepsTheLayerOffOtherBones()
    {
        var (rig, _) = Layered(AnimatorLayerBlendingMode.Override, BoneMask.Of(AnimationRig.Hand));
        rig.host.Step(1);
        Assert.Equal(10f, rig.ArmPitch, 0.01f);
        Assert.Equal(30f, rig.HandPitch, 0.01f);
    }

    [Fact]
    public void LayerWeightStartsFromTheAuthoredValue()
    {
        // No SetLayerWeight call follows, so the arm can stay at 10° only if the weight given to
        // AddLayer is in force from the first frame.
        var (rig, animator) = Layered(AnimatorLayerBlendingMode.Override, weight: 0f);
        rig.host.Step(1);
        Assert.Equal(10f, rig.ArmPitch, 0.01f);
        Assert.Equal(1, animator.GetLayerIndex("Top"));
    }

    [Fact]
    public void FadingIntoALayerStateFromAnEmptyStateStartsFromTheLayersBelow()
    {
        var rig = new AnimationRig();
        var ctl = new AnimatorController("Fade");
        ctl.AddBool("Act");
        ctl.AddLayer("Base").AddState("Base", AnimationRig.Hold("Base", 10f));
        var top = ctl.AddLayer("Top");
        // A state without a clip contributes no pose. Being added first, it is the one the layer
        // starts in.
        var empty = top.AddState("Empty");
        var act = top.AddState("Act", AnimationRig.Hold("Act", 50f));
        empty.AddTransition(act, 0.5f).AddCondition(AnimatorConditionMode.If, "Act");
        var animator = rig.Play(ctl);

        rig.host.Step(1);
        Assert.Equal(10f, rig.ArmPitch, 0.01f);
        animator.SetBool("Act", true);
        // The blend lasts 30 frames, so two of them add at most 40 × 2/30 = 2.7° to the base
        // pose's 10°. A blend from the bind pose would stand near 3.3° and fall below the range.
        rig.host.Step(2);
        // Barely into the blend: close to the base pose, not to the bind pose (0°).
        Assert.InRange(rig.ArmPitch, 10f, 13f);
        rig.host.Step(40);
        Assert.Equal(50f, rig.ArmPitch, 0.01f);
    }

    [Fact]
    public void CrossFadeDuringATransitionBlendsFromWhereTheFigureIs()
    {
        var rig = new AnimationRig();
        var ctl = new AnimatorController("Fades");
        var layer = ctl.AddLayer("Base");
        layer.AddState("A", AnimationRig.Hold("A", 0f));
        layer.AddState("B", AnimationRig.Hold("B", 60f));
        layer.AddState("C", AnimationRig.Hold("C", -60f));
        var animator = rig.Play(ctl);
        rig.host.Step(1);

        animator.CrossFadeInFixedTime("B", 1f);
        rig.host.Step(30);
        float halfway = rig.ArmPitch;
        Assert.InRange(halfway, 25f, 35f);
        // Interrupts the first fade half way, near 30°. One frame of the new one-second fade
        // covers 1/60 of the 90° down to -60°, about 1.5°, so a jump to A's 0° or B's 60° would
        // miss the range checked next.
        animator.CrossFadeInFixedTime("C", 1f);
        rig.host.Step(1);
        Assert.InRange(rig.ArmPitch, halfway - 4f, halfway);
        rig.host.Step(61);
        Assert.Equal(-60f, rig.ArmPitch, 0.01f);
        Assert.Equal("C", animator.GetCurrentAnimatorStateInfo(0).name);
    }
}
