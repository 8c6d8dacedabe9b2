using Ironfield.Game.Control;
using Xunit;

namespace Ironfield.Game.Tests.Control;

public class HeadBobTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(10)]
    [InlineData(5)]
    [InlineData(2)]
    public void A_landing_settles_the_eye_at_any_frame_rate(int framesPerSecond)
    {
        // A hard landing: the eye is kicked down at the speed the head bob gives a 0.25 m dip.
        float position = 0f, velocity = -0.25f * 9f * MathF.E, lowest = 0f, highest = 0f;
        float dt = 1f / framesPerSecond;
        for (float t = 0f; t < 2f; t += dt)
        {
            HeadBob.StepCriticalSpring(ref position, ref velocity, 9f, dt);
            lowest = MathF.Min(lowest, position);
            highest = MathF.Max(highest, position);
        }

        Assert.InRange(lowest, -0.26f, 0f);
        Assert.InRange(highest, 0f, 1e-6f); // a critically damped spring never overshoots
        Assert.InRange(MathF.Abs(position), 0f, 1e-3f);
    }
}
