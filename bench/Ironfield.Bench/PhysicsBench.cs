/*
 * Builds a 1 km map, bakes navigation over it and sets 240 wandering controllers on it, then times
 * the bake, path searches, fixed steps with and without bullets, rays and sphere sweeps. The order
 * in Run matters: PathsPerSecond and SpawnWalkers read NavMesh.grid and so follow the bake, and
 * the rays are drawn only after the last step, from where the walkers then stand. Finally the
 * terrain is switched off and the remaining colliders are copied into a Jitter2 world, so that one
 * ray set can be cast at both. The helpers at the end turn a batch into a best rate or a median
 * time.
 */
using System.Diagnostics;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Navigation;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Timing;
using Ironfield.Tests.Shared;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Physics = Ironfield.Engine.Physics.Physics;

namespace Ironfield.Bench;

/// <summary>
/// Queries, controllers and navigation on the 1 km test map with 240 walking soldiers, each figure measured on
/// one core with a stopwatch. The query path is also held against a bare Jitter2 tree over the same shapes.
/// </summary>
static class PhysicsBench
{
    const int Soldiers = 240;
    const int Bullets = 200;
    const float BattleHalf = 150f;
    const int RaySet = 4096;
    const double MeasureSeconds = 0.5;

    public static void Run(string[] args)
    {
        Log.ConsoleLevel = LogLevel.Warning;
        var host = new HeadlessHost(seed: 1, frameRate: 50f);
        var map = TestMap.Build(seed: 1, size: 1000f, terrainCell: 2f);

        // Planner is read inside the timed action, so any work done on reading it counts as
        // baking. No soldier exists yet, so their capsules cannot end up in the grid.
        double bake = MedianMs(5, () => _ = NavMesh.BakeFromPhysics().Planner);
        double paths = PathsPerSecond(map);

        var rng = new Random(3);
        var walkers = SpawnWalkers(map, rng);
        var gun = new GameObject("bullets").AddComponent<BulletSwarm>();
        gun.Setup(walkers, Bullets, new Random(4));
        // Setup has already placed the bullets, but while the component is disabled they stay put,
        // so the first step figure covers the controllers alone.
        gun.enabled = false;
        // Long enough for the runtime to finish recompiling the hot paths at full optimisation.
        host.Step(1000);
        double step = MedianFrameMs(host, 500);
        gun.enabled = true;
        host.Step(200);
        double stepWithBullets = MedianFrameMs(host, 500);
        // Taken with the bullets still flying, so the figure covers controllers and sweeps
        // together. MedianFrameMs is not used here because its sample array and stopwatch would be
        // counted too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(500);
        double allocPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / 500.0;
        gun.enabled = false;

        // The host is not stepped again after this, so the walkers stand still and every query
        // below sees the same scene.
        var rays = RaysBetween(walkers, rng);
        double raysPerSecond = PerSecond(() => CastRays(rays));
        double sweepsPerSecond = PerSecond(() => SweepSpheres(rays));

        // Boxes and capsules only, the same in both: our tree and queries against Jitter2's own.
        map.terrain.enabled = false;
        // Must come after the terrain is disabled, since the mirror takes enabled colliders only
        // and both sides have to hold the same shapes.
        var jitter = MirrorInJitter();
        double ours = PerSecond(() => CastRays(rays));
        double theirs = PerSecond(() => CastJitterRays(jitter, rays));
        int disagreements = CompareHits(jitter, rays);

        Console.WriteLine($"rays_per_second: {raysPerSecond:0} rays/s");
        Console.WriteLine($"sphere_sweeps_per_second: {sweepsPerSecond:0} sweeps/s");
        Console.WriteLine($"fixed_step_240_controllers: {step:0.000} ms");
        Console.WriteLine($"fixed_step_240_controllers_200_bullets: {stepWithBullets:0.000} ms");
        Console.WriteLine($"nav_bake_1km: {bake:0.0} ms");
        Console.WriteLine($"path_searches_per_second: {paths:0} paths/s");
        Console.WriteLine($"raycast_boxes_capsules: {ours:0} rays/s");
        Console.WriteLine($"jitter2_tree_raycast_boxes_capsules: {theirs:0} rays/s");
        // Rates are inverse to cost, so theirs over ours is our cost per ray relative to the bare
        // tree: 2.00 means our ray takes twice as long.
        Console.WriteLine($"raycast_cost_over_jitter2_tree: {theirs / ours:0.00} ratio");
        Console.WriteLine($"raycast_hits_differing_from_jitter2: {disagreements} rays");
        Console.WriteLine($"alloc_per_step: {allocPerStep:0.##} bytes");
    }

    // ---- soldiers and bullets -------------------------------------------------------------------

    /// <summary>Walks a controller about the battle area, turning when blocked or now and then.</summary>
    sealed class Walker : Behaviour
    {
        public CharacterController controller = null!;
        public Random rng = null!;
        Vector3 heading;
        /// <summary>
        /// The vertical speed, and the seconds left until the next turn. turnIn starts at zero, so
        /// the first fixed step already picks a heading.
        /// </summary>
        float fall, turnIn;

        protected internal override void FixedUpdate()
        {
            float dt = Time.fixedDeltaTime;
            turnIn -= dt;
            var p = transform.position;
            if (turnIn <= 0f || MathF.Abs(p.X - 500f) > BattleHalf || MathF.Abs(p.Z - 500f) > BattleHalf)
            {
                float angle = (float)(rng.NextDouble() * Math.PI * 2);
                heading = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                // Head back into the area when outside it.
                var home = new Vector3(500f - p.X, 0f, 500f - p.Z);
                // Outside the square one axis is more than 150 m off, so home is longer than 135 m
                // and the random heading is always replaced. A walker still inside but over 135 m
                // from the centre, as near a corner, also turns home when its time runs out.
                if (home.Length() > BattleHalf * 0.9f) heading = Vector3.Normalize(home);
                turnIn = 1f + (float)rng.NextDouble() * 3f;
            }
            // On the ground a steady 1 m/s downwards replaces the accumulated speed, so each move
            // still presses on the floor and a later fall starts slowly. In the air gravity adds
            // up step by step.
            fall = controller.isGrounded ? -1f : fall + Physics.gravity.Y * dt;
            var flags = controller.Move(heading * (4f * dt) + new Vector3(0f, fall * dt, 0f));
            // Being blocked sideways clears the timer, so the next fixed step chooses a new
            // heading.
            if ((flags & CollisionFlags.Sides) != 0) turnIn = 0f;
        }
    }

    /// <summary>Bullets in flight between soldiers: each fixed step one sphere sweep per bullet over its step's travel.</summary>
    sealed class BulletSwarm : Behaviour
    {
        /// <summary>
        /// At 50 steps a second a bullet covers 800 * 0.02 = 16 m per step. After 18 steps it has
        /// gone 288 m; the 19th makes 304 m, past the range, and it is fired anew.
        /// </summary>
        const float Speed = 800f, Radius = 0.05f, Range = 300f;
        Walker[] shooters = Array.Empty<Walker>();
        /// <summary>
        /// One entry per bullet, with the same index in all three arrays. They are empty until
        /// Setup runs, so a step before that does nothing.
        /// </summary>
        Vector3[] position = Array.Empty<Vector3>(), direction = Array.Empty<Vector3>();
        float[] travelled = Array.Empty<float>();
        Random rng = null!;

        public void Setup(Walker[] walkers, int count, Random random)
        {
            shooters = walkers;
            rng = random;
            position = new Vector3[count];
            direction = new Vector3[count];
            travelled = new float[count];
            for (int i = 0; i < count; i++) Fire(i);
        }

        /// <summary>
        /// Puts bullet i back into flight, so the count stays constant. Shooter and target are
        /// drawn independently and may be the same soldier; the differing heights then give d = (0,
        /// -0.4, 0), a shot straight down.
        /// </summary>
        void Fire(int i)
        {
            var from = shooters[rng.Next(shooters.Length)].transform.position + new Vector3(0f, 1.6f, 0f);
            var at = shooters[rng.Next(shooters.Length)].transform.position + new Vector3(0f, 1.2f, 0f);
            var d = at - from;
            position[i] = from + Vector3.Normalize(d) * 0.6f;
            direction[i] = d.LengthSquared() > 1e-4f ? Vector3.Normalize(d) : Vector3.UnitX;
            travelled[i] = 0f;
        }

        protected internal override void FixedUpdate()
        {
            float step = Speed * Time.fixedDeltaTime;
            for (int i = 0; i < position.Length; i++)
            {
                // A hit skips the addition to travelled, which does no harm because Fire resets
                // it. A surviving bullet moves on by exactly the length just swept, so successive
                // sweeps join without a gap.
                if (Physics.SphereCast(position[i], Radius, direction[i], out _, step) || (travelled[i] += step) > Range) Fire(i);
                else position[i] += direction[i] * step;
            }
        }
    }

    static Walker[] SpawnWalkers(TestMap map, Random rng)
    {
        var grid = NavMesh.grid!;
        var walkers = new Walker[Soldiers];
        for (int i = 0; i < Soldiers; i++)
        {
            Vector3 p;
            // Draws again until the spot is walkable, so it needs some walkable ground within the
            // battle square to finish.
            do
            {
                p = new Vector3(500f + ((float)rng.NextDouble() * 2f - 1f) * BattleHalf, 0f, 500f + ((float)rng.NextDouble() * 2f - 1f) * BattleHalf);
            } while (!grid.IsWalkableAt(p.X, p.Z));
            // The capsule's centre lies at half its height, so the transform marks the feet; 5 cm
            // of clearance keeps the capsule from starting in the ground.
            p.Y = map.GroundAt(p.X, p.Z) + 0.05f;
            var go = GameObject.Create("soldier", p);
            var cc = go.AddComponent<CharacterController>();
            cc.radius = 0.4f;
            cc.height = 1.8f;
            cc.center = new Vector3(0f, 0.9f, 0f);
            var w = go.AddComponent<Walker>();
            w.controller = cc;
            // Each walker gets its own generator, so its turns do not depend on the order in which
            // walkers are updated.
            w.rng = new Random(rng.Next());
            walkers[i] = w;
        }
        return walkers;
    }

    // ---- queries --------------------------------------------------------------------------------

    readonly record struct TestRay(Vector3 Origin, Vector3 Direction, float Length);

    /// <summary>Sight lines from soldiers' eyes to other soldiers' chests, as line-of-sight checks and shots cast them.</summary>
    static TestRay[] RaysBetween(Walker[] walkers, Random rng)
    {
        var rays = new TestRay[RaySet];
        for (int i = 0; i < rays.Length; i++)
        {
            var from = walkers[rng.Next(walkers.Length)].transform.position + new Vector3(0f, 1.6f, 0f);
            var to = walkers[rng.Next(walkers.Length)].transform.position + new Vector3(0f, 1.2f, 0f);
            var d = to - from;
            float length = d.Length();
            // The same soldier drawn twice gives a length of only 0.4 m. Such a pair becomes a
            // level 1 m line along X, which leaves a ray of 0.4 m after the start is moved.
            // Soldiers 10 m apart give a ray of 9.4 m that still ends at the target's chest.
            if (length < 1f)
            {
                d = Vector3.UnitX;
                length = 1f;
            }
            var dir = d / length;
            // Start outside the shooter's own capsule.
            rays[i] = new TestRay(from + dir * 0.6f, dir, MathF.Max(length - 0.6f, 0.1f));
        }
        return rays;
    }

    /// <summary>
    /// Hits are thrown away; the returned count is what PerSecond adds up into a rate.
    /// </summary>
    static int CastRays(TestRay[] rays)
    {
        foreach (var r in rays) Physics.Raycast(r.Origin, r.Direction, out _, r.Length);
        return rays.Length;
    }

    static int SweepSpheres(TestRay[] rays)
    {
        // The cap of 16 m is what one bullet travels in a fixed step, so a sweep here is never
        // longer than one of BulletSwarm's.
        foreach (var r in rays) Physics.SphereCast(r.Origin, 0.05f, r.Direction, out _, MathF.Min(r.Length, 16f));
        return rays.Length;
    }

    static World MirrorInJitter()
    {
        var world = new World();
        foreach (var c in EngineObject.FindObjectsByType<Collider>())
        {
            // Leaves out the disabled terrain and colliders that belong to no physics world.
            if (!c.enabled || c.world is null) continue;
            RigidBodyShape shape;
            Quaternion rot;
            switch (c.kind)
            {
                case PrimitiveKind.Box:
                    shape = new BoxShape(J(c.wHalf * 2f));
                    rot = c.wRot;
                    break;
                case PrimitiveKind.Sphere:
                    shape = new SphereShape(c.wRadius);
                    rot = Quaternion.Identity;
                    break;
                case PrimitiveKind.Capsule:
                    // Jitter2 takes the length of the straight part without the round caps, and
                    // lays the capsule along Y, hence the rotation from UnitY to the segment's
                    // direction.
                    shape = new CapsuleShape(c.wRadius, Vector3.Distance(c.wP0, c.wP1));
                    rot = MathEx.FromToRotation(Vector3.UnitY, c.wP1 - c.wP0);
                    break;
                default:
                    // Skips the collider, not just the switch. Another kind of shape left enabled
                    // would exist on our side only and show up in CompareHits as differing rays.
                    continue;
            }
            var body = world.CreateRigidBody();
            body.AddShape(shape);
            body.Position = J(c.wCenter);
            body.Orientation = new JQuaternion(rot.X, rot.Y, rot.Z, rot.W);
            body.MotionType = MotionType.Static;
        }
        // Every body is static, so the step moves none of them and the mirror keeps the colliders'
        // poses.
        world.Step(0.01f);
        return world;
    }

    static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    static int CastJitterRays(World world, TestRay[] rays)
    {
        var tree = world.DynamicTree;
        foreach (var r in rays) tree.RayCast(J(r.Origin), J(r.Direction), r.Length, null, null, out _, out _, out _);
        return rays.Length;
    }

    /// <summary>
    /// Rays whose hit (or miss) differs between the two by more than rounding (5 mm plus 0.01 % of the distance).
    /// Our rays pass through shapes they start inside (a shooter's own body, a neighbour pressed against it);
    /// Jitter2 reports those at distance 0, so such hits of its are set aside to compare like with like.
    /// </summary>
    static int CompareHits(World world, TestRay[] rays)
    {
        int differ = 0;
        // Applied to each candidate hit, so a shape the ray starts in is passed over and one
        // further along can still be found.
        DynamicTree.RayCastFilterPost startsOutside = static result => result.Lambda > 0f;
        foreach (var r in rays)
        {
            bool ours = Physics.Raycast(r.Origin, r.Direction, out var hit, r.Length);
            bool theirs = world.DynamicTree.RayCast(J(r.Origin), J(r.Direction), r.Length, null, startsOutside, out _, out _, out float lambda);
            // Directions have unit length, so lambda is a distance and compares directly with
            // ours. At 100 m the tolerance is 0.005 + 0.01 = 0.015 m; a miss on both sides counts
            // as agreement.
            if (ours != theirs || (ours && MathF.Abs(hit.distance - lambda) > 0.005f + 1e-4f * lambda)) differ++;
        }
        return differ;
    }

    // ---- navigation -----------------------------------------------------------------------------

    static double PathsPerSecond(TestMap map)
    {
        var grid = NavMesh.grid!;
        var rng = new Random(9);
        var pairs = new List<(Vector3, Vector3)>();
        while (pairs.Count < 256)
        {
            // Both ends keep 20 m from the map's edge. Y stays zero until the pair is accepted, so
            // the 500 m test measures horizontal distance.
            var a = new Vector3(20f + (float)rng.NextDouble() * 960f, 0f, 20f + (float)rng.NextDouble() * 960f);
            var b = new Vector3(20f + (float)rng.NextDouble() * 960f, 0f, 20f + (float)rng.NextDouble() * 960f);
            // Across the map: at least half its width apart.
            if (Vector3.Distance(a, b) < 500f || !grid.IsWalkableAt(a.X, a.Z) || !grid.IsWalkableAt(b.X, b.Z)) continue;
            a.Y = map.GroundAt(a.X, a.Z);
            b.Y = map.GroundAt(b.X, b.Z);
            pairs.Add((a, b));
        }
        // One path object serves every search, so creating it is not part of the rate.
        var path = new NavMeshPath();
        return PerSecond(() =>
        {
            foreach (var (a, b) in pairs) NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
            return pairs.Count;
        });
    }

    // ---- timing ---------------------------------------------------------------------------------

    /// <summary>Operations per second: the best of three runs of about <see cref="MeasureSeconds"/>, after a warm-up pass.</summary>
    static double PerSecond(Func<int> batch)
    {
        batch();
        double best = 0;
        var clock = new Stopwatch();
        for (int run = 0; run < 3; run++)
        {
            long done = 0;
            clock.Restart();
            while (clock.Elapsed.TotalSeconds < MeasureSeconds) done += batch();
            // The clock is read again because the last batch overruns the limit, and its work is
            // counted in full. The best run is kept since outside interruptions can only lower a
            // rate.
            best = Math.Max(best, done / clock.Elapsed.TotalSeconds);
        }
        return best;
    }

    static double MedianMs(int runs, Action action)
    {
        // An untimed first run keeps one-off start-up costs out of the samples; five runs
        // therefore perform the action six times.
        action();
        var samples = new double[runs];
        var clock = new Stopwatch();
        for (int i = 0; i < runs; i++)
        {
            clock.Restart();
            action();
            samples[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);
        // For five runs this is index 2, the true middle, so one slow run does not shift the
        // result.
        return samples[runs / 2];
    }

    /// <summary>Median frame time; at 50 frames a second every frame is one fixed step.</summary>
    internal static double MedianFrameMs(HeadlessHost host, int frames)
    {
        var samples = new double[frames];
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            host.Step();
            samples[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);
        // With an even count this is the upper of the two middle samples, index 250 of 500. The
        // simulation has moved on by all the timed frames when this returns.
        return samples[frames / 2];
    }
}
