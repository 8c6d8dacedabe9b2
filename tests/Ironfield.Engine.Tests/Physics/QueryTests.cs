/*
 * Checks the physics scene queries (ray, sphere and capsule casts, linecasts, overlaps and checks)
 * against boxes, spheres, capsules, a mesh quad and height-map terrain. Each test builds a
 * HeadlessHost first, then creates its colliders, then calls the static query API and compares the
 * results with worked-out geometry. On uneven terrain there is no closed answer, so those tests
 * fire many seeded random casts and compare them with the sampled ground height, or compare short
 * casts with long ones. Other tests move, switch off, re-parent or destroy objects between
 * queries, to see that the answers keep up with the scene.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using static Ironfield.Engine.Tests.Physics.Build;
using PhysicsApi = Ironfield.Engine.Physics.Physics;

namespace Ironfield.Engine.Tests.Physics;

/// <summary>
/// The shape builders and AssertNear come in through the static import of Build; AssertNear takes
/// an optional tolerance as its last argument. The random tests use fixed seeds, so the cast index
/// in a failure message points to the same cast on the next run.
/// </summary>
public class QueryTests
{
    /// <summary>
    /// The numbers follow from the shapes in Make. Box turned 45°: its near edge is 1.414214 before
    /// the centre and the face recedes one for one, so at x = 0.5 the ray meets it 0.914214 before
    /// z = 10. Capsule cap: y = 1.3 is 0.3 above the cap's centre, and sqrt(0.25 - 0.09) = 0.4
    /// gives z = 9.6. Slanted ray: 20 - t = 0.1 (10 + t) gives t = 17.272727 along x, times the
    /// square root of 2 in length. The sphere's direction has length 5, yet its distance is
    /// expected in metres.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, float> RayCases => new()
    {
        // shape, ray origin, direction, expected point, expected normal, expected distance
        { "box", Vector3.Zero, Vector3.UnitZ, new(0, 0, 9), -Vector3.UnitZ, 9f },
        { "box rotated 45°", new(0.5f, 0, 0), Vector3.UnitZ, new(0.5f, 0, 10 - 0.914214f), Vector3.Normalize(new(1, 0, -1)), 10 - 0.914214f },
        { "box scaled", new(0, 0, 0), Vector3.UnitZ, new(0, 0, 8), -Vector3.UnitZ, 8f },
        { "sphere", Vector3.Zero, new(0, 0, 5), new(0, 0, 9), -Vector3.UnitZ, 9f },
        { "capsule side", new(0, 1, 0), Vector3.UnitZ, new(0, 1, 9.5f), -Vector3.UnitZ, 9.5f },
        { "capsule cap", new(0, 1.3f, 0), Vector3.UnitZ, new(0, 1.3f, 9.6f), new(0, 0.6f, -0.8f), 9.6f },
        { "capsule along x", new(-10, 0, 10), Vector3.UnitX, new(-1.5f, 0, 10), -Vector3.UnitX, 8.5f },
        { "mesh", new(0.2f, 0.3f, 0), Vector3.UnitZ, new(0.2f, 0.3f, 10), -Vector3.UnitZ, 10f },
        { "mesh from behind", new(0.2f, 0.3f, 20), -Vector3.UnitZ, new(0.2f, 0.3f, 10), Vector3.UnitZ, 10f },
        { "flat terrain", new(3, 20, 4), -Vector3.UnitY, new(3, 5, 4), Vector3.UnitY, 15f },
        { "sloped terrain", new(10, 50, 10), -Vector3.UnitY, new(10, 6, 10), Vector3.Normalize(new(-0.1f, 1, 0)), 44f },
        { "sloped terrain, slanted ray", new(-40, 20, 0), Vector3.Normalize(new(1, -1, 0)), new(-40 + 17.272727f, 20 - 17.272727f, 0), Vector3.Normalize(new(-0.1f, 1, 0)), 17.272727f * 1.4142135f },
    };

    /// <summary>
    /// Names that share an arm get the same shape and differ only in the ray sent at it. Any name
    /// without an arm falls through to the sloped terrain, so a new shape needs its own arm.
    /// Terrain heights are functions of 0..1 across the area, returning a fraction of the 10 m
    /// height: x itself gives the slope y = 0.1 (x + 50).
    /// </summary>
    static Collider Make(string shape) => shape switch
    {
        "box" => Box(new(0, 0, 10), new(2, 2, 2)),
        "box rotated 45°" => Box(new(0, 0, 10), new(2, 2, 2), MathEx.FromEuler(0, 45, 0)),
        "box scaled" => Scaled(Box(new(0, 0, 10), new(2, 2, 2)), 2f),
        "sphere" => Sphere(new(0, 0, 10), 1f),
        "capsule side" or "capsule cap" => Capsule(new(0, 0, 10), 0.5f, 3f),
        "capsule along x" => Capsule(new(0, 0, 10), 0.5f, 3f, direction: 0),
        "mesh" or "mesh from behind" => Quad(new(0, 0, 10)),
        "flat terrain" => Terrain(new(-50, 0, -50), new(100, 10, 100), 33, (_, _) => 0.5f),
        _ => Terrain(new(-50, 0, -50), new(100, 10, 100), 33, (x, _) => x),
    };

    /// <summary>
    /// Returns the collider it was given, so that scaling fits inside a switch arm. A scale of 2
    /// doubles the box's half size to 2, which brings its near face from z = 9 to z = 8.
    /// </summary>
    static Collider Scaled(Collider c, float s)
    {
        c.transform.localScale = new Vector3(s);
        return c;
    }

    /// <summary>
    /// Runs once for each row of RayCases. The range of 100 is longer than the longest expected
    /// distance, 44, so no case depends on where the ray ends.
    /// </summary>
    [Theory]
    [MemberData(nameof(RayCases))]
    public void Ray_hits_known_geometry_with_point_normal_and_distance(string shape, Vector3 origin, Vector3 dir, Vector3 point, Vector3 normal, float distance)
    {
        _ = new HeadlessHost(1);
        var target = Make(shape);
        Assert.True(PhysicsApi.Raycast(origin, dir, out var hit, 100f), shape);
        Assert.Same(target, hit.collider);
        AssertNear(point, hit.point);
        AssertNear(normal, hit.normal);
        AssertNear(distance, hit.distance);
        // Of these shapes only the mesh reports a triangle: the point (0.2, 0.3) lies in the
        // quad's triangle 1 from either side, and the others give -1. The test goes by the case
        // name, so mesh cases must start with "mesh".
        Assert.Equal(shape.StartsWith("mesh") ? 1 : -1, hit.triangleIndex);
    }

    /// <summary>
    /// The box's near face is at z = 9, so lengths of 8.9 and 9.1 bracket it by 0.1 on each side.
    /// </summary>
    [Fact]
    public void Ray_misses_beyond_its_length_and_from_inside_a_shape()
    {
        _ = new HeadlessHost(1);
        Box(new(0, 0, 10), new(2, 2, 2));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 8.9f));
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 9.1f));
        // Starting inside a collider does not hit it (a shooter's own body).
        Assert.False(PhysicsApi.Raycast(new(0, 0, 10), Vector3.UnitZ, 50f));
        // A zero direction cannot be normalised; the query must answer with a miss, not with a hit
        // built on NaN.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Zero, 50f));
    }

    /// <summary>
    /// Long sight lines graze soldiers' capsules hundreds of metres away; the hit must still land on the surface,
    /// and a ray passing just outside must miss.
    /// </summary>
    [Theory]
    [InlineData("capsule", 60f, 0.39f)]
    [InlineData("capsule", 250f, 0.39f)]
    [InlineData("capsule", 700f, 0.399f)]
    [InlineData("capsule", 250f, 0.2f)]
    [InlineData("capsule", 250f, 0.41f)]
    [InlineData("capsule", 700f, 0.401f)]
    [InlineData("sphere", 250f, 0.39f)]
    [InlineData("sphere", 700f, 0.399f)]
    [InlineData("sphere", 250f, 0.41f)]
    public void Distant_rays_grazing_round_shapes_hit_on_the_surface_or_miss(string shape, float distance, float passAt)
    {
        _ = new HeadlessHost(1);
        const float radius = 0.4f;
        var center = new Vector3(430.37f, 5.61f, 512.93f);
        Collider target = shape == "sphere" ? Sphere(center, radius) : Capsule(center, radius, 1.8f);
        var dir = Vector3.Normalize(new Vector3(-0.83f, 0f, 0.55f));
        // Horizontal and at right angles to the direction, so the origin is moved sideways by
        // passAt and the ray passes the centre at about that distance. The ray stays at the
        // centre's height, where the capsule shows its straight side, so one circle calculation in
        // x and z serves both shapes.
        var side = new Vector3(-dir.Z, 0f, dir.X);
        var origin = center + side * passAt - dir * distance;

        // Twice the distance carries the ray well past the shape, so a miss means it passed beside
        // it, not that it fell short.
        bool hit = PhysicsApi.Raycast(origin, dir, out var h, 2f * distance);

        // Worked in double from the origin as stored, so only the query's own rounding is measured.
        double ox = origin.X - center.X, oz = origin.Z - center.Z;
        // Projects the centre onto the ray to get the distance to the closest approach; the next
        // lines take what is left at right angles as the true miss distance. It is worked out
        // again because coordinates of several hundred metres are rounded when stored as floats,
        // so passAt is not met exactly.
        double along = -(ox * dir.X + oz * dir.Z);
        double px = ox + along * dir.X, pz = oz + along * dir.Z;
        double miss = Math.Sqrt(px * px + pz * pz);
        Assert.Equal(miss < radius, hit);
        if (!hit) return;
        Assert.Same(target, h.collider);
        // The ray enters half a chord before its closest approach. With a miss of 0.39 and a
        // radius of 0.4 that is sqrt(0.16 - 0.1521), about 0.089 m.
        AssertNear((float)(along - Math.Sqrt(radius * radius - miss * miss)), h.distance);
        // The point of the capsule's upright axis level with the hit. Distance and normal on the
        // straight side are measured from it, while the sphere uses its centre.
        var axisPoint = new Vector3(center.X, h.point.Y, center.Z);
        AssertNear(radius, shape == "sphere" ? Vector3.Distance(h.point, center) : Vector3.Distance(h.point, axisPoint));
        AssertNear(Vector3.Normalize(h.point - (shape == "sphere" ? center : axisPoint)), h.normal);
    }

    /// <summary>
    /// The ground lies at 0.5 * 10 = 5 m and the first two rays start at y = 1, beneath it. Going
    /// up, the ray crosses the surface from below and must not count it; going down, there is
    /// nothing left to meet.
    /// </summary>
    [Fact]
    public void Terrain_is_hit_from_above_only()
    {
        _ = new HeadlessHost(1);
        Terrain(new(-50, 0, -50), new(100, 10, 100), 33, (_, _) => 0.5f);
        Assert.False(PhysicsApi.Raycast(new(0, 1, 0), Vector3.UnitY, 50f));
        Assert.False(PhysicsApi.Raycast(new(0, 1, 0), -Vector3.UnitY, 50f));
        Assert.False(PhysicsApi.Raycast(new(-60, 20, 0), -Vector3.UnitY, 50f), "outside the terrain's area");
    }

    /// <summary>
    /// A hit must satisfy two things: its point lies on the sampled surface, and no earlier point
    /// of the ray was under the ground. The second catches a query that returns a later crossing
    /// after skipping the first.
    /// </summary>
    [Fact]
    public void Terrain_ray_hits_lie_on_the_surface_with_no_earlier_crossing()
    {
        _ = new HeadlessHost(1);
        var rnd = new Random(7);
        // 101 samples over 200 m make cells of 2 m, each sample with its own random height from 0
        // to 3 m. Origins start at 4 m or higher, so no ray begins underground.
        var terrain = Terrain(new(-100, 0, -100), new(200, 10, 200), 101, (_, _) => rnd.NextSingle() * 0.3f);
        var data = terrain.terrainData!;
        int hits = 0;
        for (int i = 0; i < 2000; i++)
        {
            var origin = new Vector3(rnd.NextSingle() * 100 - 50, 4f + rnd.NextSingle() * 8f, rnd.NextSingle() * 100 - 50);
            var dir = Vector3.Normalize(new Vector3(rnd.NextSingle() * 2 - 1, -rnd.NextSingle() - 0.02f, rnd.NextSingle() * 2 - 1));
            // A shallow ray may leave the terrain's side before it comes down, so a miss is not a
            // failure here. The count at the end keeps the test from passing on misses alone.
            if (!PhysicsApi.Raycast(origin, dir, out var hit, 300f)) continue;
            hits++;
            AssertNear(data.SampleHeight(hit.point), hit.point.Y);
            // Walks the ray in 5 cm steps and stops 5 cm before the hit, where the ray meets the
            // ground anyway. The millimetre of slack allows for float rounding in both heights.
            for (float s = 0f; s < hit.distance - 0.05f; s += 0.05f)
            {
                var p = origin + dir * s;
                Assert.True(p.Y >= data.SampleHeight(p) - 1e-3f, $"ray {i} went under the surface at {p} before its hit at {hit.point}");
            }
        }
        Assert.True(hits > 1500);
    }

    /// <summary>
    /// Sight lines skim rolling, sloping ground a metre or so up: where the walk leaps over whole stretches it must
    /// never leap over a rise the line runs into, and a line that clears everything must miss.
    /// </summary>
    [Fact]
    public void Low_rays_over_rolling_slopes_stop_at_the_first_rise_they_meet()
    {
        _ = new HeadlessHost(1);
        var rnd = new Random(11);
        // Cells of 2 m under a 40 m height: a climb of 6 m across the area, rolls of up to 2 m
        // either way and finer waves of up to 0.8 m. Rises such as these can stand in the way of a
        // line that starts and ends above the ground.
        var terrain = Terrain(new(0, 0, 0), new(600, 40, 600), 301,
            (x, z) => 0.2f + 0.15f * x + 0.05f * MathF.Sin(x * 19f + 1f) * MathF.Cos(z * 13f) + 0.02f * MathF.Sin(z * 47f));
        var data = terrain.terrainData!;
        int hits = 0, misses = 0;
        for (int i = 0; i < 400; i++)
        {
            var from = new Vector3(20 + rnd.NextSingle() * 560, 0, 20 + rnd.NextSingle() * 560);
            var to = new Vector3(20 + rnd.NextSingle() * 560, 0, 20 + rnd.NextSingle() * 560);
            // Both ends are lifted 0.3 to 1.8 m above the ground beneath them, so only the ground
            // between them can stop the line.
            from.Y = data.SampleHeight(from) + 0.3f + rnd.NextSingle() * 1.5f;
            to.Y = data.SampleHeight(to) + 0.3f + rnd.NextSingle() * 1.5f;
            var dir = Vector3.Normalize(to - from);
            float length = Vector3.Distance(from, to);
            bool hit = PhysicsApi.Raycast(from, dir, out var h, length);
            // On a hit the check stops 2 cm short of it; on a miss it covers the whole line, which
            // proves that the miss was right.
            float end = hit ? h.distance - 0.02f : length;
            for (float s = 0f; s < end; s += 0.05f)
            {
                var p = from + dir * s;
                Assert.True(p.Y >= data.SampleHeight(p) - 1e-3f, $"ray {i} went under the surface at {p} before {(hit ? $"its hit at {h.point}" : "its end")}");
            }
            if (hit)
            {
                hits++;
                AssertNear(data.SampleHeight(h.point), h.point.Y);
            }
            else misses++;
        }
        // Both outcomes must come up often, or one half of the check would hardly have run.
        Assert.True(hits > 50 && misses > 50, $"{hits} hits, {misses} misses");
    }

    /// <summary>
    /// Three thin boxes stand in a row, the trigger nearest, then the one on layer 8, then the
    /// wall. Each query leaves out one more of them, and the collider that comes back shows which
    /// filter worked.
    /// </summary>
    [Fact]
    public void Layer_masks_and_trigger_options_choose_what_a_ray_sees()
    {
        _ = new HeadlessHost(1);
        var trigger = Box(new(0, 0, 5), new(2, 2, 0.5f), name: "trigger");
        trigger.isTrigger = true;
        var onLayer8 = Box(new(0, 0, 10), new(2, 2, 0.5f), layer: 8);
        var wall = Box(new(0, 0, 15), new(2, 2, 0.5f));

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(trigger, hit.collider);
        PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Assert.Same(onLayer8, hit.collider);
        // The inverted mask holds all layers but 8, and with triggers ignored as well only the
        // wall is left.
        PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, ~(1 << 8), QueryTriggerInteraction.Ignore);
        Assert.Same(wall, hit.collider);

        // Queries that pass no trigger option follow this static switch. The next two casts show
        // that it hides triggers by default and that an explicit Collide overrides it.
        PhysicsApi.queriesHitTriggers = false;
        PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f);
        Assert.Same(onLayer8, hit.collider);
        PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
        Assert.Same(trigger, hit.collider);

        wall.gameObject.layer = 2; // Ignore Raycast
        // Starts at z = 12, past the trigger and the layer 8 box, so the wall is the only thing
        // ahead. Layer 2 is outside the default mask, and the same ray sees the wall once
        // AllLayers is asked for.
        Assert.False(PhysicsApi.Raycast(new(0, 0, 12), Vector3.UnitZ, 100f));
        Assert.True(PhysicsApi.Raycast(new(0, 0, 12), Vector3.UnitZ, 100f, PhysicsApi.AllLayers));
    }

    /// <summary>
    /// Takes the box away in three ways, and makes it active again before destroying it, so that
    /// the last miss can only come from the destruction. That miss is checked after a step, not
    /// straight after Destroy.
    /// </summary>
    [Fact]
    public void Disabled_and_deactivated_colliders_are_not_seen()
    {
        var host = new HeadlessHost(1);
        var box = Box(new(0, 0, 10), new(2, 2, 2));
        box.enabled = false;
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        box.enabled = true;
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        box.gameObject.SetActive(false);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        box.gameObject.SetActive(true);
        EngineObject.Destroy(box.gameObject);
        host.Step();
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
    }

    /// <summary>
    /// No step is run between a change and the query after it, so the query itself must pick up the
    /// new pose, parent or size.
    /// </summary>
    [Fact]
    public void Queries_follow_a_moved_transform_at_once()
    {
        _ = new HeadlessHost(1);
        var box = Box(new(0, 0, 10), new(2, 2, 2));
        box.transform.position = new Vector3(0, 0, 20);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        AssertNear(19f, hit.distance);
        var parent = new GameObject("parent");
        // Keeps the box at z = 20 while it gets a parent at the origin. Moving the parent by 5
        // then puts the box at 25 and its near face at 24; a depth of 4 brings that face to 23.
        box.transform.SetParent(parent.transform, true);
        parent.transform.position = new Vector3(0, 0, 5);
        PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f);
        AssertNear(24f, hit.distance);
        box.size = new Vector3(2, 2, 4);
        PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f);
        AssertNear(23f, hit.distance);
    }

    /// <summary>
    /// Three figures under a shared parent, each with a controller at its root and a head on a
    /// kinematic body of its own. Moving a root must carry its head along in the queries, and a
    /// head taken out must stop following.
    /// </summary>
    [Fact]
    public void Parts_of_moving_objects_are_found_where_they_are_now()
    {
        _ = new HeadlessHost(1);
        var folder = new GameObject("bots");
        var bots = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var bot = new GameObject("bot" + i);
            bot.transform.SetParent(folder.transform, false);
            bot.transform.position = new Vector3(i * 10, 0, 0);
            bot.AddComponent<CharacterController>().center = new Vector3(0, 1, 0);
            var head = new GameObject("head" + i);
            head.transform.SetParent(bot.transform, false);
            head.transform.localPosition = new Vector3(0, 2.5f, 0);
            head.AddComponent<Rigidbody>().isKinematic = true;
            head.AddComponent<SphereCollider>().radius = 0.2f;
            bots.Add(bot);
        }
        Assert.True(PhysicsApi.Raycast(new(20, 2.5f, -5), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("head2", hit.collider.name);
        bots[2].transform.position = new Vector3(20, 0, 30);
        // This ray runs from z = -5 to z = 5 through the head's old place, so finding anything
        // means a stale position was used. The next one looks round the new place at z = 30.
        Assert.False(PhysicsApi.Raycast(new(20, 2.5f, -5), Vector3.UnitZ, 10f));
        Assert.True(PhysicsApi.Raycast(new(20, 2.5f, 25), Vector3.UnitZ, out hit, 10f));
        Assert.Equal("head2", hit.collider.name);
        // A part carried off to somewhere else is still found there.
        var head0 = bots[0].transform.Find("head0")!;
        head0.SetParent(null, true);
        head0.position = new Vector3(-50, 5, -50);
        Assert.True(PhysicsApi.Raycast(new(-50, 10, -50), -Vector3.UnitY, out hit, 10f));
        Assert.Equal("head0", hit.collider.name);
        // The old root moves away after its head was detached; the head must stay where it was
        // put.
        bots[0].transform.position = new Vector3(100, 0, 100);
        Assert.True(PhysicsApi.Raycast(new(-50, 10, -50), -Vector3.UnitY, 10f));
    }

    /// <summary>
    /// The boxes are made far, near, then the sphere in the middle, so results in order of creation
    /// would fail.
    /// </summary>
    [Fact]
    public void RaycastAll_and_NonAlloc_come_nearest_first_and_keep_the_nearest_that_fit()
    {
        _ = new HeadlessHost(1);
        var far = Box(new(0, 0, 15), new(2, 2, 2), name: "far");
        var near = Box(new(0, 0, 5), new(2, 2, 2), name: "near");
        var mid = Sphere(new(0, 0, 10), 1f, name: "mid");
        var hits = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        Assert.Equal(new Collider[] { near, mid, far }, hits.Select(h => h.collider));
        // Near sides lie 1 before the centres at 5, 10 and 15. Rounding to three decimals allows
        // an exact comparison of the float arrays.
        Assert.Equal(new[] { 4f, 9f, 14f }, hits.Select(h => MathF.Round(h.distance, 3)));

        var buffer = new RaycastHit[2];
        // Three colliders are in the way of a buffer of two: the furthest one must be dropped,
        // whatever order they are found in. The return value is the number of hits written, so at
        // a length of 6 it is 1, and with an empty buffer 0.
        Assert.Equal(2, PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f));
        Assert.Same(near, buffer[0].collider);
        Assert.Same(mid, buffer[1].collider);
        Assert.Equal(1, PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 6f));
        Assert.Equal(0, PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, Array.Empty<RaycastHit>(), 100f));
        Assert.Empty(PhysicsApi.RaycastAll(Vector3.Zero, -Vector3.UnitZ, 100f));
    }

    /// <summary>
    /// The near face is at z = 9: a segment ending at 8.5 stops short of it and one ending at 9.5
    /// crosses it.
    /// </summary>
    [Fact]
    public void Linecast_sees_only_the_segment()
    {
        _ = new HeadlessHost(1);
        Box(new(0, 0, 10), new(2, 2, 2));
        Assert.False(PhysicsApi.Linecast(Vector3.Zero, new(0, 0, 8.5f)));
        Assert.True(PhysicsApi.Linecast(Vector3.Zero, new(0, 0, 9.5f), out var hit));
        AssertNear(new Vector3(0, 0, 9), hit.point);
    }

    /// <summary>
    /// The distance is how far the sphere's centre travels until first contact, not the distance to
    /// the contact point: a face at z = 4 and a radius of 0.5 give 3.5.
    /// </summary>
    [Fact]
    public void SphereCast_reports_the_first_contact_and_skips_start_overlaps()
    {
        _ = new HeadlessHost(1);
        var box = Box(new(0, 0, 5), new(2, 2, 2));
        Assert.True(PhysicsApi.SphereCast(new(0.5f, 0, 0), 0.5f, Vector3.UnitZ, out var hit, 50f));
        Assert.Same(box, hit.collider);
        AssertNear(3.5f, hit.distance);
        AssertNear(new Vector3(0.5f, 0, 4), hit.point);
        AssertNear(-Vector3.UnitZ, hit.normal);

        // Grazing the box's edge: the sphere passes at x = 1.4, touching the edge x = 1 on its rounded side.
        Assert.True(PhysicsApi.SphereCast(new(1.4f, 0, 0), 0.5f, Vector3.UnitZ, out hit, 50f));
        // The centre passes 0.4 beside the edge, so contact comes sqrt(0.25 - 0.16) = 0.3 before z
        // = 4. The normal runs from the edge to the centre: (0.4, 0, -0.3) / 0.5. At x = 1.6 the
        // gap is 0.6, more than the radius.
        AssertNear(4f - 0.3f, hit.distance);
        AssertNear(new Vector3(1, 0, 4), hit.point);
        AssertNear(new Vector3(0.8f, 0, -0.6f), hit.normal);
        Assert.False(PhysicsApi.SphereCast(new(1.6f, 0, 0), 0.5f, Vector3.UnitZ, out _, 50f));

        // The single cast leaves out a collider that the sphere already overlaps at its start.
        // SphereCastAll, tested further down, reports such a collider at distance 0.
        Assert.False(PhysicsApi.SphereCast(new(0, 0, 4.2f), 0.5f, Vector3.UnitZ, out _, 50f), "starts inside");
    }

    /// <summary>
    /// On a slope the sphere touches uphill of the point straight below its centre, so the contact
    /// is found by going back one radius along the normal, not by dropping straight down.
    /// </summary>
    [Fact]
    public void SphereCast_on_terrain_rests_the_sphere_on_the_slope()
    {
        _ = new HeadlessHost(1);
        var terrain = Terrain(new(-50, 0, -50), new(100, 10, 100), 33, (x, _) => x);
        Assert.True(PhysicsApi.SphereCast(new(10, 50, 10), 0.5f, -Vector3.UnitY, out var hit, 100f));
        Assert.Same(terrain, hit.collider);
        var n = Vector3.Normalize(new Vector3(-0.1f, 1, 0));
        var center = new Vector3(10, 50 - hit.distance, 10);
        // The centre sits one radius above the plane y = 0.1 (x + 50).
        float planeDistance = Vector3.Dot(center - new Vector3(10, 6, 10), n);
        AssertNear(0.5f, planeDistance);
        AssertNear(n, hit.normal);
        AssertNear(center - n * 0.5f, hit.point);
    }

    /// <summary>
    /// The contact is checked by brute force: the surface point nearest to the stopped centre must
    /// be one radius away. Nearer would mean the cast sank in, further that it stopped early.
    /// </summary>
    [Fact]
    public void Bullet_sized_sphere_casts_touch_bumpy_terrain_within_a_centimetre()
    {
        _ = new HeadlessHost(1);
        var rnd = new Random(3);
        var terrain = Terrain(new(-128, 0, -128), new(256, 40, 256), 257,
            (x, z) => 0.3f + 0.1f * MathF.Sin(x * 25.6f) * MathF.Cos(z * 33f) + 0.01f * rnd.NextSingle());
        var data = terrain.terrainData!;
        const float r = 0.1f;
        for (int i = 0; i < 300; i++)
        {
            var origin = new Vector3(rnd.NextSingle() * 200 - 100, 30, rnd.NextSingle() * 200 - 100);
            var dir = Vector3.Normalize(new Vector3(rnd.NextSingle() - 0.5f, -1, rnd.NextSingle() - 0.5f));
            Assert.True(PhysicsApi.SphereCast(origin, r, dir, out var hit, 100f));
            var center = origin + dir * hit.distance;
            float nearest = float.MaxValue;
            // Samples the ground every 2 cm in a square reaching 0.3 m to each side, three times
            // the radius. The nearest sample may lie about 1.4 cm beside the true contact, which
            // on level ground reads 0.101 instead of 0.1; the 1 cm tolerance covers that.
            for (float dx = -0.3f; dx <= 0.3f; dx += 0.02f)
                for (float dz = -0.3f; dz <= 0.3f; dz += 0.02f)
                {
                    var p = new Vector3(center.X + dx, 0, center.Z + dz);
                    p.Y = data.SampleHeight(p);
                    nearest = MathF.Min(nearest, Vector3.Distance(p, center));
                }
            AssertNear(r, nearest, 0.01f);
            AssertNear(data.SampleHeight(hit.point), hit.point.Y, 0.01f);
        }
    }

    [Fact]
    public void Short_casts_low_over_terrain_agree_with_long_ones()
    {
        // Short casts are mostly settled by the bounds of the few blocks under them; long ones walk the cells.
        _ = new HeadlessHost(1);
        var rnd = new Random(9);
        var terrain = Terrain(new(-128, 0, -128), new(256, 40, 256), 257,
            (x, z) => 0.3f + 0.1f * MathF.Sin(x * 25.6f) * MathF.Cos(z * 33f) + 0.01f * rnd.NextSingle());
        var data = terrain.terrainData!;
        var shortHits = new RaycastHit[4];
        var longHits = new RaycastHit[4];
        int hits = 0, misses = 0, starts = 0;
        for (int i = 0; i < 800; i++)
        {
            var origin = new Vector3(rnd.NextSingle() * 200 - 100, 0, rnd.NextSingle() * 200 - 100);
            // Multiplying two random numbers favours low starts, so a fair share of the spheres
            // begin on the ground and report distance 0, which the starts count checks at the end.
            origin.Y = data.SampleHeight(origin) + rnd.NextSingle() * rnd.NextSingle() * 6f;
            var dir = Vector3.Normalize(new Vector3(rnd.NextSingle() - 0.5f, (rnd.NextSingle() - 0.6f) * 0.4f, rnd.NextSingle() - 0.5f));
            // Takes turns between a plain ray (radius 0), a bullet-sized sphere and a wide one,
            // each with a reach of 1 to 31 m.
            float radius = (i % 3) switch { 0 => 0f, 1 => 0.05f, _ => 0.6f }, reach = 1f + rnd.NextSingle() * 30f;
            int far = PhysicsApi.SphereCastNonAlloc(origin, radius, dir, longHits, 300f);
            // Right at the end of the short cast the sphere's last nudge onto the slope may fall either side.
            if (far > 0 && MathF.Abs(longHits[0].distance - reach) < 0.05f) continue;
            // The long cast sets the expectation: the short one must hit exactly when the long hit
            // lies within its reach. Below, the comparison near > 0 binds tighter than ==, so it
            // is two truth values that are compared.
            bool within = far > 0 && longHits[0].distance <= reach;
            int near = PhysicsApi.SphereCastNonAlloc(origin, radius, dir, shortHits, reach);
            Assert.True(within == near > 0, $"cast {i} from {origin} along {dir} for {reach}: long {far}, short {near}");
            if (!within)
            {
                misses++;
                continue;
            }
            hits++;
            if (shortHits[0].distance == 0f) starts++;
            AssertNear(longHits[0].distance, shortHits[0].distance);
            AssertNear(longHits[0].point, shortHits[0].point);
            AssertNear(longHits[0].normal, shortHits[0].normal);
        }
        Assert.True(hits > 80 && misses > 80 && starts > 10, $"hits {hits}, misses {misses}, starting on the ground {starts}");
    }

    /// <summary>
    /// A sharp ridge one cell past a line where the blocks or the groups of cells the terrain is bounded by meet, on
    /// metre cells: a bullet crossing that line just over the ridge top flies on, just under it stops at the ridge,
    /// however the stretches of its path over each square are cut.
    /// </summary>
    [Theory]
    [InlineData(17, 0f, 0f, 3.03f, false)]
    [InlineData(17, 0f, 0f, 2.97f, true)]
    [InlineData(17, 0.1f, 0f, 3.6f, false)]
    [InlineData(17, 0.1f, 0f, 3.0f, true)]
    [InlineData(21, 0f, 0f, 3.03f, false)]
    [InlineData(21, 0f, 0f, 2.97f, true)]
    [InlineData(17, 0f, 0.7f, 3.03f, false)]
    [InlineData(17, 0f, 0.7f, 2.97f, true)]
    [InlineData(21, 0.1f, 0.7f, 3.0f, true)]
    [InlineData(16, 0f, 0.7f, 2.97f, true)]
    public void Short_casts_across_a_border_of_the_terrain_bounds_meet_a_ridge_just_past_it(int ridgeColumn, float radius, float slant, float height, bool hits)
    {
        _ = new HeadlessHost(1);
        // 64 m on 65 samples: blocks of 16 cells meet at x = 16, groups of 4 at x = 20; flat at 1 m, the ridge 3 m.
        var terrain = Terrain(Vector3.Zero, new(64, 10, 64), 65, (x, _) => MathF.Abs(x * 64f - ridgeColumn) < 0.01f ? 0.3f : 0.1f);
        var dir = Vector3.Normalize(new Vector3(1f, 0f, slant));
        // The path crosses the ridge line in the middle of its 12 m.
        var across = new Vector3(ridgeColumn, height, 30f);
        var origin = across - dir * 6f;
        var found = new RaycastHit[4];

        int near = PhysicsApi.SphereCastNonAlloc(origin, radius, dir, found, 12f);
        Assert.Equal(hits, near > 0);
        // A cast from off the terrain walks the cells; it must meet the same ridge.
        var far = origin - dir * 40f;
        int walked = PhysicsApi.SphereCastNonAlloc(far, radius, dir, found, 52f);
        Assert.Equal(hits, walked > 0);
        // The second cast has overwritten the buffer, so the point and collider checked here
        // belong to the cast from outside. On a miss the terrain is compared with itself, since
        // the buffer then holds no hit to look at.
        if (hits) Assert.InRange(found[0].point.X, ridgeColumn - 1.5f, ridgeColumn + 0.5f);
        Assert.Same(terrain, hits ? found[0].collider : terrain);
    }

    /// <summary>
    /// The ground is at 5 m and the radius 0.05. At 0.8 radii the sphere's underside is 1 cm below
    /// the ground, so it touches from the start at distance 0; at 1.2 radii it clears the ground by
    /// 1 cm all the way. The 200 m path also runs out over the terrain's edge at x = 128.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 5f, true)]
    [InlineData(0.8f, 200f, true)]
    [InlineData(1.2f, 5f, false)]
    [InlineData(1.2f, 200f, false)]
    public void Spheres_skimming_flat_ground_touch_it_only_within_their_radius(float heightInRadii, float reach, bool touches)
    {
        _ = new HeadlessHost(1);
        Terrain(new(-128, 0, -128), new(256, 10, 256), 129, (_, _) => 0.5f);
        const float r = 0.05f;
        var buffer = new RaycastHit[2];
        int n = PhysicsApi.SphereCastNonAlloc(new Vector3(3f, 5f + heightInRadii * r, -2f), r, new Vector3(1f, 0f, 0.3f), buffer, reach);
        Assert.Equal(touches ? 1 : 0, n);
        if (touches) Assert.Equal(0f, buffer[0].distance);
    }

    /// <summary>
    /// One kinematic body carries nine unit cubes 2 m apart along x, the even ones at y = 0 and the
    /// odd ones at y = 3, so that missing, extra or misplaced parts show up in the rows.
    /// </summary>
    [Fact]
    public void Rays_find_every_part_of_a_many_part_moving_object_after_it_moves()
    {
        _ = new HeadlessHost(1);
        var body = new GameObject("truck");
        body.AddComponent<Rigidbody>().isKinematic = true;
        var parts = new List<Collider>();
        for (int i = 0; i < 9; i++)
        {
            var part = new GameObject("part" + i);
            part.transform.SetParent(body.transform, false);
            part.transform.localPosition = new Vector3(i * 2f, i % 2 * 3f, 0f);
            var box = part.AddComponent<BoxCollider>();
            box.size = Vector3.One;
            parts.Add(box);
        }
        // Shoots along the lower row forwards and the upper row backwards, which gives the odd
        // parts in reverse order. The third ray, at y = 1.5, passes between the lower tops at 0.5
        // and the upper undersides at 2.5.
        void AssertRows(Vector3 at)
        {
            var low = PhysicsApi.RaycastAll(at + new Vector3(-5, 0, 0), Vector3.UnitX, 40f);
            Assert.Equal(parts.Where((_, i) => i % 2 == 0), low.Select(h => h.collider));
            var high = PhysicsApi.RaycastAll(at + new Vector3(30, 3, 0), -Vector3.UnitX, 40f);
            Assert.Equal(parts.Where((_, i) => i % 2 == 1).Reverse(), high.Select(h => h.collider));
            Assert.Empty(PhysicsApi.RaycastAll(at + new Vector3(-5, 1.5f, 0), Vector3.UnitX, 40f));
        }
        AssertRows(Vector3.Zero);
        body.transform.position = new Vector3(0, 10, 50);
        AssertRows(new Vector3(0, 10, 50));
        // Nothing may be left behind where the lower row stood before the move.
        Assert.Empty(PhysicsApi.RaycastAll(new Vector3(-5, 0, 0), Vector3.UnitX, 40f));
    }

    /// <summary>
    /// A collider overlapped at the start has no real contact to report, so it comes first with
    /// distance 0 and a normal facing back along the cast. The others follow at centre minus both
    /// radii or half size: 8 - 1 - 0.25 = 6.75 and 20 - 1 - 0.25 = 18.75.
    /// </summary>
    [Fact]
    public void SphereCastAll_is_sorted_and_reports_start_overlaps_at_zero()
    {
        _ = new HeadlessHost(1);
        var inside = Box(new(0, 0, 0), new(2, 2, 2), name: "inside");
        var far = Box(new(0, 0, 20), new(2, 2, 2), name: "far");
        var near = Sphere(new(0, 0, 8), 1f, name: "near");
        var hits = PhysicsApi.SphereCastAll(Vector3.Zero, 0.25f, Vector3.UnitZ, 50f);
        Assert.Equal(new Collider[] { inside, near, far }, hits.Select(h => h.collider));
        Assert.Equal(0f, hits[0].distance);
        AssertNear(-Vector3.UnitZ, hits[0].normal);
        AssertNear(6.75f, hits[1].distance);
        AssertNear(18.75f, hits[2].distance);

        var buffer = new RaycastHit[1];
        // From z = 3 the first box is behind the sphere, and of the two ahead a buffer of one
        // keeps the nearer.
        Assert.Equal(1, PhysicsApi.SphereCastNonAlloc(new(0, 0, 3), 0.25f, Vector3.UnitZ, buffer, 50f));
        Assert.Same(near, buffer[0].collider);
    }

    /// <summary>
    /// The two points are the centres of the capsule's end spheres, so an axis from 0.6 to 1.6 with
    /// radius 0.5 fills the heights 0.1 to 2.1. That leaves a gap of 0.1 above the ground, and the
    /// level casts do not start in contact with it.
    /// </summary>
    [Fact]
    public void CapsuleCast_and_CheckCapsule_see_boxes_capsules_and_terrain()
    {
        _ = new HeadlessHost(1);
        Terrain(new(-50, 0, -50), new(100, 10, 100), 33, (_, _) => 0f);
        var wall = Box(new(0, 1, 5), new(4, 2, 1));
        var pole = Capsule(new(-3, 1, 0), 0.25f, 2f);

        // Upright capsule walking into the wall.
        Assert.True(PhysicsApi.CapsuleCast(new(0, 0.6f, 0), new(0, 1.6f, 0), 0.5f, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(wall, hit.collider);
        AssertNear(4.5f - 0.5f, hit.distance);
        AssertNear(-Vector3.UnitZ, hit.normal);
        // Sideways into the pole.
        Assert.True(PhysicsApi.CapsuleCast(new(0, 0.6f, 0), new(0, 1.6f, 0), 0.5f, -Vector3.UnitX, out hit, 20f));
        Assert.Same(pole, hit.collider);
        AssertNear(3f - 0.75f, hit.distance);
        // Down onto the flat ground: bottom sphere centre 0.6 above it.
        Assert.True(PhysicsApi.CapsuleCast(new(0, 0.6f, 0), new(0, 1.6f, 0), 0.5f, -Vector3.UnitY, out hit, 5f));
        AssertNear(0.1f, hit.distance);
        AssertNear(Vector3.UnitY, hit.normal);
        // A capsule lying across the top edge of the wall.
        Assert.True(PhysicsApi.CapsuleCast(new(-1, 3, 5), new(1, 3, 5), 0.5f, -Vector3.UnitY, out hit, 5f));
        // The wall's top is at y = 2 and the lying capsule's underside at 3 - 0.5 = 2.5.
        AssertNear(0.5f, hit.distance);

        // The wall's near face is at z = 4.5: 4.25 + 0.3 reaches past it, 3.5 + 0.3 does not. Both
        // capsules end 0.7 above the ground, so the ground cannot cause a false touch.
        Assert.True(PhysicsApi.CheckCapsule(new(0, 1, 4.25f), new(0, 2, 4.25f), 0.3f));
        Assert.False(PhysicsApi.CheckCapsule(new(0, 1, 3.5f), new(0, 2, 3.5f), 0.3f));
        Assert.True(PhysicsApi.CheckCapsule(new(10, 0.2f, 10), new(10, 2, 10), 0.3f), "touches the ground");
    }

    /// <summary>
    /// The rows bracket the surface at 2. Unturned, the near face is at 2.2 - 0.25 = 1.95, inside,
    /// or at 2.3 - 0.25 = 2.05, outside. Turned 45°, the near edge is at 2.3 - 0.354 = 1.946,
    /// inside, or at 2.4 - 0.354 = 2.046, outside.
    /// </summary>
    [Theory]
    // how far the box's centre stands from the axis of an upright capsule of radius 2, its turn about y (degrees)
    [InlineData(1.9f, 0f, true)]
    [InlineData(2.2f, 0f, true)]
    [InlineData(2.3f, 0f, false)]
    [InlineData(2.3f, 45f, true)]
    [InlineData(2.4f, 45f, false)]
    [InlineData(9f, 30f, false)]
    public void A_capsule_meets_a_box_across_its_surface_only_where_the_box_reaches_in(float distance, float turn, bool overlaps)
    {
        _ = new HeadlessHost(1);
        // A half-metre cube: its faces lie 0.25 from its centre, its edges about 0.354 when turned a quarter.
        var box = Box(new(distance, 1f, 0f), new(0.5f, 0.5f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f));
        // The axis runs from y = -1 to 3 and the box stands at y = 1, so it meets the straight
        // side and never the round ends.
        var found = PhysicsApi.OverlapCapsule(new(0f, -1f, 0f), new(0f, 3f, 0f), 2f);
        Assert.Equal(overlaps, Array.IndexOf(found, box) >= 0);
    }

    [Fact]
    public void Overlaps_find_each_collider_kind_and_respect_masks_and_triggers()
    {
        _ = new HeadlessHost(1);
        var terrain = Terrain(new(-50, 0, -50), new(100, 10, 100), 33, (_, _) => 0f);
        var box = Box(new(0, 1, 0), new(1, 1, 1));
        var ball = Sphere(new(3, 1, 0), 0.5f, layer: 9);
        var pole = Capsule(new(0, 1, 3), 0.3f, 2f);
        var quad = Quad(new(-3, 1, 0));
        var zone = Box(new(0, 5, 0), new(20, 2, 20), name: "zone");
        zone.isTrigger = true;

        var all = PhysicsApi.OverlapSphere(new(0, 1, 0), 4f);
        // Compared as sets, because an overlap has no distance to sort by and the test expects no
        // particular order.
        Assert.Equal(new HashSet<Collider> { terrain, box, ball, pole, quad, zone }, all.ToHashSet());
        var noTriggers = PhysicsApi.OverlapSphere(new(0, 1, 0), 4f, PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.DoesNotContain(zone, noTriggers);
        Assert.DoesNotContain(ball, PhysicsApi.OverlapSphere(new(0, 1, 0), 4f, ~(1 << 9)));

        // Exact shapes, not boxes: a sphere near the box's corner but outside it.
        Assert.False(PhysicsApi.CheckSphere(new(0.9f, 1.9f, 0.9f), 0.5f));
        Assert.True(PhysicsApi.CheckSphere(new(0.7f, 1.7f, 0.7f), 0.5f));

        // The second argument holds half sizes: the bar spans x from 0.4 to 2.8, reaching the
        // box's side at 0.5 and the ball's at 2.5. Turned 90° about y it spans only 1.4 to 1.8 in
        // x and falls between them.
        var bar = PhysicsApi.OverlapBox(new(1.6f, 1, 0), new(1.2f, 0.2f, 0.2f), Quaternion.Identity);
        Assert.Equal(new HashSet<Collider> { box, ball }, bar.ToHashSet());
        Assert.Empty(PhysicsApi.OverlapBox(new(1.6f, 1, 0), new(1.2f, 0.2f, 0.2f), MathEx.FromEuler(0, 90, 0)));

        var buffer = new Collider[2];
        // Six colliders overlap but the buffer holds two, so the count stops at the buffer's
        // length.
        Assert.Equal(2, PhysicsApi.OverlapSphereNonAlloc(new(0, 1, 0), 4f, buffer));
        Assert.Equal(1, PhysicsApi.OverlapBoxNonAlloc(new(0, 1, 0), new(0.1f, 0.1f, 0.1f), buffer, Quaternion.Identity));
        Assert.Same(box, buffer[0]);
    }

    [Fact]
    public void Collider_reports_bounds_closest_point_and_its_rigid_body()
    {
        _ = new HeadlessHost(1);
        var box = Box(new(1, 2, 3), new(2, 4, 6));
        AssertNear(new Vector3(1, 2, 3), box.bounds.center);
        AssertNear(new Vector3(2, 4, 6), box.bounds.size);
        AssertNear(new Vector3(2, 2, 3), box.ClosestPoint(new Vector3(5, 2, 3)));
        // A point already inside the box is its own closest point and is not pushed out to the
        // surface.
        AssertNear(new Vector3(1.5f, 2, 3), box.ClosestPoint(new Vector3(1.5f, 2, 3)));
        Assert.Null(box.attachedRigidbody);

        var parent = new GameObject("body");
        var rb = parent.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var child = Sphere(new(0, 5, 0), 0.5f);
        child.transform.SetParent(parent.transform, true);
        // The sphere was created before it had a body above it, so it is switched off and on under
        // its new parent before its body is asked for.
        child.enabled = false;
        child.enabled = true;
        Assert.Same(rb, child.attachedRigidbody);
        Assert.True(PhysicsApi.Raycast(new(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.rigidbody);
        // For a collider that belongs to a body, the hit's transform is the body's, not that of
        // the child that was struck.
        Assert.Same(parent.transform, hit.transform);
    }
}
