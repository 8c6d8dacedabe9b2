/*
 * Checks when animation events fire and which argument their receiver gets. Each test puts an
 * EventLog on the figure's root, adds events to a ramp clip, plays it through a one-state
 * controller and steps the headless host at 60 frames per second. The result is the list of
 * recorded calls or, for an event nobody handles, the captured warnings.
 */
using Ironfield.Engine.Animation;

namespace Ironfield.Engine.Tests.Animation;

public class AnimationEventTests
{
    static (AnimationRig rig, EventLog log, AnimationClip clip) Setup(bool loop, float length = 1f)
    {
        var rig = new AnimationRig();
        var clip = AnimationRig.Ramp("Clip", length, loop);
        var log = rig.root.AddComponent<EventLog>();
        return (rig, log, clip);
    }

    [Fact]
    public void LoopingEventFiresOncePerLoopOnTheFrameThatReachesIt()
    {
        var (rig, log, clip) = Setup(loop: true);
        clip.AddEvent(0.5f, "Step");
        rig.Play(ControllerFor(clip));

        rig.host.Step(180);
        // One-second loop at 60 frames per second: half way is reached in frames 30, 90 and 150.
        Assert.Equal(new[] { 30, 90, 150 }, log.calls.Select(c => c.frame));
    }

    [Fact]
    public void EventsAtStartAndEndOfAOneShotClipFireOnce()
    {
        var (rig, log, clip) = Setup(loop: false, length: 0.5f);
        // Event times are fractions of the clip, so 1 on this half-second clip falls in frame 30,
        // not frame 60. The end event is added first, yet the start event must be logged first.
        clip.AddEvent(1f, "Count").intParameter = 2;
        clip.AddEvent(0f, "Count").intParameter = 1;
        rig.Play(ControllerFor(clip));

        rig.host.Step(120);
        // Half a second is 30 frames: the end is reached in frame 30 and never again.
        Assert.Equal(new[] { ("Count:1", 1), ("Count:2", 30) }, log.calls);
    }

    [Fact]
    public void ReceiverGetsTheArgumentItsMethodAsksFor()
    {
        var (rig, log, clip) = Setup(loop: false);
        var marker = new object();
        clip.AddEvent(new AnimationEvent(0.1f, "Say") { stringParameter = "hi" });
        clip.AddEvent(new AnimationEvent(0.2f, "Count") { intParameter = 7 });
        clip.AddEvent(new AnimationEvent(0.3f, "Scale") { floatParameter = 1.5f });
        // Whole takes the AnimationEvent itself and so reads both the integer and the object,
        // while the other handlers get a single field or nothing.
        clip.AddEvent(new AnimationEvent(0.4f, "Whole") { intParameter = 100, objectReferenceParameter = "clip" });
        clip.AddEvent(new AnimationEvent(0.5f, "Step"));
        rig.Play(ControllerFor(clip));

        rig.host.Step(60);
        Assert.Equal(new[] { "Say:hi", "Count:7", "Scale:1.5", "Whole:100:clip", "Step" }, log.calls.Select(c => c.what));
    }

    [Fact]
    public void EventWithoutReceiverIsReportedOnce()
    {
        var (rig, _, clip) = Setup(loop: true);
        clip.AddEvent(0.5f, "NobodyListens");
        rig.Play(ControllerFor(clip));
        using var capture = Ironfield.Engine.Core.Log.Capture();
        // 200 frames pass the half-way event in frames 30, 90 and 150, so a single warning shows
        // that later misses stay quiet.
        rig.host.Step(200);
        Assert.Single(capture.Warnings, w => w.Contains("NobodyListens"));
    }

    static AnimatorController ControllerFor(AnimationClip clip)
    {
        var ctl = new AnimatorController("Events");
        ctl.AddLayer("Base").AddState("Clip", clip);
        return ctl;
    }
}
