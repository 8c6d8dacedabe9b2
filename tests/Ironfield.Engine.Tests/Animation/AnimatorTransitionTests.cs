/*
 * Checks how an animator moves between states: conditions, triggers, exit times, Any State,
 * blending, direct Play calls, clock speed, manual updates and re-enabling. Most tests build a
 * small controller, hand it to the rig, set parameters and step the headless host at 60 frames per
 * second. They then read the current state's name or normalised time and often the arm's pitch,
 * which shows whether the pose followed the state. A layer starts in the state added to it first,
 * so the order of the AddState calls matters.
 */
using Ironfield.Engine.Animation;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    /// <summary>
    /// The layer starts in From, which was added first. The clips hold 10° and 40°, so the arm's
    /// pitch identifies the state, and they are named differently from the states, so a state
    /// info's name can't be mistaken for the clip's.
    /// </summary>
    static (AnimationRig rig, AnimatorController ctl, AnimatorState from, AnimatorState to) TwoStates()
    {
        var rig = new AnimationRig();
        var ctl = new AnimatorController("Test");
        var layer = ctl.AddLayer("Base");
        var from = layer.AddState("From", AnimationRig.Hold("Ten", 10f));
        var to = layer.AddState("To", AnimationRig.Hold("Forty", 40f));
        return (rig, ctl, from, to);
    }

    /// <summary>
    /// The columns are parameter type, mode, threshold, value set and whether the transition is
    /// taken. Rows where value and threshold are equal pin Greater and Less as strict comparisons.
    /// Bool rows carry their value as 0 or 1 and leave the threshold at 0.
    /// </summary>
    public static TheoryData<AnimatorControllerParameterType, AnimatorConditionMode, float, float, bool> Conditions => new()
    {
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true },
        { AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, 3f, true },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 3f, 2f, false },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 2f, true },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 3f, 3f, false },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 3f, 4f, true },
        { AnimatorControllerParameterType.Int, AnimatorConditionMode.Less, 3f, 3f, false },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true },
        { AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void ConditionDecidesTheTransition(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        var (rig, ctl, from, to) = TwoStates();
        // Bools start true so that IfNot has something to wait for.
        var p = ctl.AddParameter("P", type);
        p.defaultBool = true;
        // With a blend time of 0 the layer arrives in To as soon as the condition holds, so no
        // half-blended pose can blur the angle check.
        from.AddTransition(to, 0f).AddCondition(mode, "P", threshold);
        var animator = rig.Play(ctl);
        // The value is set before the first step, so the transition is first tested against it and
        // not against the parameter's default. The default branch serves the Bool rows, where
        // anything but 0 means true.
        switch (type)
        {
            case AnimatorControllerParameterType.Float: animator.SetFloat("P", value); break;
            case AnimatorControllerParameterType.Int: animator.SetInteger("P", (int)value); break;
            default: animator.SetBool("P", value != 0f); break;
        }
        rig.host.Step(2);
        Assert.Equal(taken ? "To" : "From", animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(taken ? 40f : 10f, rig.ArmPitch, 0.01f);
    }

    [Fact]
    public void TriggerIsUsedUpByTheTransitionThatTakesIt()
    {
        var (rig, ctl, from, to) = TwoStates();
        ctl.AddTrigger("Go");
        ctl.AddTrigger("Unused");
        from.AddTransition(to, 0f).AddCondition(AnimatorConditionMode.If, "Go");
        // The way back waits for the same trigger, so a trigger that stayed set after the first
        // transition would also satisfy this one.
        to.AddTransition(from, 0f).AddCondition(AnimatorConditionMode.If, "Go");
        var animator = rig.Play(ctl);

        animator.SetTrigger("Go");
        animator.SetTrigger("Unused");
        rig.host.Step(3);
        // One trigger moves one step: it did not carry the layer straight back.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("To"));
        // Reads the trigger itself, because one left set and moving the layer one hop per frame
        // would also end on To after three frames. GetBool reads triggers as well as bools.
        Assert.False(animator.GetBool("Go"));
        // No transition names this trigger, so nothing uses it up and it is still set after three
        // frames.
        Assert.True(animator.GetBool("Unused"));

        animator.SetTrigger("Go");
        // Set and reset before any step, the trigger is never seen by the transition back to From.
        // The check below also shows that IsName accepts the name with its layer in front.
        animator.ResetTrigger("Go");
        rig.host.Step(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base.To"));
    }

    [Fact]
    public void ExitTimeTransitionWaitsForTheFrameThatCrossesIt()
    {
        var (rig, ctl, from, to) = TwoStates();
        from.AddExitTransition(to, 0.5f, 0f);
        var animator = rig.Play(ctl);

        // One-second clip at 60 frames per second: frame 30 is the first to reach half way.
        rig.host.Step(29);
        Assert.Equal("From", animator.GetCurrentAnimatorStateInfo(0).name);
        rig.host.Step(1);
        Assert.Equal("To", animator.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void ExitTimeWithConditionWaitsForTheNextLoopWhenTheConditionCameLate()
    {
        var (rig, ctl, from, to) = TwoStates();
        ctl.AddBool("Ready");
        from.AddExitTransition(to, 0.5f, 0f).AddCondition(AnimatorConditionMode.If, "Ready");
        var animator = rig.Play(ctl);

        // Frame 40 is at 0.67 of the clip, already past the exit time of 0.5 when Ready turns
        // true. Frame 80 is at 1.33 and still short of the next crossing, which comes at 1.5 in
        // frame 90.
        rig.host.Step(40);
        animator.SetBool("Ready", true);
        rig.host.Step(40);
        Assert.Equal("From", animator.GetCurrentAnimatorStateInfo(0).name);
        rig.host.Step(10);
        Assert.Equal("To", animator.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void AnyStateTransitionLeavesEveryStateAndRestartsItsTargetOnlyWhenAllowed()
    {
        var rig = new AnimationRig();
        var ctl = new AnimatorController("Any");
        ctl.AddTrigger("Hit");
        ctl.AddBool("Down");
        var layer = ctl.AddLayer("Base");
        var idle = layer.AddState("Idle", AnimationRig.Hold("Idle", 0f));
        var other = layer.AddState("Other", AnimationRig.Hold("Other", 5f));
        var hit = layer.AddState("Hit", AnimationRig.Ramp("Hit", 1f, loop: false));
        var down = layer.AddState("Down", AnimationRig.Ramp("Down", 1f, loop: false));
        // Competes with the Any State transition for the same trigger. If the state's own
        // transitions were tested first, the layer would land in Other.
        idle.AddTransition(other, 0f).AddCondition(AnimatorConditionMode.If, "Hit");
        // ToSelf lets this transition fire while Hit is already the current state. The one to Down
        // lacks it, and that difference is what the rest of the test compares.
        layer.AddAnyStateTransition(hit, 0f).AddCondition(AnimatorConditionMode.If, "Hit").ToSelf();
        layer.AddAnyStateTransition(down, 0f).AddCondition(AnimatorConditionMode.If, "Down");
        var animator = rig.Play(ctl);

        // Any State is tested before the state's own transitions.
        animator.SetTrigger("Hit");
        rig.host.Step(1);
        Assert.Equal("Hit", animator.GetCurrentAnimatorStateInfo(0).name);

        // Brings Hit to about half of its one-second clip, so a time below 0.1 after the second
        // trigger can only come from a restart.
        rig.host.Step(30);
        animator.SetTrigger("Hit");
        rig.host.Step(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime < 0.1f, "a trigger allowed to re-enter restarts the state");

        animator.SetBool("Down", true);
        // Down stays true for all 30 frames. Entered once, the state has run for about 30/60 = 0.5
        // of its clip, while re-entry in every frame would hold it near 0.
        rig.host.Step(30);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Down", info.name);
        // A held bool does not restart its own target every frame.
        Assert.InRange(info.normalizedTime, 0.45f, 0.55f);
    }

    [Fact]
    public void TransitionBlendsOverItsDurationThenArrives()
    {
        var (rig, ctl, from, to) = TwoStates();
        ctl.AddBool("Go");
        from.AddTransition(to, 0.5f).AddCondition(AnimatorConditionMode.If, "Go");
        var animator = rig.Play(ctl);
        animator.SetBool("Go", true);

        rig.host.Step(1);
        Assert.True(animator.IsInTransition(0));
        // About 15 of the 30 blend frames have passed, so the arm is near 10 + 30 × 0.5 = 25°.
        // While the blend runs, To is reported as the next state.
        rig.host.Step(15);
        Assert.InRange(rig.ArmPitch, 20f, 30f);
        Assert.Equal("To", animator.GetNextAnimatorStateInfo(0).name);
        // This makes 32 frames in all, just over the 30 the half-second blend needs.
        rig.host.Step(16);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(40f, rig.ArmPitch, 0.01f);
    }

    [Fact]
    public void PlayJumpsToAStateAtATimeOnTheGivenLayer()
    {
        var rig = new AnimationRig();
        var ctl = new AnimatorController("Play");
        var layer = ctl.AddLayer("Base");
        layer.AddState("Still", AnimationRig.Hold("Still", 0f));
        layer.AddState("Ramp", AnimationRig.Ramp("Ramp", 2f));
        var animator = rig.Play(ctl);
        rig.host.Step(1);

        animator.Play("Ramp", 0, 0.25f);
        rig.host.Step(1);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Ramp", info.name);
        // One step is 1/60 s, which on a two-second clip is 1/120 of its length, added to the 0.25
        // where Play put the state.
        Assert.Equal(0.25f + 1f / 120f, info.normalizedTime, 1e-4f);
        Assert.Equal(2f, info.length, 1e-4f);
        Assert.Equal(100f * info.normalizedTime, rig.ArmPitch, 0.05f);

        // Without a time, playing the current state leaves it where it is; a fresh state starts at 0.
        animator.Play("Ramp");
        rig.host.Step(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime > 0.25f);
        // Play takes effect at once, without a step in between: Still becomes current here, so the
        // next call enters Ramp afresh at 0. Had Ramp stayed current, its clock would have run on
        // from about 0.27.
        animator.Play(Animator.StringToHash("Still"));
        animator.Play("Ramp");
        rig.host.Step(1);
        Assert.Equal(1f / 120f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 1e-4f);
    }

    [Fact]
    public void SpeedParameterScalesTheStateClock()
    {
        var rig = new AnimationRig();
        var ctl = new AnimatorController("Speed");
        ctl.AddFloat("FireSpeed", 1f);
        ctl.AddLayer("Base").AddState("Fire", AnimationRig.Ramp("Fire")).WithSpeed(1f, "FireSpeed");
        var animator = rig.Play(ctl);
        animator.SetFloat("FireSpeed", 3f);
        animator.speed = 0.5f;
        rig.host.Step(20);
        // 20 frames × 1/60 s × 3 × 0.5 over a one-second clip.
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 1e-4f);
        // Reports only the factor from the FireSpeed parameter; the animator's own speed of 0.5 is
        // not part of it.
        Assert.Equal(3f, animator.GetCurrentAnimatorStateInfo(0).speedMultiplier);
    }

    [Fact]
    public void ManualUpdateAdvancesAndPosesAtOnce()
    {
        var rig = new AnimationRig();
        var ctl = new AnimatorController("Manual");
        var layer = ctl.AddLayer("Base");
        var ramp = layer.AddState("Ramp", AnimationRig.Ramp("Ramp", 4f, loop: false));
        var end = layer.AddState("End", AnimationRig.Hold("End", 90f));
        ramp.AddExitTransition(end, 1f, 0f);
        var animator = rig.Play(ctl);

        animator.speed = 5f;
        // Advances 1 s × speed 5 = 5 s in one call, past the end of the four-second ramp, so the
        // exit at 1 is crossed within it. The host is never stepped: the arm's 90° is End's pose,
        // written by Update itself.
        animator.Update(1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("End"));
        Assert.Equal(90f, rig.ArmPitch, 0.01f);
    }

    [Fact]
    public void UnknownNamesAreReportedOnceAndIgnored()
    {
        var (rig, ctl, _, _) = TwoStates();
        var animator = rig.Play(ctl);
        // Capturing has to begin before the loop, since each unknown name is reported only on its
        // first use.
        using var log = Log.Capture();
        for (int i = 0; i < 3; i++)
        {
            animator.SetFloat("Nope", 1f);
            animator.Play("Nowhere");
        }
        Assert.Equal(0f, animator.GetFloat("Nope"));
        // The step shows that the ignored Play calls left nothing pending that would move the
        // layer out of From.
        rig.host.Step(1);
        Assert.Equal("From", animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.Single(log.Warnings, w => w.Contains("'Nope'"));
        Assert.Single(log.Warnings, w => w.Contains("'Nowhere'"));
    }

    [Theory]
    [InlineData(false, "From", 0f)]
    [InlineData(true, "To", 2f)]
    public void ReenablingStartsOverUnlessAskedToKeepTheState(bool keep, string state, float value)
    {
        var (rig, ctl, from, to) = TwoStates();
        ctl.AddFloat("Speed");
        from.AddTransition(to, 0f).AddCondition(AnimatorConditionMode.Greater, "Speed", 1f);
        var animator = rig.Play(ctl);
        // Without this flag, disabling the object loses both the state and the parameters: the
        // layer is back in From and Speed at its default of 0. With it, To and the value 2
        // survive.
        animator.keepAnimatorStateOnDisable = keep;
        animator.SetFloat("Speed", 2f);
        rig.host.Step(2);
        Assert.Equal("To", animator.GetCurrentAnimatorStateInfo(0).name);

        rig.root.SetActive(false);
        rig.host.Step(1);
        rig.root.SetActive(true);
        // Checked without a step after re-enabling, so this is the state the animator wakes up in,
        // before any transition is tested.
        Assert.Equal(state, animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(value, animator.GetFloat("Speed"));
    }
}
