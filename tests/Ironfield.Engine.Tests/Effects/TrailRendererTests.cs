/*
 * Drives trail renderers through a headless host frame by frame and checks which points they
 * record and which ribbons reach the shared EffectsDrawList. MakeTrail spends frame 1 on the first
 * point, MoveAndStep moves the object before each frame, and Recorded copies the points out,
 * oldest first. A frame lasts 1/64 s, so ages and many distances are exact binary fractions and
 * can be compared without a tolerance.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Tests.Effects;

public class TrailRendererTests : EffectsTest
{
    /// <summary>A trail at the origin whose first point has been recorded (in frame 1).</summary>
    TrailRenderer MakeTrail(Action<TrailRenderer>? configure = null)
    {
        var go = new GameObject("bullet");
        // The object stays inactive until configure has run, so the trail is first switched on
        // with its final settings; the step below then records the point at the origin.
        go.SetActive(false);
        var trail = go.AddComponent<TrailRenderer>();
        configure?.Invoke(trail);
        go.SetActive(true);
        host.Step();
        return trail;
    }

    void MoveAndStep(TrailRenderer trail, Vector3 step, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            trail.transform.position += step;
            host.Step();
        }
    }

    static Vector3[] Recorded(TrailRenderer t) => Enumerable.Range(0, t.positionCount).Select(t.GetPosition).ToArray();

    [Fact]
    public void Points_are_recorded_no_closer_than_the_minimum_distance()
    {
        var trail = MakeTrail(t => t.minVertexDistance = 0.125f);

        // Each frame covers half the minimum distance, so every second one records a point: 40 ×
        // 0.0625 = 2.5 m gives 2.5 / 0.125 + 1 = 21 points.
        MoveAndStep(trail, new Vector3(0.0625f, 0, 0), 40);

        var xs = Recorded(trail).Select(p => p.X).ToArray();
        Assert.Equal(Enumerable.Range(0, 21).Select(i => i * 0.125f).ToArray(), xs);
    }

    [Fact]
    public void Points_drop_off_the_tail_when_they_are_older_than_the_trail_time()
    {
        var trail = MakeTrail(t => t.time = 0.5f);
        MoveAndStep(trail, new Vector3(0, 0, 1), 8); // a point a frame, recorded in frames 1..9

        host.Step(23); // frame 32: the point of frame 1 is 31/64 s old
        Assert.Equal(9, trail.positionCount);
        // Frame 33: the first point is now 32/64 s old, and reaching the trail time is enough to
        // drop it, which leaves z = 1 as the oldest.
        host.Step();
        Assert.Equal(8, trail.positionCount);
        Assert.Equal(new Vector3(0, 0, 1), trail.GetPosition(0));

        host.Step(8); // all expired; a still object keeps just the point where it rests, which draws nothing
        Assert.Equal(1, trail.positionCount);
        Assert.Empty(EffectsDrawList.Current.ribbons.ToArray());
    }

    [Fact]
    public void The_ribbon_runs_from_the_object_to_the_oldest_point_narrowing_and_fading()
    {
        var trail = MakeTrail(t =>
        {
            t.time = 1f;
            t.minVertexDistance = 1f;
            t.startWidth = 0.2f;
            t.endWidth = 0f;
            t.colorGradient = ColorGradient.FadeOut(Color.white);
            t.blendMode = EffectBlend.Additive;
        });
        trail.gameObject.layer = 6;
        MoveAndStep(trail, new Vector3(0.5f, 0, 0), 32); // points at x = 0, 1, … 16 (the head at 16 too)
        trail.transform.position += new Vector3(0.5f, 0, 0);
        host.Step(); // the head runs half a metre ahead of the newest point

        var list = EffectsDrawList.Current;
        var ribbon = Assert.Single(list.ribbons.ToArray());
        var points = list.ribbonPoints.Slice(ribbon.firstPoint, ribbon.pointCount).ToArray();
        // The 17 recorded points plus the live head at 16.5.
        Assert.Equal(18, points.Length);
        Assert.Equal(EffectBlend.Additive, ribbon.blend);
        Assert.Equal(6, ribbon.layer);
        Assert.Equal(16.5f, points[0].position.X);
        Assert.Equal(0.2f, points[0].width);
        Assert.Equal(1f, points[0].color.a);
        Assert.Equal(0f, points[^1].position.X);
        // Width and alpha follow a point's age, not its place in the ribbon: the tail dates from
        // frame 1 and this is frame 34, so 33/64 of its one second is gone and 31/64 of the width
        // is left, about 0.097.
        Assert.Equal(0.2f * (1f - 33 * Frame), points[^1].width, 4);
        Assert.Equal(1f - 33 * Frame, points[^1].color.a, 4);
        Assert.True(points.Zip(points.Skip(1)).All(pair => pair.First.width >= pair.Second.width));
    }

    [Fact]
    public void Clear_starts_the_trail_again_where_the_object_is_now()
    {
        var trail = MakeTrail();
        MoveAndStep(trail, new Vector3(0, 0, 2), 5);

        trail.transform.position = new Vector3(50, 0, 0); // a pooled bullet placed at a new muzzle
        // Clear starts from the position at the moment of the call, so the placement must come
        // before it and the flight after it.
        trail.Clear();
        trail.transform.position += new Vector3(0, 0, 8); // one physics step of flight
        host.Step();

        var ribbon = Assert.Single(EffectsDrawList.Current.ribbons.ToArray());
        var points = EffectsDrawList.Current.ribbonPoints.Slice(ribbon.firstPoint, ribbon.pointCount).ToArray();
        Assert.Equal(new[] { new Vector3(50, 0, 8), new Vector3(50, 0, 0) }, points.Select(p => p.position).ToArray());
    }

    [Fact]
    public void A_reactivated_trail_starts_where_its_pool_puts_it()
    {
        var trail = MakeTrail();
        MoveAndStep(trail, new Vector3(1, 0, 0), 5);
        trail.gameObject.SetActive(false);

        // Activation brings back none of the old points and adds none itself; the step records the
        // first one, after the pool has moved the object.
        trail.gameObject.SetActive(true); // the pool activates it, then moves it into place
        trail.transform.position = new Vector3(0, 0, 100);
        host.Step();

        Assert.Equal(new[] { new Vector3(0, 0, 100) }, Recorded(trail));
        Assert.Empty(EffectsDrawList.Current.ribbons.ToArray());
    }

    [Fact]
    public void Trails_switched_off_and_on_in_any_order_leave_exactly_the_ones_on_drawing()
    {
        var trails = Enumerable.Range(0, 6).Select(_ => MakeTrail()).ToArray();
        foreach (int off in new[] { 0, 3, 5, 1 }) trails[off].gameObject.SetActive(false);
        trails[3].gameObject.SetActive(true);

        // Two frames are needed: trail 3 restarts empty, so the first frame gives it one point and
        // the second a ribbon.
        for (int frame = 0; frame < 2; frame++)
        {
            foreach (var t in trails) t.transform.position += new Vector3(1, 0, 0);
            host.Step();
        }

        Assert.Equal(3, EffectsDrawList.Current.ribbons.Length); // 2, 3 and 4
        foreach (var t in trails) t.gameObject.SetActive(false);
        host.Step();
        Assert.Empty(EffectsDrawList.Current.ribbons.ToArray());
    }

    [Fact]
    public void A_full_ring_drops_its_oldest_point()
    {
        var trail = MakeTrail(t => t.maxPoints = 4);

        MoveAndStep(trail, new Vector3(1, 0, 0), 9);

        // Ten points were recorded, x = 0 to 9; the ring keeps the newest four, and index 0 still
        // means the oldest of them.
        Assert.Equal(new[] { 6f, 7f, 8f, 9f }, Recorded(trail).Select(p => p.X).ToArray());
    }

    [Fact]
    public void A_trail_that_stops_emitting_keeps_fading_but_no_longer_follows()
    {
        var trail = MakeTrail(t => t.time = 0.25f);
        MoveAndStep(trail, new Vector3(1, 0, 0), 4);

        trail.emitting = false;
        MoveAndStep(trail, new Vector3(1, 0, 0), 4);

        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 4f }, Recorded(trail).Select(p => p.X).ToArray());
        var ribbon = Assert.Single(EffectsDrawList.Current.ribbons.ToArray());
        Assert.Equal(4f, EffectsDrawList.Current.ribbonPoints[ribbon.firstPoint].position.X);
        // Frame 25: the newest point, from frame 5, is 20/64 s old against a limit of 16/64.
        // Without emission no resting point replaces it, so the count reaches 0 instead of 1.
        host.Step(16);
        Assert.Equal(0, trail.positionCount);
    }
}
