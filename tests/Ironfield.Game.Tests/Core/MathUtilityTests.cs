/*
 * Pins the results of MathUtility's angle, easing, drag and projection helpers with worked values.
 * The angle cases cover ranges that cross 360 and input more than one turn out, where the helpers
 * differ in how far they fold. The vector cases add degenerate input, such as zero speed or two
 * equal points, which must give a plain value and not NaN. The tests share no state, so they can
 * run in any order.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Core;

public class MathUtilityTests
{
    /// <summary>
    /// When min is larger than max, the range runs up from min through 360 to max, so 300 to 60
    /// accepts 320 and 10. An angle outside goes to the nearer end: 100 is 40 from 60 and 160 from
    /// 300, so it becomes 60.
    /// </summary>
    [Theory]
    [InlineData(10f, 300f, 60f, 10f)]
    [InlineData(320f, 300f, 60f, 320f)]
    [InlineData(100f, 300f, 60f, 60f)]
    [InlineData(250f, 300f, 60f, 300f)]
    [InlineData(180f, 300f, 60f, 60f)] // a tie goes to max
    [InlineData(300f, 300f, 60f, 300f)]
    [InlineData(60f, 300f, 60f, 60f)]
    [InlineData(70f, 0f, 60f, 60f)]
    [InlineData(-5f, 0f, 60f, 0f)]
    public void Clamp360Angle_keeps_angles_inside_a_range_that_may_wrap_through_360(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, MathUtility.Clamp360Angle(angle, min, max));
    }

    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(-270f, -270f)] // the remainder keeps its sign and only values above 180 are folded
    [InlineData(190f, -170f)]
    [InlineData(180f, 180f)]
    [InlineData(540f, 180f)]
    [InlineData(725f, 5f)]
    public void WrapAngle_folds_only_from_above(float angle, float expected)
    {
        Assert.Equal(expected, MathUtility.WrapAngle(angle), 4);
    }

    /// <summary>
    /// One full turn is added or taken off before the limits apply: -370 becomes -10, while -800
    /// only reaches -440 and is then cut to -360.
    /// </summary>
    [Theory]
    [InlineData(-370f, -90f, 90f, -10f)]
    [InlineData(400f, 0f, 90f, 40f)]
    [InlineData(100f, -80f, 80f, 80f)]
    [InlineData(-800f, -360f, 360f, -360f)] // folded once only
    public void ClampAngle_folds_once_then_clamps(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, MathUtility.ClampAngle(angle, min, max), 4);
    }

    [Theory]
    [InlineData(80f, 0f, MathUtility.Axis.X, -60f, 60f, 60f, 0f)]
    [InlineData(-75f, 0f, MathUtility.Axis.X, -60f, 60f, -60f, 0f)]
    [InlineData(30f, 0f, MathUtility.Axis.X, -60f, 60f, 30f, 0f)] // inside: unchanged
    [InlineData(0f, 100f, MathUtility.Axis.Y, -90f, 90f, 0f, 90f)]
    public void ClampRotationAroundAxis_limits_the_turn_about_one_axis(
        float pitch, float yaw, MathUtility.Axis axis, float min, float max, float expectedPitch, float expectedYaw)
    {
        // The input has no roll, and the angle about the other axis is zero, so the expected
        // rotation can be built from the clamped angle alone.
        var clamped = MathUtility.ClampRotationAroundAxis(MathEx.FromEuler(pitch, yaw, 0f), min, max, axis);

        Assert.True(MathEx.QuaternionAngle(Quaternion.Normalize(clamped), MathEx.FromEuler(expectedPitch, expectedYaw, 0f)) < 0.1f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.6633367f)]
    [InlineData(0.5f, 1.0510158f)] // overshoots before it settles
    [InlineData(0.75f, 0.9863451f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)] // t is clamped
    [InlineData(-0.5f, 0f)]
    public void Spring_overshoots_and_settles_on_the_target(float t, float shape)
    {
        // The shape is the fraction of the way travelled: at t = 0.5 the value is 10 + 10 *
        // 1.0510158 = 20.51, past the target of 20.
        Assert.Equal(10f + 10f * shape, MathUtility.Spring(10f, 20f, t), 4);
        var v = MathUtility.Spring(new Vector3(0, 10, -4), new Vector3(2, 10, 4), t);
        Assert.Equal(2f * shape, v.X, 4);
        // Start and end are both 10 here, so the overshoot must not move this component.
        Assert.Equal(10f, v.Y, 4);
        Assert.Equal(-4f + 8f * shape, v.Z, 4);
    }

    /// <summary>
    /// Doubling the speed from 10 to 20 takes the drag from 1.202641 to 4.810564, four times as
    /// much, with the sign opposite to the motion.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, -1.202641f, 0f, 0f)]
    [InlineData(0f, 0f, -20f, 0f, 0f, 4.810564f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void CalculateDrag_acts_against_the_motion_with_the_square_of_the_speed(float x, float y, float z, float dx, float dy, float dz)
    {
        var drag = MathUtility.CalculateDrag(new Vector3(x, y, z));
        Assert.Equal(dx, drag.X, 4);
        Assert.Equal(dy, drag.Y, 4);
        Assert.Equal(dz, drag.Z, 4);
    }

    [Fact]
    public void Signed_angles_are_positive_when_turning_right_about_up()
    {
        var forward = Vector3.UnitZ;
        var right = Vector3.UnitX;
        Assert.Equal(90f, MathUtility.AngleSigned(forward, right, Vector3.UnitY), 3);
        Assert.Equal(-90f, MathUtility.AngleSigned(right, forward, Vector3.UnitY), 3);
        // Height is ignored when measuring around the vertical axis.
        Assert.Equal(90f, MathUtility.AngleAroundAxis(new Vector3(0, 1, 1), new Vector3(1, 5, 0), Vector3.UnitY), 3);
    }

    [Theory]
    [InlineData(5f, 3f, 0.5f)]
    [InlineData(15f, 0f, 1f)]
    [InlineData(-2f, 0f, 0f)]
    public void InverseLerp_of_points_projects_onto_the_line(float x, float y, float expected)
    {
        Assert.Equal(expected, MathUtility.InverseLerp(Vector3.Zero, new Vector3(10, 0, 0), new Vector3(x, y, 0)), 4);
        // A line of zero length has no direction to project on, so the answer must be exactly 0.
        Assert.Equal(0f, MathUtility.InverseLerp(Vector3.One, Vector3.One, new Vector3(x, y, 0)));
    }

    [Fact]
    public void LookAtAngleHorizontal_faces_the_target_upright()
    {
        var look = MathUtility.LookAtAngleHorizontal(Vector3.Zero, new Vector3(10, 5, 0));
        var forward = Vector3.Transform(Vector3.UnitZ, look);
        Assert.Equal(1f, forward.X, 4);
        // The target is 5 higher, yet the forward vector stays level because the height difference
        // is dropped.
        Assert.Equal(0f, forward.Y, 4);
        Assert.Equal(Quaternion.Identity, MathUtility.LookAtAngle(Vector3.One, Vector3.One));
    }
}
