using Ironfield.Engine.Core;
using Xunit;

namespace Ironfield.Engine.Tests.Core;

public class CriticalSpringTests
{
    // A view kicked down hard, stepped at the frame rates of a fast machine, a slow one and a hitch.
    [Theory]
    [InlineData(60)]
    [InlineData(10)]
    [InlineData(5)]
    [InlineData(2)]
    public void A_kick_settles_without_overshoot_at_any_frame_rate(int framesPerSecond)
    {
        const float stiffness = 9f;
        float position = 0f, velocity = -0.25f * stiffness * MathF.E, lowest = 0f, highest = 0f;
        float dt = 1f / framesPerSecond;
        for (int i = 0; i < 2 * framesPerSecond; i++)
        {
            MathEx.StepCriticalSpring(ref position, ref velocity, stiffness, dt);
            lowest = MathF.Min(lowest, position);
            highest = MathF.Max(highest, position);
        }

        Assert.InRange(lowest, -0.2501f, 0f); // the deepest point of this kick is 0.25
        Assert.Equal(0f, highest);
        Assert.InRange(MathF.Abs(position), 0f, 1e-3f);
    }

    [Fact]
    public void Steps_add_up_to_one_long_step()
    {
        float p1 = 0.3f, v1 = -1f, p2 = 0.3f, v2 = -1f;
        for (int i = 0; i < 10; i++) MathEx.StepCriticalSpring(ref p1, ref v1, 14f, 0.01f);
        MathEx.StepCriticalSpring(ref p2, ref v2, 14f, 0.1f);
        Assert.Equal(p2, p1, 1e-5f);
        Assert.Equal(v2, v1, 1e-4f);
    }
}
