/*
 * Checks how the loop turns frame time into fixed steps of 0.02 s, by stepping a headless host and
 * reading a spawned probe's counters and the static Time clock. Frame time builds up and a step
 * runs for each whole 0.02 s, within a cap of five steps a frame. Time is shared by the hosts, and
 * building a new HeadlessHost resets it.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Tests.Core;
using Ironfield.Engine.Timing;

namespace Ironfield.Engine.Tests.Hosting;

public sealed class FixedStepTests : EngineTest
{
    /// <summary>
    /// The expected steps are the whole part of frames × 50 / 60: two frames make 0.033 s and one
    /// step, and six make 0.1 s, which must give all five despite rounding.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(6, 5)]
    [InlineData(60, 50)]
    [InlineData(600, 500)]
    public void FiftyStepsASecondAtSixtyFrames(int frames, int steps)
    {
        var p = Spawn("p");
        host.Step(frames);
        Assert.Equal(steps, p.fixedUpdates);
        Assert.Equal(frames, p.updates);
        Assert.Equal(steps * 0.02, Time.fixedTime, 4);
    }

    [Fact]
    public void InsideAStepTheClockIsTheFixedClock()
    {
        var p = Spawn("p");
        var seen = new List<(float delta, bool inStep, float time)>();
        // Sampled inside the callback, because Time goes back to the frame's values once the steps
        // are done.
        p.onFixedUpdate = _ => seen.Add((Time.deltaTime, Time.inFixedTimeStep, Time.time));
        p.onUpdate = _ => Assert.False(Time.inFixedTimeStep);
        host.Step(6);

        Assert.Equal(5, seen.Count);
        Assert.All(seen, s => Assert.Equal(0.02f, s.delta));
        Assert.All(seen, s => Assert.True(s.inStep));
        Assert.Equal(new[] { 0.02f, 0.04f, 0.06f, 0.08f, 0.1f }, seen.Select(s => MathF.Round(s.time, 4)));
        Assert.Equal(1f / 60f, Time.deltaTime, 5);
    }

    [Fact]
    public void LongFrameIsClampedAndRunsAtMostFiveSteps()
    {
        var p = Spawn("p");
        host.FrameTime = 0.5f;
        host.Step(1);
        Assert.Equal(5, p.fixedUpdates);
        Assert.Equal(0.1f, Time.deltaTime, 5);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
        Assert.Equal(0.1, Time.timeAsDouble, 5);
    }

    [Fact]
    public void BacklogBeyondFiveStepsIsDropped()
    {
        var p = Spawn("p");
        Time.maximumDeltaTime = 1f;
        host.FrameTime = 1f;
        // One second owes 50 steps; five run and the other 45 are thrown away. The next 1/60 s is
        // then too short for a step, and two such frames, 0.033 s, yield one.
        host.Step(1);
        Assert.Equal(5, p.fixedUpdates);

        host.FrameTime = 1f / 60f;
        host.Step(1);
        Assert.Equal(5, p.fixedUpdates);                                     // not five more to catch up
        host.Step(1);
        Assert.Equal(6, p.fixedUpdates);
    }

    [Fact]
    public void TimeScaleSlowsStepsAndGameTimeButNotRealTime()
    {
        var p = Spawn("p");
        Time.timeScale = 0.5f;
        // 60 frames × 1/60 s × 0.5 = 0.5 s of game time, hence 25 steps, while unscaled time
        // reaches a full second.
        host.Step(60);
        Assert.Equal(25, p.fixedUpdates);
        Assert.Equal(0.5, Time.timeAsDouble, 4);
        Assert.Equal(1.0, Time.unscaledTime, 4);
        Assert.Equal(1.0, Time.realtimeSinceStartup, 4);

        Time.timeScale = 0f;
        host.Step(30);
        Assert.Equal(25, p.fixedUpdates);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(90, p.updates);
    }

    [Fact]
    public void EachRunStartsWithAFreshClock()
    {
        Time.timeScale = 0.25f;
        Time.maximumDeltaTime = 2f;
        Time.fixedDeltaTime = 0.01f;
        host.Step(10);

        var fresh = new HeadlessHost();
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(0.0, Time.timeAsDouble);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.1f, Time.maximumDeltaTime);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
        fresh.Step(1);
        Assert.Equal(1, Time.frameCount);
    }

    /// <summary>
    /// 0.5 s of host time is 30 frames and 0.25 s is 15 more. Measured in game time, neither call
    /// would end at scale 0.
    /// </summary>
    [Fact]
    public void RunForCountsHostTimeSoAPausedGameStillReturns()
    {
        Time.timeScale = 0f;
        host.RunFor(0.5f);
        Assert.Equal(30, Time.frameCount);
        Assert.False(host.RunUntil(() => false, 0.25f));
        Assert.Equal(45, Time.frameCount);
    }
}
