/*
 * Checks curve evaluation against values worked out by hand, including times outside the keys and
 * a curve without keys, which gives 0.
 */
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Core;

public class AnimationCurveTests
{
    /// <summary>
    /// Expected values follow t * t * (3 - 2t): 0.25 gives 0.0625 * 2.5 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void EaseInOut_starts_and_ends_flat_and_holds_beyond_its_ends(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);
    }

    [Fact]
    public void Tangents_shape_the_segment_between_keys()
    {
        // Tangents of 2 match the slope 4 / 2, making the first segment a straight line; zero
        // tangents keep the second flat at 4.
        var straight = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 4f, 2f, 0f), new Keyframe(3f, 4f));
        Assert.Equal(1f, straight.Evaluate(0.5f), 5);
        Assert.Equal(3f, straight.Evaluate(1.5f), 5);
        Assert.Equal(4f, straight.Evaluate(2.5f), 5);
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }
}
