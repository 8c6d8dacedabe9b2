/*
 * Pins down when calls queued on AfterPhysicsStep run, using a headless host whose frame rate
 * gives one physics step per frame. The queue is static, so creating a new host has to empty it.
 */
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;
using Ironfield.Game.Core;

namespace Ironfield.Game.Tests.Core;

public class AfterPhysicsStepTests
{
    [Fact]
    public void A_call_runs_once_inside_the_next_physics_step_and_one_queued_from_it_waits_for_the_step_after()
    {
        var host = new HeadlessHost(seed: 1, frameRate: 50f); // one physics step per frame
        var seen = new List<string>();
        AfterPhysicsStep.Queue(() =>
        {
            seen.Add($"first, in step: {Time.inFixedTimeStep}");
            AfterPhysicsStep.Queue(() => seen.Add("second"));
        });
        Assert.Empty(seen);

        host.Step();
        Assert.Equal(new[] { "first, in step: True" }, seen);
        // Two steps, not one, so that a call running twice would show up as an extra entry.
        host.Step(2);
        Assert.Equal(new[] { "first, in step: True", "second" }, seen);
    }

    [Fact]
    public void A_new_run_drops_the_calls_of_the_previous_one()
    {
        _ = new HeadlessHost(seed: 1, frameRate: 50f);
        bool ran = false;
        AfterPhysicsStep.Queue(() => ran = true);

        var next = new HeadlessHost(seed: 2, frameRate: 50f);
        // Gives the new run a call of its own to process, so a leftover from the old run would be
        // carried out with it.
        AfterPhysicsStep.Queue(() => { });
        next.Step();

        Assert.False(ran);
    }
}
