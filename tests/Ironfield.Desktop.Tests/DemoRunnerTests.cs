/*
 * Drives DemoRunner without a window, frame by frame, and checks key edges, hand-over of the
 * controls, failure on a stuck step and the frame on which a picture is due. Control runs from
 * HeadlessHost.Step into ScriptBackend.PollInput, which lets the runner play its script into the
 * input state that the tests then read back. Play does this wiring for most tests; the picture
 * test repeats it because it must act between a step and the question to the runner. Input and the
 * data folders are static, so they outlive a single host.
 */
using Ironfield.Desktop.Scripted;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Storage;

namespace Ironfield.Desktop.Tests;

using Input = Ironfield.Engine.Platform.Input;

/// <summary>The script runner on a headless loop whose input poll plays the script, as the desktop host's does.</summary>
public sealed class DemoRunnerTests : IDisposable
{
    /// <summary>
    /// Set before the constructor body runs, so the folder exists when UseHome gets it. xUnit
    /// builds a new instance per test, which gives each test its own folder.
    /// </summary>
    readonly string home = Directory.CreateTempSubdirectory("ironfield-demo-").FullName;

    public DemoRunnerTests() => DataFolders.UseHome(home);

    public void Dispose()
    {
        // Saved while the home folder still stands; after the delete there would be no folder left
        // to save into.
        Preferences.Save();
        Directory.Delete(home, true);
    }

    /// <summary>Runs the script at the frame rate and reports, per frame, the keys as the game saw them.</summary>
    static List<string> Play(DemoScript script, float frameRate, int frames, bool handOver, out DemoRunner runner)
    {
        // The host takes the backend when it is built, so the runner is attached afterwards. Until
        // then PollInput finds null and does nothing.
        var backend = new ScriptBackend();
        var host = new HeadlessHost(1, frameRate, backend);
        runner = new DemoRunner(script, handOver);
        backend.Runner = runner;
        var seen = new List<string>();
        foreach (int _ in Enumerable.Range(0, frames))
        {
            host.Step();
            var frame = new List<string>();
            // Edges are read after the step, so they belong to that frame. The order of this
            // array, with press before release per key, fixes the text: C released and W pressed
            // together read "C↑ W↓". A frame without edges adds an empty string, so an index in
            // the result is always the frame number minus one.
            foreach (var key in new[] { KeyCode.C, KeyCode.W, KeyCode.Mouse0 })
            {
                if (Input.GetKeyDown(key)) frame.Add($"{key}↓");
                if (Input.GetKeyUp(key)) frame.Add($"{key}↑");
            }
            seen.Add(string.Join(' ', frame));
        }
        return seen;
    }

    static DemoScript Script(params DemoStep[] steps) => new("test", "a test timeline", 60, false, () => steps);

    [Fact]
    public void A_tap_shorter_than_a_frame_still_shows_its_press_and_release_and_a_key_held_across_steps_is_not_let_go()
    {
        // At 10 frames a second a frame lasts 0.1 s, twice the hold on C. W is named in two steps
        // running and must show one press only; the last step names no key, which lets W go. The
        // steps add up to 0.75 s, well inside the 12 frames (1.2 s).
        var script = Script(new HoldStep(0.05f, KeyCode.C), new HoldStep(0.3f, KeyCode.W), new HoldStep(0.3f, KeyCode.W, KeyCode.Mouse0), new HoldStep(0.1f));
        var seen = Play(script, 10f, 12, handOver: false, out var runner);

        Assert.Equal(new[] { "C↓", "C↑ W↓" }, seen.Take(2));
        Assert.Equal(1, seen.Count(f => f.Contains("W↓")));
        int release = seen.FindIndex(f => f.Contains("W↑"));
        // FindIndex gives -1 when nothing matches, so a W that is never released fails here too.
        Assert.True(release > seen.FindIndex(f => f.Contains("Mouse0↓")), string.Join(" | ", seen));
        Assert.True(runner.Finished);
        Assert.False(runner.Failed);
    }

    [Fact]
    public void The_last_step_keeps_its_pose_until_the_screenshot_unless_the_controls_are_handed_over()
    {
        // 20 frames at 20 a second make 1 s; the 0.2 s hold leaves about 0.8 s after the finish,
        // enough for the check on more than 0.5 s.
        var held = Play(Script(new HoldStep(0.2f, KeyCode.W)), 20f, 20, handOver: false, out var holding);
        Assert.True(holding.Finished && holding.Driving);
        Assert.DoesNotContain(held, f => f.Contains("W↑"));
        Assert.True(holding.SecondsSinceFinished > 0.5f);

        var handed = Play(Script(new HoldStep(0.2f, KeyCode.W)), 20f, 20, handOver: true, out var handing);
        Assert.False(handing.Driving);
        Assert.Single(handed, f => f.Contains("W↑"));
        // Reads the static input state as the second run left it.
        Assert.False(Input.GetKey(KeyCode.W));
    }

    [Fact]
    public void A_step_that_waits_past_its_limit_fails_the_script_with_a_logged_reason()
    {
        using var log = Log.Capture();
        // The 0.1 s hold plus the 1 s limit of Never end well before the 3 s played. The log
        // counts steps from 1, so Never is step 2.
        Play(Script(new HoldStep(0.1f, KeyCode.W), new Never()), 10f, 30, handOver: false, out var runner);
        Assert.True(runner.Finished);
        Assert.True(runner.Failed);
        Assert.Contains(log.Errors, m => m.Contains("Demo 'test' stopped at step 2 (wait for nothing): still waiting after 1 s"));
    }

    /// <summary>
    /// The pose alone is due at about frame 5 at 10 frames a second. A moment caught from frame 12
    /// delays the picture to 12; one caught from frame 3 is already there, so the pose decides; -1
    /// never comes, and the picture is taken once MomentPatience, turned into frames, has run out
    /// as well.
    /// </summary>
    [Theory]
    [InlineData(12, 12)]
    [InlineData(3, 5)]
    [InlineData(-1, 5 + (int)(DemoRunner.MomentPatience * 10f))]
    public void The_picture_waits_on_the_pose_for_the_frame_that_catches_the_moment_or_past_its_patience(int caughtFrom, int dueFrame)
    {
        using var log = Log.Capture();
        var moment = new Moment(caughtFrom);
        var backend = new ScriptBackend();
        var host = new HeadlessHost(1, 10f, backend);
        var runner = new DemoRunner(Script(new HoldStep(0.1f), moment), handOver: false);
        backend.Runner = runner;

        int due = -1;
        for (int frame = 1; frame <= 80 && due < 0; frame++)
        {
            host.Step();
            // Set before PictureDue is asked, so that MomentCaught answers for the frame just
            // stepped.
            moment.frame = frame;
            if (runner.PictureDue(0.3f)) due = frame;
        }

        // One frame of slack either way. If no picture came due within 80 frames, due is still -1
        // and falls outside the range.
        Assert.InRange(due, dueFrame - 1, dueFrame + 1);
        Assert.Equal(caughtFrom < 0, log.Warnings.Any(m => m.Contains("missed its moment")));
    }

    /// <summary>Done at once; catches its moment from a given frame on, or never.</summary>
    sealed class Moment(int caughtFrom) : DemoStep
    {
        public int frame;
        public override string Describe() => "catch a moment";
        public override bool Play(ScriptedInput hands, float elapsed) => true;
        /// <summary>
        /// Once caught it stays caught, since the frame number only grows; a negative start means
        /// never.
        /// </summary>
        public override bool MomentCaught => caughtFrom >= 0 && frame >= caughtFrom;
    }

    sealed class Never : DemoStep
    {
        public override float Limit => 1f;
        public override string Describe() => "wait for nothing";
        /// <summary>
        /// Never reports itself done, so only Limit can end this step.
        /// </summary>
        public override bool Play(ScriptedInput hands, float elapsed) => false;
    }

    sealed class ScriptBackend : IBackend
    {
        public DemoRunner? Runner;

        public void PollInput()
        {
            // A runner that holds its last pose still drives and goes on being polled; after a
            // hand-over Driving is false and the script no longer touches the keys.
            if (Runner is { Driving: true }) Runner.Poll();
        }

        public void Render() { }
        public void RunUiPass(Action runGuiPass) { }
        public void Present() { }
    }
}
