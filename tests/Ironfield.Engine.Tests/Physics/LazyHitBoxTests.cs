using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using PhysicsApi = Ironfield.Engine.Physics.Physics;

namespace Ironfield.Engine.Tests.Physics;

/// <summary>
/// Hit boxes on the bones of a walking figure are only followed lazily: whatever the bones did since the last query,
/// the next query must find each box exactly where its bone now holds it.
/// </summary>
public class LazyHitBoxTests
{
    const int HitBoxLayer = 10;

    /// <summary>A figure: a controller capsule at the root and a chain hips → spine → neck → head, the hips and head carrying kinematic boxes.</summary>
    sealed class Figure
    {
        public readonly Transform Root, Hips, Spine, Neck, Head;
        public readonly BoxCollider HipsBox, HeadBox;

        public Figure(Vector3 at)
        {
            var root = GameObject.Create("figure", at);
            var cc = root.AddComponent<CharacterController>();
            cc.radius = 0.3f;
            cc.height = 1.8f;
            cc.center = new Vector3(0f, 0.9f, 0f);
            Root = root.transform;
            (Hips, HipsBox) = Bone("hips", Root, new Vector3(0f, 1f, 0f), true);
            (Spine, _) = Bone("spine", Hips, new Vector3(0f, 0.3f, 0f), false);
            (Neck, _) = Bone("neck", Spine, new Vector3(0f, 0.3f, 0f), false);
            (Head, HeadBox) = Bone("head", Neck, new Vector3(0f, 0.1f, 0f), true);
        }

        static (Transform, BoxCollider) Bone(string name, Transform parent, Vector3 offset, bool box)
        {
            var bone = new GameObject(name) { layer = HitBoxLayer }.transform;
            bone.SetParent(parent, false);
            bone.localPosition = offset;
            if (!box) return (bone, null!);
            var collider = bone.gameObject.AddComponent<BoxCollider>();
            collider.size = new Vector3(0.2f, 0.25f, 0.2f);
            collider.center = new Vector3(0f, 0.1f, 0f);
            bone.gameObject.AddComponent<Rigidbody>().isKinematic = true;
            return (bone, collider);
        }

        public Vector3 HeadCentre => Head.TransformPoint(HeadBox.center);
    }

    /// <summary>A short ray down through the point, too short to reach the figure's tree leaf unless the leaf holds the point.</summary>
    static bool HitsAcross(Vector3 point, out RaycastHit hit) =>
        PhysicsApi.Raycast(point + new Vector3(0f, 0.4f, 0f), -Vector3.UnitY, out hit, 0.8f, 1 << HitBoxLayer);

    [Theory]
    // bend of the spine (degrees about z), turn of the whole figure (degrees about y), how far it walks
    [InlineData(0f, 0f, 0f)]
    [InlineData(60f, 0f, 0f)]
    [InlineData(-80f, 45f, 1.5f)]
    [InlineData(90f, 180f, 4f)]
    public void A_ray_finds_the_head_box_where_the_bones_hold_it_after_they_moved_unqueried(float bend, float turn, float walk)
    {
        using var host = new HeadlessHost(1);
        var figure = new Figure(new Vector3(0f, 0f, 10f));
        host.Step();
        Assert.True(figure.HeadBox.lazyMember && !figure.Root.GetComponent<CharacterController>()!.lazyMember);
        var before = figure.HeadCentre;
        Assert.True(HitsAcross(before, out var first));
        Assert.Same(figure.HeadBox, first.collider);

        // The animation and the walk, with no query in between.
        for (int frame = 1; frame <= 5; frame++)
        {
            figure.Spine.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bend * frame / 5f * MathF.PI / 180f);
            figure.Root.SetPositionAndRotation(figure.Root.position + new Vector3(0f, 0f, walk / 5f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * frame / 5f * MathF.PI / 180f));
            host.Step();
        }

        var now = figure.HeadCentre;
        Assert.True(HitsAcross(now, out var hit), $"nothing across the head at {now}");
        Assert.Same(figure.HeadBox, hit.collider);
        Assert.True(Vector3.Distance(hit.point, now) < 0.2f, $"hit at {hit.point}, head at {now}");
        if (Vector3.Distance(before, now) > 0.5f)
            Assert.False(HitsAcross(before, out _), "a box is still where the head was");
    }

    [Theory]
    // turn of the head (degrees about x, then z) and its stretch along its own axes, set between two steps
    [InlineData(0f, 0f, 1f, 1f, 1f)]
    [InlineData(35f, 0f, 2f, 1f, 1f)]
    [InlineData(20f, 70f, 1f, 3f, 0.5f)]
    [InlineData(-45f, 30f, -1.5f, 1f, 2f)]
    public void A_head_turned_and_stretched_between_steps_is_bounded_and_hit_at_its_new_pose(float pitch, float roll, float sx, float sy, float sz)
    {
        using var host = new HeadlessHost(1);
        var figure = new Figure(new Vector3(3f, 0f, -4f));
        host.Step();
        Assert.True(HitsAcross(figure.HeadCentre, out _));

        figure.Head.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f);
        figure.Head.localScale = new Vector3(sx, sy, sz);
        host.Step();

        // The exact box round the eight corners where the bone now holds them.
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = figure.HeadBox.center + figure.HeadBox.size * 0.5f * new Vector3((k & 1) * 2 - 1, (k & 2) - 1, (k >> 1 & 2) - 1);
            var p = figure.Head.TransformPoint(corner);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        var bounds = figure.HeadBox.bounds;
        Assert.True(Vector3.Distance(bounds.min, lo) < 1e-4f && Vector3.Distance(bounds.max, hi) < 1e-4f, $"bounds {bounds.min}..{bounds.max}, corners {lo}..{hi}");

        // A point well inside the stretched box but outside the box as it was.
        var inside = figure.Head.TransformPoint(figure.HeadBox.center + figure.HeadBox.size * new Vector3(0.45f, 0f, 0f));
        Assert.True(HitsAcross(inside, out var hit), $"nothing across {inside}");
        Assert.Same(figure.HeadBox, hit.collider);
    }

    [Fact]
    public void Overlaps_and_a_boxs_own_bounds_see_the_pose_of_bones_that_moved_unqueried()
    {
        using var host = new HeadlessHost(1);
        var figure = new Figure(Vector3.Zero);
        host.Step();
        Assert.NotEmpty(PhysicsApi.OverlapSphere(figure.HeadCentre, 0.05f, 1 << HitBoxLayer));

        figure.Hips.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        host.Step();
        var head = figure.HeadCentre;
        Assert.True(Vector3.Distance(head, figure.HeadBox.bounds.center) < 1e-4f, $"bounds round {figure.HeadBox.bounds.center}, head at {head}");

        figure.Neck.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        host.Step();
        var found = PhysicsApi.OverlapSphere(figure.HeadCentre, 0.05f, 1 << HitBoxLayer);
        Assert.Same(figure.HeadBox, Assert.Single(found));
        Assert.Empty(PhysicsApi.OverlapSphere(head, 0.05f, 1 << HitBoxLayer));
    }

    [Fact]
    public void A_bone_taken_out_of_its_figure_is_still_hit_where_it_goes()
    {
        using var host = new HeadlessHost(1);
        var figure = new Figure(Vector3.Zero);
        host.Step();
        Assert.True(HitsAcross(figure.HeadCentre, out _));

        figure.Head.SetParent(null, true);
        figure.Head.position = new Vector3(20f, 5f, 0f);
        figure.Root.position = new Vector3(0f, 0f, 3f);
        host.Step();

        Assert.True(HitsAcross(figure.HeadCentre, out var hit), "the freed head is not found");
        Assert.Same(figure.HeadBox, hit.collider);
        Assert.True(HitsAcross(figure.Hips.TransformPoint(figure.HipsBox.center), out var hips));
        Assert.Same(figure.HipsBox, hips.collider);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_limb_that_lay_loose_and_is_put_back_on_its_bone_is_one_object_with_its_figure_again(bool underPlainParent)
    {
        using var host = new HeadlessHost(1);
        var figure = new Figure(Vector3.Zero);
        var loose = underPlainParent ? new GameObject("fallen").transform : null;
        host.Step();
        figure.Head.SetParent(loose, true);
        host.Step();
        Assert.True(HitsAcross(figure.HeadCentre, out _));
        Assert.NotSame(figure.HipsBox.cluster, figure.HeadBox.cluster);

        figure.Head.SetParent(figure.Neck, false);
        figure.Head.localPosition = new Vector3(0f, 0.1f, 0f);
        figure.Root.position = new Vector3(0f, 0f, 2f);
        host.Step();

        Assert.True(HitsAcross(figure.HeadCentre, out var hit), "the head put back is not found");
        Assert.Same(figure.HeadBox, hit.collider);
        Assert.Same(figure.HipsBox.cluster, figure.HeadBox.cluster);
        Assert.True(figure.HeadBox.lazyMember);
    }

    [Fact]
    public void The_group_a_limb_leaves_empty_when_put_back_serves_the_next_limb_let_go()
    {
        using var host = new HeadlessHost(1);
        var first = new Figure(Vector3.Zero);
        var second = new Figure(new Vector3(0f, 0f, 5f));
        host.Step();
        first.Head.SetParent(null, true);
        host.Step();
        var limbGroup = first.HeadBox.cluster;
        first.Head.SetParent(first.Neck, false);
        first.Head.localPosition = new Vector3(0f, 0.1f, 0f);
        host.Step();

        second.Head.SetParent(null, true);
        second.Head.position = new Vector3(20f, 5f, 0f);
        first.Root.position = new Vector3(-3f, 0f, 0f);
        host.Step();

        Assert.Same(limbGroup, second.HeadBox.cluster);
        Assert.True(HitsAcross(second.HeadCentre, out var freed), "the freed head is not found");
        Assert.Same(second.HeadBox, freed.collider);
        Assert.True(HitsAcross(first.HeadCentre, out var kept), "the head put back does not follow its figure");
        Assert.Same(first.HeadBox, kept.collider);
        Assert.False(HitsAcross(new Vector3(0f, 1.75f, 5f), out _), "the freed head is still found where it was");
    }

    [Fact]
    public void A_limb_let_go_at_death_falls_from_where_the_bones_last_held_it()
    {
        using var host = new HeadlessHost(1);
        Build.Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), name: "ground");
        var figure = new Figure(Vector3.Zero);
        host.Step();
        figure.Hips.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        figure.Root.position = new Vector3(5f, 0f, 0f);
        host.Step();
        var posed = figure.HeadCentre;

        var body = figure.HeadBox.GetComponent<Rigidbody>()!;
        figure.Head.SetParent(null, true);
        body.isKinematic = false;
        Assert.False(figure.HeadBox.lazyMember);
        host.RunFor(0.05f);

        // Barely started to fall, from the posed place rather than from where the box was last seen.
        var centre = figure.HeadCentre;
        Assert.True(Vector3.Distance(new Vector3(posed.X, 0f, posed.Z), new Vector3(centre.X, 0f, centre.Z)) < 0.05f, $"{centre} vs {posed}");
        Assert.InRange(posed.Y - centre.Y, -0.01f, 0.1f);
        Assert.True(HitsAcross(centre, out var hit));
        Assert.Same(figure.HeadBox, hit.collider);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_bounds_of_a_figure_nobody_queried_hold_its_boxes_however_the_bones_turn_stretch_and_scale(int seed)
    {
        using var host = new HeadlessHost(seed);
        var figure = new Figure(Vector3.Zero);
        host.Step();
        var cluster = figure.HeadBox.cluster!;
        var rng = new Random(seed);
        float Next(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Quaternion Turn() => Quaternion.Normalize(new Quaternion(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f)));
        for (int round = 0; round < 25; round++)
        {
            // Every other round the chain stands straight along some axis, as far from the hips as it can reach.
            bool straight = round % 2 == 0;
            foreach (var bone in new[] { figure.Spine, figure.Neck, figure.Head }) bone.localRotation = straight ? Quaternion.Identity : Turn();
            figure.Hips.localRotation = straight ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, round % 4 * MathF.PI / 2f) : Turn();
            // What clips do besides turning: the hips sink into a crouch, a bone is stretched along one axis.
            figure.Hips.localPosition = new Vector3(Next(-0.2f, 0.2f), Next(0.2f, 1.2f), 0f);
            figure.Neck.localScale = new Vector3(Next(0.5f, 2f), Next(0.5f, 2f), 1f);
            figure.Root.SetPositionAndRotation(new Vector3(Next(-50f, 50f), 0f, Next(-50f, 50f)), Turn());
            PhysicsWorld.Current.SyncIfNeeded();
            Assert.True(cluster.stale, "the boxes were brought up to date, so their bounds by reach went untested");
            foreach (var box in new[] { figure.HipsBox, figure.HeadBox })
            {
                box.RefreshShape();
                bool inside = Vector3.Min(box.aabbMin, cluster.min) == cluster.min && Vector3.Max(box.aabbMax, cluster.max) == cluster.max;
                Assert.True(inside, $"round {round}: {box.name} spans {box.aabbMin}..{box.aabbMax}, the figure {cluster.min}..{cluster.max}");
            }
        }
    }

    sealed class ZoneLog : Behaviour
    {
        public readonly List<(string what, int frame, float x)> Events = new();
        public int Frame;
        public Transform? Head;
        protected internal override void OnTriggerEnter(Collider other) => Events.Add(("enter " + other.name, Frame, Head!.position.X));
        protected internal override void OnTriggerExit(Collider other) => Events.Add(("exit " + other.name, Frame, Head!.position.X));
    }

    [Fact]
    public void A_zone_counts_each_hit_box_from_the_frame_it_comes_in_to_the_frame_it_leaves_while_the_bones_move_unqueried()
    {
        using var host = new HeadlessHost(1);
        const float radius = 4f;
        var zone = Build.Capsule(Vector3.Zero, radius, 20f, name: "zone");
        zone.isTrigger = true;
        var figure = new Figure(new Vector3(-8f, 0f, 0f));
        var log = zone.gameObject.AddComponent<ZoneLog>();
        log.Head = figure.Head;
        WalkSwaying(host, figure, log);

        var head = log.Events.Where(e => e.what.EndsWith(" head", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "enter head", "exit head" }, head.Select(e => e.what));
        Assert.Equal(new[] { "enter hips", "exit hips" }, log.Events.Where(e => e.what.EndsWith(" hips", StringComparison.Ordinal)).Select(e => e.what));
        // The head box (0.2 wide) reaches the zone within a frame's walk of where its centre crosses the edge, swaying or not.
        Assert.InRange(head[0].x, -radius - 0.3f, -radius + 0.1f);
        Assert.InRange(head[1].x, radius - 0.1f, radius + 0.3f);
    }

    [Theory]
    // how far to the side of the zone's axis the figure walks past it, and how far along the hips box is in (0: never)
    [InlineData(3.6f, 2.04f)]
    [InlineData(4.45f, 0f)]
    public void A_figure_walking_past_a_round_zone_is_counted_only_while_its_boxes_touch_it(float aside, float inWithin)
    {
        using var host = new HeadlessHost(1);
        var zone = Build.Capsule(Vector3.Zero, 4f, 20f, name: "zone");
        zone.isTrigger = true;
        var figure = new Figure(new Vector3(-8f, 0f, aside));
        var log = zone.gameObject.AddComponent<ZoneLog>();
        log.Head = figure.Root;
        WalkSwaying(host, figure, log);

        if (inWithin == 0f)
        {
            Assert.True(log.Events.Count == 0, string.Join(", ", log.Events));
            return;
        }
        var hips = log.Events.Where(e => e.what.EndsWith(" hips", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "enter hips", "exit hips" }, hips.Select(e => e.what));
        // Counted from the frame the box's corner first reaches the round wall to the frame it has left it.
        Assert.InRange(hips[0].x, -inWithin - 0.02f, -inWithin + 0.08f);
        Assert.InRange(hips[1].x, inWithin - 0.02f, inWithin + 0.08f);
    }

    /// <summary>Walks the figure 16.5 m along +x over 330 frames, its spine swaying, telling the log each frame.</summary>
    static void WalkSwaying(HeadlessHost host, Figure figure, ZoneLog log)
    {
        for (int frame = 0; frame < 330; frame++)
        {
            log.Frame = frame;
            figure.Spine.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f * MathF.Sin(frame * 0.1f));
            figure.Root.position += new Vector3(0.05f, 0f, 0f);
            host.RunFor(0.02f);
        }
    }

    /// <summary>
    /// A head nudged out past the body's capsule, by less than the room the tree leaves round the figure: the figure's
    /// leaf keeps its box, and a ray grazing the head where it now is, outside where everything was, must still meet
    /// it; one just past it must not.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 0.09f, true)]
    [InlineData(0.35f, 0.11f, false)]
    [InlineData(-0.35f, -0.09f, true)]
    [InlineData(-0.35f, -0.11f, false)]
    public void A_ray_grazing_a_head_moved_within_the_figures_leaf_meets_it_where_it_now_is(float nudge, float graze, bool meets)
    {
        using var host = new HeadlessHost(1);
        var figure = new Figure(new Vector3(0f, 0f, 10f));
        host.Step();
        Assert.True(HitsAcross(figure.HeadCentre, out _));
        figure.Neck.localPosition += new Vector3(nudge, 0f, 0f);
        host.Step();

        // Along z at the head's height, passing its side (half a width, 0.1 m, from its centre) by the graze.
        var at = figure.HeadCentre + new Vector3(graze, 0f, 0f);
        bool hit = PhysicsApi.Raycast(at - new Vector3(0f, 0f, 3f), Vector3.UnitZ, out var h, 6f, 1 << HitBoxLayer);
        Assert.Equal(meets, hit && h.collider == figure.HeadBox);
    }
}
