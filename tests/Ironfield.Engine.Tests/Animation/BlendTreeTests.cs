/*
 * Checks blend trees in two ways. ComputeWeights is called directly to see how one or two
 * parameter values are split among the children, and whole trees are played as animator states to
 * see the resulting pose and length. The clips hold fixed angles, so an expected pitch is simply
 * the weighted sum of the children's angles.
 */
using Ironfield.Engine.Animation;

namespace Ironfield.Engine.Tests.Animation;

public class BlendTreeTests
{
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(1.75f, 0f, 0.25f, 0.75f)]
    [InlineData(2f, 0f, 0f, 1f)]
    [InlineData(5f, 0f, 0f, 1f)]
    public void OneDimensionalWeightsFollowTheNearestThresholds(float value, float w0, float w1, float w2)
    {
        // Added out of order on purpose: children are kept sorted by threshold.
        var tree = new BlendTree("Speed", "Speed")
            .AddChild(AnimationRig.Hold("Run", 80f), 2f)
            .AddChild(AnimationRig.Hold("Idle", 0f), 0f)
            .AddChild(AnimationRig.Hold("Walk", 40f), 1f);
        // Weights follow the sorted order Idle, Walk, Run. A value of 1.75 lies three quarters of
        // the way from Walk at 1 to Run at 2, giving 0.25 and 0.75; values beyond either end give
        // that end's child full weight.
        var w = new float[3];
        tree.ComputeWeights(value, 0f, w);
        Assert.Equal(new[] { w0, w1, w2 }, w, new ToleranceComparer(1e-5f));
        Assert.Equal("Idle", tree.GetChild(0).name);
    }

    [Fact]
    public void TwoDimensionalWeightsAreExactAtChildrenAndSumToOneBetween()
    {
        var tree = new BlendTree("Move", "X", "Y")
            .AddChild(AnimationRig.Hold("Idle", 0f), 0f, 0f)
            .AddChild(AnimationRig.Hold("Forward", 10f), 0f, 1f)
            .AddChild(AnimationRig.Hold("Back", 20f), 0f, -1f)
            .AddChild(AnimationRig.Hold("Left", 30f), -1f, 0f)
            .AddChild(AnimationRig.Hold("Right", 40f), 1f, 0f);
        // Slots follow the order of the AddChild calls: Idle, Forward, Back, Left, Right. The
        // array is reused, so each call must also overwrite the weights left by the one before.
        var w = new float[5];
        tree.ComputeWeights(0f, 1f, w);
        Assert.Equal(1f, w[1], 1e-5f);
        tree.ComputeWeights(1f, 0f, w);
        Assert.Equal(1f, w[4], 1e-5f);

        // The point lies between Forward and Right, so Back and Left must get exactly 0. Forward
        // leads because 0.5 on its axis beats 0.3 on Right's.
        tree.ComputeWeights(0.3f, 0.5f, w);
        Assert.Equal(1f, w.Sum(), 1e-5f);
        Assert.True(w[1] > w[4] && w[4] > 0f, "between forward and right, forward leads");
        Assert.Equal(0f, w[2]);
        Assert.Equal(0f, w[3]);
    }

    [Fact]
    public void BlendStatePosesBetweenItsChildrenByTheParameter()
    {
        var rig = new AnimationRig();
        var ctl = new AnimatorController("Blend");
        ctl.AddFloat("Speed");
        ctl.AddLayer("Base").AddState("Move", new BlendTree("Move", "Speed")
            .AddChild(AnimationRig.Hold("Still", 0f, 0f), 0f)
            .AddChild(AnimationRig.Hold("Go", 40f), 1f));
        var animator = rig.Play(ctl);

        // The weights are 0.75 and 0.25, so the arm stands at 0.75 × 0° + 0.25 × 40° = 10°.
        animator.SetFloat("Speed", 0.25f);
        rig.host.Step(1);
        Assert.Equal(10f, rig.ArmPitch, 0.3f);
        // Only one child moves the hand: it keeps that child's share and the rest comes from the bind pose.
        Assert.Equal(0f, rig.HandPitch, 0.01f);

        animator.SetFloat("Speed", 1f);
        rig.host.Step(1);
        Assert.Equal(40f, rig.ArmPitch, 0.01f);
    }

    [Fact]
    public void BlendLastsTheWeightedMeanOfItsChildren()
    {
        var rig = new AnimationRig();
        var ctl = new AnimatorController("Lengths");
        // The default of 0.5 weights both clips equally without a SetFloat call: 0.5 × 2 s + 0.5 ×
        // 1 s = 1.5 s.
        ctl.AddFloat("Speed", 0.5f);
        ctl.AddLayer("Base").AddState("Move", new BlendTree("Move", "Speed")
            .AddChild(AnimationRig.Hold("Slow", 0f, length: 2f), 0f)
            .AddChild(AnimationRig.Hold("Fast", 0f, length: 1f), 1f));
        var animator = rig.Play(ctl);
        rig.host.Step(1);
        Assert.Equal(1.5f, animator.GetCurrentAnimatorStateInfo(0).length, 1e-4f);
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must therefore share a hash code, which
        /// only a constant guarantees.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
