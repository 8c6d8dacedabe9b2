using System.Diagnostics;
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Physics;
using Physics = Ironfield.Engine.Physics.Physics;

namespace Ironfield.Bench;

/// <summary>
/// The physics world catching up with animated figures: 240 soldiers, each a controller capsule and a skeleton of
/// fifteen bones of which eleven carry a hit box on a kinematic body, as the battle's templates have. Every frame
/// each figure steps forward and every bone is posed anew; then the world is brought up to date and timed. Measured
/// twice: with the figures still in the cache from posing, and after the cache was flushed, as it is in the battle,
/// where the whole game runs between posing and the first query. The hit boxes follow their bones only when a query
/// wants them, so a third figure times the catching up followed by a ray at every figure's head (cache flushed).
/// </summary>
static class HitBoxSyncBench
{
    const int Figures = 240, Frames = 600;

    // Parent index and offset from the parent of each bone; -1 hangs from the figure's root.
    static readonly (int parent, Vector3 offset, bool hitBox)[] Skeleton =
    {
        (-1, new(0f, 1f, 0f), true),        // hips
        (0, new(0f, 0.1f, 0f), true),       // spine
        (1, new(0f, 0.3f, 0f), false),      // chest
        (2, new(0f, 0.15f, 0f), false),     // neck
        (3, new(0f, 0.1f, 0f), true),       // head
        (2, new(-0.2f, 0.1f, 0f), true),    // left upper arm
        (5, new(0f, -0.3f, 0f), true),      // left forearm
        (6, new(0f, -0.25f, 0f), false),    // left hand
        (2, new(0.2f, 0.1f, 0f), true),     // right upper arm
        (8, new(0f, -0.3f, 0f), true),      // right forearm
        (9, new(0f, -0.25f, 0f), false),    // right hand
        (0, new(-0.1f, -0.05f, 0f), true),  // left thigh
        (11, new(0f, -0.45f, 0f), true),    // left shin
        (0, new(0.1f, -0.05f, 0f), true),   // right thigh
        (13, new(0f, -0.45f, 0f), true),    // right shin
    };

    public static void Run(string[] args)
    {
        Log.ConsoleLevel = LogLevel.Warning;
        using var host = new HeadlessHost(seed: 1);
        var bones = new Transform[Figures][];
        var roots = new Transform[Figures];
        for (int f = 0; f < Figures; f++) (roots[f], bones[f]) = Figure(new Vector3(f % 16 * 3f, 0f, f / 16 * 3f));
        host.Step();

        var flush = new byte[64 << 20];
        int hitBoxes = Skeleton.Count(b => b.hitBox) * Figures;
        // Long enough for the runtime to finish recompiling the hot paths at full optimisation.
        Measure(roots, bones, null, false, 400);
        double warm = Measure(roots, bones, null, false, Frames);
        double cold = Measure(roots, bones, flush, false, Frames);
        double queried = Measure(roots, bones, flush, true, Frames);
        Console.WriteLine($"hit_box_sync_colliders: {hitBoxes} hit boxes");
        Console.WriteLine($"hit_box_sync_warm: {warm:0.000} ms");
        Console.WriteLine($"hit_box_sync_cold: {cold:0.000} ms");
        Console.WriteLine($"hit_box_sync_cold_per_collider: {cold * 1e6 / hitBoxes:0} ns");
        Console.WriteLine($"hit_box_sync_and_every_head_queried: {queried:0.000} ms");
    }

    static (Transform root, Transform[] bones) Figure(Vector3 at)
    {
        var root = GameObject.Create("figure", at);
        var cc = root.AddComponent<CharacterController>();
        cc.radius = 0.4f;
        cc.height = 1.8f;
        cc.center = new Vector3(0f, 0.9f, 0f);
        var bones = new Transform[Skeleton.Length];
        for (int i = 0; i < Skeleton.Length; i++)
        {
            var (parent, offset, hitBox) = Skeleton[i];
            var bone = new GameObject("bone" + i).transform;
            bone.SetParent(parent < 0 ? root.transform : bones[parent], false);
            bone.localPosition = offset;
            bones[i] = bone;
            if (!hitBox) continue;
            var box = bone.gameObject.AddComponent<BoxCollider>();
            box.size = new Vector3(0.15f, 0.3f, 0.15f);
            bone.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        }
        return (root.transform, bones);
    }

    const int Head = 4;

    static double Measure(Transform[] roots, Transform[][] bones, byte[]? flush, bool query, int frames)
    {
        var samples = new double[frames];
        var clock = new Stopwatch();
        for (int frame = 0; frame < frames; frame++)
        {
            Pose(roots, bones, frame);
            if (flush is not null) Flush(flush, frame);
            clock.Restart();
            Physics.SyncTransforms();
            if (query)
                for (int f = 0; f < bones.Length; f++)
                    Physics.Raycast(bones[f][Head].position + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, 0.6f);
            samples[frame] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples[frames / 2];
    }

    // What the animator does: every bone gets a new local rotation and its position written back.
    static void Pose(Transform[] roots, Transform[][] bones, int frame)
    {
        for (int f = 0; f < roots.Length; f++)
        {
            roots[f].localPosition += new Vector3(0f, 0f, 0.01f);
            var skeleton = bones[f];
            for (int i = 0; i < skeleton.Length; i++)
            {
                float swing = MathF.Sin((frame + f + i) * 0.1f) * 0.5f;
                skeleton[i].localRotation = Quaternion.CreateFromYawPitchRoll(0f, swing, 0f);
                skeleton[i].localPosition = Skeleton[i].offset;
            }
        }
    }

    static void Flush(byte[] buffer, int frame)
    {
        for (int i = frame & 63; i < buffer.Length; i += 64) buffer[i]++;
    }
}
