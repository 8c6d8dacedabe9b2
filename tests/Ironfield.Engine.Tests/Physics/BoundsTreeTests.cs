/*
 * Tests BoundsTree by comparing its ray and overlap walks with a brute-force scan over the same
 * boxes. The tree reports what it reaches to small visitor structs, passed by ref, whose Visit
 * returns the distance limit for the rest of the walk: Recorder leaves it alone to collect
 * everything, FirstBox shortens it to find the nearest, and Spawner changes the tree in mid-walk.
 * The colliders serve only as keys, since the boxes given to Insert and Move decide what is found.
 * Further tests cover reserved capacity and emptying the tree.
 */
using System.Numerics;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using static Ironfield.Engine.Tests.Physics.Build;

namespace Ironfield.Engine.Tests.Physics;

public class BoundsTreeTests
{
    /// <summary>Records every collider reached, with its box's entry distance, leaving the limit alone.</summary>
    struct Recorder : ITreeVisitor
    {
        /// <summary>
        /// Has no default, so each test must supply a list before the walk starts.
        /// </summary>
        public List<Collider> Seen;

        public readonly bool Wants(Collider collider) => true;

        public readonly bool WantsCluster(ColliderCluster cluster) => true;

        public float Visit(Collider collider, float limit)
        {
            Seen.Add(collider);
            return limit;
        }
    }

    /// <summary>A nearest-hit query whose every box is solid: each hit shortens the ray.</summary>
    struct FirstBox : ITreeVisitor
    {
        /// <summary>
        /// Inverse must come from RayMath.Inverse of the same direction that is passed to the tree.
        /// </summary>
        public Vector3 Origin, Inverse;
        /// <summary>
        /// Must hold the enlarged boxes the tree stores, not the tight ones, or the distances would
        /// differ from the reference scan.
        /// </summary>
        public Dictionary<Collider, (Vector3 min, Vector3 max)> Boxes;
        public Collider? Hit;
        public float Distance;

        public readonly bool Wants(Collider collider) => true;

        public readonly bool WantsCluster(ColliderCluster cluster) => true;

        public float Visit(Collider collider, float limit)
        {
            var (min, max) = Boxes[collider];
            // A box that is missed, or entered beyond the current limit, leaves the limit
            // unchanged, so Hit never moves to a farther box.
            if (!RayMath.Aabb(Origin, Inverse, min, max, limit, out float t) || t > limit) return limit;
            Hit = collider;
            Distance = t;
            return t;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rays_and_overlaps_find_exactly_the_boxes_they_reach_after_moves_removals_and_rebuilds(bool moversTree)
    {
        _ = new HeadlessHost(1);
        // Fixed seeds make a failure repeatable, and the two variants run different sequences.
        var rnd = new Random(moversTree ? 5 : 6);
        // The two variants differ in both settings: a rebuild share of 1 with moves counted, or
        // 0.5 with moves not counted.
        var tree = new BoundsTree(rebuildShare: moversTree ? 1f : 0.5f, movesCount: moversTree);
        // The tree stores colliders as opaque items; their own shapes do not matter here.
        var items = new List<Collider>();
        for (int i = 0; i < 150; i++) items.Add(Box(new Vector3(0, -1000 - 3 * i, 0), Vector3.One, name: $"item {i}"));
        var boxes = new Dictionary<Collider, (Vector3 min, Vector3 max)>();
        // Handles from Insert, needed for Move and Remove. A handle stays in use across moves, so
        // Move must not invalidate it.
        var proxies = new Dictionary<Collider, int>();
        const float margin = 0.3f;

        (Vector3, Vector3) RandomBox()
        {
            var c = new Vector3(rnd.NextSingle() * 200 - 100, rnd.NextSingle() * 20, rnd.NextSingle() * 200 - 100);
            var h = new Vector3(0.2f + rnd.NextSingle() * 3, 0.2f + rnd.NextSingle() * 2, 0.2f + rnd.NextSingle() * 3);
            return (c - h, c + h);
        }

        void Add(Collider c)
        {
            var (min, max) = RandomBox();
            proxies[c] = tree.Insert(c, min, max, margin);
            // Mirrors the enlargement the tree is expected to make, because queries are answered
            // from enlarged boxes.
            boxes[c] = (min - new Vector3(margin), max + new Vector3(margin));
        }

        foreach (var c in items.Take(100)) Add(c);
        for (int round = 0; round < 40; round++)
        {
            // Walk some leaves a little (inside and outside their enlarged boxes), drop one, add one.
            foreach (var c in proxies.Keys.ToList())
            {
                if (rnd.NextSingle() > 0.3f) continue;
                var (min, max) = boxes[c];
                var step = new Vector3(rnd.NextSingle() - 0.5f, 0, rnd.NextSingle() - 0.5f) * 2f;
                // Takes the margin off again to get a tight box, then shifts it by up to 1 in x
                // and z.
                var newMin = min + new Vector3(margin) + step;
                var newMax = max - new Vector3(margin) + step;
                tree.Move(proxies[c], newMin, newMax, margin);
                // The tree should keep a leaf's box while the moved tight box still fits inside
                // it. With a margin of 0.3, a shift of 0.2 in x and z keeps the old box, while 0.5
                // in either stores a new enlarged one.
                bool stays = min.X <= newMin.X && min.Y <= newMin.Y && min.Z <= newMin.Z && max.X >= newMax.X && max.Y >= newMax.Y && max.Z >= newMax.Z;
                if (!stays) boxes[c] = (newMin - new Vector3(margin), newMax + new Vector3(margin));
            }
            if (round % 3 == 0)
            {
                var gone = proxies.Keys.ElementAt(rnd.Next(proxies.Count));
                tree.Remove(proxies[gone]);
                proxies.Remove(gone);
                boxes.Remove(gone);
            }
            // Takes the lowest unused item, so one dropped just above comes straight back with a
            // new box. The 40 rounds add 40 and drop 14, ending at 126 of the 150 items, so First
            // always finds one.
            Add(items.First(c => !proxies.ContainsKey(c)));
            Assert.Equal(proxies.Count, tree.Count);

            for (int q = 0; q < 10; q++)
            {
                var origin = new Vector3(rnd.NextSingle() * 240 - 120, rnd.NextSingle() * 20, rnd.NextSingle() * 240 - 120);
                var dir = Vector3.Normalize(new Vector3(rnd.NextSingle() - 0.5f, (rnd.NextSingle() - 0.5f) * 0.2f, rnd.NextSingle() - 0.5f));
                float length = 50f + rnd.NextSingle() * 150f;
                // Every other query grows the boxes by 0.25 on each side, which the reference scan
                // copies by widening min and max.
                var inflate = q % 2 == 0 ? Vector3.Zero : new Vector3(0.25f);
                var inv = RayMath.Inverse(dir);

                var rec = new Recorder { Seen = new List<Collider>() };
                tree.Ray(origin, dir, length, inflate, ref rec);
                var expected = boxes.Where(kv => RayMath.Aabb(origin, inv, kv.Value.min - inflate, kv.Value.max + inflate, length, out _))
                    .Select(kv => kv.Key).ToHashSet();
                Assert.True(expected.SetEquals(rec.Seen), $"round {round}: ray reached {rec.Seen.Count}, expected {expected.Count}");
                // SetEquals ignores repeats, so this separately checks that no collider was
                // visited twice.
                Assert.Equal(rec.Seen.Count, rec.Seen.Distinct().Count());

                // Boxes cut off by a nearer hit are skipped, and still the truly nearest one is found.
                var first = new FirstBox { Origin = origin, Inverse = inv, Boxes = boxes };
                tree.Ray(origin, dir, length, Vector3.Zero, ref first);
                // With no box on the ray, FirstOrDefault gives a null collider, which must match a
                // Hit that was never set.
                var nearest = boxes
                    .Select(kv => (c: kv.Key, hit: RayMath.Aabb(origin, inv, kv.Value.min, kv.Value.max, length, out float t), t))
                    .Where(x => x.hit).OrderBy(x => x.t).FirstOrDefault();
                Assert.Equal(nearest.c, first.Hit);
                if (nearest.c is not null) AssertNear(nearest.t, first.Distance, 1e-4f);

                var (qmin, qmax) = RandomBox();
                // Grows the query box by 5 on each side so that it takes in more leaves.
                qmin -= new Vector3(5f);
                qmax += new Vector3(5f);
                var over = new Recorder { Seen = new List<Collider>() };
                tree.Overlap(qmin, qmax, ref over);
                // Boxes that only touch count as overlapping, hence <= and >= on each axis.
                var overlapping = boxes.Where(kv => kv.Value.min.X <= qmax.X && kv.Value.max.X >= qmin.X && kv.Value.min.Y <= qmax.Y &&
                    kv.Value.max.Y >= qmin.Y && kv.Value.min.Z <= qmax.Z && kv.Value.max.Z >= qmin.Z).Select(kv => kv.Key).ToHashSet();
                Assert.True(overlapping.SetEquals(over.Seen), $"round {round}: overlap found {over.Seen.Count}, expected {overlapping.Count}");
            }
        }
    }

    /// <summary>Adds a collider from inside a walk, as a visitor that spawns something would.</summary>
    struct Spawner : ITreeVisitor
    {
        public BoundsTree Tree;
        public Collider Spawn;
        public bool Done;

        public readonly bool Wants(Collider collider) => true;

        public readonly bool WantsCluster(ColliderCluster cluster) => true;

        public float Visit(Collider collider, float limit)
        {
            // The new box spans x 20 to 21 across the x axis, on the path of the ray being walked.
            // Done keeps later visits from inserting it again.
            if (!Done) Tree.Insert(Spawn, new Vector3(20, -1, -1), new Vector3(21, 1, 1), 0f);
            Done = true;
            return limit;
        }
    }

    [Fact]
    public void A_collider_added_during_a_walk_is_found_by_the_next_query()
    {
        _ = new HeadlessHost(1);
        var tree = new BoundsTree(rebuildShare: 0.5f, movesCount: false);
        // Filler leaves at y 5 to 6, well off the ray along y = 0. They give the tree some depth
        // without being hit.
        for (int i = 0; i < 40; i++) tree.Insert(Box(new Vector3(0, -1000 - 3 * i, 0), Vector3.One), new Vector3(i * 2, 5, 0), new Vector3(i * 2 + 1, 6, 1), 0f);
        var a = Box(new Vector3(0, -2000, 0), Vector3.One, name: "a");
        // The one box on the ray at first, so visiting it is what triggers the insert.
        tree.Insert(a, new Vector3(4, -1, -1), new Vector3(6, 1, 1), 0f);
        var spawned = Box(new Vector3(0, -2010, 0), Vector3.One, name: "spawned");
        var spawner = new Spawner { Tree = tree, Spawn = spawned };
        tree.Ray(Vector3.Zero, Vector3.UnitX, 30f, Vector3.Zero, ref spawner);
        Assert.True(spawner.Done);

        var rec = new Recorder { Seen = new List<Collider>() };
        tree.Ray(Vector3.Zero, Vector3.UnitX, 30f, Vector3.Zero, ref rec);
        // Order matters here: a is entered at x = 4 and the spawned box at x = 20. Nothing is
        // asserted about whether the first walk saw the new box.
        Assert.Equal(new[] { a, spawned }, rec.Seen);
    }

    [Fact]
    public void Leaves_reserved_ahead_go_in_and_are_found_without_the_tree_allocating()
    {
        _ = new HeadlessHost(1);
        var tree = new BoundsTree(rebuildShare: 1f, movesCount: true);
        var boxes = new BoxCollider[100];
        // Colliders, the reservation and the result list are all made before the baseline is read,
        // so that only Insert and Ray are measured.
        for (int i = 0; i < boxes.Length; i++) boxes[i] = Box(new Vector3(0, -1000 - 3 * i, 0), Vector3.One);
        tree.Reserve(boxes.Length);
        var rec = new Recorder { Seen = new List<Collider>(boxes.Length) };

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < boxes.Length; i++) tree.Insert(boxes[i], new Vector3(i * 2, 5, 0), new Vector3(i * 2 + 1, 6, 1), 0f);
        // Runs through the middle of the whole row: it starts at x = -1 and enters the last box,
        // at x = 198, after 199 of its 300 units.
        tree.Ray(new Vector3(-1, 5.5f, 0.5f), Vector3.UnitX, 300f, Vector3.Zero, ref rec);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(boxes.Length, rec.Seen.Count);
    }

    [Fact]
    public void An_emptied_tree_finds_nothing_and_fills_again()
    {
        _ = new HeadlessHost(1);
        var tree = new BoundsTree(rebuildShare: 0.5f, movesCount: false);
        var a = Box(new Vector3(0, -1000, 0), Vector3.One, name: "a");
        var b = Box(new Vector3(0, -1010, 0), Vector3.One, name: "b");
        int pa = tree.Insert(a, new Vector3(4, -1, -1), new Vector3(6, 1, 1), 0f);
        var rec = new Recorder { Seen = new List<Collider>() };
        tree.Ray(Vector3.Zero, Vector3.UnitX, 10f, Vector3.Zero, ref rec);
        Assert.Equal(new[] { a }, rec.Seen);

        tree.Remove(pa);
        rec.Seen.Clear();
        tree.Ray(Vector3.Zero, Vector3.UnitX, 10f, Vector3.Zero, ref rec);
        // Both query kinds share one list, so a leftover leaf found by either would fail the
        // assert.
        tree.Overlap(new Vector3(-10), new Vector3(10), ref rec);
        Assert.Empty(rec.Seen);

        // Inserting into the emptied tree checks that removing the last leaf left it usable.
        tree.Insert(b, new Vector3(7, -1, -1), new Vector3(8, 1, 1), 0f);
        tree.Ray(Vector3.Zero, Vector3.UnitX, 10f, Vector3.Zero, ref rec);
        Assert.Equal(new[] { b }, rec.Seen);
    }
}
