/*
 * Checks tweens, which move a value to an end over time through a getter and a setter, or drive a
 * transform directly. Tests start one, step the headless host by whole frames, and compare the
 * value with what the elapsed share of the duration should give. They also cover loops, delays and
 * completion callbacks, which handles remain valid, what ends a tween early, and that running
 * tweens does not allocate.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Timing;
using Ironfield.Engine.Tweening;

namespace Ironfield.Engine.Tests.Tweening;

public class TweenTests
{
    readonly HeadlessHost host = new(); // 60 frames a second: 30 frames is half a second
    float value;

    /// <summary>
    /// Drives the value field. No start is passed; the tween gets it by calling the getter.
    /// </summary>
    Tweener ValueTo(float end, float duration) => Tween.To(() => value, v => value = v, end, duration);

    [Fact]
    public void A_linear_tween_is_halfway_at_half_time_and_ends_exactly()
    {
        var t = ValueTo(10f, 1f);
        host.Step(30);
        Assert.Equal(5f, value, 3);
        Assert.True(t.IsActive());

        host.Step(30);
        // Compared without tolerance: the last step has to land on the end value itself, not on a
        // rounded sum.
        Assert.Equal(10f, value);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void An_ease_shapes_the_values_of_every_type()
    {
        var go = new GameObject("crate");
        Vector2 v2 = Vector2.Zero;
        Color colour = Color.black;
        Tween.To(() => v2, v => v2 = v, new Vector2(4, 8), 1f).SetEase(Ease.OutQuad);
        Tween.To(() => colour, c => colour = c, Color.white.WithAlpha(0f), 1f).SetEase(Ease.OutQuad);
        ValueTo(10f, 1f).SetEase(Ease.OutQuad);
        go.transform.TweenMove(new Vector3(0, 0, 20), 1f).SetEase(Ease.OutQuad);
        go.transform.TweenRotate(new Vector3(0, 90, 0), 1f).SetEase(Ease.OutQuad);

        // OutQuad at half time is 0.75, so each result is three quarters of the way: 7.5 of 10, 15
        // of 20, 67.5 of 90 degrees. Alpha falls from 1 to 0 and stands at 0.25.
        host.Step(30);
        Assert.Equal(7.5f, value, 3);
        Assert.Equal(new Vector2(3, 6), v2, new Vector2Comparer());
        Assert.Equal(0.75f, colour.g, 3);
        Assert.Equal(0.25f, colour.a, 3);
        Assert.Equal(15f, go.transform.position.Z, 3);
        Assert.Equal(67.5f, go.transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_ends()
    {
        ValueTo(10f, 1f).SetDelay(0.5f);
        host.Step(15);
        Assert.Equal(0f, value);
        value = 4f; // moved by the game during the wait
        host.Step(15);
        // The 30 frames of delay have just ended, so the tween takes 4 as its start. Half a second
        // later it is at 4 + 6 × 0.5 = 7; a start read at creation would give 5.
        Assert.Equal(4f, value, 3);

        host.Step(30);
        Assert.Equal(7f, value, 3);
    }

    [Fact]
    public void A_yoyo_goes_there_and_back_and_completes_once()
    {
        int completions = 0;
        // A loop is one pass, so two loops make one trip there and back, and the value ends where
        // it began. OnComplete belongs to the whole tween, not to each pass.
        var t = ValueTo(10f, 1f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);
        var samples = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            host.Step(30);
            samples.Add(value);
        }
        Assert.Equal(new[] { 5f, 10f, 5f, 0f }, samples, new FloatComparer());
        Assert.Equal(1, completions);
        Assert.False(t.IsActive());

        host.Step(60);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Restart_loops_jump_back_and_infinite_loops_keep_running()
    {
        ValueTo(10f, 1f).SetLoops(3);
        var forever = Tween.To(() => 0f, _ => { }, 1f, 0.1f).SetLoops(-1);
        // After 1.5 s the second of three passes is half done, so the value is back at 5. A count
        // of -1 repeats without end.
        host.Step(90);
        Assert.Equal(5f, value, 3);
        host.Step(600);
        Assert.Equal(10f, value);
        Assert.True(forever.IsActive());
    }

    [Fact]
    public void Kill_stops_where_it_is_unless_asked_to_complete()
    {
        int completions = 0;
        var stopped = ValueTo(10f, 1f).OnComplete(() => completions++);
        host.Step(30);
        stopped.Kill();
        host.Step(30);
        Assert.Equal(5f, value, 3);
        Assert.Equal(0, completions);

        float other = 0f;
        // Completing jumps to where the last pass would end. With three yoyo passes that is the
        // far end, 3; an even number would finish at the start.
        var finished = Tween.To(() => other, v => other = v, 3f, 1f).SetLoops(3, LoopType.Yoyo).OnComplete(() => completions++);
        host.Step(10);
        finished.Kill(complete: true);
        Assert.Equal(3f, other);
        Assert.Equal(1, completions);
        Assert.False(finished.IsActive());
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_cannot_touch_the_tween_reusing_it()
    {
        var old = ValueTo(1f, 0.1f);
        host.Step(10);
        Assert.False(old.IsActive());

        var fresh = ValueTo(2f, 1f);
        // Both calls go through the outdated handle. If they reached the new tween, Kill would
        // stop it at once and SetLoops(-1) would keep it active past its second.
        old.Kill();
        old.SetLoops(-1);
        Assert.True(fresh.IsActive());
        host.Step(60);
        Assert.Equal(2f, value);
        Assert.False(fresh.IsActive());
    }

    [Fact]
    public void An_unscaled_tween_runs_while_the_game_is_paused()
    {
        float scaled = 0f;
        Tween.To(() => scaled, v => scaled = v, 10f, 1f);
        ValueTo(10f, 1f).SetUpdate(unscaled: true);
        Time.timeScale = 0f;
        host.Step(30);
        Assert.Equal(0f, scaled);
        Assert.Equal(5f, value, 3);
    }

    [Fact]
    public void Tweens_end_with_their_target_killed_or_destroyed_without_callbacks()
    {
        var crate = new GameObject("crate");
        var barrel = new GameObject("barrel");
        int completions = 0;
        crate.transform.TweenMove(Vector3.UnitX * 10, 1f).OnComplete(() => completions++);
        crate.transform.TweenScale(2f, 1f).OnComplete(() => completions++);
        var rolling = barrel.transform.TweenLocalMove(Vector3.UnitZ * 10, 1f).OnComplete(() => completions++);
        host.Step(30);

        // Kill by target returns how many tweens it ended, here the move and the scale.
        Assert.Equal(2, Tween.Kill(crate.transform));
        EngineObject.Destroy(barrel);
        using var log = Log.Capture();
        host.Step(60);

        Assert.Equal(5f, crate.transform.position.X, 3);
        Assert.False(rolling.IsActive());
        Assert.Equal(0, completions);
        // The setter must not be called on the destroyed barrel, as any error from that would
        // appear in the log.
        Assert.Empty(log.Entries);
    }

    sealed class Fader : Behaviour
    {
        public float alpha = 1f;
        /// <summary>
        /// No target is named, and the lambdas capture nothing but the component itself, which is
        /// what has to tie the tween to its lifetime.
        /// </summary>
        public Tweener FadeOut() => Tween.To(() => alpha, a => alpha = a, 0f, 1f);
    }

    [Fact]
    public void A_tween_set_up_inside_a_component_ends_when_the_component_is_destroyed()
    {
        var fader = new GameObject("hud").AddComponent<Fader>();
        var fade = fader.FadeOut();
        host.Step(30);
        EngineObject.Destroy(fader.gameObject);
        host.Step(2);
        Assert.False(fade.IsActive());
        // A count of zero shows that no tween is still registered for the component.
        Assert.Equal(0, Tween.Kill(fader));
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_moving_on_the_next()
    {
        Tweener chained = default;
        // The first tween completes on frame 30 and starts the next from inside its callback.
        // Value is still 1 then; 15 frames later it is halfway, where moving already on frame 30
        // would put it one frame further.
        ValueTo(1f, 0.5f).OnComplete(() => chained = ValueTo(0f, 0.5f));
        host.Step(30);
        Assert.Equal(1f, value);
        host.Step(15);
        Assert.Equal(0.5f, value, 3);
        Assert.True(chained.IsActive());
    }

    [Fact]
    public void A_steady_stream_of_transform_tweens_allocates_nothing_once_warm()
    {
        var go = new GameObject("marker");
        // Starts one tween per frame when asked. Each lasts two passes of 0.25 s, about 30 frames,
        // so some 30 overlap and storage has to cope with that many at once.
        long FramesAllocation(bool tweening)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++)
            {
                if (tweening) go.transform.TweenLocalMove(new Vector3(i % 7, 0, 0), 0.25f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo);
                host.Step();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first run warms up code and storage. The idle run after it lets leftover tweens
        // finish, so they do not count towards the idle measurement.
        FramesAllocation(tweening: true);
        FramesAllocation(tweening: false);
        // Measured against the same frames without tweens, so only the tweens' own cost counts.
        long idle = FramesAllocation(tweening: false);
        Assert.Equal(idle, FramesAllocation(tweening: true));
    }

    sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        /// <summary>
        /// Values within a tolerance count as equal, and equal values must share a hash, so a
        /// constant is the one that fits.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
